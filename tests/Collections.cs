namespace ShadowErrands.Tests;

/// <summary>Tests that touch the process-wide cross-scene values run one at a time.</summary>
[CollectionDefinition("CrossScene", DisableParallelization = true)]
public sealed class CrossSceneCollection { }

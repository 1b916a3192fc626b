namespace ShadowErrands.Platform;

public sealed partial class World
{
    NavigationService? _navigation;

    /// <summary>The walkable grid of the running level and path queries on it.</summary>
    public NavigationService Navigation => _navigation ??= AddSystem(new NavigationService(this));
}

namespace ShadowErrands.Npc;

/// <summary>What a vision volume watches with, which decides what happens when it sees the player.</summary>
public enum VisionType { FrontVision = 0, RearVision = 1, Camera = 2, RunOnSight = 3 }

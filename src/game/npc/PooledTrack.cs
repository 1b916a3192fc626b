namespace ShadowErrands.Npc;

/// <summary>One segment of a traffic conveyor: slides forward every frame and goes back to its own pool at the end.</summary>
public sealed class PooledTrack : ShadowErrands.Platform.Component
{
    /// <summary>Metres per second.</summary>
    public int trackSpeed = 10;
    public float moveDelta;
    /// <summary>The pool that made this segment.</summary>
    public TrafficPool? pool;

    public override void Update()
    {
        var t = Transform;
        t.Position += t.Forward * (Time.DeltaTime * trackSpeed);
        var p = pool;
        if (p == null) return;
        var local = p.ToPool(t.Position);
        if (local.Z < TrafficPool.Length) return;
        moveDelta = local.Z - TrafficPool.Length;
        Owner.SetActive(false);
        p.Shoot(moveDelta, local.X);
    }
}

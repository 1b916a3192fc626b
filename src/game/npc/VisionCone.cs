using System.Numerics;
using ShadowErrands.Platform;

namespace ShadowErrands.Npc;

/// <summary>
/// The sector a watcher sees, drawn flat on the ground so the player can read it: pale while the
/// watcher is looking, red once it has caught the player, gone while it is blind or dead. A rear
/// volume shows as a faint outline behind.
/// </summary>
public sealed class VisionCone : Component, IDrawable3D
{
    public PlayerDetected? Volume;
    /// <summary>The enemy whose detection turns the cone red (none for a camera).</summary>
    public EnemyAI_Alternate? Enemy;
    public BoxCollider? Rear;
    /// <summary>Wedges of the fan; more follow the arc more closely (the fan is one batch of triangles however many).</summary>
    public int Segments = 7;
    /// <summary>Height above this object at which the fan lies (off the ground, to avoid flicker).</summary>
    public float Lift = 0.05f;
    public float MaxDrawDistance = 60f;
    public Color Watching = new(1f, 1f, 1f, 0.2f);
    public Color Caught = new(0.9f, 0.16f, 0.14f, 0.34f);
    public Color RearColor = new(1f, 1f, 1f, 0.45f);

    // The fan's corners, reused from frame to frame.
    Vector3[] _fan = Array.Empty<Vector3>();

    public override void OnEnable() => World.Drawables.Add(this);
    public override void OnDisable() => World.Drawables.Remove(this);

    /// <summary>The watcher has caught the player (or, for a guard, fights it).</summary>
    public bool Alerted
    {
        get
        {
            var v = Volume;
            if (v == null) return false;
            var e = Enemy;
            if (e != null && e.isDead) return false;
            return v.HasCaught || (e != null && e.playerDetected);
        }
    }

    /// <summary>Whether the fan is drawn now: while watching, or while alerted.</summary>
    public bool Showing
    {
        get
        {
            var v = Volume;
            if (v == null || v.parentEnemyObject == null || v.IsDestroyed || v.SectorRange <= 0) return false;
            if (Enemy != null && Enemy.isDead) return false;
            return v.Owner.ActiveInHierarchy || Alerted;
        }
    }

    /// <summary>The colour the fan is drawn in now.</summary>
    public Color CurrentColor => Alerted ? Caught : Watching;

    public void Draw(IDraw3D g)
    {
        if (!Showing) return;
        var v = Volume!;
        var watcher = v.parentEnemyObject!;
        float y = Transform.Position.Y + Lift;
        var at = watcher.Position;
        var apex = new Vector3(at.X, y, at.Z);
        var d = apex - g.CameraPosition;
        if (d.LengthSquared() > MaxDrawDistance * MaxDrawDistance) return;

        var f = watcher.Forward;
        f.Y = 0;
        if (f.LengthSquared() < 1e-8f) return;
        f = Vector3.Normalize(f);
        float baseYaw = MathF.Atan2(f.X, f.Z);
        float range = v.SectorRange;
        float half = MathF.Min(v.SectorHalfAngle, 180f) * MathX.Deg2Rad;
        int n = Math.Max(1, Segments);
        float step = 2 * half / n;
        var color = CurrentColor;
        var edge = color.WithAlpha(MathF.Min(1f, color.A * 2.2f));

        if (_fan.Length != 3 * n) _fan = new Vector3[3 * n];
        var prev = apex + Dir(baseYaw - half) * range;
        g.Line(apex, prev, edge);
        for (int i = 0; i < n; i++)
        {
            var next = apex + Dir(baseYaw - half + step * (i + 1)) * range;
            _fan[3 * i] = apex;
            _fan[3 * i + 1] = prev;
            _fan[3 * i + 2] = next;
            g.Line(prev, next, edge);
            prev = next;
        }
        g.Triangles(_fan, color);
        g.Line(apex, prev, edge);

        if (Rear != null && Rear.Owner.ActiveInHierarchy && !Alerted) RearPatch(g, Rear, y);
    }

    static Vector3 Dir(float yaw) => new(MathF.Sin(yaw), 0, MathF.Cos(yaw));

    // An outline only: it marks where the guard hears without hiding the ground.
    void RearPatch(IDraw3D g, BoxCollider box, float y)
    {
        var t = box.Transform;
        var s = box.Size * Vector3.Abs(t.LossyScale) * 0.5f;
        var c = box.WorldCenter;
        c.Y = y;
        var right = t.TransformDirection(Vector3.UnitX) * s.X;
        var fwd = t.TransformDirection(Vector3.UnitZ) * s.Z;
        right.Y = 0;
        fwd.Y = 0;
        var a = c - right - fwd;
        var b = c + right - fwd;
        var d = c + right + fwd;
        var e = c - right + fwd;
        g.Line(a, b, RearColor);
        g.Line(b, d, RearColor);
        g.Line(d, e, RearColor);
        g.Line(e, a, RearColor);
    }
}

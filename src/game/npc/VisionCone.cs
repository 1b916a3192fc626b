using System.Numerics;
using ShadowErrands.Platform;

namespace ShadowErrands.Npc;

/// <summary>
/// The sector a watcher sees, drawn flat on the ground so the player can read it: pale while the
/// watcher is looking, red once it has caught the player, gone while it is blind or dead. Every fan
/// has the same soft look: an even fill that fades towards the far end, and a faint rim. A rear
/// volume shows as a fainter patch behind in the same look.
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
    /// <summary>The rear patch's fill; its rim is drawn a little stronger.</summary>
    public Color RearColor = new(1f, 1f, 1f, 0.1f);
    /// <summary>Share of the range filled evenly; beyond it the fan fades to half before its rim.</summary>
    public float SolidShare = 0.8f;
    /// <summary>Width in metres of the faint rim round the fan and the rear patch.</summary>
    public float EdgeWidth = 0.07f;

    // The corners of the fan's fill, its soft outer band and its rim, reused from frame to frame.
    Vector3[] _fan = Array.Empty<Vector3>(), _band = Array.Empty<Vector3>(), _edge = Array.Empty<Vector3>();
    readonly Vector3[] _rear = new Vector3[6], _rearEdge = new Vector3[24];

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
        float inner = range * Math.Clamp(SolidShare, 0.05f, 1f);
        float edgeIn = MathF.Max(inner, range - EdgeWidth);

        if (_fan.Length != 3 * n) { _fan = new Vector3[3 * n]; _band = new Vector3[6 * n]; _edge = new Vector3[6 * n + 12]; }
        for (int i = 0; i < n; i++)
        {
            var d0 = Dir(baseYaw - half + step * i);
            var d1 = Dir(baseYaw - half + step * (i + 1));
            _fan[3 * i] = apex;
            _fan[3 * i + 1] = apex + d0 * inner;
            _fan[3 * i + 2] = apex + d1 * inner;
            Quad(_band, 6 * i, apex + d0 * inner, apex + d1 * inner, apex + d1 * range, apex + d0 * range);
            Quad(_edge, 6 * i, apex + d0 * edgeIn, apex + d1 * edgeIn, apex + d1 * range, apex + d0 * range);
        }
        // The two straight sides get the same faint rim, unless the fan closes into a full circle.
        int sides = half < MathF.PI - 1e-3f ? 2 : 0;
        for (int k = 0; k < sides; k++)
        {
            var side = Dir(baseYaw + (k == 0 ? -half : half));
            var across = new Vector3(side.Z, 0, -side.X) * (k == 0 ? -EdgeWidth : EdgeWidth);
            Quad(_edge, 6 * n + 6 * k, apex, apex + side * range, apex + side * range - across, apex - across);
        }
        g.Triangles(_fan, color);
        g.Triangles(_band, color.WithAlpha(color.A * 0.55f));
        g.Triangles(_edge.AsSpan(0, 6 * n + 6 * sides), color.WithAlpha(MathF.Min(1f, color.A * 1.6f)));

        if (Rear != null && Rear.Owner.ActiveInHierarchy && !Alerted) RearPatch(g, Rear, y);
    }

    static void Quad(Vector3[] into, int at, Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        into[at] = a; into[at + 1] = b; into[at + 2] = c;
        into[at + 3] = a; into[at + 4] = c; into[at + 5] = d;
    }

    static Vector3 Dir(float yaw) => new(MathF.Sin(yaw), 0, MathF.Cos(yaw));

    // A faint fill with a rim: it marks where the guard hears, in the same soft look as the fan, without hiding the ground.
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
        Quad(_rear, 0, a, b, d, e);
        g.Triangles(_rear, RearColor);
        // The rim: each side pulled in by the edge width.
        float w = EdgeWidth;
        var inR = right.LengthSquared() > 1e-8f ? Vector3.Normalize(right) * w : Vector3.Zero;
        var inF = fwd.LengthSquared() > 1e-8f ? Vector3.Normalize(fwd) * w : Vector3.Zero;
        Quad(_rearEdge, 0, a, b, b + inF, a + inF);
        Quad(_rearEdge, 6, e - inF, d - inF, d, e);
        Quad(_rearEdge, 12, a + inF, a + inF + inR, e - inF + inR, e - inF);
        Quad(_rearEdge, 18, b + inF - inR, b + inF, d - inF, d - inF - inR);
        g.Triangles(_rearEdge, RearColor.WithAlpha(MathF.Min(1f, RearColor.A * 2.5f)));
    }
}

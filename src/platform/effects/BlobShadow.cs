using System.Numerics;

namespace ShadowErrands.Platform;

/// <summary>
/// A soft dark patch on the ground under a character or a vehicle, drawn on Low quality where the sun
/// casts no shadow map. It lies at the object's origin (plus <see cref="Offset"/>), turned with it.
/// </summary>
public sealed class BlobShadow : Component, IDrawable3D
{
    /// <summary>Half the patch's width (across the object) and length (along its forward), in metres.</summary>
    public Vector2 HalfSize = new(0.42f, 0.42f);
    /// <summary>From the object's origin to the ground under it, in the world's axes.</summary>
    public Vector3 Offset;
    public float Darkness = 0.7f;
    /// <summary>When set, the patch shows only while this renderer does (a figure hidden in a car casts none).</summary>
    public Renderer? ShownWith;
    public float MaxDrawDistance = 45f;

    public override void OnEnable() => World.Drawables.Add(this);
    public override void OnDisable() => World.Drawables.Remove(this);

    public void Draw(IDraw3D g)
    {
        if (World.Render.Quality != GraphicsQuality.Low) return;
        if (ShownWith != null && !ShownWith.IsActiveAndEnabled) return;
        var at = Transform.Position + Offset;
        if (Vector3.DistanceSquared(at, g.CameraPosition) > MaxDrawDistance * MaxDrawDistance) return;
        var f = Transform.Forward;
        f.Y = 0;
        f = f.LengthSquared() > 1e-6f ? Vector3.Normalize(f) : Vector3.UnitZ;
        var r = new Vector3(f.Z, 0, -f.X);
        at.Y += 0.08f;
        g.Spot(at, r * HalfSize.X, f * HalfSize.Y, new Color(0.05f, 0.06f, 0.1f, Darkness));
    }
}

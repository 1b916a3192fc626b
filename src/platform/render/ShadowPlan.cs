using System.Numerics;

namespace ShadowErrands.Platform;

/// <summary>
/// The sun's depth picture for one screen camera: a square of ground in front of the camera seen
/// along the sunlight, and the moving renderers that fall in it. Only High quality with a sun takes
/// one; the renderer draws the casters into it and the lit shader looks up each pixel's shade there.
/// </summary>
public sealed class ShadowPlan
{
    /// <summary>Pixels along each side of the depth picture.</summary>
    public const int MapSize = 1024;
    /// <summary>Metres of ground along each side of the square the picture covers.</summary>
    public const float Extent = 44f;
    /// <summary>Depth of the box seen along the sunlight, in metres.</summary>
    public const float Depth = 140f;
    /// <summary>Moving parts smaller than this (eyes, buttons) cast too little to be worth a draw.</summary>
    public const float SmallestCaster = 0.045f;

    public bool Active { get; private set; }
    public Matrix4x4 View { get; private set; } = Matrix4x4.Identity;
    public Matrix4x4 Projection { get; private set; } = Matrix4x4.Identity;
    public Matrix4x4 ViewProjection => View * Projection;
    public Frustum Frustum { get; private set; }
    /// <summary>The moving renderers to draw into the picture this frame.</summary>
    public readonly List<MeshRenderer> Casters = new();
    /// <summary>The merged groups (figures) to draw into it, each in one go; their merged parts are not in <see cref="Casters"/>.</summary>
    public readonly List<SkinnedMeshRenderer> SkinnedCasters = new();

    /// <summary>Works out the picture for <paramref name="camera"/> (or none): where it is taken from and what casts.</summary>
    public void Prepare(RenderSettings rs, Camera? camera)
    {
        Casters.Clear();
        SkinnedCasters.Clear();
        Active = false;
        var sun = rs.Scene.Sun;
        if (rs.Quality != GraphicsQuality.High || camera == null || sun == null || sun.Intensity <= 0) return;
        var l = sun.Direction;
        if (l.LengthSquared() < 1e-8f) return;
        l = Vector3.Normalize(l);
        // Sun below the horizon: nothing to shade by.
        if (l.Y > -0.05f) return;

        var eye = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        forward.Y = 0;
        forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        // Most of the square lies ahead of the camera, where the player looks.
        var center = eye + forward * (Extent * 0.3f);
        center.Y = eye.Y - 3f;

        var up = MathF.Abs(l.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var turn = Matrix4x4.CreateLookAt(Vector3.Zero, l, up);
        var c = Vector3.Transform(center, turn);
        // Snapped to whole pixels of the picture, so shadow edges hold still while the camera moves.
        float texel = Extent / MapSize;
        float sx = MathF.Round(c.X / texel) * texel, sy = MathF.Round(c.Y / texel) * texel;
        View = turn * Matrix4x4.CreateTranslation(-sx, -sy, -c.Z - Depth * 0.5f);
        Projection = CameraMath.Orthographic(Extent * 0.5f, 1f, 0.5f, Depth);
        Frustum = Frustum.FromViewProjection(View * Projection);
        Active = true;

        var dyn = rs.Scene.DynamicRenderers;
        var frustum = Frustum;
        for (int i = 0; i < dyn.Count; i++)
        {
            var r = dyn[i];
            if (r.Skinned || r.IsTransparent || !camera.Sees(r.Owner.Layer)) continue;
            var sphere = r.WorldBounds;
            if (sphere.Radius < SmallestCaster || !frustum.Intersects(sphere)) continue;
            Casters.Add(r);
        }
        var groups = rs.Scene.SkinnedRenderers;
        for (int i = 0; i < groups.Count; i++)
        {
            var g = groups[i];
            if (g.HasSomethingToDraw && camera.Sees(g.Owner.Layer) && frustum.Intersects(g.WorldBounds)) SkinnedCasters.Add(g);
        }
    }
}

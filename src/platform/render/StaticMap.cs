using System.Numerics;

namespace ShadowErrands.Platform;

/// <summary>
/// Where a top-down map of the static geometry lies: the ground it covers, its picture's size and the
/// view it is drawn with. A camera looking straight down shows the part of this picture under its view
/// instead of drawing every static mesh again.
/// </summary>
public readonly struct StaticMapLayout
{
    /// <summary>The largest side of the picture; a bigger level is mapped at a coarser scale.</summary>
    public const int MaxSize = 2048;
    /// <summary>Ground left around the geometry, so the picture's edge (stretched beyond it) is empty ground.</summary>
    const float Margin = 2f;

    /// <summary>Ground corners (x, z) of the covered rectangle.</summary>
    public Vector2 Min { get; init; }
    public Vector2 Max { get; init; }
    /// <summary>Lowest and highest point of the geometry.</summary>
    public float Bottom { get; init; }
    public float Top { get; init; }
    public int Width { get; init; }
    public int Height { get; init; }
    public float TexelsPerMetre { get; init; }
    /// <summary>World to clip space for the whole picture (x and y over the picture, depth down from the top).</summary>
    public Matrix4x4 ViewProjection { get; init; }
    public Matrix4x4 View { get; init; }
    public Matrix4x4 Projection { get; init; }

    public bool IsEmpty => Width <= 0 || Height <= 0;

    /// <summary>
    /// The map of the <paramref name="batches"/> a camera with <paramref name="cullingMask"/> sees, at
    /// <paramref name="texelsPerMetre"/> unless that would pass <paramref name="maxSize"/>.
    /// </summary>
    public static StaticMapLayout For(IReadOnlyList<StaticBatch> batches, int cullingMask, float texelsPerMetre, int maxSize = MaxSize)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if ((cullingMask & (1 << (b.Layer & 31))) == 0) continue;
            min = Vector3.Min(min, b.Min);
            max = Vector3.Max(max, b.Max);
        }
        if (min.X > max.X || !(texelsPerMetre > 0) || maxSize < 1) return default;
        min -= new Vector3(Margin, 0, Margin);
        max += new Vector3(Margin, 0, Margin);
        float ex = max.X - min.X, ez = max.Z - min.Z;
        float density = MathF.Min(texelsPerMetre, maxSize / MathF.Max(ex, ez));
        int w = Math.Clamp((int)MathF.Ceiling(ex * density), 1, maxSize);
        int h = Math.Clamp((int)MathF.Ceiling(ez * density), 1, maxSize);
        // Whole texels: the covered ground grows to fit them, centred.
        var centre = new Vector2((min.X + max.X) / 2, (min.Z + max.Z) / 2);
        var half = new Vector2(w, h) / (2 * density);
        float bottom = min.Y, top = MathF.Max(max.Y, min.Y + 0.01f);

        var eye = new Vector3(centre.X, top + 1, centre.Y);
        var view = CameraMath.View(eye, MathX.Euler(90, 0, 0));
        var proj = CameraMath.Orthographic(half.Y, half.X / half.Y, 0.5f, top - bottom + 1.5f);
        return new StaticMapLayout
        {
            Min = centre - half, Max = centre + half, Bottom = bottom, Top = top,
            Width = w, Height = h, TexelsPerMetre = density,
            View = view, Projection = proj, ViewProjection = view * proj,
        };
    }

    /// <summary>Where a world point falls in the picture, (0, 0) to (1, 1) over it; v = 0 is the picture's first row in GL order.</summary>
    public Vector2 Uv(Vector3 world)
    {
        var c = Vector4.Transform(new Vector4(world, 1), ViewProjection);
        return new Vector2(c.X / c.W * 0.5f + 0.5f, c.Y / c.W * 0.5f + 0.5f);
    }

    /// <summary>
    /// The projection that draws only the picture's part from texel (x, y) with the given size into a
    /// viewport of that size, so the map can be drawn a tile at a time.
    /// </summary>
    public Matrix4x4 TileProjection(int x, int y, int w, int h)
    {
        // The tile's span in clip space, stretched to fill it.
        float x0 = 2f * x / Width - 1, x1 = 2f * (x + w) / Width - 1;
        float y0 = 2f * y / Height - 1, y1 = 2f * (y + h) / Height - 1;
        var m = Matrix4x4.Identity;
        m.M11 = 2 / (x1 - x0);
        m.M22 = 2 / (y1 - y0);
        m.M41 = -(x1 + x0) / (x1 - x0);
        m.M42 = -(y1 + y0) / (y1 - y0);
        return Projection * m;
    }

    /// <summary>Ground point at the centre of texel (x, y).</summary>
    public Vector2 Ground(float x, float y)
    {
        Matrix4x4.Invert(ViewProjection, out var inv);
        var p = Vector4.Transform(new Vector4(2 * x / Width - 1, 2 * y / Height - 1, 0, 1), inv);
        return new Vector2(p.X / p.W, p.Z / p.W);
    }

    /// <summary>
    /// The ground corners an orthographic camera looking straight down sees (clockwise from its bottom
    /// left), with where each falls in the picture: the piece of the map the camera shows, turned with it.
    /// </summary>
    public void ViewCorners(Matrix4x4 cameraViewProjection, Span<Vector3> corners, Span<Vector2> uvs)
    {
        Matrix4x4.Invert(cameraViewProjection, out var inv);
        ReadOnlySpan<Vector2> ndc = [new(-1, -1), new(-1, 1), new(1, 1), new(1, -1)];
        for (int i = 0; i < 4; i++)
        {
            var p = Vector4.Transform(new Vector4(ndc[i], 0, 1), inv);
            corners[i] = new Vector3(p.X, p.Y, p.Z) / p.W;
            uvs[i] = Uv(corners[i]);
        }
    }
}

/// <summary>
/// When a baked map is out of date: at once when the geometry, the camera's layers or its scale change;
/// for a change of light only once the new light has held a while, as a flash of lightning is not worth a new map.
/// </summary>
public sealed class StaticMapFreshness
{
    public enum Redraw { No, Geometry, Light }

    /// <summary>Frames a change of light must hold before the map is drawn again in it.</summary>
    public const int RelightAfter = 30;

    bool _drawn;
    int _version, _mask, _pendingSince = int.MinValue;
    float _density;
    LitUniforms _light, _pending;

    /// <summary>Whether the map is to be drawn again now and how much of it; a yes counts it drawn with these inputs.</summary>
    public Redraw Check(int staticVersion, int cullingMask, float density, in LitUniforms light, int frame)
    {
        bool geometry = !_drawn || staticVersion != _version || cullingMask != _mask || density != _density;
        bool relight = false;
        if (!geometry)
        {
            if (light.Equals(_light)) _pendingSince = int.MinValue;
            else if (_pendingSince == int.MinValue || !light.Equals(_pending)) { _pending = light; _pendingSince = frame; }
            else relight = frame - _pendingSince >= RelightAfter;
        }
        if (!geometry && !relight) return Redraw.No;
        _drawn = true;
        _version = staticVersion;
        _mask = cullingMask;
        _density = density;
        _light = light;
        _pendingSince = int.MinValue;
        return geometry ? Redraw.Geometry : Redraw.Light;
    }

    /// <summary>The map's pictures were freed: the next check draws it whole.</summary>
    public void Forget() => _drawn = false;
}

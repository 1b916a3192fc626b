using System.Numerics;

namespace ShadowErrands.Platform;

/// <summary>A screen rectangle in pixels, origin top-left, y down.</summary>
public readonly record struct RectF(float X, float Y, float W, float H)
{
    public float Right => X + W;
    public float Bottom => Y + H;
    public Vector2 Center => new(X + W / 2, Y + H / 2);
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + W && p.Y >= Y && p.Y < Y + H;
    public RectF Inflate(float d) => new(X - d, Y - d, W + 2 * d, H + 2 * d);
    public static RectF Intersect(RectF a, RectF b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.Right, b.Right), y1 = MathF.Min(a.Bottom, b.Bottom);
        return new RectF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}

public enum TextAlign { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>How an image is cut by its fill amount.</summary>
public enum FillMethod { None, Horizontal, Vertical, Radial360 }

/// <summary>A picture made of pixels (content draws its icons in code). Bump <see cref="Version"/> after editing pixels.</summary>
public sealed class Sprite
{
    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>RGBA, 4 bytes a pixel, rows top to bottom.</summary>
    public byte[] Pixels
    {
        get
        {
            if (Volatile.Read(ref _paint) != null) PaintOnce();
            return _pixels;
        }
    }
    public int Version { get; set; }

    readonly byte[] _pixels;
    Action<Sprite>? _paint;
    bool _painting;

    // Icons are shared: a second reader waits for the picture, and the painter's own reads go straight through.
    void PaintOnce()
    {
        lock (_pixels)
        {
            if (_paint is not { } paint || _painting) return;
            _painting = true;
            try { paint(this); }
            finally
            {
                _painting = false;
                Volatile.Write(ref _paint, null);
            }
        }
    }

    public Sprite(string name, int width, int height, byte[]? pixels = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        Name = name; Width = width; Height = height;
        _pixels = pixels ?? new byte[width * height * 4];
        if (_pixels.Length != width * height * 4) throw new ArgumentException("pixel buffer size", nameof(pixels));
    }

    /// <summary>
    /// A picture that <paramref name="paint"/> fills the first time its pixels are read, so a game that
    /// draws nothing (headless) never paints it.
    /// </summary>
    public Sprite(string name, int width, int height, Action<Sprite> paint) : this(name, width, height)
    {
        ArgumentNullException.ThrowIfNull(paint);
        _paint = paint;
    }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= Width || (uint)y >= Height) return;
        int i = (y * Width + x) * 4;
        Pixels[i] = (byte)(MathX.Clamp01(c.R) * 255); Pixels[i + 1] = (byte)(MathX.Clamp01(c.G) * 255);
        Pixels[i + 2] = (byte)(MathX.Clamp01(c.B) * 255); Pixels[i + 3] = (byte)(MathX.Clamp01(c.A) * 255);
    }

    public override string ToString() => Name;
}

/// <summary>An off-screen picture a camera draws into (the minimap); the renderer owns the GPU side.</summary>
public sealed class RenderTarget
{
    public int Width { get; }
    public int Height { get; }
    public RenderTarget(int w, int h) { Width = Math.Max(1, w); Height = Math.Max(1, h); }
    /// <summary>Set by the renderer: its own handle for this target.</summary>
    public object? Native { get; set; }
}

/// <summary>What the interface draws with. The window renderer implements it; headless runs draw nothing.</summary>
public interface IDraw2D
{
    int ScreenWidth { get; }
    int ScreenHeight { get; }
    void Rect(RectF r, Color c, float rotationDegrees = 0);
    void RoundedRect(RectF r, float radius, Color c);
    void RectOutline(RectF r, float thickness, Color c);
    void Circle(Vector2 center, float radius, Color c);
    void Line(Vector2 a, Vector2 b, float thickness, Color c);
    void Image(Sprite sprite, RectF r, Color tint, FillMethod fill = FillMethod.None, float fillAmount = 1, float rotationDegrees = 0);
    void Target(RenderTarget target, RectF r, Color tint);
    void Text(string text, RectF r, float size, Color c, TextAlign align = TextAlign.MiddleCenter, bool wrap = false);
    System.Numerics.Vector2 MeasureText(string text, float size);
    /// <summary>Text in the bold face; a host without one draws it regular.</summary>
    void Text(string text, RectF r, float size, Color c, TextAlign align, bool wrap, bool bold) => Text(text, r, size, c, align, wrap);
    System.Numerics.Vector2 MeasureText(string text, float size, bool bold) => MeasureText(text, size);
    /// <summary>
    /// The first <paramref name="visible"/> characters of <paramref name="text"/>, each where it stands in
    /// the whole text (lines are broken and aligned as for all of it), so text typed out does not move.
    /// </summary>
    void Text(string text, RectF r, float size, Color c, TextAlign align, bool wrap, bool bold, int visible) =>
        Text(visible >= text.Length ? text : text[..Math.Max(0, visible)], r, size, c, align, wrap, bold);
    void PushClip(RectF r);
    void PopClip();
}

/// <summary>What world effects (particles, trails, lines, markers) draw with.</summary>
public interface IDraw3D
{
    Vector3 CameraPosition { get; }
    void Mesh(PrimitiveShape shape, Matrix4x4 world, Color c);
    void Billboard(Vector3 center, float size, Color c);
    void Line(Vector3 a, Vector3 b, Color c);
    /// <summary>
    /// Flat, unlit triangles, three corners each, seen from both sides; they go into the frame's shared
    /// batch instead of costing a draw apiece.
    /// </summary>
    void Triangles(ReadOnlySpan<Vector3> corners, Color c) { }
    /// <summary>
    /// A soft round patch lying flat around <paramref name="center"/>, <paramref name="halfRight"/> and
    /// <paramref name="halfForward"/> its half axes, fading out to its rim (a blob shadow, a glow on the ground).
    /// </summary>
    void Spot(Vector3 center, Vector3 halfRight, Vector3 halfForward, Color c) { }
}

public enum PrimitiveShape { Box, Sphere, Cylinder, Capsule, Plane, Cone }

/// <summary>A component that draws interface on top of the world, ordered by <see cref="SortOrder"/>.</summary>
public interface IDrawable2D
{
    int SortOrder { get; }
    void Draw(IDraw2D g);
}

/// <summary>A component that draws something in the world that is not a plain mesh.</summary>
public interface IDrawable3D
{
    void Draw(IDraw3D g);
}

/// <summary>Drawables register here while enabled; the renderer only reads these lists.</summary>
public sealed class DrawRegistry
{
    public readonly List<IDrawable2D> Overlays = new();
    public readonly List<IDrawable3D> Effects = new();
    public void Add(IDrawable2D d) { if (!Overlays.Contains(d)) Overlays.Add(d); }
    public void Remove(IDrawable2D d) => Overlays.Remove(d);
    public void Add(IDrawable3D d) { if (!Effects.Contains(d)) Effects.Add(d); }
    public void Remove(IDrawable3D d) => Effects.Remove(d);
}

using System.Numerics;

namespace ShadowErrands.Platform;

/// <summary>Something that multiplies a graphic's colour by its state (a button's pressed or disabled tint).</summary>
internal interface ITintSource
{
    Color CurrentTint { get; }
}

/// <summary>
/// Base of everything a canvas draws. Derive from it for a custom interface drawing (a radar, a
/// stick); the canvas calls <see cref="OnDraw"/> in hierarchy order and hit tests with <see cref="HitTest"/>.
/// </summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer can hit this graphic; when off, what lies beneath is hit instead.</summary>
    public bool RaycastTarget { get; set; } = true;

    public float Alpha
    {
        get => Color.A;
        set => Color = Color with { A = value };
    }

    internal ITintSource? TintSource;

    public UIRect? Rect => GetComponent<UIRect>();

    internal void DrawWith(IDraw2D g, in UIDrawArgs args) => OnDraw(g, args);

    protected abstract void OnDraw(IDraw2D g, in UIDrawArgs args);

    /// <summary>Whether a point in the object's frame hits this graphic (its box unless overridden).</summary>
    protected internal virtual bool HitTest(Vector2 local, in UIBox box) => box.Contains(local);

    /// <summary>The colour to draw: own colour, state tint and inherited alpha, channels clamped to 0..1.</summary>
    protected Color FinalColor(in UIDrawArgs args) => Final(Color, args.Alpha);

    protected Color Final(Color c, float alpha)
    {
        if (TintSource != null)
        {
            var t = TintSource.CurrentTint;
            c = new Color(c.R * t.R, c.G * t.G, c.B * t.B, c.A * t.A);
        }
        return new Color(MathX.Clamp01(c.R), MathX.Clamp01(c.G), MathX.Clamp01(c.B), MathX.Clamp01(c.A) * alpha);
    }
}

/// <summary>A coloured rectangle or a picture, optionally cut by a fill amount or with rounded corners.</summary>
public class Image : Graphic
{
    // Solid radial fills go through the picture path so the renderer cuts them the same way.
    static readonly Sprite WhitePixel = new("white", 1, 1, new byte[] { 255, 255, 255, 255 });

    public Sprite? Sprite { get; set; }
    /// <summary>Shown instead of <see cref="Sprite"/> while set.</summary>
    public Sprite? OverrideSprite { get; set; }
    public FillMethod FillMethod { get; set; } = FillMethod.None;

    float _fill = 1f;
    public float FillAmount
    {
        get => _fill;
        set => _fill = float.IsFinite(value) ? MathX.Clamp01(value) : 0f;
    }

    /// <summary>Corner radius in canvas units (solid rectangles only).</summary>
    public float CornerRadius { get; set; }

    public Sprite? ActiveSprite => OverrideSprite ?? Sprite;

    /// <summary>Sizes the rectangle to the picture's pixel size.</summary>
    public void SetNativeSize()
    {
        var s = ActiveSprite;
        var r = Rect;
        if (s == null || r == null) return;
        r.AnchorMax = r.AnchorMin;
        r.SizeDelta = new Vector2(s.Width, s.Height);
    }

    protected override void OnDraw(IDraw2D g, in UIDrawArgs args)
    {
        var c = FinalColor(args);
        if (c.A <= 0) return;
        bool filled = FillMethod != FillMethod.None;
        if (filled && _fill <= 0) return;
        var r = args.ScreenRect(out float rot);
        if (r.W <= 0 || r.H <= 0) return;
        var sprite = ActiveSprite;
        if (sprite != null) { g.Image(sprite, r, c, FillMethod, _fill, rot); return; }
        if (filled && _fill < 1)
        {
            switch (FillMethod)
            {
                case FillMethod.Horizontal: g.Rect(r with { W = r.W * _fill }, c, rot); return;
                case FillMethod.Vertical: g.Rect(new RectF(r.X, r.Y + r.H * (1 - _fill), r.W, r.H * _fill), c, rot); return;
                default: g.Image(WhitePixel, r, c, FillMethod, _fill, rot); return;
            }
        }
        if (CornerRadius > 0) g.RoundedRect(r, CornerRadius * args.PixelScale, c);
        else g.Rect(r, c, rot);
    }
}

/// <summary>A line or block of text in the object's rectangle.</summary>
public class Text : Graphic
{
    string _value = "";
    int _visible = -1;
    /// <summary>The whole text; setting it shows all of it again.</summary>
    public string Value { get => _value; set { _value = value ?? ""; _visible = -1; } }
    /// <summary>How many leading characters of <see cref="Value"/> show (typing it out); negative: all.</summary>
    public int VisibleCharacters { get => _visible; set => _visible = value; }
    /// <summary>The part of the text that shows.</summary>
    public string VisibleText => _visible < 0 || _visible >= _value.Length ? _value : _value[.._visible];
    /// <summary>Canvas units; scales with the canvas and the object's scale.</summary>
    public float FontSize { get; set; } = 28;
    public TextAlign Alignment { get; set; } = TextAlign.MiddleCenter;
    public bool Wrap { get; set; }
    /// <summary>A line wider than the box is drawn smaller until it fits (never larger than <see cref="FontSize"/>).</summary>
    public bool ShrinkToFit { get; set; }
    public bool Bold { get; set; }
    public Color? OutlineColor { get; set; }
    public float OutlineWidth { get; set; } = 2;
    public Color? ShadowColor { get; set; }
    /// <summary>Canvas units, y up.</summary>
    public Vector2 ShadowOffset { get; set; } = new(2, -2);

    public Text() { RaycastTarget = false; }

    protected override void OnDraw(IDraw2D g, in UIDrawArgs args)
    {
        if (_value.Length == 0 || _visible == 0) return;
        var c = FinalColor(args);
        if (c.A <= 0) return;
        var r = args.ScreenRect(out _);
        float k = args.PixelScale;
        float size = FontSize * k;
        if (size <= 0.5f) return;
        if (ShrinkToFit && !Wrap && r.W > 0)
        {
            float wide = g.MeasureText(_value, size, Bold).X;
            if (wide > r.W) size *= r.W / wide;
        }
        if (ShadowColor is { } sc)
        {
            var off = ShadowOffset * k;
            Draw(g, r with { X = r.X + off.X, Y = r.Y - off.Y }, size, Final(sc, args.Alpha));
        }
        if (OutlineColor is { } oc && OutlineWidth > 0)
        {
            float d = OutlineWidth * k;
            var o = Final(oc, args.Alpha);
            for (int i = 0; i < 8; i++)
            {
                float a = i * MathF.PI / 4;
                Draw(g, r with { X = r.X + MathF.Cos(a) * d, Y = r.Y + MathF.Sin(a) * d }, size, o);
            }
        }
        Draw(g, r, size, c);
    }

    void Draw(IDraw2D g, RectF r, float size, Color c) =>
        g.Text(_value, r, size, c, Alignment, Wrap, Bold, _visible < 0 ? _value.Length : _visible);
}

/// <summary>Shows what a camera drew into a render target (the minimap).</summary>
public class TargetImage : Graphic
{
    public RenderTarget? Target { get; set; }

    protected override void OnDraw(IDraw2D g, in UIDrawArgs args)
    {
        if (Target == null) return;
        var c = FinalColor(args);
        if (c.A <= 0) return;
        var r = args.ScreenRect(out _);
        if (r.W > 0 && r.H > 0) g.Target(Target, r, c);
    }
}

/// <summary>
/// Groups a subtree: its alpha multiplies down the tree, a non-interactable group disables the
/// controls below it, and a group that does not block raycasts lets the pointer through everything below.
/// </summary>
public sealed class CanvasGroup : Component
{
    float _alpha = 1f;
    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsFinite(value) ? MathX.Clamp01(value) : 0f;
    }
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
}

/// <summary>Clips the children's drawing and hits to this object's rectangle.</summary>
public sealed class RectMask : Component { }

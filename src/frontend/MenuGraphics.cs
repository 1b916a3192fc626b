using System.Numerics;
using ShadowErrands.Platform;

namespace ShadowErrands.Frontend;

/// <summary>
/// Text drawn inside its rectangle less a padding, regular or bold, with an optional drop shadow.
/// Several can sit on one object (a card's number and its title), drawn after the object's image
/// and before its children.
/// </summary>
public sealed class Caption : Graphic
{
    public string Value = "";
    public float FontSize = 28;
    public bool Bold;
    public TextAlign Alignment = TextAlign.MiddleCenter;
    public bool Wrap;
    /// <summary>Left, top, right, bottom, in canvas units.</summary>
    public Vector4 Padding;
    public Color? ShadowColor;
    public Vector2 ShadowOffset = new(2, -3);

    public Caption() { RaycastTarget = false; }

    protected override void OnDraw(IDraw2D g, in UIDrawArgs args)
    {
        if (Value.Length == 0) return;
        var c = FinalColor(args);
        if (c.A <= 0) return;
        var inner = Inset(args.Box, Padding);
        var r = args.RectOf(inner, out _);
        float k = args.PixelScale;
        float size = FontSize * k;
        if (size <= 0.5f || r.W <= 0 || r.H <= 0) return;
        if (ShadowColor is { } sc)
        {
            var off = ShadowOffset * k;
            g.Text(Value, r with { X = r.X + off.X, Y = r.Y - off.Y }, size, Final(sc, args.Alpha), Alignment, Wrap, Bold);
        }
        g.Text(Value, r, size, c, Alignment, Wrap, Bold);
    }

    internal static UIBox Inset(in UIBox box, Vector4 p) =>
        new(box.Min + new Vector2(p.X, p.W), Vector2.Max(Vector2.Zero, box.Size - new Vector2(p.X + p.Z, p.Y + p.W)));
}

/// <summary>A picture drawn at a fixed size inside its object's rectangle, placed by an anchor point.</summary>
public sealed class Glyph : Graphic
{
    public Sprite? Sprite;
    public Vector2 Size = new(48, 48);
    /// <summary>Where in the rectangle the picture's centre sits (0,0 lower left, 1,1 upper right).</summary>
    public Vector2 Anchor = new(0.5f, 0.5f);
    public Vector2 Offset;

    public Glyph() { RaycastTarget = false; }

    protected override void OnDraw(IDraw2D g, in UIDrawArgs args)
    {
        if (Sprite == null) return;
        var c = FinalColor(args);
        if (c.A <= 0) return;
        var b = args.Box;
        var centre = b.Min + b.Size * Anchor + Offset;
        var r = args.RectOf(new UIBox(centre - Size / 2, Size), out float rot);
        if (r.W > 0 && r.H > 0) g.Image(Sprite, r, c, FillMethod.None, 1, rot);
    }
}

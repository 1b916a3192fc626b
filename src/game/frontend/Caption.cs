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

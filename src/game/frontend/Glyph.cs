using System.Numerics;
using ShadowErrands.Platform;

namespace ShadowErrands.Frontend;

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

using System.Numerics;

namespace ShadowErrands.Platform;

/// <summary>
/// Lays its items out left to right from <see cref="Start"/> with <see cref="Gap"/> between them,
/// skipping hidden ones, so a row of boxes a level shows only some of has no holes.
/// </summary>
public sealed class PackedRow : Component
{
    public readonly List<UIRect> Items = new();
    public float Start;
    public float Gap = 10;

    public override void LateUpdate() => Pack();

    public void Pack()
    {
        float x = Start;
        for (int i = 0; i < Items.Count; i++)
        {
            var r = Items[i];
            if (!r.Owner.ActiveSelf) continue;
            if (r.AnchoredPosition.X != x) r.AnchoredPosition = new Vector2(x, r.AnchoredPosition.Y);
            x += r.SizeDelta.X + Gap;
        }
    }
}

/*
 * Starts every level in turn, collects the counter boxes on show with their screen rectangles,
 * sorts them from left to right and measures the gaps between neighbours.
 */
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.GameplayUI;

/// <summary>The HUD's counters (cash, knock-outs, lock picks, drop zone) sit side by side with no hole where a level hides one.</summary>
public class CounterRowTests
{
    static readonly string[] Boxes = { "CashBox", "EnemiesBox", "LockPickBox", "DropZoneBox" };

    public static IEnumerable<object[]> LevelNumbers() => ShadowErrands.Content.Levels.Levels.All.Select(l => new object[] { l.Number });

    [Theory]
    [MemberData(nameof(LevelNumbers))]
    public void The_shown_counters_pack_left_with_even_gaps(int level)
    {
        var f = new GameplayFixture(level).StartPlaying();
        f.World.RunFor(1f);
        var shown = new List<(string name, RectF r)>();
        f.World.Visit(o =>
        {
            // A box counts only if its parents are active too, since a hidden parent leaves no
            // room taken on screen.
            if (Array.IndexOf(Boxes, o.Name) >= 0 && o.ActiveInHierarchy) shown.Add((o.Name, o.GetComponent<UIRect>()!.ScreenRect));
        }, includeInactive: false);
        shown.Sort((a, b) => a.r.X.CompareTo(b.r.X));
        Assert.Equal("CashBox", shown[0].name);
        // With one box shown the loop doesn't run, and the level passes on the CashBox check
        // alone.
        for (int i = 1; i < shown.Count; i++)
        {
            float gap = shown[i].r.X - shown[i - 1].r.Right;
            Assert.True(gap >= 4 && gap <= 16, $"level {level}: {gap:0} px between {shown[i - 1].name} and {shown[i].name}");
        }
    }
}

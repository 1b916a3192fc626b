/*
 * Checks that level selection places its cards properly for several level counts. The theory swaps
 * in a registry of the wanted size, opens the menu, shows the selection panel and waits for the
 * cards to grow. LevelCards.Misplaced then turns through the pages at each screen size and returns
 * its findings as text, so an empty set means a good layout and a failure lists every fault
 * together.
 */
using ShadowErrands.Frontend;
using ShadowErrands.Level;
using ShadowErrands.Platform;
using ShadowErrands.Tests.Content;

namespace ShadowErrands.Tests.Frontend;

/// <summary>Where level selection puts its cards.</summary>
public static class LevelCards
{
    /// <summary>
    /// Every card whole on the screen, apart from the others on its page and below the header, at every
    /// desktop size; every card on exactly one page.
    /// </summary>
    public static SortedSet<string> Misplaced(World w, MainMenuController menu, int expected)
    {
        // The selection panel must already be active, because cards are picked by
        // ActiveInHierarchy and would otherwise be counted on no page.
        var host = (NullHost)w.Host;
        var faults = new SortedSet<string>();
        var header = menu.LSPanel!.Transform.Find("Header")!.Owner.GetComponent<UIRect>()!;
        var pages = menu.LSPanel.GetComponent<LevelPages>()!;
        int shownPage = pages.Page;
        // Counts the pages on which each card was active; anything but 1 means the card is missing
        // or repeated.
        var seen = new int[menu.allLevels.Length];
        if (menu.allLevels.Length != expected) faults.Add($"{expected} cards are listed (found {menu.allLevels.Length})");
        for (int page = 0; page < pages.PageCount; page++)
        {
            pages.Show(page);
            for (int i = 0; i < seen.Length; i++) if (menu.allLevels[i]!.ActiveInHierarchy) seen[i]++;
            foreach (var (sw, sh) in LayoutFitTests.Screens) Check(page, sw, sh);
        }
        for (int i = 0; i < seen.Length; i++)
            if (seen[i] != 1) faults.Add($"card {i + 1} is on {seen[i]} pages");
        // The page found on entry comes back, but the screen is left at 1280x720 whatever its size
        // was before.
        pages.Show(shownPage);
        (host.ScreenWidth, host.ScreenHeight) = (1280, 720);
        return faults;

        void Check(int page, int sw, int sh)
        {
            host.ScreenWidth = sw;
            host.ScreenHeight = sh;
            // Holds just the current page's cards, so the numbers in the messages below are
            // positions on the page, not level numbers.
            var cards = menu.allLevels.Where(c => c!.ActiveInHierarchy).Select(c => c!.GetComponent<UIRect>()!.ScreenRect).ToArray();
            float below = header.ScreenRect.Y + header.ScreenRect.H;
            for (int i = 0; i < cards.Length; i++)
            {
                var r = cards[i];
                // One pixel of slack is given under the header: with its bottom at 100, a card at
                // 99 passes and one at 98 is reported. The screen edges have no slack.
                if (r.X < 0 || r.Y < below - 1 || r.X + r.W > sw || r.Y + r.H > sh)
                    faults.Add($"{sw}x{sh}: card {i + 1} at {r.X:0},{r.Y:0} {r.W:0}x{r.H:0} is not on the screen under the header");
                for (int j = 0; j < i; j++)
                {
                    var o = cards[j];
                    // Cards must intrude by more than one pixel on both axes to count as
                    // overlapping.
                    if (r.X < o.X + o.W - 1 && o.X < r.X + r.W - 1 && r.Y < o.Y + o.H - 1 && o.Y < r.Y + r.H - 1)
                        faults.Add($"{sw}x{sh}: page {page + 1}: cards {j + 1} and {i + 1} overlap");
                }
            }
        }
    }
}

public class LevelCardLayoutTests
{
    static LevelRegistry Registry(int count) => new(Enumerable.Range(1, count).Select(n => new LevelDefinition
    {
        Number = n, Title = "Errand " + n, Goal = "Do it.", Build = w => w.CreateObject("Level" + n),
    }));

    /// <summary>
    /// With four cards to a page, 4 and 5 lie either side of a page boundary, as do 12 and 13.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(12)]
    [InlineData(13)]
    [InlineData(24)]
    public void Every_level_gets_a_card_on_the_screen_whatever_the_count(int count)
    {
        var f = new MenuFixture();
        // Replaces the registry the fixture installed, and has to come before Open, which builds
        // the scene.
        f.World.Services.Set(Registry(count));
        f.Open();
        f.World.RunFor(1f);
        f.Menu.MMPanel!.SetActive(false);
        f.Menu.LSPanel!.SetActive(true);
        f.World.RunFor(4f);   // every card has grown in
        var misplaced = LevelCards.Misplaced(f.World, f.Menu, count);
        Assert.True(misplaced.Count == 0, string.Join("\n", misplaced));
        // Each card is big enough to read: its words are drawn at 14 px or more on a 1280x720 screen.
        var card = f.Menu.allLevels[0]!.Transform.LocalScale.X;
        Assert.True(card >= 0.85f, $"cards drawn at {card:0.00} of their size");
    }
}

/*
 * Follows level selection through its pages in the real menu: the page it opens on, the stops at
 * both ends, and the drawn size of the words on the cards.
 */
using ShadowErrands.Frontend;
using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Frontend;

public class LevelPagesTests
{
    [Fact]
    public void Level_selection_opens_on_the_newest_open_levels_page_and_turns_within_its_pages()
    {
        var f = new MenuFixture();
        // Level 6 is the newest open one, so with four cards to a page the second page, levels 5
        // to 8, should show first.
        f.Prefs.SetInt(StoredKeys.LevelsUnlocked, 6);
        var menu = f.Open();
        f.World.RunFor(1f);
        menu.MMPanel!.SetActive(false);
        menu.LSPanel!.SetActive(true);
        f.World.RunFrames(2);
        var pages = menu.LSPanel.GetComponent<LevelPages>()!;
        string Shown() => string.Join(",", menu.allLevels.Where(c => c!.ActiveSelf).Select(c => c!.Name));

        Assert.Equal(3, pages.PageCount);
        Assert.Equal("Level5,Level6,Level7,Level8", Shown());
        Assert.Equal("Page 2 of 3", pages.pageText!.Value);
        // The newest open level is where the keys start.
        Assert.Equal("Level6", pages.focus!.FirstFocus?.Name);

        pages.Next();
        Assert.Equal("Level9,Level10,Level11,Level12", Shown());
        Assert.False(pages.next!.Interactable);
        pages.Next();
        // Page counts from 0, so 2 is the last of three, and a further Next leaves it there.
        Assert.Equal(2, pages.Page);
        pages.Previous();
        pages.Previous();
        // Three calls from page 2 go to 1, then 0, then stay at 0.
        pages.Previous();
        Assert.Equal("Level1,Level2,Level3,Level4", Shown());
        Assert.False(pages.previous!.Interactable);

        // Every word on the cards reads at 14 px or more on a 1280x720 screen, once they have grown in.
        f.World.RunFor(2f);
        var rec = new ShadowErrands.Tests.Content.LayoutAudit.TextRecorder { ScreenWidth = 1280, ScreenHeight = 720 };
        menu.LSPanel.GetComponentInParent<Canvas>()!.Draw(rec);
        var cards = menu.allLevels.Where(c => c!.ActiveInHierarchy).Select(c => c!.GetComponent<UIRect>()!.ScreenRect).ToList();
        // A text belongs to a card when its centre lies inside the card's rectangle. The NotEmpty
        // check matters because Assert.All passes on an empty list.
        var onCards = rec.Texts.Where(t => cards.Any(c => c.Contains(t.r.Center)) && t.text.Trim().Length > 0).ToList();
        Assert.NotEmpty(onCards);
        Assert.All(onCards, t => Assert.True(t.size >= 14f, $"'{t.text}' is drawn at {t.size:0.0} px"));
    }
}

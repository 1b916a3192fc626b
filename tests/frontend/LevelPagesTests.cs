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
        Assert.Equal(2, pages.Page);
        pages.Previous();
        pages.Previous();
        pages.Previous();
        Assert.Equal("Level1,Level2,Level3,Level4", Shown());
        Assert.False(pages.previous!.Interactable);
    }
}

using ShadowErrands.Frontend;
using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Frontend;

public class LevelUnlockTests
{

    /// <summary>A game of that many levels, numbered from 1; none of them is played here.</summary>
    static LevelRegistry Registry(int count) => new(Enumerable.Range(1, count).Select(n => new LevelDefinition
    {
        Number = n, Title = "Errand " + n, Goal = "", Build = w => w.CreateObject("Level" + n),
    }));

    /// <summary>Level buttons as a scene gives them: not pressable, lock overlay as the first child.</summary>
    static SceneObject?[] Buttons(World w, string prefix, int count)
    {
        var canvas = Gui.Canvas(w, prefix + "Canvas");
        var list = new SceneObject?[count];
        for (int i = 0; i < list.Length; i++)
        {
            var b = Gui.Button(canvas, prefix + (i + 1), "", UIPlace.Center(50, 50));
            b.Interactable = false;
            Gui.Panel(b, "Lock", UIPlace.Fill, Color.Black);
            Gui.Label(b, "Title", "Level", UIPlace.Fill);
            list[i] = b.Owner;
        }
        return list;
    }

    static bool Locked(SceneObject? o) => o!.Transform.GetChild(0).Owner.ActiveSelf;

    [Theory]
    // levels in the game, stored, the count the menus use (= the buttons open)
    [InlineData(5, null, 1)]   // a first run
    [InlineData(5, 0, 1)]      // a damaged save still leaves level 1 to play
    [InlineData(5, -3, 1)]
    [InlineData(5, int.MinValue, 1)]
    [InlineData(5, 3, 3)]
    [InlineData(5, 5, 5)]
    [InlineData(5, 40, 5)]     // never more than the game has
    [InlineData(12, 40, 12)]
    [InlineData(12, 13, 12)]   // finishing the last level stores one past it
    [InlineData(13, 13, 13)]   // a thirteenth level opens like any other
    [InlineData(13, 14, 13)]
    public void The_first_unlocked_levels_open_and_the_rest_keep_their_locks(int levels, int? stored, int used)
    {
        var w = Harness.NewWorld();
        w.Services.Set(Registry(levels));
        if (stored is int n) w.Prefs.SetInt(StoredKeys.LevelsUnlocked, n);
        MainMenuController menu = null!;
        LevelSelectionController selection = null!;
        SceneObject?[] menuButtons = null!, panelButtons = null!;
        w.Build(() =>
        {
            menuButtons = Buttons(w, "M", levels);
            panelButtons = Buttons(w, "P", levels);
            menu = w.CreateObject("MainMenuController").AddComponent<MainMenuController>();
            menu.allLevels = menuButtons;
            selection = w.CreateObject("LSPanel").AddComponent<LevelSelectionController>();
            selection.levels = panelButtons;
        });
        w.RunFrames(1);

        Assert.Equal(used, menu.LevelsUnlocked);
        Assert.Equal(used, selection.levelsUnlocked);
        for (int i = 0; i < levels; i++)
        {
            bool unlocked = i < used;
            Assert.Equal(unlocked, menuButtons[i]!.GetComponent<Button>()!.Interactable);
            Assert.Equal(!unlocked, Locked(menuButtons[i]));
            Assert.Equal(!unlocked, Locked(panelButtons[i]));
            Assert.False(panelButtons[i]!.GetComponent<Button>()!.Interactable);   // pressable is the menu's call
            Assert.True(menuButtons[i]!.Transform.GetChild(1).Owner.ActiveSelf);
        }
    }

    [Fact]
    public void A_locked_level_button_cannot_be_pressed_in_the_real_menu()
    {
        var f = new MenuFixture();
        f.Prefs.SetInt(StoredKeys.LevelsUnlocked, 1);
        f.Open();
        f.World.RunFor(1f);
        // Swaps the panels directly, so no panel change is running that could itself explain a
        // refused click.
        f.Menu.MMPanel!.SetActive(false);
        f.Menu.LSPanel!.SetActive(true);
        var buttons = f.Menu.allLevels.Select(o => o!.GetComponent<Button>()!).ToArray();
        Assert.True(buttons[0].Interactable);
        // Click returns false when the button refuses it, and the check after this one confirms
        // that no panel change began.
        Assert.All(buttons.Skip(1), b => Assert.False(b.Click()));
        Assert.False(f.Menu.IsChangingPanel);
        Assert.True(buttons[0].Click());
        Assert.True(f.Menu.IsSequenceRunning("LoadingLevel"));
    }
}

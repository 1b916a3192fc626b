/*
 * Checks how the stored number of unlocked levels turns into open or locked buttons. Both
 * controllers read the same stored count, each over its own set of five buttons: the two of them
 * lift the locks, but only the menu makes buttons pressable. A last test confirms in the real menu
 * that a locked button refuses a click.
 */
using ShadowErrands.Frontend;
using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Frontend;

public class LevelUnlockTests
{

    /// <summary>Five level buttons as a scene gives them: not pressable, lock overlay as the first child.</summary>
    static SceneObject?[] Buttons(World w, string prefix)
    {
        var canvas = Gui.Canvas(w, prefix + "Canvas");
        var list = new SceneObject?[5];
        for (int i = 0; i < list.Length; i++)
        {
            var b = Gui.Button(canvas, prefix + (i + 1), "", UIPlace.Center(50, 50));
            b.Interactable = false;
            // Creation order fixes the child order: the lock is child 0, which Locked reads, and
            // the title child 1, which must stay visible.
            Gui.Panel(b, "Lock", UIPlace.Fill, Color.Black);
            Gui.Label(b, "Title", "Level", UIPlace.Fill);
            list[i] = b.Owner;
        }
        return list;
    }

    static bool Locked(SceneObject? o) => o!.Transform.GetChild(0).Owner.ActiveSelf;

    /// <summary>
    /// The stored count is held between 1 and 12 before use, so 40 is used as 12, which still opens
    /// only the five buttons there are.
    /// </summary>
    [Theory]
    // stored, the count the menus use, the buttons open
    [InlineData(null, 1, 1)]   // a first run
    [InlineData(0, 1, 1)]      // a damaged save still leaves level 1 to play
    [InlineData(-3, 1, 1)]
    [InlineData(int.MinValue, 1, 1)]
    [InlineData(3, 3, 3)]
    [InlineData(5, 5, 5)]
    [InlineData(40, 12, 5)]
    public void The_first_unlocked_levels_open_and_the_rest_keep_their_locks(int? stored, int used, int open)
    {
        var w = Harness.NewWorld();
        if (stored is int n) w.Prefs.SetInt(StoredKeys.LevelsUnlocked, n);
        MainMenuController menu = null!;
        LevelSelectionController selection = null!;
        SceneObject?[] menuButtons = null!, panelButtons = null!;
        w.Build(() =>
        {
            // Separate sets keep the two controllers apart, so a change to one set cannot be
            // mistaken for the other's work.
            menuButtons = Buttons(w, "M");
            panelButtons = Buttons(w, "P");
            menu = w.CreateObject("MainMenuController").AddComponent<MainMenuController>();
            menu.allLevels = menuButtons;
            selection = w.CreateObject("LSPanel").AddComponent<LevelSelectionController>();
            selection.levels = panelButtons;
        });
        w.RunFrames(1);

        Assert.Equal(used, menu.LevelsUnlocked);
        Assert.Equal(used, selection.levelsUnlocked);
        for (int i = 0; i < 5; i++)
        {
            bool unlocked = i < open;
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

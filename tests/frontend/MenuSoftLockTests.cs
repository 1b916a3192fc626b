using ShadowErrands.Frontend;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Frontend;

/// <summary>Menu states that random input once got stuck in, each played out by hand.</summary>
public class MenuSoftLockTests
{
    static (MenuFixture f, ScriptedInput input, SC_Manager exit) AtMainMenu()
    {
        var f = new MenuFixture();
        var input = new ScriptedInput();
        f.World.Input.Device = input;
        f.Open();
        f.World.RunFor(3f);
        f.World.FindObjectOfType<DailyRewardsInterface>()?.CloseWindow();
        f.World.RunFor(1f);
        return (f, input, SC_Manager.SC_Instance(f.World)!);
    }

    static void Back(MenuFixture f, ScriptedInput input)
    {
        input.Press(Key.Escape);
        f.World.RunFrames(1);
    }

    static bool Covered(MainMenuController m) => m.FadePanel!.ActiveSelf && m.FadePanel.GetComponent<PanelTween>()!.IsOpen;

    [Theory]
    // seconds into the change when Back opens the exit panel, frames after the new panel shows when Back is pressed again
    [InlineData(0.5f, 1)]
    [InlineData(0.5f, 10)]
    [InlineData(2.5f, 1)]
    [InlineData(4.6f, 5)]
    public void Back_right_after_a_change_held_by_the_exit_panel_steps_back_and_leaves_the_menu_clickable(float backAt, int framesAfter)
    {
        var (f, input, exit) = AtMainMenu();
        var m = f.Menu;
        Back(f, input);                      // open and close the exit panel
        exit.EP_NoEvent();
        f.World.RunFor(1.2f);
        m.PlayButton();
        f.World.RunFor(backAt);
        Back(f, input);                      // during the change: the exit panel holds it
        Assert.True(exit.IsExitPanelOpen);
        exit.EP_NoEvent();
        f.World.RunUntil(() => m.CSPanel!.ActiveSelf, 10f);
        f.World.RunFrames(framesAfter);
        Back(f, input);                      // as the fade lifts off the new panel
        f.World.RunFor(3f);

        Assert.True(m.MMPanel!.ActiveSelf);
        Assert.False(m.CSPanel!.ActiveSelf);
        Assert.False(Covered(m));
        Assert.False(m.FadePanel!.ActiveSelf);
        // A click reaches the main menu again, and Back opens the exit panel only from there.
        var play = m.MMPanel.Transform.Find("PlayButton")?.Owner ?? f.Named("PlayButton");
        input.Click(play.GetComponent<UIRect>()!.ScreenRect.Center);
        f.World.RunFrames(2);
        Assert.True(m.IsChangingPanel);
    }

    [Theory]
    [InlineData(0.4f, 0.15f)]
    [InlineData(0.4f, 0.05f)]
    [InlineData(0.1f, 0.45f)]
    public void Settings_opened_again_right_after_a_double_escape_shows_its_window(float between, float thenAfter)
    {
        var (f, input, _) = AtMainMenu();
        var m = f.Menu;
        var window = m.SettingsPanel!.Transform.GetChild(0).Owner;
        m.Settings();
        f.World.RunFor(1f);
        Back(f, input);
        f.World.RunFor(between);
        Back(f, input);
        f.World.RunFor(thenAfter);
        m.Settings();
        f.World.RunFor(1f);

        Assert.True(m.SettingsPanel.ActiveSelf);
        Assert.True(window.ActiveSelf);
        var tween = window.GetComponent<PanelTween>()!;
        Assert.True(tween.IsOpen && !tween.IsAnimating);
        // And it still closes as it should.
        Back(f, input);
        f.World.RunFor(0.6f);
        Assert.False(m.SettingsPanel.ActiveSelf);
    }

    [Fact]
    public void A_second_escape_while_settings_close_does_not_open_them_again()
    {
        var (f, input, exit) = AtMainMenu();
        var m = f.Menu;
        m.Settings();
        f.World.RunFor(1f);
        Back(f, input);
        f.World.RunFor(0.2f);
        Back(f, input);
        f.World.RunFor(1f);
        Assert.False(m.SettingsPanel!.ActiveSelf);
        Assert.False(exit.IsExitPanelOpen);
    }
}

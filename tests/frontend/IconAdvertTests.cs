/*
 * Checks where the main menu's icon advert is drawn and when it is hidden, using the simulated
 * advertising service on a headless world. AtMainMenu leaves the menu with no window over it, and
 * both theories start there, once per screen size. One compares the advert's area with the panel's
 * layout after a resize; the other opens and closes windows and asks the service whether the slot
 * is shown.
 */
using ShadowErrands.Frontend;
using ShadowErrands.GameServices;
using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Frontend;

/// <summary>The main menu's icon advert belongs to its panel: under the windows opened over it, and where the panel puts it.</summary>
public class IconAdvertTests
{
    /// <summary>
    /// Consent answers and screen size are set before Open, so the menu's components start with
    /// them in place. Three seconds let the daily reward window come up, and one more lets it
    /// finish closing.
    /// </summary>
    static (MenuFixture f, SimulatedAdvertising ads, IconAdSlot slot) AtMainMenu(int w, int h)
    {
        var f = new MenuFixture();
        f.Prefs.SetInt(StoredKeys.ShowConsent, 1);
        f.Prefs.SetInt(StoredKeys.SetConsent, 1);
        f.Host.ScreenWidth = w;
        f.Host.ScreenHeight = h;
        f.Open();
        f.World.RunFor(3f);
        f.World.FindObjectOfType<DailyRewardsInterface>()?.CloseWindow();
        f.World.RunFor(1f);
        var ads = Assert.IsType<SimulatedAdvertising>(f.World.Services.Get<IAdvertisingService>());
        Assert.True(ads.IsInitialized);
        return (f, ads, f.Named("IconAd").GetComponent<IconAdSlot>()!);
    }

    public static readonly TheoryData<int, int> Screens = new() { { 1024, 768 }, { 1280, 720 }, { 1920, 1080 } };

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_icon_sits_in_the_top_right_corner_clear_of_the_menus_controls_and_follows_a_resize(int w, int h)
    {
        // Starting at 1280x720 makes the other two rows real resizes of a running menu.
        var (f, ads, slot) = AtMainMenu(1280, 720);
        f.Host.ScreenWidth = w;
        f.Host.ScreenHeight = h;
        f.World.RunFrames(2);
        var area = Assert.NotNull(ads.IconAdArea(slot));
        Assert.Equal(slot.Owner.Rect()!.ScreenRect, area);
        Assert.True(area.X > w * 0.75f && area.Right <= w && area.Y > 0 && area.Bottom < h * 0.4f, $"icon at {area} on {w}x{h}");
        foreach (var s in f.Menu.MMPanel!.GetComponentsInChildren<Selectable>())
        {
            var r = s.Owner.Rect()!.ScreenRect;
            // Rectangles are apart when one ends where the other begins, or sooner, on either
            // axis; touching edges pass.
            bool apart = r.Right <= area.X || area.Right <= r.X || r.Bottom <= area.Y || area.Bottom <= r.Y;
            Assert.True(apart, $"{s.Owner.Name} at {r} under the icon at {area}");
        }
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void A_window_opened_over_the_menu_hides_the_icon_until_it_closes(int w, int h)
    {
        var (f, ads, slot) = AtMainMenu(w, h);
        var m = f.Menu;
        Assert.True(ads.IsIconAdShown(slot));

        m.Settings();
        f.World.RunFor(0.5f);
        Assert.False(ads.IsIconAdShown(slot));
        m.RebindPanel!.SetActive(true);
        f.World.RunFor(0.5f);
        Assert.False(ads.IsIconAdShown(slot));
        m.RebindPanel.SetActive(false);
        // The second Settings call closes the window, which takes half a second to hide.
        m.Settings();
        f.World.RunFor(1f);
        Assert.True(ads.IsIconAdShown(slot));

        f.World.FindObjectOfType<DailyRewardsInterface>()!.OpenWindow();
        f.World.RunFor(1f);
        Assert.False(ads.IsIconAdShown(slot));
        f.World.FindObjectOfType<DailyRewardsInterface>()!.CloseWindow();
        f.World.RunFor(1f);
        Assert.True(ads.IsIconAdShown(slot));
    }
}

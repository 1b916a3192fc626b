/*
 * Drives the debug tools in a simulated world: the advert test panel, the daily reward's clock
 * controls and the flying camera. Each debug case puts a DebugTools service into the world before
 * the menu opens or play starts, while the non-debug case leaves it out and expects the same
 * objects to stay hidden. Input comes from scripted keys, and the world must then be stepped by
 * frames or seconds before a result can be read.
 */
using System.Numerics;
using ShadowErrands.Frontend;
using ShadowErrands.GameServices;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Frontend;

/// <summary>The advert test panel and the daily reward's clock controls: there in the menu, opened only in a debug run.</summary>
public class DebugToolsTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void F10_opens_the_advert_test_panel_and_the_reward_window_shows_its_clock_controls_only_in_a_debug_run(bool debug)
    {
        var f = new MenuFixture(withAds: true);
        if (debug) f.World.Services.Set(new DebugTools());
        f.Open();
        f.World.RunFor(1f);
        var panel = f.Named("CallAds");
        // The panel is found by name before the press, so the false case proves that it exists and
        // merely stays inactive.
        f.World.Input.Scripted!.Press(Key.F10);
        f.World.RunFrames(2);
        Assert.Equal(debug, panel.ActiveSelf);

        var reward = f.Named(ShadowErrands.Content.Scenes.DailyRewardPanel.ObjectName);
        reward.GetComponent<DailyRewardsInterface>()!.OpenWindow();
        f.World.RunFrames(2);
        Assert.Equal(debug, f.Named("RewardDebug").ActiveInHierarchy);
    }

    [Fact]
    public void The_test_panels_buttons_ask_for_each_advert_and_a_paid_video_is_told()
    {
        var f = new MenuFixture(withAds: true);
        f.World.Services.Set(new DebugTools());
        f.Open();
        f.World.RunFor(1f);
        var ads = f.Named("CallAds").GetComponent<CallAds>()!;
        foreach (var name in new[] { "TestInterstitial", "TestBanner", "TestBigBanner" })
            f.Named(name).GetComponent<Button>()!.OnClick.Invoke();
        // Only the last three calls are compared, so adverts requested while the menu opened do
        // not matter.
        Assert.Equal(new[] { "interstitial MainMenu", "banner SelectionScene", "banner OnSuccess" }, f.Ads!.Calls.TakeLast(3));
        ads.RewardedVideoComplete();
        Assert.Equal(CallAds.RewardGivenText, ads.rewardText!.Value);
    }
}

public class FlyCameraTests
{
    [Fact]
    public void In_a_debug_run_F9_flies_a_camera_on_the_move_keys_while_Kit_stands_still_and_F9_again_gives_him_back()
    {
        var f = new GameplayFixture(1);
        f.World.Services.Set(new DebugTools());
        f.StartPlaying();
        var w = f.World;
        var player = f.Manager.player!;
        SceneObject fly = null!;
        // The camera starts inactive, so the visit must include inactive objects to find it.
        w.Visit(o => { if (o.Name == "FlyCamera") fly = o; }, includeInactive: true);
        Assert.NotNull(fly);
        Assert.False(fly.ActiveSelf);
        w.Input.Scripted!.Press(Key.F9);
        w.RunFrames(2);
        Assert.True(fly.ActiveSelf);
        var kitAt = player.Transform.Position;
        var camAt = fly.Transform.Position;
        // The heading is read before the move, so the dot product below counts only distance
        // covered along it, not sideways drift.
        var ahead = fly.Transform.Forward;
        w.Input.Scripted.Hold(Key.W);
        w.RunFor(1f);
        w.Input.Scripted.Release(Key.W);
        Assert.True(Vector3.Dot(fly.Transform.Position - camAt, ahead) > 5f, "the camera flew forward");
        Assert.True(ShadowErrands.Platform.MathX.FlatDistance(player.Transform.Position, kitAt) < 0.05f, "Kit stayed where he was");
        w.Input.Scripted.Press(Key.F9);
        w.RunFrames(2);
        Assert.False(fly.ActiveSelf);
        // The same key is held for the same second as in the flight, so only the camera's state
        // can explain why Kit now moves.
        w.Input.Scripted.Hold(Key.W);
        w.RunFor(1f);
        Assert.True(ShadowErrands.Platform.MathX.FlatDistance(player.Transform.Position, kitAt) > 0.5f, "Kit walks again");
    }
}

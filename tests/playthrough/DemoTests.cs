/*
 * Checks the demo pilot that plays a level by itself, and how it shares the input with a person. A
 * demo starts from a card's Watch button or through Autopilot.Begin and plays through a DemoInput
 * set as the world's device; when the person presses a key, the pilot goes and their own device
 * returns. Kit's movement serves as the sign that the bot is in control, while Finished, AsAsked
 * and Outcome tell how a run ended.
 */
using ShadowErrands.Content;
using ShadowErrands.Content.Autoplay;
using ShadowErrands.Level;
using ShadowErrands.Npc;
using ShadowErrands.Platform;
using ShadowErrands.Tests.Frontend;

namespace ShadowErrands.Tests.Playthrough;

public class DemoTests
{
    [Fact]
    public void Watch_on_an_open_card_plays_the_level_until_the_player_presses_a_key_then_the_player_has_the_controls()
    {
        var f = new MenuFixture();
        GameScenes.Register(f.World);
        f.Open();
        f.World.RunFor(2f);
        // Looked up under its own card, because the cards share the child name Watch.
        var watch = f.Named("Level1").Transform.Find("Watch")!.Owner;
        Assert.True(watch.ActiveSelf);
        Assert.False(f.Named("Level2").Transform.Find("Watch")!.Owner.ActiveSelf);   // locked

        // Kept before the demo starts, since the demo swaps the world's device; the key press
        // below goes to this one, and it must be back in place afterwards.
        var player = f.World.Input.Scripted!;
        watch.GetComponent<Button>()!.OnClick.Invoke();
        f.World.RunUntil(() => f.World.Scenes.ActiveIndex == GameScenes.Gameplay, 10f, step: "the level loads");
        var pilot = f.World.FindObjectOfType<Autopilot>()!;
        // The bot walks Kit along the street toward the first thug.
        var kit = f.World.FindWithTag("Player")!;
        f.World.RunUntil(() => kit.Transform.Position.X > -25f, 30f, step: "the bot walks");
        Assert.IsType<DemoInput>(f.World.Input.Device);

        player.Press(Key.W);
        f.World.RunFrames(3);
        Assert.True(pilot.HandedBack);
        Assert.Same(player, f.World.Input.Device);
        Assert.Null(f.World.FindObjectOfType<Autopilot>());
        // From here only the player moves Kit: with the stick left alone, Kit stops.
        f.World.RunFor(1f);
        var still = kit.Transform.Position;
        f.World.RunFor(1f);
        Assert.True(System.Numerics.Vector3.Distance(still, kit.Transform.Position) < 0.05f);
        Assert.All(f.World.FindObjectsOfType<EnemyAI_Alternate>(), g => Assert.False(g.isDead));
    }

    [Fact]
    public void A_demo_closes_the_advert_shown_on_the_way_into_the_level_and_plays_on()
    {
        var f = new MenuFixture();
        f.Prefs.SetInt(StoredKeys.AdsFrstAttempt, 1);
        GameScenes.Register(f.World);
        f.Open();
        f.World.RunFor(2f);
        var ads = f.World.Services.Get<SimulatedAdvertising>()!.Unpaced();
        Assert.True(ads.IsInterstitialReady((int)GameServices.AdPlacement.Gameplay));
        f.Named("Level1").Transform.Find("Watch")!.Owner.GetComponent<Button>()!.OnClick.Invoke();
        f.World.RunUntil(() => f.World.Scenes.ActiveIndex == GameScenes.Gameplay, 10f, step: "the level loads");
        Assert.Equal((int)GameServices.AdPlacement.Gameplay, ads.ShowingPlacement);
        var kit = f.World.FindWithTag("Player")!;
        f.World.RunUntil(() => kit.Transform.Position.X > -25f, 30f, step: "the bot walks");
        Assert.Equal(FullScreenAd.None, ads.Showing);
        // Closing the advert is part of the demo and must not count as the player taking over.
        Assert.False(f.World.FindObjectOfType<Autopilot>()!.HandedBack);
    }

    [Fact]
    public void A_demo_made_before_the_window_hands_over_its_device_still_drives_the_player()
    {
        var f = new GameplayFixture(1);
        var pilot = Autopilot.Begin(f.World, 1);
        // As the window host does: its own device arrives after the world (and the demo) are made.
        f.World.Input.Device = new DemoInput(new ScriptedInput(), new ScriptedInput());
        var kit = f.World.FindWithTag("Player")!;
        var start = kit.Transform.Position;
        // The start was read after the device was replaced, so these 3 m show the pilot driving
        // Kit through the new one.
        f.World.RunUntil(() => System.Numerics.Vector3.Distance(start, kit.Transform.Position) > 3f, 30f, step: "the bot walks Kit");
        Assert.False(pilot.Finished);
    }

    [Fact]
    public void A_failure_route_a_level_does_not_have_is_reported_not_played()
    {
        var f = new GameplayFixture(1);
        var pilot = Autopilot.Begin(f.World, 1, FailReason.CameraSighting);
        // Finished also covers a refusal: the pilot ends with AsAsked false and the reason, by its
        // name "camera", in Outcome.
        f.World.RunUntil(() => pilot.Finished, 30f, step: "the demo gives up");
        Assert.False(pilot.AsAsked);
        Assert.Contains("no way to fail by \"camera\"", pilot.Outcome);
    }
}

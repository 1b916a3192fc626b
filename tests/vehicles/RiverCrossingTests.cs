/*
 * Plays level 6 with scripted input and checks how the raft is boarded, rowed and left, and where
 * the guards walk meanwhile. Each test starts its own fixture, so nothing carries over from one to
 * the next. Two tests play the level's own winning route and hand Watching a callback that samples
 * the world as it goes. The other two walk to the jetty, click the on-screen enter and exit
 * buttons, and step time by hand to look at the states in between. A click needs frames to run
 * after it before its result can be asserted.
 */
using System.Collections;
using System.Numerics;
using ShadowErrands.Content.Levels;
using ShadowErrands.Level;
using ShadowErrands.Npc;
using ShadowErrands.Platform;
using ShadowErrands.Vehicles;

namespace ShadowErrands.Tests.Vehicles;

/// <summary>Level 6 played: getting on the raft at the jetty, rowing across under fire, getting off.</summary>
public class RiverCrossingTests
{

    [Fact]
    public void The_raft_is_rowed_across_under_fire_with_the_cameras_on_it_and_wins_at_the_landing()
    {
        var f = new GameplayFixture(Level6.Number).StartPlaying();
        var w = f.World;
        var m = f.Manager;
        // Only shooters beyond the far bank's Z count. Pinning their number first means a changed
        // level layout fails here, rather than later as a missing shot.
        var riflemen = w.FindObjectsOfType<RangedWeapons>().Where(r => r.Transform.Position.Z > Level6.FarBankZ).ToArray();
        Assert.Equal(2, riflemen.Length);
        // The two flags gather differently: a single shot is enough to latch the first, while the
        // second is overwritten by each sample and ends up holding the last one taken.
        bool firedOnTheRaft = false, camerasOnTheRaft = false;
        var entry = w.FindObjectOfType<EnterRaft>()!;
        var raft = w.FindObjectOfType<RaftController>()!;
        var route = Level6.Definition.Routes!.Win;
        f.Play((world, pad) => GameplayFixture.Watching(route(world, pad), () =>
        {
            // Samples on foot or during a transition are dropped, so a shot fired before boarding
            // does not count and half-swapped cameras are not judged.
            if (!entry.IsDriven || m.vehicleTransitionRunning) return;
            firedOnTheRaft |= riflemen.Any(r => r.isFiring);
            var follow = m.car_Cam!.GetComponent<VehicleFollowCamera>()!;
            // The follow camera and the minimap must share one target, the raft's child named
            // CameraFollowName, while the player's own camera is disabled and the player object is
            // inactive.
            camerasOnTheRaft = follow.Enabled && follow.Target == raft.Transform.Find(EnterRaft.CameraFollowName)
                && m.minimapCam!.GetComponent<MinimapCamera>()!.Target == follow.Target
                && !m.player_Cam!.GetComponent<Camera>()!.Enabled && !m.player!.ActiveSelf;
        }));
        Assert.True(firedOnTheRaft, "the riflemen fired at the raft");
        Assert.True(camerasOnTheRaft, "the follow camera and the minimap followed the raft");
        Assert.True(raft.Transform.Position.Z > 8f, $"raft at {raft.Transform.Position}");
        w.RunFor(1.5f);
        Assert.True(m.EndedInSuccess);
        // A landing that Find does not return counts as inactive, so either outcome passes.
        Assert.False(w.Find("FarLanding")?.ActiveSelf ?? false);
    }

    /// <summary>
    /// Follows one boarding and one exit in stages. After the click the checks fall at 0.4 s, 0.9 s
    /// and 1.9 s: still fading out, swapped, then fading back in.
    /// </summary>
    [Fact]
    public void Getting_on_fades_out_and_swaps_the_player_for_the_rower_and_getting_off_brings_the_player_back()
    {
        var f = new GameplayFixture(Level6.Number).StartPlaying();
        var w = f.World;
        var m = f.Manager;
        var entry = w.FindObjectOfType<EnterRaft>()!;
        var raft = w.FindObjectOfType<RaftController>()!;
        // The raft sits inside the level's root: the entry point's topmost ancestor is that root, not the raft.
        Assert.NotSame(raft.Owner, entry.Transform.Root.Owner);
        // EnterRaft has to report the raft itself as its vehicle, which taking the topmost
        // ancestor would get wrong.
        Assert.Same(raft.Owner, entry.Vehicle);

        f.Play(GameplayFixture.Route(bot => bot.Follow(new[] { new Vector3(-4, 0, -18), Level6.Jetty }, "to the jetty", 0.4f, 60f)));
        w.RunFrames(2);
        Assert.True(f.UI.EnterCarDoor_UI!.ActiveSelf);
        // The enter button is the one the car level uses too, so currentCar shows which vehicle it
        // is bound to at the moment.
        Assert.Same(entry.Owner, f.UI.EnterCarDoor_UI.GetComponent<CarDoorButton>()!.currentCar);
        var fade = f.UI.FadePanel!.GetComponent<PanelTween>()!;
        // Clicking the centre of the button's screen rectangle goes through the input path, unlike
        // a direct call to enterexit.
        w.Input.Scripted!.Click(f.UI.EnterCarDoor_UI.GetComponent<ControlButton>()!.PressRect!.ScreenRect.Center);
        w.RunFor(0.4f);
        Assert.True(m.player!.ActiveSelf);
        Assert.True(fade.IsOpen);           // fading out
        // With a 0.7 s fade, the check at 0.4 s lands before the screen is covered and the next
        // one, at 0.9 s, lands after it.
        Assert.Equal(0.7f, fade.Duration);
        w.RunFor(0.5f);
        Assert.False(m.player.ActiveSelf);
        Assert.True(raft.IsManned);
        // Parenting the hidden player to the entry point carries him along as the raft moves.
        Assert.Same(entry.Transform, m.player.Transform.Parent);
        Assert.True(f.UI.ExitCarDoor_UI!.ActiveSelf);
        Assert.False(w.Find("ActionCluster")?.ActiveInHierarchy ?? false);
        w.RunFor(1f);
        // One tween serves both directions: its duration is now 3 s instead of 0.7 s, and it is
        // closed.
        Assert.Equal(3f, fade.Duration);
        Assert.False(fade.IsOpen);

        w.Input.Scripted!.Click(f.UI.ExitCarDoor_UI.GetComponent<ControlButton>()!.PressRect!.ScreenRect.Center);
        w.RunFor(2f);
        Assert.True(m.player.ActiveSelf);
        Assert.False(raft.IsManned);
        // Once off, the player must be detached, or the raft's movement would still drag him.
        Assert.NotSame(entry.Transform, m.player.Transform.Parent);
        Assert.True(m.player_Cam!.GetComponent<Camera>()!.Enabled);
        Assert.False(m.car_Cam!.GetComponent<VehicleFollowCamera>()!.Enabled);
        Assert.Same(m.player.Transform, m.minimapCam!.GetComponent<MinimapCamera>()!.Target);
        Assert.True(w.Find("ActionCluster")?.ActiveInHierarchy ?? false);
        Assert.False(f.UI.ExitCarDoor_UI.ActiveSelf);
    }

    [Fact]
    public void Off_the_raft_mid_river_Kit_swims_and_the_weir_names_itself_when_he_swims_up_to_it()
    {
        var f = new GameplayFixture(Level6.Number).StartPlaying();
        var w = f.World;
        var entry = w.FindObjectOfType<EnterRaft>()!;
        var ps = f.Manager.player!.GetComponent<ShadowErrands.PlayerCharacter.PlayerScript>()!;
        f.Play(GameplayFixture.Route(bot => bot.Follow(new[] { new Vector3(-4, 0, -18), Level6.Jetty }, "to the jetty", 0.4f, 60f)));
        w.Input.Scripted!.Click(f.UI.EnterCarDoor_UI!.GetComponent<ControlButton>()!.PressRect!.ScreenRect.Center);
        w.RunUntil(() => entry.IsDriven && !f.Manager.vehicleTransitionRunning, 3f);
        // Pushing the stick to -1 rows towards higher Z, the far bank; it goes back to 0 before
        // the exit click so that rowing input does not carry on into the swim.
        w.Input.Scripted!.SetAxis(PadAxis.LeftY, -1);
        w.RunUntil(() => entry.Transform.Position.Z > -2f, 15f);   // a third of the way over
        w.Input.Scripted!.SetAxis(PadAxis.LeftY, 0);
        w.Input.Scripted!.Click(f.UI.ExitCarDoor_UI!.GetComponent<ControlButton>()!.PressRect!.ScreenRect.Center);
        w.RunFor(3f);
        Assert.True(f.Manager.player.ActiveSelf);
        Assert.True(ps.swimAnimatorValue > 0.9f, $"swim {ps.swimAnimatorValue}");
        Assert.False(f.Manager.LevelEnded);

        // The target at X -32 lies past the weir and is not meant to be reached: the walk stops
        // once the blocked-area text shows, and the swimmer must still be short of X -29.
        f.Play(GameplayFixture.Route(bot => bot.WalkTo(new Vector3(-32, 0, 0), "swim upstream to the weir", 0.5f, 40f,
            stopWhen: () => f.UI.blockedAreaText!.ActiveSelf)));
        Assert.True(f.UI.blockedAreaText!.ActiveSelf);
        Assert.StartsWith("The weir", f.UI.blockedAreaText.Transform.Find("Text")!.Owner.GetComponent<Text>()!.Value);
        Assert.True(f.Manager.player.Transform.Position.X > -29f, "the weir holds the swimmer back");
    }

    [Fact]
    public void The_gang_chasing_the_raft_keeps_to_the_banks()
    {
        var f = new GameplayFixture(Level6.Number).StartPlaying();
        var w = f.World;
        var guards = w.FindObjectsOfType<EnemyAI_Alternate>();
        var river = w.FindObjectsOfType<BoxCollider>().Where(c => c.IsTrigger && c.Owner.CompareTag(Tags.Water)).ToArray();
        // Without any water boxes the check below could not fail, so their presence is asserted
        // first.
        Assert.NotEmpty(river);
        // Holds the first sighting only, because ??= leaves an earlier message alone; null at the
        // end means no guard was seen in the water.
        string? wet = null;
        void Check()
        {
            foreach (var g in guards)
            {
                var feet = g.Transform.Position + new Vector3(0, 0.1f, 0);
                foreach (var water in river)
                {
                    var b = water.Bounds;
                    // Wholly over the river, not a shoulder over the bank's edge.
                    const float r = 0.35f;
                    // The margin shrinks the box on all four sides: one spanning X 0 to 10 counts
                    // only feet between 0.35 and 9.65.
                    bool over = feet.X > b.Min.X + r && feet.X < b.Max.X - r && feet.Z > b.Min.Z + r && feet.Z < b.Max.Z - r;
                    // Steps out of the water stand above it: dry ground.
                    over &= g.Transform.Position.Y < b.Max.Y;
                    if (over) wet ??= $"{g.Name} at {g.Transform.Position} is in the river at {w.Time.Time:0.0} s";
                }
            }
        }
        var route = Level6.Definition.Routes!.Win;
        // Check samples during the route and again after each single frame of the loop below.
        // Since wet is not cleared, a guard who steps in and out again is still reported.
        f.Play((world, pad) => GameplayFixture.Watching(route(world, pad), Check));
        // The end screen holds the level still; the gang has a few more seconds to walk on.
        for (int i = 0; i < 300; i++) { w.RunFrames(1); Check(); }
        Assert.True(wet == null, wet);
    }
}

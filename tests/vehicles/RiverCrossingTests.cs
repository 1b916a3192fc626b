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
    static IEnumerator Watching(IEnumerator route, Action everyFrame)
    {
        while (route.MoveNext())
        {
            everyFrame();
            yield return route.Current;
        }
    }

    [Fact]
    public void The_raft_is_rowed_across_under_fire_with_the_cameras_on_it_and_wins_at_the_landing()
    {
        var f = new GameplayFixture(Level6.Number).StartPlaying();
        var w = f.World;
        var m = f.Manager;
        var riflemen = w.FindObjectsOfType<RangedWeapons>().Where(r => r.Transform.Position.Z > Level6.FarBankZ).ToArray();
        Assert.Equal(2, riflemen.Length);
        bool firedOnTheRaft = false, camerasOnTheRaft = false;
        var entry = w.FindObjectOfType<EnterRaft>()!;
        var raft = w.FindObjectOfType<RaftController>()!;
        var route = Level6.Definition.Routes!.Win;
        f.Play((world, pad) => Watching(route(world, pad), () =>
        {
            if (!entry.Aboard || entry.InTransition) return;
            firedOnTheRaft |= riflemen.Any(r => r.isFiring);
            var follow = m.car_Cam!.GetComponent<VehicleFollowCamera>()!;
            camerasOnTheRaft = follow.Enabled && follow.Target == raft.Transform.Find(EnterRaft.CameraFollowName)
                && m.minimapCam!.GetComponent<MinimapCamera>()!.Target == follow.Target
                && !m.player_Cam!.GetComponent<Camera>()!.Enabled && !m.player!.ActiveSelf;
        }));
        Assert.True(firedOnTheRaft, "the riflemen fired at the raft");
        Assert.True(camerasOnTheRaft, "the follow camera and the minimap followed the raft");
        Assert.True(raft.Transform.Position.Z > 8f, $"raft at {raft.Transform.Position}");
        w.RunFor(1.5f);
        Assert.True(m.EndedInSuccess);
        Assert.False(w.Find("FarLanding")?.ActiveSelf ?? false);
    }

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
        Assert.Same(raft.Owner, entry.Raft);

        f.Play(GameplayFixture.Route(bot => bot.Follow(new[] { new Vector3(-4, 0, -18), Level6.Jetty }, "to the jetty", 0.4f, 60f)));
        w.RunFrames(2);
        Assert.True(entry.Offered);
        Assert.True(f.UI.EnterCarDoor_UI!.ActiveSelf);
        var fade = f.UI.FadePanel!.GetComponent<PanelTween>()!;
        w.Input.Scripted!.Click(f.UI.EnterCarDoor_UI.GetComponent<UIRect>()!.ScreenRect.Center);
        w.RunFor(0.4f);
        Assert.True(m.player!.ActiveSelf);
        Assert.True(fade.IsOpen);           // fading out
        Assert.Equal(0.7f, fade.Duration);
        w.RunFor(0.5f);
        Assert.False(m.player.ActiveSelf);
        Assert.True(raft.IsManned);
        Assert.Same(entry.Transform, m.player.Transform.Parent);
        Assert.False(f.UI.ExitCarDoor_UI!.ActiveSelf);   // no getting off into the river
        Assert.False(w.Find("ActionCluster")?.ActiveInHierarchy ?? false);
        w.RunFor(1f);
        Assert.Equal(3f, fade.Duration);
        Assert.False(fade.IsOpen);

        entry.EnterExitRaft(false);   // the get-off control, still at the jetty
        w.RunFor(2f);
        Assert.True(m.player.ActiveSelf);
        Assert.False(raft.IsManned);
        Assert.NotSame(entry.Transform, m.player.Transform.Parent);
        Assert.True(m.player_Cam!.GetComponent<Camera>()!.Enabled);
        Assert.False(m.car_Cam!.GetComponent<VehicleFollowCamera>()!.Enabled);
        Assert.Same(m.player.Transform, m.minimapCam!.GetComponent<MinimapCamera>()!.Target);
        Assert.True(w.Find("ActionCluster")?.ActiveInHierarchy ?? false);
        Assert.False(f.UI.ExitCarDoor_UI.ActiveSelf);
    }
}

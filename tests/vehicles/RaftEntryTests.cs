/*
 * Takes the player on and off the Level 6 raft with real key and button presses, and checks that
 * the transition, the controls and the level's end behave as they do for other vehicles. Jetty
 * prepares each test by starting the level and putting the player where the raft can be boarded.
 * From there a press starts a fade, the manager's vehicleTransitionRunning flag marks it as under
 * way, and the tests wait on that flag or on fixed times before reading the result.
 */
using System.Numerics;
using ShadowErrands.Content.Levels;
using ShadowErrands.Level;
using ShadowErrands.Platform;
using ShadowErrands.PlayerCharacter;
using ShadowErrands.Vehicles;

namespace ShadowErrands.Tests.Vehicles;

/// <summary>Level 6's raft through the game's shared way in and out of vehicles.</summary>
public class RaftEntryTests
{
    /// <summary>
    /// The fixture is created by a field initialiser, which runs before the constructor body, so W,
    /// M and Player already work there. Construction fails if the enter button is not showing, so
    /// every test begins within reach of the raft.
    /// </summary>
    sealed class Jetty
    {
        public readonly GameplayFixture F = new GameplayFixture(Level6.Number).StartPlaying();
        public World W => F.World;
        public GameManager M => F.Manager;
        public SceneObject Player => M.player!;
        public ScriptedInput Pad => W.Input.Scripted!;
        public readonly EnterRaft Entry;
        public readonly RaftController Raft;

        public Jetty()
        {
            Entry = W.FindObjectOfType<EnterRaft>()!;
            Raft = W.FindObjectOfType<RaftController>()!;
            Player.GetComponent<CharacterMover>()!.Teleport(Level6.Jetty);
            W.RunFrames(3);
            Assert.True(F.UI.EnterCarDoor_UI!.ActiveSelf, "the enter button shows at the raft");
        }

        /// <summary>
        /// Returns as soon as no transition is running, so run a frame or two after the press
        /// first; otherwise the flag may not be up yet and the wait ends at once.
        /// </summary>
        public void Settle(string step) => W.RunUntil(() => !M.vehicleTransitionRunning, 3f, step: step);

        public void GetOn()
        {
            Pad.Press(Key.R);
            W.RunFrames(2);
            Settle("get on the raft");
            Assert.True(Entry.IsDriven);
        }
    }

    public static TheoryData<string> Presses => new() { "key R", "right bumper" };

    /// <summary>
    /// The same round trip runs once with the key and once with the bumper, and the same control is
    /// used for getting on and for getting off.
    /// </summary>
    [Theory]
    [MemberData(nameof(Presses))]
    public void The_enter_exit_control_gets_on_the_raft_and_off_again_onto_the_jetty(string press)
    {
        var j = new Jetty();
        void Press()
        {
            if (press == "key R") j.Pad.Press(Key.R);
            else j.Pad.Press(PadButton.RightBumper);
            j.W.RunFrames(2);
        }
        Press();
        Assert.True(j.M.vehicleTransitionRunning);
        j.Settle("get on");
        Assert.Same(j.Raft.Owner, j.M.drivenVehicle);
        Assert.True(j.Raft.IsManned);
        Assert.False(j.Player.ActiveSelf);
        Assert.False(j.F.UI.EnterCarDoor_UI!.ActiveSelf);
        Assert.True(j.F.UI.ExitCarDoor_UI!.ActiveSelf);
        // The move controls stay to row with; the walking actions go.
        Assert.True(j.F.UI.controls!.ActiveSelf);
        Assert.False(j.F.UI.vehicleControls!.ActiveSelf, "no steering wheel on a raft");
        // A cluster that is not found counts as hidden here, as does one that is inactive because
        // of a parent.
        Assert.False(j.W.Find("ActionCluster")?.ActiveInHierarchy ?? false);

        Press();
        j.Settle("get off");
        Assert.False(j.M.IsDriving);
        Assert.False(j.Raft.IsManned);
        Assert.True(j.Player.ActiveSelf);
        // One second lets a player who was put over the water drop into it before height and
        // swimming are checked.
        j.W.RunFor(1f);
        // On dry boards or the bank, not in the river beside the raft.
        var at = j.Player.Transform.Position;
        Assert.True(at.Y > Level6.WaterLevel + 0.2f, $"at {at}");
        Assert.True(j.Player.GetComponent<PlayerScript>()!.swimAnimatorValue < 0.1f);
        Assert.True(MathX.FlatDistance(at, j.Raft.Transform.Position) < 3f, $"at {at}");
        // Still at its side: the raft is offered again.
        Assert.True(j.F.UI.EnterCarDoor_UI!.ActiveSelf);
    }

    [Fact]
    public void A_second_press_during_the_fade_runs_no_second_transition()
    {
        var j = new Jetty();
        var fade = j.F.UI.FadePanel!.GetComponent<PanelTween>()!;
        j.Pad.Press(Key.R);
        j.W.RunFor(0.3f);
        // The presses fall at 0, 0.3 and 0.9 s: one starts the fade, one comes while the screen
        // darkens and one after the swap. If either later press were obeyed, the player could end
        // up off the raft or the fade panel could stay open.
        j.Pad.Press(Key.R);
        j.W.RunFor(0.6f);
        j.Pad.Press(Key.R);   // just after the swap, while the screen clears
        j.W.RunFor(2.5f);
        Assert.True(j.Entry.IsDriven);
        Assert.False(j.M.vehicleTransitionRunning);
        Assert.False(fade.IsOpen, "the screen is clear again");
        Assert.Equal(VehicleEntry.RestingFadeSeconds, fade.Duration);
        // The player is still parented to the entry, so no exit swap has taken place.
        Assert.Same(j.Entry.Transform, j.Player.Transform.Parent);
    }

    [Fact]
    public void The_level_ending_mid_river_stops_the_raft_and_nobody_gets_off_behind_the_end_screen()
    {
        var j = new Jetty();
        j.GetOn();
        j.Pad.SetAxis(PadAxis.LeftY, -1);
        j.W.RunFor(3f);
        // The raft has to be moving under the stick first, or its standing still after the ending
        // would prove nothing.
        Assert.True(j.Raft.myRigidbody!.Velocity.Length() > 0.5f, $"rows at {j.Raft.myRigidbody!.Velocity.Length()} m/s");
        j.M.LevelComplete_Direct(0);
        j.W.RunFor(1f);
        Assert.True(j.M.LevelEnded);
        var at = j.Raft.Transform.Position;
        j.W.RunFor(2f);   // the stick still held
        // The push itself must be zero with the stick still held; the distance check then also
        // rules out coasting.
        Assert.Equal(0f, j.Raft.LastPush);
        Assert.True(MathX.FlatDistance(at, j.Raft.Transform.Position) < 0.2f, $"drifted from {at} to {j.Raft.Transform.Position}");
        Assert.False(j.F.UI.ExitCarDoor_UI!.ActiveSelf);
        j.Pad.Press(Key.R);
        j.W.RunFor(2f);
        Assert.True(j.Entry.IsDriven);
    }

    [Fact]
    public void Hemmed_in_on_every_side_the_raft_says_so_and_keeps_its_rower()
    {
        var j = new Jetty();
        j.GetOn();
        var t = j.Raft.Transform;
        j.W.Build(() =>
        {
            // One rock on each side and one at each end, given in the raft's frame so that they
            // surround it whichever way it has turned. At 3 m high they cannot be mistaken for
            // something to stand on.
            foreach (var local in new[] { new Vector3(1.6f, 0, 0), new Vector3(-1.6f, 0, 0), new Vector3(0, 0, 2.1f), new Vector3(0, 0, -2.1f) })
            {
                var rock = j.W.CreateObject("Rock").At(t.TransformPoint(local));
                rock.AddComponent(new BoxCollider { Size = new Vector3(0.9f, 3f, 0.9f) });
            }
        });
        j.W.RunFrames(2);
        j.Pad.Press(Key.R);
        j.W.RunFor(2f);
        Assert.True(j.Entry.IsDriven);
        Assert.True(j.Raft.IsManned);
        Assert.False(j.Player.ActiveSelf);
        Assert.Equal(VehicleEntry.NoRoomMessage, j.F.UI.VehicleMessageShown);
    }
}

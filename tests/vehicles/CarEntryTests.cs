/*
 * Follows the player from a locked car door to the driver's seat, and checks what must stay
 * unchanged when a step is interrupted or repeated. The tests act through CarRig: they stand at
 * the door, press the action or call the door button's enterexit, then run the world for set times
 * that land inside or after the fade. The manager's driving and transition flags, its pick count
 * and the UI panels are the shared state they read back. The later tests start from a finished
 * GetIn and cover a second car, the level's end and a pause.
 */
using System.Numerics;
using ShadowErrands.Level;
using ShadowErrands.Platform;
using ShadowErrands.Vehicles;

namespace ShadowErrands.Tests.Vehicles;

public class CarEntryTests
{
    /// <summary>
    /// With no pick the attempt must leave a message and change nothing else; with one pick the
    /// lock opens and the count falls from 1 to 0.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Picking_the_lock_spends_one_pick_after_the_ring_fills_and_nothing_without_one(int picks)
    {
        var r = new CarRig();
        r.Manager.lockpickCount = picks;
        r.StandAtDoor();
        Assert.True(r.EnterButton.ActiveSelf);
        // While the door is locked the enter button is visible but cannot be used, and the pick
        // button beside it can.
        Assert.False(r.EnterButton.GetComponent<Button>()!.Interactable);
        Assert.True(r.PickButton.ActiveSelf);
        Assert.True(r.PickButton.GetComponent<Button>()!.Interactable);

        r.Press(GameActions.EnterExit);
        r.World.RunFrames(3);
        var ring = r.F.UI.lockPickRing!;
        var shown = r.F.UI.lockPickRingPanel!;
        if (picks == 0)
        {
            Assert.False(shown.ActiveSelf);
            Assert.Equal(CarDoorButton.NoPicksMessage, r.F.UI.VehicleMessageShown);
            // Three seconds is longer than a successful pick takes, so a lock that opened late
            // would still be caught.
            r.World.RunFor(3f);
            Assert.True(r.Entry.isLocked);
            Assert.Equal(0, r.Manager.lockpickCount);
            Assert.True(r.PickButton.ActiveSelf, "the pick button stays");
            Assert.False(r.Manager.IsDriving);
            return;
        }
        // Half way the ring is filling and nothing is spent yet.
        r.World.RunFor(0.7f);
        Assert.True(shown.ActiveSelf);
        Assert.InRange(ring.FillAmount, 0.3f, 0.7f);
        Assert.Equal(1, r.Manager.lockpickCount);
        // The 0.7 s already run plus the accepted 0.6 to 1 s puts a whole pick at roughly 1.3 to
        // 1.7 s, which is why the ring had to be near half full above.
        float rest = r.World.RunUntil(() => !r.Entry.isLocked, 1.5f, step: "the lock gives");
        Assert.InRange(rest, 0.6f, 1f);
        Assert.True(r.Entry.GetComponent<AudioSource>()!.IsPlaying, "the unlock sound plays");
        Assert.False(shown.ActiveSelf);
        Assert.Equal(0, r.Manager.lockpickCount);
        Assert.Equal("0", r.F.UI.lockPick_Count_UI!.GetComponent<Text>()!.Value);
        Assert.False(r.PickButton.ActiveSelf);
        Assert.True(r.EnterButton.GetComponent<Button>()!.Interactable);
    }

    [Fact]
    public void Walking_away_mid_pick_cancels_it_and_keeps_the_pick()
    {
        var r = new CarRig();
        r.Manager.lockpickCount = 1;
        r.StandAtDoor();
        r.Press(GameActions.EnterExit);
        r.World.RunFor(0.5f);
        // The jump lands about 10 m from the door. Half a second of picking plus the 2 s wait
        // below exceeds the full picking time, so a lock that is still closed shows the pick was
        // cancelled and not merely unfinished.
        r.Player.GetComponent<CharacterMover>()!.Teleport(r.Entry.Transform.Position + new Vector3(-10, -0.4f, 4));
        r.World.RunFor(2f);
        Assert.True(r.Entry.isLocked);
        Assert.Equal(1, r.Manager.lockpickCount);
        Assert.False(r.F.UI.lockPickRingPanel!.ActiveSelf);
        Assert.False(r.EnterButton.ActiveSelf);
        Assert.False(r.PickButton.ActiveSelf);
    }

    [Fact]
    public void Getting_in_fades_out_swaps_to_the_car_and_fades_back_in()
    {
        var r = new CarRig();
        r.Entry.isLocked = false;
        r.StandAtDoor();
        var fade = r.F.UI.FadePanel!.GetComponent<PanelTween>()!;
        // The button is called directly because the rig's GetIn would run past the fade, and the
        // moments inside it are what this test looks at.
        r.Door(r.EnterButton).enterexit(true);
        r.World.RunFor(0.3f);
        // Still fading out: the player walks on, the minimap is away.
        Assert.True(r.Player.ActiveSelf);
        Assert.True(fade.Owner.ActiveSelf);
        Assert.Equal(VehicleEntry.FadeSeconds, fade.Duration);
        Assert.False(r.Manager.minimapCam!.ActiveSelf);
        // At 0.8 s the swap has happened but the screen is still clearing: the player is inactive
        // and parented under the car's entry, and cameras, minimap target and controls have
        // changed over to the car.
        r.World.RunFor(0.5f);
        Assert.False(r.Player.ActiveSelf);
        Assert.True(r.Player.Transform.IsChildOf(r.Entry.Transform));
        Assert.Same(r.Entry.Owner, r.Manager.currentCar);
        Assert.True(r.Manager.minimapCam.ActiveSelf);
        Assert.Same(r.Car.Transform, r.Manager.minimapCam.GetComponent<MinimapCamera>()!.Target);
        Assert.False(r.Manager.player_Cam!.GetComponent<Camera>()!.Enabled);
        Assert.True(r.World.Find(ObjectNames.CarCamera)!.GetComponent<Camera>()!.Enabled);
        Assert.False(r.Car.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.True(r.Controller.Enabled);
        Assert.True(r.F.UI.vehicleControls!.ActiveSelf);
        Assert.False(r.F.UI.controls!.ActiveSelf);
        r.World.RunFor(0.8f);
        Assert.False(r.Manager.vehicleTransitionRunning);
        // The fade panel's duration is altered for the transition, so it has to be put back to its
        // resting value once the screen is clear.
        Assert.Equal(VehicleEntry.RestingFadeSeconds, fade.Duration);
        Assert.False(fade.Owner.ActiveSelf);
    }

    [Fact]
    public void A_second_press_during_the_fade_runs_no_second_transition()
    {
        var r = new CarRig();
        r.Entry.isLocked = false;
        r.StandAtDoor();
        // Noted before getting in, because entering reparents the player and leaving has to
        // restore this parent.
        var home = r.Player.Transform.Parent;
        var enter = r.Door(r.EnterButton);
        enter.enterexit(true);
        r.World.RunFor(0.2f);
        // Both an enter and an exit are asked for while the first fade runs. Had the exit been
        // accepted, the player would not be driving two seconds later.
        enter.enterexit(true);
        r.Door(r.ExitButton).enterexit(false);
        r.World.RunFor(2f);
        Assert.True(r.Manager.IsDriving);
        Assert.False(r.Manager.vehicleTransitionRunning);
        Assert.False(r.F.UI.FadePanel!.ActiveSelf, "the screen is clear again");

        // One way in means one way out: the player comes back to where it belonged.
        r.Door(r.ExitButton).enterexit(false);
        r.World.RunFor(0.2f);
        r.Door(r.ExitButton).enterexit(false);
        r.World.RunFor(2f);
        Assert.False(r.Manager.IsDriving);
        Assert.True(r.Player.ActiveSelf);
        Assert.Same(home, r.Player.Transform.Parent);
        Assert.True(r.Car.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.True(r.Manager.player_Cam!.GetComponent<Camera>()!.Enabled);
        Assert.False(r.F.UI.FadePanel!.ActiveSelf);
    }

    [Fact]
    public void Driving_into_another_cars_door_offers_nothing_and_its_enter_does_nothing()
    {
        var r = new CarRig();
        var other = ShadowErrands.Content.Prefabs.CarPrefab.Build(r.World, Color.White, new Vector3(10, 0, -2), 270, "OtherCar");
        // The second door is unlocked, so a lock cannot be the reason that entering is refused.
        var otherEntry = ShadowErrands.Content.Prefabs.VehiclePrefabs.Entry(r.World, other, locked: false);
        r.World.RunFrames(2);
        r.GetIn();
        // The driven car rolls straight through the other car's door volume.
        r.Car.Transform.Position = otherEntry.Transform.Position + new Vector3(0, 0.2f, 0);
        r.World.RunFrames(5);
        Assert.False(r.EnterButton.ActiveSelf);
        var enter = r.Door(r.EnterButton);
        // The hidden button is aimed at the other door by hand and called anyway, so the refusal
        // has to hold in the call itself and not just through the button being out of sight.
        enter.currentCar = otherEntry.Owner;
        enter.enterexit(true);
        r.World.RunFor(2f);
        Assert.Same(r.Car, r.Manager.drivenVehicle);
        Assert.True(r.Controller.Enabled);
        Assert.False(other.Controller.Enabled);
        Assert.True(other.Body.IsKinematic);
    }

    [Fact]
    public void The_level_ending_while_driving_stops_the_car_for_good()
    {
        var r = new CarRig();
        r.GetIn();
        r.Pad.SetAxis(PadAxis.RightTrigger, 1);
        r.World.RunFor(2f);
        // Makes sure there is real speed to lose; otherwise a car that never moved would pass the
        // checks below.
        Assert.True(r.Controller.Speed > 4f, $"drives at {r.Controller.Speed}");
        r.Manager.LevelComplete_Direct(0);
        // The right trigger is never released, so the car has to come to rest against a throttle
        // that is still held.
        r.World.RunFor(3f);
        Assert.True(r.Manager.LevelEnded);
        var at = r.Car.Transform.Position;
        r.World.RunFor(2f);
        Assert.True(MathF.Abs(r.Controller.Speed) < 0.1f, $"still at {r.Controller.Speed} m/s");
        Assert.True(Vector3.Distance(at, r.Car.Transform.Position) < 0.1f);
        // And nobody gets out behind the end screen either.
        Assert.False(r.ExitButton.ActiveSelf);
        r.Door(r.ExitButton).enterexit(false);
        r.World.RunFor(2f);
        Assert.True(r.Manager.IsDriving);
    }

    [Fact]
    public void A_pause_at_the_wheel_brings_back_the_drive_controls_not_the_walking_ones()
    {
        var r = new CarRig();
        r.GetIn();
        // Pausing and resuming has to remember that the player is driving: on resume the vehicle
        // controls return and the walking controls stay hidden.
        r.F.UI.PauseGame();
        r.World.RunFrames(2);
        r.F.UI.ResumeGame();
        r.World.RunFrames(2);
        Assert.False(r.F.UI.controls!.ActiveSelf);
        Assert.True(r.F.UI.vehicleControls!.ActiveSelf);
    }
}

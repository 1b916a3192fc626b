/*
 * Drives the level's car through its controls and checks movement, engine sound, the car stop,
 * running down a guard and winning the errand. CarRig supplies the world, the pad, the car and the
 * doors, and GetIn has to come before any driving. Several tests place the car by hand near the
 * spot of interest, run a few frames so the world takes in the new position, and then drive with
 * the triggers. GarageBayTests plays the level's winning route from start to end instead.
 */
using System.Numerics;
using ShadowErrands.Content.Levels;
using ShadowErrands.Level;
using ShadowErrands.Npc;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Vehicles;

public class CarDrivingTests
{
    [Theory]
    [InlineData("keyboard")]
    [InlineData("right trigger")]
    [InlineData("wheel pedal")]
    [InlineData("button pedal")]
    public void Every_drive_control_moves_the_car_forward(string control)
    {
        var r = new CarRig();
        r.GetIn();
        var ui = r.F.UI;
        ControlButton? pedal = null;
        switch (control)
        {
            case "keyboard": r.Pad.Hold(Key.W); break;
            case "right trigger": r.Pad.SetAxis(PadAxis.RightTrigger, 1); break;
            // The steering wheel layout is the one in use at first, so its pedal can be fetched
            // without switching.
            case "wheel pedal": pedal = ui.steerUI_Car!.Transform.Find("SteeringWheelControls")!.Find("Gas")!.Owner.GetComponent<ControlButton>(); break;
            default:
                // Switches to the button layout. The wheel layout must be hidden afterwards, or
                // the pedal fetched next would belong to controls not on screen.
                ui.ChangeDriveInput();
                Assert.False(ui.steerUI_Car!.ActiveSelf);
                pedal = ui.buttonUI_Car!.Transform.Find("ButtonCarControls")!.Find("Gas")!.Owner.GetComponent<ControlButton>();
                break;
        }
        // Only the two pedal cases have something to press; the key and the trigger are already
        // held. The pedal is not released, so it drives for the full three seconds.
        pedal?.Press();
        var from = r.Car.Transform.Position;
        var ahead = r.Car.Transform.Forward;
        r.World.RunFor(3f);
        // Distance is measured along the starting direction. Going 6 m ahead and 4 m sideways
        // counts as 6, and reversing counts as negative.
        float moved = Vector3.Dot(r.Car.Transform.Position - from, ahead);
        Assert.True(moved > 5f, $"{control}: moved {moved} m");
    }

    [Fact]
    public void The_engine_hums_higher_with_speed_and_stops_when_parked()
    {
        var r = new CarRig();
        var engine = r.Car.GetComponent<CarEngineSound>()!;
        Assert.False(engine.Source!.IsPlaying);
        r.GetIn();
        Assert.True(engine.Source.IsPlaying);
        float idle = engine.CurrentPitch;
        r.Pad.SetAxis(PadAxis.RightTrigger, 1);
        r.World.RunFor(3f);
        Assert.True(engine.CurrentPitch > idle + 0.1f, $"pitch {engine.CurrentPitch} from {idle}");
        r.Pad.SetAxis(PadAxis.RightTrigger, 0);
        r.Pad.SetAxis(PadAxis.LeftTrigger, 1);
        // The absolute value is needed because speed can have either sign. The car is brought
        // almost to rest before the player gets out.
        r.World.RunUntil(() => MathF.Abs(r.Controller.Speed) < 0.3f, 5f, step: "brake");
        r.Pad.SetAxis(PadAxis.LeftTrigger, 0);
        r.Door(r.ExitButton).enterexit(false);
        // Two seconds let the change from driving to walking finish before the state is read.
        r.World.RunFor(2f);
        Assert.False(r.Manager.IsDriving);
        Assert.False(engine.Source.IsPlaying);
    }

    [Fact]
    public void Driving_into_the_garage_car_stop_shows_the_leave_button_and_completes_the_errand()
    {
        var r = new CarRig();
        r.GetIn();
        Assert.False(r.ExitButton.ActiveSelf);
        // Into the garage from the street, facing in.
        r.Car.Transform.Position = Level4.Garage + new Vector3(9, 0.6f, 0);
        // Yaw 270 points along negative x, from the spot 9 m out on the positive side back towards
        // the garage.
        r.Car.Transform.Rotation = MathX.Euler(0, 270, 0);
        r.World.RunFrames(2);
        r.Pad.SetAxis(PadAxis.RightTrigger, 0.5f);
        r.World.RunUntil(() => r.ExitButton.ActiveSelf, 5f, step: "drive into the car stop");
        r.Pad.SetAxis(PadAxis.RightTrigger, 0);
        // The bay the car stops in is the errand's drop zone.
        var errand = r.World.FindObjectOfType<SceneEventObjective>()!;
        // Reaching the stop shows the button, but the errand waits until the car stands in the
        // bay, and the level ends a little later still.
        r.World.RunUntil(() => errand.IsMet, 1f, step: "the car stands in the garage bay");
        r.World.RunFor(3f);
        Assert.True(r.Manager.EndedInSuccess);
    }

    [Fact]
    public void Backing_out_of_the_car_stop_hides_the_leave_button_again()
    {
        var r = new CarRig();
        var stop = r.World.FindObjectOfType<ShadowErrands.Vehicles.CarStop>()!;
        r.GetIn();
        // Takes the stop's place on the ground but sets the height, so the car starts inside the
        // zone at 0.6.
        r.Car.Transform.Position = stop.Transform.Position with { Y = 0.6f };
        // Yaw 90 is the opposite of driving in, so the forward throttle takes the car out.
        r.Car.Transform.Rotation = MathX.Euler(0, 90, 0);
        r.World.RunFrames(3);
        Assert.True(r.ExitButton.ActiveSelf);
        r.Pad.SetAxis(PadAxis.RightTrigger, 0.6f);
        r.World.RunUntil(() => !r.ExitButton.ActiveSelf, 5f, step: "drive out of the car stop");
        Assert.False(stop.CarInside);
    }

    [Fact]
    public void A_guard_run_down_by_the_driven_car_dies()
    {
        var r = new CarRig();
        var lookout = r.World.FindObjectsOfType<EnemyAI_Alternate>().First(g => g.Owner.Name == "Lookout");
        r.GetIn();
        // Round the corner from the lookout, heading straight at him.
        r.Car.Transform.Position = Level4.Lookout + new Vector3(0, 0.6f, 9);
        // The car stands 9 m along positive z from the guard's post, so yaw 180 points it at him.
        r.Car.Transform.Rotation = MathX.Euler(0, 180, 0);
        r.World.RunFrames(2);
        var driver = new ShadowErrands.Content.Autoplay.Bot(r.World, r.Pad);
        r.World.RunUntil(() =>
        {
            // Called at each check with the guard's current position, so the steering follows him
            // if he moves.
            driver.DriveToward(r.Controller, lookout.Transform.Position, cruise: 0.4f);
            return lookout.isDead;
        }, 8f, step: "the car runs the lookout down");
        // Death also takes away the guard's tag, so a search by his old tag no longer finds him.
        Assert.Equal(Tags.Untagged, lookout.Owner.Tag);
        Assert.Equal(0, lookout.GetComponent<HealthManager>()!.health);
    }
}

public class GarageBayTests
{
    [Fact]
    public void The_errand_is_won_when_the_gang_car_stands_in_the_garage_bay_and_the_bay_shows_no_crate_count()
    {
        var f = new GameplayFixture(Level4.Number).StartPlaying();
        var bay = f.World.Find(Level4.GarageBayName)!.GetComponent<ShadowErrands.WorldObjects.DynamicObjectsZone>()!;
        SceneObject? count = null;
        // The visit includes inactive objects because the counter sits under a hidden parent.
        f.World.Visit(o => { if (o.Name == ObjectNames.DropZoneCount) count = o; }, includeInactive: true);
        Assert.NotNull(count);
        Assert.False(count!.Transform.Parent!.Owner.ActiveSelf, "a bay for a car counts no crates on the heads-up display");
        f.Play(Level4.Definition.Routes!.Win);
        Assert.True(bay.RequirementMet);
        // Exactly one car is registered, so a car counted twice would fail here.
        Assert.Equal("GangCar", Assert.Single(bay.cars).Name);
        f.World.RunUntil(() => f.Manager.LevelEnded, 5f, step: "the errand ends");
        Assert.True(f.Manager.EndedInSuccess);
    }
}

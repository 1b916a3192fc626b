/*
 * Drives the car prefab through the physics world on a flat street and checks how it moves.
 * FlatStreet builds the street and the car and lets it settle, Drive sets a fixed input on the
 * controller, and the tests run the world for some seconds before reading speed, position or
 * heading. Limits are loose because the motion is simulated. One test feeds the controller from
 * on-screen controls, and others check engine sound and camera.
 */
using System.Numerics;
using ShadowErrands.Content.Prefabs;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Platform.Vehicles;

public class CarTests
{
    static (World w, CarParts car) FlatStreet(bool driven = true)
    {
        var w = Harness.NewWorld();
        w.Input.Device = new ScriptedInput();
        CarParts car = null!;
        w.Build(() =>
        {
            var floor = w.CreateObject("Street").At(new Vector3(0, -0.5f, 0));
            // The box is 1 thick and centred at -0.5, so its top, the road surface, lies at height
            // 0.
            floor.AddComponent(new BoxCollider { Size = new Vector3(400, 1, 400) });
            car = CarPrefab.Build(w, Color.Red);
        });
        car.SetDriven(driven);
        // With the keyboard off, the car moves only by what a test gives it.
        car.Controller.ReadKeyboard = false;
        // One second for the car to come to rest on its springs, so that the tests start from a
        // steady state.
        w.RunFor(1f);
        return (w, car);
    }

    /// <summary>
    /// Replaces the whole input state each time, so steer and brake go back to 0 unless given
    /// again. The state stays in force until the next call.
    /// </summary>
    static void Drive(CarParts car, float throttle, float steer = 0, float brake = 0) =>
        car.Controller.Override = new CarInputState { Throttle = throttle, Steer = steer, Brake = brake };

    [Fact]
    public void The_car_settles_on_its_springs_and_stays_put_without_input()
    {
        var (w, car) = FlatStreet();
        Drive(car, 0);
        var at = car.Root.Transform.Position;
        w.RunFor(3f);
        Assert.Equal(4, car.Controller.GroundedWheels);
        Assert.True(Vector3.Distance(at, car.Root.Transform.Position) < 0.02f);
        Assert.InRange(car.Root.Transform.Position.Y, CarPrefab.RestHeight - 0.05f, CarPrefab.RestHeight + 0.05f);
        Assert.True(car.Root.Transform.Up.Y > 0.999f);
    }

    [Fact]
    public void Throttle_accelerates_along_the_heading_and_the_brake_stops_it()
    {
        var (w, car) = FlatStreet();
        Drive(car, 1);
        w.RunFor(4f);
        var p = car.Root.Transform.Position;
        Assert.True(car.Controller.Speed > 8f, $"only {car.Controller.Speed} m/s");
        // The car starts out facing +Z, so driving straight must raise Z and leave X nearly
        // unchanged.
        Assert.True(p.Z > 15f && MathF.Abs(p.X) < 0.5f, $"at {p}");
        Assert.True(car.Controller.Speed <= car.Controller.TopSpeed);

        Drive(car, 0, brake: 1);
        w.RunUntil(() => MathF.Abs(car.Controller.Speed) < 0.05f, 4f);
        var stopped = car.Root.Transform.Position;
        // The brake stays on for another second to show that the car is held in place and does not
        // creep or start to reverse.
        w.RunFor(1f);
        Assert.True(Vector3.Distance(stopped, car.Root.Transform.Position) < 0.1f);
        Assert.True(car.Root.Transform.Up.Y > 0.99f);
    }

    [Fact]
    public void Letting_go_of_the_throttle_rolls_to_a_stop()
    {
        var (w, car) = FlatStreet();
        Drive(car, 1);
        w.RunFor(2f);
        Drive(car, 0);
        // RunUntil gives back the time it took. The lower bound of 2 s is what tells rolling out
        // apart from braking.
        float coast = w.RunUntil(() => car.Controller.Speed < 0.1f, 12f);
        Assert.True(coast > 2f, $"stopped in {coast} s, like braking");
    }

    [Theory]
    [InlineData(1f, -1)]
    [InlineData(-1f, 1)]
    public void Steering_right_turns_right(float steer, int yawSign)
    {
        // Right is -X looking along +Z: turning right lowers the heading's yaw.
        var (w, car) = FlatStreet();
        Drive(car, 0.6f);
        // The car gathers speed before the wheel is turned, since it has to be rolling for the
        // steering to change its heading.
        w.RunFor(1.5f);
        Drive(car, 0.6f, steer);
        w.RunFor(2f);
        float yaw = MathX.DeltaAngle(0, MathX.Yaw(car.Root.Transform.Forward));
        // Multiplying by the expected sign lets one check serve both directions: steering right to
        // a yaw of -30 gives -30 times -1, which is 30 and above 20.
        Assert.True(yaw * yawSign > 20f, $"heading {yaw}");
        Assert.True(car.Root.Transform.Up.Y > 0.97f, "rolled over");
    }

    [Fact]
    public void Reverse_from_standstill_backs_up_slower_than_forward()
    {
        var (w, car) = FlatStreet();
        Drive(car, -1);
        w.RunFor(4f);
        Assert.True(car.Controller.Speed < -3f);
        // Speed is negative in reverse, so the limit is a lower bound. The extra 0.1 allows for a
        // slight overshoot in the simulation.
        Assert.True(car.Controller.Speed >= -car.Controller.ReverseTopSpeed - 0.1f);
    }

    [Fact]
    public void A_parked_car_ignores_the_throttle()
    {
        var (w, car) = FlatStreet(driven: false);
        var at = car.Root.Transform.Position;
        Drive(car, 1);
        w.RunFor(2f);
        // Compared exactly, without a tolerance, because the parked car's body is kinematic and
        // must not move at all.
        Assert.Equal(at, car.Root.Transform.Position);
        Assert.True(car.Body.IsKinematic);
        Assert.False(car.Camera.Owner.ActiveSelf);
    }

    [Fact]
    public void On_screen_buttons_and_the_steering_wheel_drive_it_as_well()
    {
        var (w, car) = FlatStreet();
        ButtonCarInput buttons = null!;
        SteeringWheelInput wheel = null!;
        w.Build(() =>
        {
            var canvas = Gui.Canvas(w, "Controls").Owner;
            buttons = CarControls.Buttons(canvas);
            wheel = CarControls.SteeringWheel(canvas);
        });
        car.Controller.Inputs.Add(buttons);
        car.Controller.Inputs.Add(wheel);
        car.Controller.ClearOverride();
        w.RunFrames(1);

        // A pressed button stays down until Release, so the gas is still on while the steering
        // wheel is tried further down.
        Assert.True(buttons.Gas!.Press());
        Assert.True(buttons.Right!.Press());
        w.RunFor(0.5f);
        Assert.Equal(1f, car.Controller.LastInput.Throttle);
        Assert.Equal(1f, car.Controller.LastInput.Steer);
        // Let go first, so that the steering read next comes from the wheel alone and is not mixed
        // with the button's.
        buttons.Right.Release();

        // Half of the largest angle should give a steer near -0.5. The range leaves room on both
        // sides of that.
        wheel.Wheel!.Angle = -wheel.Wheel.MaxAngle / 2;   // held half way to the left
        w.RunFrames(1);
        Assert.InRange(car.Controller.LastInput.Steer, -0.6f, -0.3f);
        buttons.Gas.Release();
        Assert.True(wheel.Brake!.Press());
        w.RunFrames(2);
        // The on-screen brake arrives as full negative throttle. The speed is still positive two
        // frames later, which shows that the gas had moved the car and that it has not yet been
        // brought to a halt.
        Assert.Equal(-1f, car.Controller.LastInput.Throttle);
        Assert.True(car.Controller.Speed > 0.5f, "had not moved");
    }

    [Fact]
    public void The_engine_pitch_follows_the_speed()
    {
        var (w, car) = FlatStreet();
        Drive(car, 0);
        w.RunFor(0.5f);
        // Taken with no throttle as the base for the comparison, so the test needs no fixed pitch
        // value and asks only for a clear rise.
        float idle = car.Engine.CurrentPitch;
        Assert.True(car.Engine.Source!.IsPlaying);
        Drive(car, 1);
        w.RunFor(4f);
        Assert.True(car.Engine.CurrentPitch > idle + 0.3f, $"{idle} -> {car.Engine.CurrentPitch}");
        // Leaving the car has to silence the engine at once, as no frame runs before the check.
        car.SetDriven(false);
        Assert.False(car.Engine.Source.IsPlaying);
    }

    [Fact]
    public void The_car_camera_is_named_for_the_game_and_carries_a_listener()
    {
        var (w, car) = FlatStreet();
        var cam = w.Find("CarCamera");
        Assert.NotNull(cam);
        Assert.Same(car.Camera.Owner, cam);
        Assert.True(cam!.GetComponent<AudioListener>()!.Enabled);
        // The car's camera must also be the one the scene renders with while the car is driven,
        // not just exist under the right name.
        Assert.Same(cam.GetComponent<Camera>(), w.Render.Scene.MainCamera);
        Assert.Equal("PlayerCar", car.Root.Tag);
    }
}

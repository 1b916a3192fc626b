/*
 * Turns a car and a raft under scripted input and compares the minimap camera's position and
 * heading with the vehicle's. Both tests steer while moving, so a map that kept a fixed heading
 * would fail. They share AssertMapOn; the car test gets its steps from CarRig and also checks that
 * the map returns to the player after getting out.
 */
using System.Numerics;
using ShadowErrands.Content.Levels;
using ShadowErrands.Level;
using ShadowErrands.Platform;
using ShadowErrands.Vehicles;

namespace ShadowErrands.Tests.Vehicles;

/// <summary>Driving or rowing, the minimap is the vehicle's: over it, heading up, with its own marker.</summary>
public class VehicleMinimapTests
{
    static void AssertMapOn(GameManager m, Transform vehicle, string what)
    {
        var cam = m.minimapCam!.Transform;
        // Flattening leaves the camera's height out of the distance, so only the horizontal offset
        // has to stay under 5 cm.
        var d = MathX.Flat(cam.Position - vehicle.Position);
        Assert.True(d.Length() < 0.05f, $"{what}: the map is centred {d.Length():0.00} m off the vehicle");
        // The camera's up vector gives the direction at the top of the map. DeltaAngle wraps, so
        // yaws of 359° and 1° differ by 2°, not 358°.
        float turn = MathF.Abs(MathX.DeltaAngle(MathX.Yaw(cam.Up), MathX.Yaw(vehicle.Forward)));
        Assert.True(turn < 1f, $"{what}: the map's top is turned {turn:0.0}° from the vehicle's heading");
        // The marker has to be the vehicle's own child, visible through all its parents, and on
        // the Radar layer.
        var marker = vehicle.Owner.Transform.Find(ObjectNames.MinimapArrow);
        Assert.True(marker != null && marker.Owner.ActiveInHierarchy && marker.Owner.Layer == Layers.Radar, $"{what}: the map marks the vehicle");
    }

    [Fact]
    public void Driving_the_minimap_follows_the_car_heading_up()
    {
        var r = new CarRig();
        r.GetIn();
        r.Pad.SetAxis(PadAxis.RightTrigger, 1);
        r.Pad.SetAxis(PadAxis.LeftX, 1);
        r.World.RunFor(3f);
        AssertMapOn(r.Manager, r.Car.Transform, "turning");
        r.Pad.SetAxis(PadAxis.RightTrigger, 0);
        r.Pad.SetAxis(PadAxis.LeftX, 0);
        r.Pad.SetAxis(PadAxis.LeftTrigger, 1);
        // The car is braked nearly to a stop before the exit is requested, and the brake is
        // released only after that.
        r.World.RunUntil(() => MathF.Abs(r.Controller.Speed) < 0.3f, 5f, step: "brake");
        r.Pad.SetAxis(PadAxis.LeftTrigger, 0);
        r.Door(r.ExitButton).enterexit(false);
        r.World.RunUntil(() => !r.Manager.IsDriving && !r.Manager.vehicleTransitionRunning, 3f, step: "get out");
        // Two more frames let the minimap settle over the player once the transition is done.
        r.World.RunFrames(2);
        Assert.False(r.Car.Transform.Find(ObjectNames.MinimapArrow)!.Owner.ActiveInHierarchy);
        var d = MathX.Flat(r.Manager.minimapCam!.Transform.Position - r.Player.Transform.Position);
        Assert.True(d.Length() < 0.05f, $"on foot the map is back over the player ({d.Length():0.00} m off)");
    }

    [Fact]
    public void Rowing_the_minimap_follows_the_raft_heading_up()
    {
        var f = new GameplayFixture(Level6.Number).StartPlaying();
        var w = f.World;
        var m = f.Manager;
        var entry = w.FindObjectOfType<EnterRaft>()!;
        var raft = w.FindObjectOfType<RaftController>()!;
        f.Play(GameplayFixture.Route(bot => bot.Follow(new[] { new Vector3(-4, 0, -18), Level6.Jetty }, "to the jetty", 0.4f, 60f)));
        w.RunFrames(2);
        // Calls the button's handler directly, since the click itself is not what is under test
        // here.
        f.UI.EnterCarDoor_UI!.GetComponent<CarDoorButton>()!.enterexit(true);
        w.RunUntil(() => entry.IsDriven && !m.vehicleTransitionRunning, 3f, step: "get on the raft");
        w.Input.Scripted!.Hold(Key.W);
        w.Input.Scripted!.Hold(Key.D);
        w.RunFor(2f);
        AssertMapOn(m, raft.Transform, "rowing and turning");
    }
}

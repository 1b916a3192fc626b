/*
 * Drops a car built by CarPrefab onto a flat floor and prints its body and wheel state eight
 * times, a quarter of a simulated second apart. The result is read from the test output.
 */
using System.Numerics;
using ShadowErrands.Platform;
using ShadowErrands.Content.Prefabs;
using Xunit.Abstractions;

namespace ShadowErrands.Tests.Platform.Character;

public class ScratchTests(ITestOutputHelper output)
{
    [Fact]
    public void Scratch()
    {
        var w = Harness.NewWorld();
        // The box is one unit high and centred at -0.5, so its top face lies at y = 0.
        var floor = w.CreateObject("Floor").At(new Vector3(0, -0.5f, 0));
        floor.AddComponent(new BoxCollider { Size = new Vector3(200, 1, 200) });
        var car = CarPrefab.Build(w, Color.Red);
        car.SetDriven(true);
        // Keyboard reading is switched off so that the driven car gets no input from the machine
        // running the test.
        car.Controller.ReadKeyboard = false;
        for (int i = 0; i < 8; i++)
        {
            w.RunFor(0.25f);
            var ws = string.Join(" ", car.Controller.Wheels.Select(x => $"{x.Name}:{(x.Grounded ? 1 : 0)}/{x.Compression:0.000}/{x.Load:0}/{x.SideForce:0.0}/n{x.ContactNormal}/pv{car.Body.GetPointVelocity(x.ContactPoint)}/cp{x.ContactPoint}"));
            output.WriteLine($"w={car.Body.AngularVelocity} up={car.Root.Transform.Up} pos={car.Root.Transform.Position} v={car.Body.Velocity} {ws}");
            if (w.Physics.Raycast(car.Root.Transform.TransformPoint(new Vector3(0.8f,0,1.35f)), -Vector3.UnitY, out var h, 2f)) output.WriteLine($"  ray {h}");
        }
    }
}

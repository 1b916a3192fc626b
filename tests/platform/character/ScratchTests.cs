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
        var input = new ScriptedInput();
        w.Input.Device = input;
        var floor = w.CreateObject("Floor").At(new Vector3(0, -0.5f, 0));
        floor.AddComponent(new BoxCollider { Size = new Vector3(40, 1, 40) });
        var p = PlayerPrefab.Build(w);
        input.SetAxis(PadAxis.LeftY, -1);
        for (int i = 0; i < 10; i++)
        {
            w.RunFor(0.1f);
            output.WriteLine($"{p.Root.Transform.Position} v={p.Controller.DesiredVelocity} in={p.Controller.MoveInput} g={p.Mover.IsGrounded} mag={p.Animator.GetFloat("InputMagnitude")} state={p.Animator.CurrentStateName(0)}");
        }
    }
}

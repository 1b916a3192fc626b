using System.Numerics;
using ShadowErrands.Content.Prefabs;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Platform.Character;

/// <summary>A floor, the content player standing on it, and a scripted gamepad.</summary>
internal sealed class CharacterFixture
{
    public readonly World W = Harness.NewWorld();
    public readonly ScriptedInput Input = new();
    public PlayerParts P = null!;
    public ThirdPersonController C => P.Controller;
    public Animator A => P.Animator;

    public CharacterFixture(Action<World>? more = null)
    {
        W.Input.Device = Input;
        W.Build(() =>
        {
            var floor = W.CreateObject("Floor").At(new Vector3(0, -0.5f, 0));
            floor.AddComponent(new BoxCollider { Size = new Vector3(200, 1, 200) });
            P = PlayerPrefab.Build(W);
            // A little above the floor: the character lands on it during the first steps.
            P.Root.Transform.Position = new Vector3(0, 0.05f, 0);
            more?.Invoke(W);
        });
        W.RunFor(0.2f);
    }

    public Vector3 Position => P.Root.Transform.Position;

    /// <summary>The left stick, up positive (the pad reports up as negative).</summary>
    public void Stick(float x, float y)
    {
        Input.SetAxis(PadAxis.LeftX, x);
        Input.SetAxis(PadAxis.LeftY, -y);
    }

    /// <summary>Horizontal distance covered while running for <paramref name="seconds"/>.</summary>
    public float Travel(float seconds)
    {
        var from = Position;
        W.RunFor(seconds);
        return MathX.FlatDistance(Position, from);
    }
}

using System.Numerics;
using ShadowErrands.Content.Autoplay;
using ShadowErrands.Content.Levels;
using ShadowErrands.Level;
using ShadowErrands.Platform;
using ShadowErrands.Vehicles;

namespace ShadowErrands.Tests.Vehicles;

/// <summary>Level 4 in play, with steps for its car: stand at the door, get in, drive.</summary>
public sealed class CarRig
{
    public GameplayFixture F { get; }
    public World World => F.World;
    public GameManager Manager { get; }
    public EnterCar Entry { get; }
    public SceneObject Car => Entry.Vehicle;
    public CarController Controller => Car.GetComponent<CarController>()!;
    public SceneObject Player => Manager.player!;
    public ScriptedInput Pad => World.Input.Scripted!;

    public CarRig()
    {
        F = new GameplayFixture(Level4.Number).StartPlaying();
        Manager = F.Manager;
        Entry = World.FindObjectOfType<EnterCar>()!;
    }

    public SceneObject EnterButton => F.UI.EnterCarDoor_UI!;
    public SceneObject ExitButton => F.UI.ExitCarDoor_UI!;
    public SceneObject PickButton => F.UI.LockPick_UI!;
    public CarDoorButton Door(SceneObject button) => button.GetComponent<CarDoorButton>()!;

    /// <summary>Puts the player beside the car's door and lets the door volume notice.</summary>
    public void StandAtDoor()
    {
        var door = Entry.Transform.Position;
        var at = new Vector3(door.X, 0.12f, door.Z + 0.3f);
        Player.GetComponent<CharacterMover>()!.Teleport(at);
        World.RunFrames(3);
    }

    /// <summary>Unlocks, gets in and waits for the fade to finish.</summary>
    public void GetIn()
    {
        Entry.isLocked = false;
        StandAtDoor();
        Assert.True(EnterButton.ActiveSelf, "the enter button shows at the door");
        Door(EnterButton).enterexit(true);
        World.RunUntil(() => Manager.IsDriving && !Manager.vehicleTransitionRunning, 3f, step: "get into the car");
    }

    public void Press(string action) => new Bot(World, Pad).Press(action);
}

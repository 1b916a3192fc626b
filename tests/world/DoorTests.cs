/*
 * Checks how the door panel and the door triggers work together in a small scene built without a
 * level. Moving the player into a trigger makes that door the panel's current one and shows its
 * button; OpenDoor swings the hinge, and leaving the trigger swings it back. DoorScene owns the
 * world, and its MovePlayer runs a few frames after each move so that the triggers can react. The
 * swing takes about a second, so the tests run 1.1 s before reading a final angle.
 */
using System.Numerics;
using ShadowErrands.Level;
using ShadowErrands.Platform;
using ShadowErrands.WorldObjects;

namespace ShadowErrands.Tests.WorldObjects;

public class DoorTests
{
    /// <summary>A floor, the door panel, doors along X and a player body the test moves.</summary>
    sealed class DoorScene
    {
        public readonly ShadowErrands.Platform.World W = Harness.NewWorld();
        public DoorButton Panel = null!;
        public SceneObject Button = null!, ButtonPanel = null!, Player = null!;
        public readonly List<door> Doors = new();

        public DoorScene(params float[] doorsAtX)
        {
            W.Build(() =>
            {
                W.CreateObject("Floor").At(new Vector3(0, -0.5f, 0)).AddComponent(new BoxCollider { Size = new Vector3(100, 1, 100) });
                var ui = W.CreateObject("DoorPanel");
                ButtonPanel = W.CreateObject("btn_panel", ui);
                Button = W.CreateObject("OpenDoorButton", ButtonPanel);
                Panel = ui.AddComponent(new DoorButton { openDoorBtn = Button, btn_panel = ButtonPanel });
                foreach (var x in doorsAtX)
                {
                    // The hinge sits half a metre left of the door's centre and the leaf half a
                    // metre right of the hinge, so the leaf turns about its edge. For x = 0 the
                    // hinge is at -0.5 and the closed leaf spans -0.5 to 0.5.
                    var hinge = W.CreateObject("Hinge").At(new Vector3(x - 0.5f, 0, 0));
                    var leaf = W.CreateObject("Leaf", hinge);
                    leaf.Transform.LocalPosition = new Vector3(0.5f, 1f, 0);
                    leaf.AddComponent(new BoxCollider { Size = new Vector3(1, 2, 0.1f) });
                    var trigger = W.CreateObject("DoorTrigger").At(new Vector3(x, 1, 0));
                    // Reaches 0.8 m to each side and 1.5 m in front and behind, so a player at z =
                    // -1 is inside and one at z = -10 is well out.
                    trigger.AddComponent(new BoxCollider { Size = new Vector3(1.6f, 2, 3), IsTrigger = true });
                    Doors.Add(trigger.AddComponent(new door { DOOR = hinge.Transform }));
                }
                Player = W.CreateObject("Player").At(new Vector3(0, 0, -10));
                Player.Tag = Tags.Player;
                // Kinematic, so the body stays where MovePlayer puts it and is not moved by
                // gravity or contacts.
                Player.AddComponent(new Rigidbody { IsKinematic = true });
                Player.AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0) });
            });
            W.RunFrames(3);
        }

        public void MovePlayer(Vector3 to) { Player.Transform.Position = to; W.RunFrames(3); }
        public float Yaw(int i) => Doors[i].DOOR!.LocalEulerAngles.Y;
        public bool Solid(int i) => Doors[i].DOOR!.Owner.GetComponentInChildren<BoxCollider>()!.Enabled;
    }

    /// <summary>
    /// Wraps an angle into 0 to 360. C#'s % keeps the sign, hence the added turn: -10 gives -10,
    /// then 350, then 350.
    /// </summary>
    static float Angle(float a) => ((a % 360) + 360) % 360;

    [Fact]
    public void The_button_offered_at_a_door_swings_it_87_degrees_over_a_second_and_leaving_swings_it_shut()
    {
        var s = new DoorScene(0);
        Assert.False(s.ButtonPanel.ActiveSelf);
        Assert.True(s.Button.ActiveSelf);

        s.MovePlayer(new Vector3(0, 0, -1));
        Assert.True(s.ButtonPanel.ActiveSelf);
        // The panel's currentdoor is the hinge transform, while CurrentDoor, used in the next
        // test, is the door component itself.
        Assert.Same(s.Doors[0].DOOR, s.Panel.currentdoor);

        s.Panel.OpenDoor();
        Assert.False(s.Button.ActiveSelf);
        // The leaf's collider is off from the moment the door opens, and is back on as soon as the
        // player leaves, before the leaf has swung shut.
        Assert.False(s.Solid(0));
        s.W.RunFor(0.5f);
        float midway = Angle(s.Yaw(0));
        Assert.InRange(midway, 20f, 70f);   // turning, not jumped
        s.W.RunFor(0.6f);
        Assert.Equal(DoorButton.SwingDegrees, Angle(s.Yaw(0)), 0.5f);

        s.MovePlayer(new Vector3(0, 0, -10));
        Assert.False(s.ButtonPanel.ActiveSelf);
        Assert.True(s.Button.ActiveSelf);
        Assert.True(s.Solid(0));
        s.W.RunFor(1.1f);
        // A closed door may read just below 360. Shifting by half a degree before wrapping and
        // back afterwards keeps it near zero: 359.8 becomes 360.3, then 0.3, then -0.2, which is
        // within the tolerance.
        Assert.Equal(0f, Angle(s.Yaw(0) + 0.5f) - 0.5f, 0.5f);
    }

    [Fact]
    public void Leaving_the_first_of_two_doors_shuts_that_one_and_leaves_the_panel_on_the_second()
    {
        // Triggers overlap between x = 0.5 and 0.7: the player is in both at once there.
        var s = new DoorScene(-0.1f, 1.3f);
        // The player's capsule, 0.3 m in radius, reaches to x = -0.1 here, short of the second
        // trigger's start at 0.5, so only the first door is offered.
        s.MovePlayer(new Vector3(-0.4f, 0, -1));
        s.Panel.OpenDoor();
        s.W.RunFor(1.1f);
        Assert.True(s.Doors[0].IsOpen);

        s.MovePlayer(new Vector3(0.6f, 0, -1));   // into the second, still in the first
        Assert.Same(s.Doors[1], s.Panel.CurrentDoor);
        Assert.True(s.Button.ActiveSelf);          // the second door is shut: its button shows

        // The capsule now begins at x = 1.3, clear of the first trigger's end at 0.7 but still
        // inside the second.
        s.MovePlayer(new Vector3(1.6f, 0, -1));   // out of the first
        s.W.RunFor(1.1f);
        Assert.False(s.Doors[0].IsOpen);
        Assert.Equal(0f, Angle(s.Yaw(0) + 0.5f) - 0.5f, 0.5f);
        Assert.Equal(0f, Angle(s.Yaw(1) + 0.5f) - 0.5f, 0.5f);
        Assert.True(s.ButtonPanel.ActiveSelf);
        Assert.Same(s.Doors[1], s.Panel.CurrentDoor);

        s.Panel.OpenDoor();
        s.W.RunFor(1.1f);
        Assert.Equal(DoorButton.SwingDegrees, Angle(s.Yaw(1)), 0.5f);
        Assert.False(s.Doors[0].IsOpen);
    }

    [Fact]
    public void Coming_back_while_the_door_is_still_swinging_shut_keeps_its_real_closed_pose()
    {
        var s = new DoorScene(0);
        s.MovePlayer(new Vector3(0, 0, -1));
        s.Panel.OpenDoor();
        s.W.RunFor(1.1f);
        s.MovePlayer(new Vector3(0, 0, -10));
        s.W.RunFor(0.3f);
        s.MovePlayer(new Vector3(0, 0, -1));   // half shut
        Assert.True(s.Button.ActiveSelf);
        // The closed pose must remain zero and not become the angle the leaf had reached on its
        // way back. The next opening then ends at the full swing again.
        Assert.Equal(Vector3.Zero, s.Panel.closedEular);
        s.Panel.OpenDoor();
        s.W.RunFor(1.1f);
        Assert.Equal(DoorButton.SwingDegrees, Angle(s.Yaw(0)), 0.5f);
    }
}

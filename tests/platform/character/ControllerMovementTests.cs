/*
 * Drives the player through stick, keys and controller switches and measures the motion that
 * results. Each test builds a CharacterFixture, sets its switches, holds an input and runs the
 * world, since input set on the scripted device stays in force until changed. Distances are
 * checked as ranges, because the character needs time to reach its speed. Where no camera is
 * added, stick up means +Z. Several tests add a slab, a camera or a guard through the fixture's
 * callback, so these exist before the first frame.
 */
using System.Numerics;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Platform.Character;

public class ControllerMovementTests
{
    // Speeds a full stick reaches (m/s): walk 1.8, run 4.6, crouched 1.3 (the controller's defaults).
    public static TheoryData<bool, bool, bool, float, float, float> Switches => new()
    {
        // walkOnly, stickOn, locked, stick magnitude, lowest and highest metres in 2 s
        { true, true, false, 1f, 3.0f, 3.7f },
        { false, true, false, 1f, 8.0f, 9.3f },
        { false, true, false, 0.5f, 1.4f, 1.9f },
        { true, false, false, 1f, 0f, 0.01f },
        { false, true, true, 1f, 0f, 0.01f },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void Walk_only_stick_input_and_the_movement_lock_decide_how_far_the_stick_goes(
        bool walkOnly, bool stickOn, bool locked, float stick, float min, float max)
    {
        var f = new CharacterFixture();
        f.C.WalkOnly = walkOnly;
        f.C.StickInputEnabled = stickOn;
        f.C.LockMovement = locked;
        f.Stick(0, stick);
        float d = f.Travel(2f);
        Assert.InRange(d, min, max);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Holding_the_run_action_runs_at_part_stick_only_when_running_is_allowed(bool walkOnly, bool runs)
    {
        var f = new CharacterFixture();
        f.C.WalkOnly = walkOnly;
        f.Input.Hold(Key.LeftShift);
        f.Stick(0, 0.4f);
        // Gets the character up to speed first, so the metres measured over the next second can be
        // read as a speed.
        f.W.RunFor(0.5f);
        Assert.Equal(runs, f.C.IsRunning);
        float d = f.Travel(1f);
        // Running ignores the partial stick and reaches the full 4.6 m/s. In walk-only mode the
        // stick still scales the speed: 0.4 * 1.8 = 0.72 m.
        if (runs) Assert.InRange(d, 4.0f, 4.8f);
        else Assert.InRange(d, 0.5f, 0.9f);
    }

    [Fact]
    public void The_stick_is_relative_to_the_main_camera_and_the_character_turns_toward_its_motion()
    {
        var f = new CharacterFixture(w =>
        {
            var cam = w.CreateObject("Cam").At(new Vector3(0, 3, 0));
            cam.Tag = Camera.MainCameraTag;
            // The 20 degree downward tilt makes sure that only the camera's heading steers; the
            // character must still move level and straight along +X.
            cam.Transform.Rotation = MathX.Euler(20, 90, 0);   // looking along +X
            cam.AddComponent<Camera>();
        });
        f.Stick(0, 1);
        f.W.RunFor(1.5f);
        var p = f.Position;
        Assert.True(p.X > 2f, $"moved to {p}");
        Assert.InRange(p.Z, -0.05f, 0.05f);
        Assert.InRange(MathX.Yaw(f.P.Root.Transform.Forward), 89f, 91f);

        // Stick right: the camera's right, which is +Z when looking along +X (right is -X looking along +Z).
        f.Stick(1, 0);
        // The camera is fixed and does not follow the character, so its right stays +Z while the
        // character turns. The low limit leaves time for that turn.
        var from = f.Position;
        f.W.RunFor(1f);
        Assert.True(f.Position.Z > from.Z + 0.8f, $"moved to {f.Position}");
    }

    [Fact]
    public void Dragging_the_on_screen_stick_walks_the_character_and_switching_stick_input_off_stops_it()
    {
        TouchStick stick = null!;
        var f = new CharacterFixture(w => stick = Gui.Stick(Gui.Canvas(w, "Controls"), "LeftStick", UIPlace.At(Anchor.BottomLeft, 150, 150, 200, 200)));
        ((NullHost)f.W.Host).ScreenWidth = 1280;
        ((NullHost)f.W.Host).ScreenHeight = 720;
        f.C.Stick = stick;
        f.C.WalkOnly = true;
        // Read only after the screen size is set, because the stick is anchored to a corner and
        // its rectangle depends on the screen.
        var centre = stick.Owner.Rect()!.ScreenRect.Center;
        f.Input.MovePointer(centre);
        f.Input.Hold(MouseButton.Left);
        f.W.RunFrames(1);
        // The stick is 200 wide, so 100 from its centre is the full throw and reads as -1.
        f.Input.MovePointer(centre + new Vector2(-100, 0));   // full left
        f.W.RunFrames(1);
        Assert.Equal(-1f, stick.Horizontal, 3);

        var from = f.Position;
        f.W.RunFor(1f);
        // Left of a viewer looking along +Z (no camera) is +X.
        Assert.True(f.Position.X - from.X > 1f, $"moved to {f.Position}");

        f.C.StickInputEnabled = false;
        // Gives the character time to coast to a halt. The pointer is still held at full left, so
        // only the switch can be stopping it.
        f.W.RunFor(0.5f);
        Assert.True(f.Travel(1f) < 0.01f);
    }

    [Fact]
    public void Controller_time_scale_zero_freezes_the_player_while_a_guard_keeps_walking()
    {
        NavAgent agent = null!;
        var f = new CharacterFixture(w =>
        {
            var g = w.CreateObject("Guard").At(new Vector3(5, 0.05f, 0));
            g.AddComponent<CharacterMover>();
            agent = g.AddComponent(new NavAgent { Speed = 2f });
        });
        f.Stick(0, 1);
        f.W.RunFor(0.5f);
        // The guard walks along x = 5, clear of the player at x = 0, so neither can block the
        // other.
        agent.SetDestination(new Vector3(5, 0, 30));

        f.C.PauseGame(0);
        // Lets the pause take hold before the reference values are taken; from here on, position
        // and animation time must stay exactly equal.
        f.W.RunFrames(2);
        var player = f.Position;
        var guard = agent.Transform.Position;
        float animTime = f.A.NormalizedTime(0);
        f.W.RunFor(1f);

        Assert.Equal(player, f.Position);
        Assert.Equal(animTime, f.A.NormalizedTime(0));
        Assert.True(agent.Transform.Position.Z - guard.Z > 1.5f, "the guard stopped too");

        f.C.PauseGame(1);
        // The stick was never released, so movement must resume without new input.
        Assert.True(f.Travel(0.5f) > 0.5f);
    }

    [Fact]
    public void Controller_time_scale_zero_holds_an_airborne_player_in_the_air()
    {
        var f = new CharacterFixture();
        f.P.Mover.Teleport(new Vector3(0, 3, 0));
        // Paused before a frame can run after the teleport, so the player has not begun to fall
        // and must stay at exactly 3 m.
        f.C.PauseGame(0);
        f.W.RunFor(1f);
        Assert.Equal(3f, f.Position.Y, 3);
        f.C.PauseGame(1);
        f.W.RunFor(1.5f);
        Assert.True(f.P.Mover.IsGrounded);
        Assert.True(f.A.GetBool(ThirdPersonController.IsGroundedParameter));
    }

    [Fact]
    public void The_animator_hears_standing_walking_and_running()
    {
        var f = new CharacterFixture();
        // A local function, so each call reads the current value. The animator gets 0 for
        // standing, about 0.5 for walking and about 1 for running.
        float Magnitude() => f.A.GetFloat(ThirdPersonController.InputMagnitudeParameter);
        f.W.RunFor(0.5f);
        Assert.Equal(0f, Magnitude());

        f.C.WalkOnly = true;
        f.Stick(0, 1);
        // The value is eased, so it needs time to settle before the narrow range applies.
        f.W.RunFor(1.5f);
        Assert.InRange(Magnitude(), 0.47f, 0.53f);

        f.C.WalkOnly = false;
        f.W.RunFor(1.5f);
        Assert.InRange(Magnitude(), 0.95f, 1.0f);
    }

    [Fact]
    public void Crouching_shrinks_the_capsule_and_a_low_ceiling_keeps_it_small_until_clear()
    {
        var f = new CharacterFixture(w =>
        {
            // A slab from 1.3 m to 2 m over z in 2..4.
            w.CreateObject("Slab").At(new Vector3(0, 1.65f, 3)).AddComponent(new BoxCollider { Size = new Vector3(6, 0.7f, 2) });
        });
        f.C.WalkOnly = true;
        Assert.Equal(f.C.StandingHeight, f.P.Mover.Height, 3);

        f.C.IsCrouching = true;
        f.W.RunFrames(2);
        Assert.Equal(f.C.CrouchHeight, f.P.Mover.Height, 3);
        // The centre has to drop with the height. At half the height the capsule's foot stays on
        // the ground; otherwise the shorter capsule would hang in the air.
        Assert.Equal(f.C.CrouchHeight / 2, f.P.Mover.Center.Y, 3);
        Assert.True(f.A.GetBool(ThirdPersonController.IsCrouchingParameter));

        f.Stick(0, 1);
        // z = 3 is the middle of the slab, so the whole capsule is under it when the character is
        // asked to stand.
        f.W.RunUntil(() => f.Position.Z > 3f, 4f);
        f.Stick(0, 0);
        f.W.RunFor(0.3f);
        f.C.IsCrouching = false;
        f.W.RunFor(0.3f);
        // The request and the capsule now differ: IsCrouching is false, but the capsule stays
        // small for as long as the slab is overhead.
        Assert.True(f.C.CapsuleCrouched, "stood up into the slab");
        Assert.Equal(f.C.CrouchHeight, f.P.Mover.Height, 3);

        f.Stick(0, 1);
        // The slab ends at z = 4. Another 0.6 m takes the capsule's full width clear of the edge,
        // and it must then grow without a second request.
        f.W.RunUntil(() => f.Position.Z > 4.6f, 4f);
        f.W.RunFrames(3);
        Assert.False(f.C.CapsuleCrouched);
        Assert.Equal(f.C.StandingHeight, f.P.Mover.Height, 3);
    }

    [Fact]
    public void Standing_tall_the_character_cannot_pass_under_a_low_slab()
    {
        var f = new CharacterFixture(w =>
            w.CreateObject("Slab").At(new Vector3(0, 1.65f, 3)).AddComponent(new BoxCollider { Size = new Vector3(6, 0.7f, 2) }));
        f.C.WalkOnly = true;
        f.Stick(0, 1);
        f.W.RunFor(4f);
        // In the open, 4 s of walking would cover about 7 m. The slab's face is at z = 2, and the
        // character's middle stops short of it by the capsule's radius.
        Assert.InRange(f.Position.Z, 1.5f, 2.0f);
    }

    [Fact]
    public void The_crouch_action_toggles_crouching()
    {
        var f = new CharacterFixture();
        f.Input.Press(Key.C);
        // The press is read during a frame, so frames must run before the flag is checked and
        // before the next press.
        f.W.RunFrames(2);
        Assert.True(f.C.IsCrouching);
        f.Input.Press(Key.C);
        f.W.RunFrames(2);
        Assert.False(f.C.IsCrouching);
    }
}

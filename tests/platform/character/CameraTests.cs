/*
 * Runs camera rigs in small headless worlds and checks where they end up, how input turns them and
 * which camera is live. Follow builds the usual scene, a bare target with the player rig on it,
 * and the tests then move the target, the pointer or the enabled flags and step frames before
 * measuring. Positions are compared with the rig's own distance, pivot and shoulder values, so
 * tuning those mostly leaves the tests valid. The minimap test builds its own world, because it
 * needs one without a player camera.
 */
using System.Numerics;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Platform.Character;

public class CameraTests
{
    /// <summary>
    /// Builds the target before the rig that follows it, then lets the caller add obstacles within
    /// the same build, so they exist before the first frame. The scripted device goes in first, and
    /// tests reach it again through Input.Scripted.
    /// </summary>
    static (World w, SceneObject target, ThirdPersonCamera cam) Follow(Action<World>? more = null)
    {
        var w = Harness.NewWorld();
        w.Input.Device = new ScriptedInput();
        SceneObject target = null!;
        ThirdPersonCamera cam = null!;
        w.Build(() =>
        {
            target = w.CreateObject("Hero");
            cam = CameraRigs.Player(w, target.Transform);
            more?.Invoke(w);
        });
        return (w, target, cam);
    }

    [Fact]
    public void The_follow_camera_sits_behind_and_above_its_target_and_catches_up_smoothly()
    {
        var (w, target, cam) = Follow();
        w.RunFrames(2);
        // The rig orbits this shifted point, not the target itself, so the distance must be
        // measured from here.
        var pivot = target.Transform.Position + cam.PivotOffset + cam.SideShift;
        Assert.Equal(cam.Distance, Vector3.Distance(cam.Transform.Position, pivot), 2);
        Assert.True(cam.Transform.Position.Z < -3f && cam.Transform.Position.Y > pivot.Y);
        Assert.Same(cam.GetComponent<Camera>(), w.Render.Scene.MainCamera);

        target.Transform.Position = new Vector3(0, 0, 10);
        w.RunFrames(1);
        // The resting place is the pivot moved back along the view by the full distance. After a
        // 10 m jump of the target, one frame must leave more than 1 m still to go, and one further
        // second must close the gap to under 5 cm.
        float lag = Vector3.Distance(cam.Transform.Position, target.Transform.Position + cam.PivotOffset + cam.SideShift - cam.Transform.Forward * cam.Distance);
        Assert.True(lag > 1f, "jumped straight to the target");
        w.RunFor(1f);
        lag = Vector3.Distance(cam.Transform.Position, target.Transform.Position + cam.PivotOffset + cam.SideShift - cam.Transform.Forward * cam.Distance);
        Assert.True(lag < 0.05f, $"still {lag} m behind");
    }

    [Fact]
    public void The_camera_looks_past_the_right_shoulder_and_a_wall_at_that_side_pulls_it_in()
    {
        // The target faces +Z, so its right is -X in this world's yaw (the camera sits on the right).
        var (w, target, cam) = Follow();
        w.RunFrames(2);
        var right = Vector3.Normalize(cam.SideShift);
        Assert.Equal(cam.Shoulder, cam.SideShift.Length(), 2);
        // The player stands off the middle: the target is to the left of the view's centre line.
        var toTarget = target.Transform.Position + cam.PivotOffset - cam.Transform.Position;
        // The vector runs from the camera to the pivot without its side shift. A negative part
        // along the camera's right means the target appears left of centre.
        Assert.True(Vector3.Dot(toTarget, right) < -0.3f, $"the target is not off to the side ({Vector3.Dot(toTarget, right)})");

        // A second world is needed because the wall's side comes from the shift measured in the
        // first. The wall is 0.2 m thick around 0.45 m, so its near face is 0.35 m from the
        // target's middle.
        var (w2, _, cam2) = Follow(w => w.CreateObject("SideWall").At(new Vector3(0.45f * MathF.Sign(right.X), 1.75f, 0))
            .AddComponent(new BoxCollider { Size = new Vector3(0.2f, 4, 8) }));
        w2.RunFrames(3);
        Assert.True(cam2.SideShift.Length() < cam2.Shoulder * 0.5f, $"a wall at the side left the shoulder at {cam2.SideShift.Length()} m");
        // A short shoulder is not enough: the camera itself must also have 10 cm of free space
        // around it.
        Assert.False(w2.Physics.CheckSphere(cam2.Transform.Position, 0.1f));
    }

    [Fact]
    public void A_wall_behind_the_target_pulls_the_camera_in_front_of_it()
    {
        // The wall is 0.4 m deep around z = -2, so its near face lies at -1.8, the limit checked
        // below. The camera's normal place is beyond z = -3, behind the wall.
        var (w, target, cam) = Follow(w =>
            w.CreateObject("Wall").At(new Vector3(0, 1.5f, -2f)).AddComponent(new BoxCollider { Size = new Vector3(8, 4, 0.4f) }));
        w.RunFrames(3);
        var p = cam.Transform.Position;
        Assert.True(p.Z > -1.8f, $"the camera is at {p}, in or behind the wall");
        Assert.True(cam.CurrentDistance < cam.Distance);
        Assert.False(w.Physics.CheckSphere(p, 0.1f));
    }

    [Theory]
    [InlineData(1f, false)]
    [InlineData(2f, false)]
    [InlineData(0.5f, true)]
    public void Look_speed_and_invert_scale_and_flip_the_mouse_drag(float speed, bool invert)
    {
        var (w, _, cam) = Follow();
        w.Input.LookSensitivity = speed;
        w.Input.InvertLookY = invert;
        var input = w.Input.Scripted!;
        w.RunFrames(2);
        // Angles are read before the pointer is placed and the button pressed, so the expected
        // values also prove that neither the jump to the start point nor the press turns the
        // camera.
        float yaw = cam.Yaw, pitch = cam.Pitch;
        input.MovePointer(600, 300);
        input.Hold(MouseButton.Right);
        w.RunFrames(2);
        input.MovePointer(640, 320);   // right and down
        w.RunFrames(1);
        float k = cam.MouseDegreesPerPixel * speed;
        // Only the 40 and 20 pixel drag counts. At speed 0.5 with invert on, yaw gains 20 pixels'
        // worth and pitch loses 10. Yaw is wrapped because the sum may pass 360, while pitch is
        // compared as it is.
        Assert.Equal(MathX.Wrap360(yaw + 40 * k), cam.Yaw, 2);
        Assert.Equal(pitch + 20 * k * (invert ? -1 : 1), cam.Pitch, 2);
    }

    [Fact]
    public void Dragging_the_mouse_orbits_the_camera()
    {
        var (w, _, cam) = Follow();
        var input = w.Input.Scripted!;
        w.RunFrames(2);
        float yaw = cam.Yaw;
        input.MovePointer(600, 300);
        input.Hold(MouseButton.Right);
        w.RunFrames(2);
        input.MovePointer(700, 300);
        w.RunFrames(1);
        Assert.Equal(MathX.Wrap360(yaw + 100 * cam.MouseDegreesPerPixel), cam.Yaw, 2);
    }

    [Fact]
    public void Cameras_switch_by_their_enabled_flags()
    {
        var (w, target, player) = Follow();
        var playerCam = player.GetComponent<Camera>()!;
        // Created disabled, so its camera and listener must be off as well; otherwise two follow
        // cameras would compete from the start.
        var car = CameraRigs.Vehicle(w, target.Transform, enabled: false);
        var carCam = car.GetComponent<Camera>()!;
        var carEar = car.GetComponent<AudioListener>()!;
        var cut = CameraRigs.CutScene(w, "Cut", new Vector3(5, 5, 5), Vector3.Zero);
        w.RunFrames(1);
        Assert.False(carCam.Enabled || carEar.Enabled || cut.Enabled);

        // Driving: the player camera off, the car's follow camera on with its listener.
        player.Enabled = false;
        // The old rig goes off before the new one comes on. No frame is run from here on, so the
        // flags and the main camera must change at once.
        car.Enabled = true;
        Assert.False(playerCam.Enabled);
        Assert.True(carCam.Enabled && carEar.Enabled);
        Assert.Same(carCam, w.Render.Scene.MainCamera);

        car.Enabled = false;
        player.Enabled = true;
        Assert.True(playerCam.Enabled);
        Assert.False(carCam.Enabled || carEar.Enabled);

        // Show has to do both halves of the switch: turn the chosen camera on and turn the
        // player's off.
        CameraRigs.Show(w, cut);
        Assert.True(cut.Enabled);
        Assert.False(playerCam.Enabled);
    }

    [Fact]
    public void A_camera_switched_off_by_the_scene_stays_off_when_its_follow_component_comes_back()
    {
        var (w, _, player) = Follow();
        var cam = player.GetComponent<Camera>()!;
        // Here the camera is switched off directly, not through its follow component. Turning that
        // component off and on must restore the earlier state, not force the camera on.
        cam.Enabled = false;          // the opening keeps the walking camera off
        player.Enabled = false;
        player.Enabled = true;
        Assert.False(cam.Enabled);
    }

    [Fact]
    public void The_minimap_camera_draws_into_a_picture_from_above_its_target()
    {
        var w = Harness.NewWorld();
        var target = w.CreateObject("Hero").At(new Vector3(3, 0, 4)).Rotated(30);
        var map = CameraRigs.Minimap(w, target.Transform);
        // The map camera is placed during a frame, so its position means nothing until one has
        // run.
        w.RunFrames(1);
        Assert.NotNull(map.Picture);
        Assert.True(map.Camera!.Orthographic);
        Assert.False(map.Camera.Sees(Layers.Invisible));
        Assert.Equal(new Vector3(3, map.Height, 4), map.Transform.Position);
        var down = map.Transform.Forward;
        Assert.True(down.Y < -0.999f);
        // The minimap draws to its own picture and must not become the main view, even when no
        // other camera exists.
        Assert.Null(w.Render.Scene.MainCamera);
    }
}

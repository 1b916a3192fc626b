using System.Numerics;

namespace ShadowErrands.Platform;

/// <summary>
/// A top-down orthographic camera that draws into a picture (the minimap) and stays over its
/// target, turning with the target's heading when asked.
/// </summary>
public sealed class MinimapCamera : Component
{
    protected override int UpdateOrder => UpdateOrders.Followers;

    Camera? _camera;

    public Transform? Target { get; set; }
    public float Height { get; set; } = 40f;
    public bool RotateWithTarget { get; set; } = true;
    /// <summary>Half the height of the view in metres.</summary>
    public float ViewSize { get; set; } = 22f;
    public int PictureSize { get; set; } = 256;

    public Camera? Camera => _camera;
    public RenderTarget? Picture => _camera?.Target;

    public override void Awake()
    {
        _camera = GetComponent<Camera>() ?? Owner.AddComponent<Camera>();
        _camera.Orthographic = true;
        _camera.OrthographicSize = ViewSize;
        _camera.Target ??= new RenderTarget(PictureSize, PictureSize);
        _camera.Depth = -10;
        _camera.Far = Height + 60f;
        _camera.CullingMask = LayerMask.Except(LayerMask.Except(LayerMask.Everything, Layers.Invisible), Layers.Distant);
        _camera.ClearColor = new Color(0.17f, 0.23f, 0.26f);
        _camera.BakeStatic = true;
        Transform.Rotation = MathX.Euler(90, 0, 0);
    }

    public override void LateUpdate()
    {
        var t = Target;
        if (t == null || !t.Owner.ActiveInHierarchy) return;
        if (_camera != null) _camera.OrthographicSize = ViewSize;
        Transform.Position = t.Position + Vector3.UnitY * Height;
        float yaw = RotateWithTarget ? MathX.Yaw(t.Forward) : 0f;
        Transform.Rotation = MathX.Euler(90, yaw, 0);
    }
}

/// <summary>
/// Moves a cut-scene camera from one point to another over a time while looking at a point or
/// an object. Starts when enabled.
/// </summary>
public sealed class CameraDolly : Component
{
    float _t;

    public Vector3 From { get; set; }
    public Vector3 To { get; set; }
    public float Duration { get; set; } = 4f;
    public Vector3 LookAt { get; set; }
    public Transform? LookAtTarget { get; set; }

    public bool Finished => _t >= Duration;

    public override void OnEnable() => _t = 0;

    public override void LateUpdate()
    {
        _t = MathF.Min(Duration, _t + Time.DeltaTime);
        float k = Duration > 0 ? _t / Duration : 1;
        k = k * k * (3 - 2 * k);
        Transform.Position = Vector3.Lerp(From, To, k);
        var look = LookAtTarget != null ? LookAtTarget.Position : LookAt;
        var d = look - Transform.Position;
        if (d.LengthSquared() > 1e-6f) Transform.Rotation = MathX.LookRotation(d, Vector3.UnitY);
    }
}

/// <summary>Camera objects the game uses, and switching between screen cameras.</summary>
public static class CameraRigs
{
    /// <summary>
    /// The walking camera: tagged "MainCamera", with a camera, an audio listener and a
    /// <see cref="ThirdPersonCamera"/> following <paramref name="target"/>.
    /// </summary>
    public static ThirdPersonCamera Player(World world, Transform? target, string name = "PlayerCamera")
    {
        var o = world.CreateObject(name);
        o.Tag = Camera.MainCameraTag;
        var cam = o.AddComponent<Camera>();
        Dress(world, cam);
        o.AddComponent<AudioListener>();
        var tpc = o.AddComponent<ThirdPersonCamera>();
        tpc.Target = target;
        // Back and a little to the side, looking a touch higher: the player stands low and off the
        // middle of the picture, and the street ahead stays in view.
        tpc.Distance = 5.3f;
        tpc.Shoulder = 0.55f;
        tpc.PivotOffset = new Vector3(0, 1.75f, 0);
        tpc.Pitch = 13f;
        if (target != null)
        {
            tpc.Yaw = MathX.Yaw(target.Forward);
            o.Transform.Position = target.Position + new Vector3(0, 2.5f, 0) - target.Forward * 4;
        }
        return tpc;
    }

    /// <summary>
    /// A vehicle camera named "CarCamera" by default: tagged "MainCamera", with a camera and an
    /// audio listener that its <see cref="VehicleFollowCamera"/> switches on and off with itself.
    /// </summary>
    public static VehicleFollowCamera Vehicle(World world, Transform? target, bool enabled, string name = "CarCamera")
    {
        var o = world.CreateObject(name);
        o.Tag = Camera.MainCameraTag;
        var cam = o.AddComponent<Camera>();
        Dress(world, cam);
        o.AddComponent<AudioListener>();
        var follow = o.AddComponent<VehicleFollowCamera>();
        follow.Target = target;
        cam.Enabled = enabled;
        o.GetComponent<AudioListener>()!.Enabled = enabled;
        follow.Enabled = enabled;
        return follow;
    }

    /// <summary>A cut-scene camera, switched off until the scene switches it on.</summary>
    public static Camera CutScene(World world, string name, Vector3 position, Vector3 lookAt)
    {
        var o = world.CreateObject(name).At(position);
        o.Tag = Camera.MainCameraTag;
        o.Transform.LookAt(lookAt);
        var cam = o.AddComponent<Camera>();
        Dress(world, cam);
        cam.Enabled = false;
        return cam;
    }

    /// <summary>The minimap camera over <paramref name="target"/>, drawing into its own picture.</summary>
    public static MinimapCamera Minimap(World world, Transform? target, string name = "MiniMapCamera", int pictureSize = 256)
    {
        var o = world.CreateObject(name);
        var map = new MinimapCamera { Target = target, PictureSize = pictureSize };
        o.AddComponent(map);
        return map;
    }

    static void Dress(World world, Camera cam)
    {
        cam.FieldOfView = 55f;
        cam.Far = 400f;
        cam.ClearColor = world.Render.Fog ? world.Render.FogColor : new Color(0.62f, 0.76f, 0.9f);
        cam.CullingMask = LayerMask.Except(LayerMask.Except(LayerMask.Everything, Layers.Radar), Layers.Invisible);
    }

    /// <summary>
    /// Shows one screen camera: enables it and disables every other enabled camera that draws to
    /// the screen. Cameras drawing into pictures are left alone.
    /// </summary>
    public static void Show(World world, Camera camera)
    {
        var cams = world.Render.Scene.Cameras;
        for (int i = cams.Count - 1; i >= 0; i--)
        {
            var c = cams[i];
            if (c != camera && c.Target == null && c.Enabled) c.Enabled = false;
        }
        camera.Enabled = true;
    }
}

using System.Numerics;
using ShadowErrands.Level;
using ShadowErrands.Npc;
using ShadowErrands.Platform;

namespace ShadowErrands.Content.Prefabs;

public enum CameraMount { Pole, Wall }

/// <summary>How a security camera is made and how it sweeps.</summary>
public sealed record SecurityCameraOptions
{
    public CameraMount Mount { get; init; } = CameraMount.Pole;
    /// <summary>Height of the lens above the ground, metres.</summary>
    public float Height { get; init; } = 3.4f;
    /// <summary>Heading of the middle of the sweep, degrees about the vertical (0 faces +Z).</summary>
    public float Yaw { get; init; }
    public float SweepAngle { get; init; } = 45f;
    public float SweepSpeed { get; init; } = 22f;
    public float PauseSeconds { get; init; } = 1.2f;
    /// <summary>How far it sees along the ground, metres.</summary>
    public float Range { get; init; } = 10f;
    /// <summary>Half the opening of its view, degrees.</summary>
    public float HalfAngle { get; init; } = 26f;
    /// <summary>Shown when the camera catches the player (may be none).</summary>
    public SceneObject? CaughtText { get; init; }
    public string Name { get; init; } = "SecurityCamera";
}

public sealed record SecurityCameraParts(
    SceneObject Root,
    SecurityCamera Camera,
    Transform Head,
    PlayerDetected Volume,
    VisionCone Cone);

/// <summary>
/// A security camera: a pole (or a wall bracket), a head that sweeps about the vertical with the
/// camera body tilted down on it, a lamp, the camera vision volume in front of the lens and its cone
/// on the ground. Seeing the player fails the level a second later.
/// </summary>
public static class SecurityCameraPrefab
{
    static readonly Color PoleColor = Color.Hex("#6B7480");
    static readonly Color BodyColor = Color.Hex("#E9ECEF");
    static readonly Color HoodColor = Color.Hex("#2F3540");
    static readonly Color LensColor = Color.Hex("#15181D");

    /// <summary>Lens ahead of the head's pivot, metres.</summary>
    const float LensForward = 0.42f;

    /// <summary>
    /// Builds a camera under <paramref name="parent"/>. <paramref name="position"/> is the ground
    /// point below the mount: the foot of the pole, or the foot of the wall it hangs on.
    /// </summary>
    public static SecurityCameraParts Build(World world, SceneObject? parent, Vector3 position, SecurityCameraOptions? options = null)
    {
        var o = options ?? new SecurityCameraOptions();
        SecurityCameraParts? parts = null;
        world.Build(() =>
        {
            var root = world.CreateObject(o.Name, parent);
            root.Transform.LocalPosition = position;
            root.Transform.LocalRotation = MathX.Euler(0, o.Yaw, 0);
            float h = MathF.Max(o.Height, PlayerDetected.EyeHeight + 0.5f);

            if (o.Mount == CameraMount.Pole)
            {
                var pole = Part(world, root, "Pole", PrimitiveShape.Cylinder, PoleColor, new Vector3(0, (h + 0.15f) / 2, 0),
                    new Vector3(0.14f, h + 0.15f, 0.14f), isStatic: true);
                pole.AddComponent(new CapsuleCollider { Radius = 0.5f, Height = 1f });
                Part(world, root, "Foot", PrimitiveShape.Cylinder, PoleColor, new Vector3(0, 0.04f, 0), new Vector3(0.45f, 0.08f, 0.45f), isStatic: true);
                Part(world, root, "Cap", PrimitiveShape.Box, HoodColor, new Vector3(0, h + 0.2f, 0), new Vector3(0.22f, 0.1f, 0.22f), isStatic: true);
            }
            else
            {
                Part(world, root, "WallPlate", PrimitiveShape.Box, HoodColor, new Vector3(0, h + 0.05f, 0.03f), new Vector3(0.26f, 0.34f, 0.06f), isStatic: true);
                Part(world, root, "Bracket", PrimitiveShape.Box, PoleColor, new Vector3(0, h + 0.12f, 0.16f), new Vector3(0.06f, 0.06f, 0.26f), isStatic: true);
            }

            // The head turns about its pivot; only its yaw changes, so the volume stays level.
            var head = world.CreateObject("Head", root);
            head.Transform.LocalPosition = new Vector3(0, h, o.Mount == CameraMount.Wall ? 0.3f : 0f);
            var tilt = world.CreateObject("Body", head);
            tilt.Transform.LocalRotation = MathX.Euler(22f, 0, 0);
            Part(world, tilt, "Housing", PrimitiveShape.Box, BodyColor, new Vector3(0, 0, 0.2f), new Vector3(0.2f, 0.18f, 0.44f));
            Part(world, tilt, "Hood", PrimitiveShape.Box, HoodColor, new Vector3(0, 0.11f, 0.24f), new Vector3(0.24f, 0.04f, 0.52f));
            var lens = Part(world, tilt, "Lens", PrimitiveShape.Cylinder, LensColor, new Vector3(0, 0, LensForward), new Vector3(0.12f, 0.05f, 0.12f));
            lens.Transform.LocalRotation = MathX.Euler(90f, 0, 0);
            var lampObj = Part(world, tilt, "Lamp", PrimitiveShape.Sphere, Color.White, new Vector3(0.07f, 0.06f, 0.02f), new Vector3(0.05f, 0.05f, 0.05f));
            var lamp = lampObj.GetComponent<MeshRenderer>()!;

            // The watcher stands one eye height below the lens, so the line of sight starts at the lens.
            var eye = world.CreateObject("Eye", head);
            eye.Transform.LocalPosition = new Vector3(0, -PlayerDetected.EyeHeight, LensForward);
            var holder = world.CreateObject(ObjectNames.EnemyVision, eye);
            float below = h - PlayerDetected.EyeHeight;
            var volume = VisionKit.AddSector(holder, eye.Transform, VisionType.Camera, o.Range, o.HalfAngle,
                bottom: -below, top: PlayerDetected.EyeHeight, name: "CameraVision");
            volume.caughtText = o.CaughtText;
            var cone = VisionKit.AddCone(root, volume);

            var cam = root.AddComponent(new SecurityCamera
            {
                Head = head.Transform,
                Volume = volume,
                SweepAngle = o.SweepAngle,
                SweepSpeed = o.SweepSpeed,
                PauseSeconds = o.PauseSeconds,
                Lamp = lamp,
            });
            parts = new SecurityCameraParts(root, cam, head.Transform, volume, cone);
        });
        return parts!;
    }

    static SceneObject Part(World world, SceneObject parent, string name, PrimitiveShape shape, Color color, Vector3 at, Vector3 size,
        bool isStatic = false)
    {
        var p = world.CreateObject(name, parent);
        p.Transform.LocalPosition = at;
        p.Transform.LocalScale = size;
        p.AddComponent(new MeshRenderer(shape, color, isStatic));
        return p;
    }
}

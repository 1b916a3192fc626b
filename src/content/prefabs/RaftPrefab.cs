using System.Numerics;
using ShadowErrands.Content.Animation;
using ShadowErrands.Content.Figures;
using ShadowErrands.GameplayUI;
using ShadowErrands.Level;
using ShadowErrands.Platform;
using ShadowErrands.Vehicles;

namespace ShadowErrands.Content.Prefabs;

/// <summary>A built raft.</summary>
public sealed record RaftParts(
    SceneObject Root,
    Rigidbody Body,
    FloatingBody Floating,
    RaftController Controller,
    EnterRaft Entry,
    AudioSource Audio,
    Transform CameraFollow,
    SceneObject Rower,
    Animator RowerAnimator);

/// <summary>
/// A log raft that floats on water at a given height, with a seated rower figure (inactive until
/// someone rows) holding two oars, and a child "CameraFollowTransform" for the cameras. It is rowed
/// and turned by the stick while the rower is active. Its entry point is a trigger round the raft
/// that offers the interface's enter button; the rower is its one rowing companion.
/// </summary>
public static class RaftPrefab
{
    static readonly Color Log = Color.Hex("#9A6B3F"), LogEnd = Color.Hex("#C79A63"), Rope = Color.Hex("#D8C7A0"), Oar = Color.Hex("#B98A55");

    // Three paddling splashes, made once and shared (clips are never changed after they are made).
    static readonly Lazy<AudioClip?[]> Splashes = new(() => new AudioClip?[]
        { ProceduralSounds.Get(SoundKind.WaterSplash), ProceduralSounds.Create(SoundKind.WaterSplash, 2), ProceduralSounds.Create(SoundKind.WaterSplash, 3) });

    /// <summary>Size of the entry point's trigger: a step or two of the bank round the raft.</summary>
    public static readonly Vector3 EntrySize = new(4.2f, 2.4f, 5.4f);

    /// <summary>
    /// Aboard, the move stick rows, so the walking controls stay but for the action buttons; the
    /// enter button gives way to the leave button.
    /// </summary>
    static void RowingControls(World world, EnterRaft entry)
    {
        var ui = world.Find(UIController.ObjectName)?.GetComponent<UIController>();
        if (ui == null) return;
        var walking = new[] { world.Find("ActionCluster"), world.Find("WeaponSwitches"), world.Find("RunButton"), world.Find("CrouchButton") };
        entry.enabledObjects_Enter = new[] { ui.ExitCarDoor_UI };
        entry.disabledObjects_Enter = walking.Append(ui.EnterCarDoor_UI).ToArray();
        entry.enabledObjects_Exit = walking;
        entry.disabledObjects_Exit = new[] { ui.ExitCarDoor_UI };
    }

    public static RaftParts Build(World world, float waterLevel = 0, Vector3? position = null, Costume? rowerCostume = null, string name = "Raft",
        SceneObject? parent = null, GameManager? manager = null, TouchStick? stick = null, float yaw = 0)
    {
        RaftParts? parts = null;
        world.Build(() =>
        {
            var at = position ?? Vector3.Zero;
            var root = world.CreateObject(name, parent).At(new Vector3(at.X, waterLevel + 0.05f, at.Z));
            root.Transform.Rotation = MathX.Euler(0, yaw, 0);
            root.AddComponent(new BlobShadow { HalfSize = new Vector2(1.1f, 1.7f), Darkness = 0.3f });
            // Shown on the minimap while the raft is rowed.
            NavigationAids.MinimapArrow(world, root).SetActive(false);
            var body = root.AddComponent(new Rigidbody { Mass = 90f, AngularDrag = 0.3f, Drag = 0.05f });
            root.AddComponent(new BoxCollider { Center = new Vector3(0, 0.05f, 0), Size = new Vector3(1.9f, 0.3f, 3.0f) });
            for (int i = 0; i < 5; i++)
            {
                float x = -0.76f + i * 0.38f;
                var log = world.CreateObject("Log" + i, root);
                log.Transform.LocalPosition = new Vector3(x, 0.05f, 0);
                log.Transform.LocalRotation = MathX.Euler(90, 0, 0);
                log.Transform.LocalScale = new Vector3(0.38f, 3.0f - (i % 2) * 0.2f, 0.38f);
                log.AddComponent(new MeshRenderer(PrimitiveShape.Cylinder, i % 2 == 0 ? Log : Log * 0.9f));
            }
            foreach (float z in new[] { -1.1f, 1.1f })
            {
                var plank = world.CreateObject("Crossbar", root);
                plank.Transform.LocalPosition = new Vector3(0, 0.23f, z);
                plank.Transform.LocalScale = new Vector3(1.95f, 0.06f, 0.16f);
                plank.AddComponent(new MeshRenderer(PrimitiveShape.Box, Rope));
            }
            var seat = world.CreateObject("Seat", root);
            seat.Transform.LocalPosition = new Vector3(0, 0.32f, -0.35f);
            seat.Transform.LocalScale = new Vector3(0.6f, 0.18f, 0.45f);
            seat.AddComponent(new MeshRenderer(PrimitiveShape.Box, LogEnd));

            var floating = root.AddComponent<FloatingBody>();
            floating.WaterLevel = waterLevel;
            foreach (var x in new[] { -0.85f, 0.85f })
                foreach (var z in new[] { -1.35f, 0f, 1.35f })
                    floating.FloatPoints.Add(new Vector3(x, -0.1f, z));

            var follow = world.CreateObject("CameraFollowTransform", root);
            follow.Transform.LocalPosition = new Vector3(0, 0.8f, 0);

            var rower = world.CreateObject("Rower", root);
            rower.Transform.LocalPosition = new Vector3(0, 0.33f, -0.2f);
            var anim = rower.AddComponent<Animator>();
            anim.Controller = RowerAnimation.Build();
            var figure = Humanoid.Build(world, rower, rowerCostume ?? Costumes.Default);
            rower.AddComponent(new FigurePoser { Rig = figure, Animator = anim, SpeedParameter = "Speed" });
            foreach (var hand in new[] { figure.HandL, figure.HandR })
            {
                var oar = world.CreateObject("Oar", hand.Owner);
                oar.Transform.LocalPosition = new Vector3(hand == figure.HandL ? 0.45f : -0.45f, -0.05f, 0.05f);
                oar.Transform.LocalRotation = MathX.Euler(0, 0, hand == figure.HandL ? 75 : -75);
                oar.Transform.LocalScale = new Vector3(0.05f, 0.8f, 0.05f);
                oar.AddComponent(new MeshRenderer(PrimitiveShape.Cylinder, Oar));
            }
            rower.SetActive(false);

            var audio = root.AddComponent(new AudioSource { PlayOnAwake = false, Clip = ProceduralSounds.Get(SoundKind.WaterSplash) });
            var controller = root.AddComponent(new RaftController
            {
                leftStick = stick, player = rower, playerAnimator = anim, myRigidbody = body, myAudio = audio, gm = manager,
                splashAudio = Splashes.Value,
            });

            var entryObj = world.CreateObject("EnterRaft", root);
            entryObj.Transform.LocalPosition = new Vector3(0, 0.6f, 0);
            entryObj.AddComponent(new BoxCollider { Size = EntrySize, IsTrigger = true });
            var entry = entryObj.AddComponent(new EnterRaft { gm = manager, raftControllers = new SceneObject?[] { rower } });
            RowingControls(world, entry);
            parts = new RaftParts(root, body, floating, controller, entry, audio, follow.Transform, rower, anim);
        });
        return parts!;
    }
}

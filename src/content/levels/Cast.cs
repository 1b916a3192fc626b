using System.Numerics;
using ShadowErrands.Content.Kit;
using ShadowErrands.Effects;
using ShadowErrands.Level;
using ShadowErrands.Platform;
using ShadowErrands.PlayerCharacter;

namespace ShadowErrands.Content.Levels;

/// <summary>What every level has: its manager, the player, cameras and light.</summary>
public sealed class LevelCast
{
    public SceneObject Root = null!;
    public GameManager Manager = null!;
    public SceneObject Player = null!;
    public SceneObject PlayerCamera = null!;
    public SceneObject Minimap = null!;
    public TownKit Kit = null!;
}

public static class Cast
{
    /// <summary>An inactive level root with its manager, player at <paramref name="playerStart"/>, cameras and sun.</summary>
    public static LevelCast NewLevel(World world, int number, Vector3 playerStart, float playerYaw)
    {
        var root = world.CreateObject("Level" + number);
        root.SetActive(false);
        var cast = new LevelCast { Root = root };
        var envObj = world.CreateObject("Environment", root);
        cast.Kit = new TownKit(world, envObj);

        var gmObj = world.CreateObject(GameManager.ObjectName, root);
        cast.Manager = gmObj.AddComponent<GameManager>();
        var coin = gmObj.AddComponent<AudioSource>();
        coin.PlayOnAwake = false;
        coin.Clip = ProceduralSounds.Get(SoundKind.CoinPickup);
        cast.Manager.audioManager = new AudioSource?[] { coin };

        cast.Player = Player(world, root, playerStart, playerYaw);
        cast.Manager.player = cast.Player;

        var cam = world.CreateObject("PlayerCamera", root);
        cam.Tag = Camera.MainCameraTag;
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 55;
        camera.Enabled = false;   // the opening switches it on
        cam.AddComponent<AudioListener>();
        cam.AddComponent<SimpleFollow>().Target = cast.Player.Transform;
        cast.PlayerCamera = cam;
        cast.Manager.player_Cam = cam;

        var mini = world.CreateObject("MinimapCamera", root);
        var mcam = mini.AddComponent<Camera>();
        mcam.Orthographic = true;
        mcam.OrthographicSize = 28;
        mcam.Target = new RenderTarget(256, 256);
        mcam.ClearColor = new Color(0.25f, 0.3f, 0.28f);
        mini.Transform.Rotation = MathX.Euler(90, 0, 0);
        mini.AddComponent<SimpleFollow>().Configure(cast.Player.Transform, new Vector3(0, 60, 0), topDown: true);
        var overlay = mini.AddComponent<GUIManager>();
        overlay.MiniMapTexture = mcam.Target;
        cast.Minimap = mini;
        cast.Manager.minimapCam = mini;

        var sun = world.CreateObject("Sun", root);
        sun.Transform.Rotation = MathX.Euler(50, 35, 0);
        sun.AddComponent<DirectionalLight>().Intensity = 1.1f;
        root.AddComponent<LevelLighting>();
        root.AddComponent<LevelNavigation>();
        return cast;
    }

    /// <summary>The player: Kit, with the controller, the capsule mover and the player script.</summary>
    public static SceneObject Player(World world, SceneObject parent, Vector3 position, float yaw)
    {
        var p = world.CreateObject("Player", parent);
        p.Tag = "Player";
        p.Transform.Position = position;
        p.Transform.Rotation = MathX.Euler(0, yaw, 0);
        p.AddComponent<CharacterMover>();
        p.AddComponent<ThirdPersonController>();
        p.AddComponent<AudioSource>().PlayOnAwake = false;
        p.AddComponent<PlayerScript>();
        var body = world.CreateObject("Body", p);
        body.Transform.LocalPosition = new Vector3(0, 0.9f, 0);
        body.Transform.LocalScale = new Vector3(0.7f, 0.9f, 0.7f);
        body.AddComponent(new MeshRenderer(PrimitiveShape.Capsule, Color.Hex("#3C7DD9")));
        return p;
    }
}

/// <summary>Keeps a camera behind and above a target (the minimap straight above it).</summary>
public sealed class SimpleFollow : Component
{
    public Transform? Target;
    public Vector3 Offset = new(0, 4.5f, -7f);
    public bool TopDown;
    public float Smoothing = 8f;

    public SimpleFollow Configure(Transform target, Vector3 offset, bool topDown)
    {
        Target = target; Offset = offset; TopDown = topDown;
        return this;
    }

    public override void LateUpdate()
    {
        if (Target == null || !Target.Owner.Alive) return;
        var t = Target.Position;
        if (TopDown)
        {
            Transform.Position = t + Offset;
            return;
        }
        var heading = MathX.Euler(0, MathX.Yaw(Target.Forward), 0);
        var want = t + Vector3.Transform(Offset, heading);
        float k = 1f - MathF.Exp(-Smoothing * Time.UnscaledDeltaTime);
        Transform.Position = Vector3.Lerp(Transform.Position, want, k);
        Transform.LookAt(t + new Vector3(0, 1.4f, 0));
    }
}

using System.Numerics;
using ShadowErrands.Content.Kit;
using ShadowErrands.Effects;
using ShadowErrands.Frontend;
using ShadowErrands.GameplayUI;
using ShadowErrands.Level;
using ShadowErrands.Platform;
using ShadowErrands.Content.Figures;
using ShadowErrands.Content.Prefabs;
using ShadowErrands.Npc;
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
    public GUIManager MinimapOverlay = null!;
    public TownKit Kit = null!;
    public PlayerParts PlayerParts = null!;
    public PlayerScript Script = null!;
}

public static class Cast
{
    /// <summary>
    /// An inactive level root with its manager (cash and clock as the definition says), the player at
    /// <paramref name="playerStart"/> with the level's loadout, cameras and sun.
    /// </summary>
    public static LevelCast NewLevel(World world, LevelDefinition level, Vector3 playerStart, float playerYaw)
    {
        var root = world.CreateObject("Level" + level.Number);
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
        cast.Manager.startingCash = level.StartingCash;
        if (level.TimeLimit > 0)
        {
            cast.Manager.Level_clockTime = level.TimeLimit;
            cast.Manager.allowTimer = true;
        }

        var player = Player(world, root, playerStart, playerYaw);
        cast.Player = player.Root;
        cast.PlayerParts = player;
        cast.Script = player.Root.GetComponent<PlayerScript>()!;
        cast.Manager.player = cast.Player;
        GiveLoadout(cast.Script, level.Loadout);

        var camRig = CameraRigs.Player(world, cast.Player.Transform);
        camRig.Owner.Transform.SetParent(root.Transform);
        camRig.Owner.GetComponent<Camera>()!.Enabled = false;   // the opening switches it on
        cast.PlayerCamera = camRig.Owner;
        if (level.CameraFog is { } own)
            camRig.Owner.AddComponent(new FogDensity { fog = true, fogColor = own.color, fogDensity = own.density });
        if (level.ClayLook)
            camRig.Owner.AddComponent(new Clay_Shader { Threshold = 0.35f, DotSize = 0.5f, Background = 0, Texture2 = ClayArt.Patterns() });
        cast.Manager.player_Cam = camRig.Owner;

        var mini = world.CreateObject(ObjectNames.MinimapCamera, root);
        // The picture is made here so the overlay can hold it before the camera wakes.
        var picture = new RenderTarget(256, 256);
        var miniCamera = mini.AddComponent<Camera>();
        miniCamera.Target = picture;
        // A map a few frames old reads the same; small moving parts are specks at its scale.
        miniCamera.RedrawEvery = 3;
        miniCamera.SkipSmallerThan = 0.25f;
        var minimap = mini.AddComponent<MinimapCamera>();
        minimap.ViewSize = 24;
        mini.Transform.Rotation = MathX.Euler(90, 0, 0);
        // The game's own follow moves it: over the player, or the vehicle being driven.
        mini.AddComponent(new miniCameraScript { MiniMapTarget = cast.Player.Transform, Height = minimap.Height });
        NavigationAids.Attach(world, cast.Player, camRig.Owner);
        var overlay = mini.AddComponent<GUIManager>();
        overlay.MiniMapTexture = picture;
        cast.Minimap = mini;
        cast.Manager.minimapCam = mini;
        cast.MinimapOverlay = overlay;

        FlyCamera(world, root, camRig.Owner, cast.Manager);

        var sun = world.CreateObject("Sun", root);
        sun.Transform.Rotation = MathX.Euler(50, 35, 0);
        sun.AddComponent<DirectionalLight>().Intensity = 1.1f;
        var lighting = root.AddComponent<LevelLighting>();
        // The clay look is in the material: every surface pressed with a visible grain.
        if (level.ClayLook) lighting.SurfaceGrain = 1f;
        root.AddComponent<LevelNavigation>();
        return cast;
    }

    /// <summary>
    /// A debug run's fly-through camera (F9): it starts where the player's camera is and is flown
    /// by the move keys (forward, back, turn) while Kit stands still.
    /// </summary>
    static void FlyCamera(World world, SceneObject root, SceneObject playerCamera, GameManager manager)
    {
        var fly = world.CreateObject("FlyCamera", root);
        var camera = fly.AddComponent<Camera>();
        camera.Depth = 5;
        fly.AddComponent(new Effects.Player { movementSpeed = 8f, turningSpeed = 70f });
        fly.AddComponent(new HoldsThePlayer { Manager = manager, From = playerCamera.Transform });
        fly.SetActive(false);
        root.AddComponent(new GameServices.DebugPanelKey { panel = fly, key = Key.F9 });
    }

    /// <summary>While the fly camera is up, the player does not walk off under the same keys.</summary>
    sealed class HoldsThePlayer : Component
    {
        public GameManager? Manager;
        public Transform? From;

        public override void OnEnable()
        {
            if (From != null)
            {
                Transform.Position = From.Position;
                // Level, so the move keys fly it along the ground rather than into it.
                var ahead = MathX.Flat(From.Forward);
                if (ahead.LengthSquared() > 1e-6f) Transform.Rotation = MathX.LookRotation(Vector3.Normalize(ahead), Vector3.UnitY);
            }
            Manager?.LockUnlockPlayerMovement(true);
        }

        public override void OnDisable() => Manager?.LockUnlockPlayerMovement(false);
    }

    /// <summary>Owns the weapons the level starts the player with, fully loaded.</summary>
    public static void GiveLoadout(PlayerScript ps, IReadOnlyList<StartingWeapon> loadout)
    {
        if (loadout.Count == 0) return;
        var bag = RangedLoadout.Of(ps);
        foreach (var weapon in loadout)
        {
            switch (weapon)
            {
                case StartingWeapon.Bat: Melee(ps, 3); break;
                case StartingWeapon.Knife: Melee(ps, 4); break;
                default:
                    if (bag == null) break;
                    RangedLoadout.Give(weapon switch
                    {
                        StartingWeapon.Pistol => bag.Pistol,
                        StartingWeapon.Rifle => bag.Rifle,
                        StartingWeapon.Blades => bag.Blades,
                        StartingWeapon.Grenade => bag.Grenade,
                        _ => bag.SmokeBomb,
                    });
                    break;
            }
        }
    }

    static void Melee(PlayerScript ps, int attackId)
    {
        foreach (var check in ps.MeleeWeaponMeshes)
            if (check != null && check.MeleeAttack_ID == attackId) check.isAvailable = true;
    }

    /// <summary>
    /// The player, Kit: the figure with its controller and mover, the player script, the reach zone
    /// for take-downs and interactables, and the bat and knife in hand (not owned until bought or found).
    /// </summary>
    public static PlayerParts Player(World world, SceneObject parent, Vector3 position, float yaw)
    {
        var parts = PlayerPrefab.Build(world);
        var p = parts.Root;
        p.Transform.SetParent(parent.Transform, false);
        p.Transform.Position = position;
        p.Transform.Rotation = MathX.Euler(0, yaw, 0);
        // Dressed in the character confirmed in the menu when the level starts.
        p.AddComponent(new FigureWardrobe { Rig = parts.Figure });
        p.AddComponent<CostumeSelection>();
        var ps = p.AddComponent<PlayerScript>();
        PlayerSight.Attach(ps);
        RangedLoadoutPrefab.Arm(world, ps, parts);

        var zone = world.CreateObject("SpecialAttackZone", p);
        zone.Transform.LocalPosition = new Vector3(0, 0.9f, 0.9f);
        zone.AddComponent(new BoxCollider { Size = new Vector3(1.2f, 1.8f, 1.4f), IsTrigger = true });
        var saz = zone.AddComponent<SpecialAttackZoneScript>();
        saz.targetTags = new List<string> { Tags.Enemy, Tags.InteractableObject, Tags.DropZone };
        saz.Player_parent = p;
        ps.saz = saz;

        var melee = new List<PlayerAttackCheck>();
        foreach (var (kind, id, damage, length) in new[] { (WeaponKind.Bat, 3, 50, 0.8f), (WeaponKind.Knife, 4, 70, 0.35f) })
        {
            var model = parts.Weapons[kind];
            model.AddComponent(new BoxCollider { Size = new Vector3(0.12f, 0.12f, length), Center = new Vector3(0, 0, length * 0.55f), IsTrigger = true });
            var check = model.AddComponent<PlayerAttackCheck>();
            check.hittingObject = PlayerAttackCheck.HittingObject.specialMelee;
            check.ps = ps;
            check.targetTags = new List<string> { Tags.Enemy, Tags.Breakable };
            check.MeleeAttack_ID = id;
            check.damage = damage;
            check.isAvailable = false;
            check.attackClips = new[] { ProceduralSounds.Get(SoundKind.PunchHit) };
            melee.Add(check);
        }
        ps.MeleeWeaponMeshes = melee.ToArray();
        ps.punchSwing = ProceduralSounds.Get(SoundKind.Whoosh);
        MeleeAttack_StateScript.AttachTo(parts.Animator.Controller!, CharacterType.Player, 0.25f, 0.7f, 0.9f, "AttackB");
        ps.ObjectCarryPoint = parts.CarryPoint;
        CratePick_StateScript.AttachTo(parts.Animator.Controller!, "PickCrateGround", "PickCrateWaist");
        return parts;
    }
}

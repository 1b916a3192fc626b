using System.Collections;
using System.Numerics;
using ShadowErrands.Content.Animation;
using ShadowErrands.Content.Autoplay;
using ShadowErrands.Content.Figures;
using ShadowErrands.Content.Kit;
using ShadowErrands.Content.Prefabs;
using ShadowErrands.Content.UI;
using ShadowErrands.Effects;
using ShadowErrands.GameplayUI;
using ShadowErrands.Level;
using ShadowErrands.Npc;
using ShadowErrands.Platform;
using ShadowErrands.PlayerCharacter;

namespace ShadowErrands.Content.Levels;

/// <summary>
/// Night Shift: the Crowbar gang has taken over the Quay Road warehouse where old Tom keeps the
/// night watch. Two cut scenes open it; then Kit, with a pistol from the gatehouse, a grenade and
/// a smoke bomb, takes the yard and the warehouse back, guard by guard.
/// </summary>
public static class Level7
{
    public const int Number = 7;
    public static readonly LevelDefinition Definition = new()
    {
        Number = Number,
        Title = "Night Shift",
        Goal = "Take the warehouse back from the Crowbar gang: put every one of them down. Tom sells his pistol at the gatehouse.",
        ParTime = 80f,
        Hints = new[] { "A smoke bomb makes a guard lose sight of you. Throw it when one comes at you, then slip away." },
        HasCutScenes = true,
        Loadout = new[] { StartingWeapon.Grenade, StartingWeapon.SmokeBomb },
        Build = Build,
        Routes = new LevelRoutes
        {
            Win = TakeTheWarehouseBack,
            Failures = new Dictionary<FailReason, BotRoute> { [FailReason.PlayerBeaten] = StandBeforeTheForeman },
        },
    };

    /// <summary>Tom's pistol, sold at the stall by the gatehouse.</summary>
    public const float PistolCost = 300f;
    public const string FirebombName = "Firebomb";
    public static readonly Vector3 GrenadeStall = new(5, 0, -21);
    public const float GrenadeCost = 160f;
    public static readonly Vector3 PistolStall = new(-6.3f, 0, -21);

    public static readonly Vector3 PlayerStart = new(-2, 0, -24);
    public static readonly Vector3 Gatehouse = new(-8, 0, -21);
    public static readonly Color NightFog = new(0.13f, 0.16f, 0.27f, 1f);
    public static readonly Color NightSky = new(0.02f, 0.03f, 0.08f);

    /// <summary>The watchman in the yard; the two talking by the loading bay; the foreman with his bat.</summary>
    public static readonly (Vector3 pos, float yaw, GuardWeapon weapon, string anim)[] Guards =
    {
        (new Vector3(6, 0, -12), 90f, GuardWeapon.Unarmed, "IdleWatch"),
        (new Vector3(-9, 0, 8), 80f, GuardWeapon.Unarmed, "Talk"),
        (new Vector3(-7.6f, 0, 8.3f), 260f, GuardWeapon.Unarmed, "Talk"),
        (new Vector3(15, 0, 6), 270f, GuardWeapon.Bat, "IdleWatch"),
    };
    public const int Watchman = 0, Foreman = 3;

    static SceneObject Build(World world)
    {
        var cast = Cast.NewLevel(world, Definition, PlayerStart, 0);
        var kit = cast.Kit;
        var m = cast.Manager;

        // Night: a dark blue ambient, lamps, and fog on the player's camera (the cut scenes use the
        // scene's own fog, which goes off when play begins).
        var lighting = cast.Root.GetComponent<LevelLighting>()!;
        // Moonlight strong enough to cast shadows and to pick out every silhouette against the sky's glow.
        lighting.Ambient = new Color(0.3f, 0.34f, 0.5f);
        lighting.Fog = true;
        lighting.FogColor = NightFog;
        lighting.FogDensity = 0.02f;
        lighting.SkyTop = NightSky;
        var sun = cast.Root.Transform.Find("Sun")?.Owner.GetComponent<DirectionalLight>();
        if (sun != null) { sun.Intensity = 0.7f; sun.Color = new Color(0.62f, 0.72f, 1f); sun.Transform.Rotation = MathX.Euler(42, -30, 0); }
        var playerCam = cast.PlayerCamera;
        playerCam.GetComponent<Camera>()!.ClearColor = NightFog;
        playerCam.AddComponent(new FogDensity { fog = true, fogColor = NightFog, fogDensity = 0.028f, fogMode = FogDensity.FogModes.ExponentialSquared });

        // The yard, its fence and gatehouse, and the warehouse: open to the south, a loading bay on the west.
        kit.Slab(Vector3.Zero, 90, 80, Palette.GrassDark);
        kit.Skyline(Vector3.Zero, 45, 40, 7);
        kit.Slab(new Vector3(0, 0, -4), 56, 50, Palette.Asphalt, 0.03f);
        kit.Fence(new Vector3(-28, 0, -29), new Vector3(-4, 0, -29), Palette.Metal);
        kit.Fence(new Vector3(2, 0, -29), new Vector3(28, 0, -29), Palette.Metal);
        kit.Fence(new Vector3(28, 0, -29), new Vector3(28, 0, 21), Palette.Metal);
        kit.Fence(new Vector3(-28, 0, 21), new Vector3(-28, 0, -29), Palette.Metal);
        kit.Block(Gatehouse + new Vector3(-2.2f, 0, 0), new Vector3(3, 2.6f, 3), Palette.Walls[1]);
        kit.Block(Gatehouse + new Vector3(-2.2f, 2.6f, 0), new Vector3(3.4f, 0.25f, 3.4f), Palette.Roofs[1], 0, solid: false);
        ShopPointPrefab.Build(world, cast.Root, PistolStall, 90, ShopOffer.Pistol(PistolCost), "PistolStall");
        ShopPointPrefab.Build(world, cast.Root, GrenadeStall, 270, ShopOffer.Grenades(GrenadeCost), "GrenadeStall");
        foreach (var (pos, amount) in new[] { (new Vector3(4, 0, -26), 80f), (new Vector3(-10, 0, -26), 60f) })
            CashPickupPrefab.Build(world, cast.Root, pos, amount);

        var wall = Palette.Walls[3];
        kit.Block(new Vector3(0, 0, 21), new Vector3(36, 6, 0.4f), wall);                   // back
        kit.Block(new Vector3(18, 0, 9), new Vector3(0.4f, 6, 24), wall);                   // east
        kit.Block(new Vector3(-18, 0, 15.5f), new Vector3(0.4f, 6, 11), wall);              // west, north of the bay
        kit.Block(new Vector3(-18, 0, 0.5f), new Vector3(0.4f, 6, 5), wall);                // west, south of the bay
        kit.Block(new Vector3(-11, 0, -3), new Vector3(14, 6, 0.4f), wall);                 // front, west of the door
        kit.Block(new Vector3(12, 0, -3), new Vector3(12, 6, 0.4f), wall);                  // front, east of the door
        kit.Block(new Vector3(0, 6, 9), new Vector3(36.4f, 0.3f, 24.4f), Palette.Roofs[3], 0, solid: false);
        // Shelves of crates inside, in rows with aisles between.
        for (int row = 0; row < 3; row++)
            for (int i = 0; i < 4; i++)
            {
                float x = 3 + i * 3.2f, z = 3 + row * 5.5f;
                if (row == 1 && i == 3) continue;   // the foreman's corner
                kit.Block(new Vector3(x, 0, z), new Vector3(2.4f, 0.15f, 1.4f), Palette.WoodDark);
                kit.CrateProp(new Vector3(x - 0.5f, 0.15f, z), 1.1f, i * 9);
                kit.CrateProp(new Vector3(x + 0.6f, 0.15f, z), 1f, 40 + row * 11);
            }
        // Crates stacked in the yard, and the van that brought the gang.
        foreach (var (x, z) in new[] { (-14f, -14f), (-13f, -12.8f), (14f, -20f), (20f, -8f) }) kit.CrateProp(new Vector3(x, 0, z), 1.2f, x * 7);
        kit.Block(new Vector3(-23, 0, -19), new Vector3(2.2f, 2.2f, 5f), Color.Hex("#39424E"), 10);
        for (int i = 0; i < 3; i++) Lamp(world, kit, cast.Root, new Vector3(-20 + i * 20, 0, -18));
        foreach (var x in new[] { -8f, 8f }) CeilingLamp(world, cast.Root, new Vector3(x, 5.4f, 9));

        // The gang. Every one of them down wins the night.
        var guards = new EnemyAI_Alternate[Guards.Length];
        for (int i = 0; i < Guards.Length; i++)
        {
            var (pos, yaw, weapon, anim) = Guards[i];
            guards[i] = GuardPrefab.Build(world, cast.Root, pos, new GuardOptions { Yaw = yaw, Weapon = weapon, Look = i, StartAnim = anim }).AI;
        }
        VisionKit.LinkPartners(EnemyAI_Alternate.AlertPartnersAfter.PlayerDetected, guards[1], guards[2]);
        NightShiftDown(world, guards);
        m.levelEnemies = Guards.Length;
        cast.Root.AddComponent<AllEnemiesDown>();
        Errands.On(cast.Root).Add(Errands.KnockOuts(m, "Put every one of the gang down", guards.Select(g => g.Owner).ToArray()));

        CutScenes(world, cast);
        return cast.Root;
    }

    static void Lamp(World world, TownKit kit, SceneObject root, Vector3 at)
    {
        kit.LampPost(at);
        var glow = world.CreateObject("LampLight", root).At(at + new Vector3(0, 3.2f, 0));
        glow.AddComponent(new PointLight { Color = Palette.Lamp, Intensity = 2.2f, Range = 12f });
    }

    static void CeilingLamp(World world, SceneObject root, Vector3 at)
    {
        var glow = world.CreateObject("CeilingLight", root).At(at);
        glow.AddComponent(new PointLight { Color = new Color(1f, 0.92f, 0.75f), Intensity = 1.4f, Range = 12f });
    }

    /// <summary>
    /// Two cut scenes: the camera creeps up the quay to the warehouse as the gang moves in; then Kit
    /// comes round in the alley by the gatehouse, gets up behind a quick fade and stands ready.
    /// </summary>
    static void CutScenes(World world, LevelCast cast)
    {
        var root = cast.Root;
        var (captions, overCamera, onBlack) = GameplayCanvas.CutSceneCaptions(world, root,
            new[] { "Midnight on Quay Road. The Crowbar gang walks into Tom's warehouse.", "Kit comes round in the alley, head ringing." },
            new[] { "Old Tom was thrown out at the gate. Nobody saw Kit behind the crates.", "Tonight the warehouse changes hands again." });

        // Props that only the cut scenes use: Tom's dropped lantern at the gate.
        var props = world.CreateObject(CutSceneManager_New.CutScenePropsName, root);
        var lantern = world.CreateObject("Lantern", props).At(new Vector3(1.2f, 0.2f, -28.4f));
        lantern.Transform.LocalScale = new Vector3(0.25f, 0.4f, 0.25f);
        lantern.AddComponent(new MeshRenderer(PrimitiveShape.Cylinder, Palette.Lamp));

        var quay = world.CreateObject("CutScene_Quay", root);
        var cam0 = CameraRigs.CutScene(world, "QuayCamera", new Vector3(-24, 7, -40), new Vector3(0, 2, 0));
        cam0.Owner.Transform.SetParent(quay.Transform);
        cam0.Enabled = true;
        cam0.ClearColor = NightFog;
        cam0.Owner.AddComponent(new CameraDolly { From = new Vector3(-24, 7, -40), To = new Vector3(-6, 3.5f, -32), LookAt = new Vector3(0, 2, 4), Duration = 8f });
        quay.AddComponent(new AudioSource { Clip = ProceduralSounds.Get(SoundKind.Door), PlayOnAwake = false });
        // A firebomb thrown into the bin by the gate as the gang goes in: the scene's light.
        var firebomb = GenericExplosionTemplates.Moltov(world);
        firebomb.Name = FirebombName;
        firebomb.Transform.SetParent(quay.Transform, false);
        firebomb.Transform.Position = new Vector3(3.2f, 0.15f, -27.5f);
        ReadyEffects.Prepare(world, GenericExplosionTemplates.Flames, 1, root);
        quay.SetActive(false);

        var alley = world.CreateObject("CutScene_Alley", root);
        var cam1 = CameraRigs.CutScene(world, "AlleyCamera", new Vector3(-10f, 1.7f, -26.6f), new Vector3(-13f, 0.4f, -24f));
        cam1.Owner.Transform.SetParent(alley.Transform);
        cam1.Enabled = true;
        cam1.ClearColor = NightFog;
        var lying = world.CreateObject("KitLying", alley).At(new Vector3(-13f, 0, -24f));
        lying.Transform.Rotation = MathX.Euler(0, 200, 0);
        var anim = lying.AddComponent<Animator>();
        anim.Controller = GetUpAnimation.Build();
        var rig = Humanoid.Build(world, lying, Costumes.Default);
        lying.AddComponent(new FigurePoser { Rig = rig, Animator = anim, SpeedParameter = "Speed" });
        var standing = world.CreateObject("KitStanding", alley).At(new Vector3(-12.6f, 0, -23.7f));
        standing.Transform.Rotation = MathX.Euler(0, 150, 0);
        Humanoid.Build(world, standing, Costumes.Default);
        standing.SetActive(false);
        var flash = Gui.Panel(captions, "GetUpFade", UIPlace.Fill, Color.Black);
        flash.Alpha = 0;
        flash.RaycastTarget = false;
        alley.AddComponent(new CutScenework { playerAnim = anim, PlayerFinalPos = standing, FadeImg = flash });
        alley.SetActive(false);

        cast.Manager.Owner.AddComponent(new CutSceneManager_New
        {
            hasCutscene = true,
            Intro_CutScenes = new[] { quay, alley },
            cutscenes_Texts_Cam = overCamera,
            cutscenes_Texts_Black = onBlack,
        });
    }

    /// <summary>What each guard carried, dropped where he falls.</summary>
    public const float CarriedCash = 40f;

    /// <summary>
    /// Each guard drops the cash he carried; the watchman going down, half the shift down and the
    /// last of them down are each told in a line.
    /// </summary>
    static void NightShiftDown(World world, EnemyAI_Alternate[] guards)
    {
        static SceneObject Wallet(World w) => CashPickupPrefab.Build(w, null, Vector3.Zero, CarriedCash, "DroppedCash").Owner;
        void Say(string line) => world.Find(UIController.ObjectName)?.GetComponent<UIController>()?.ShowVehicleMessage(line);
        foreach (var g in guards)
        {
            g.instantiateObject = new Func<World, SceneObject>?[] { Wallet };
            g.instantiateAfter = new[] { EnemyAI_Alternate.EnableAfter.ThisEnemyKilled };
            g.InstantiateAfter_NoKilled = new[] { 0 };
            g.NoKilled = guards.Length / 2;
            g.NoOfKilled.AddListener(() => Say("Half the night shift is down."));
            g.AllKilled.AddListener(() => Say("The night shift is done for."));
        }
        guards[Watchman].ThisKilled.AddListener(() => Say("The watchman is down: the yard is yours."));
    }

    // ---------- the bot's routes ----------

    static EnemyAI_Alternate Guard(World world, int i) =>
        world.FindObjectsOfType<EnemyAI_Alternate>().OrderBy(g => Vector3.Distance(g.Transform.Position, Guards[i].pos)).First();

    /// <summary>
    /// The watchman shot from behind with the pistol; a grenade lobbed at the two talking by the
    /// bay; the foreman's charge broken with a smoke bomb, and the foreman shot as he stands lost.
    /// </summary>
    static IEnumerator TakeTheWarehouseBack(World world, ScriptedInput controls)
    {
        var bot = new Bot(world, controls);
        var watchman = Guard(world, Watchman);
        var talkers = new[] { Guard(world, 1), Guard(world, 2) };
        var foreman = Guard(world, Foreman);

        // Tom's pistol first, bought at his stall by the gatehouse.
        var manager = world.FindObjectOfType<GameManager>()!;
        yield return bot.WalkTo(PistolStall + new Vector3(1.6f, 0, 0), "step up to Tom's stall", 0.5f, 20f);
        yield return bot.Until(() => manager.currentItem != null, "the stall offers the pistol", 3f);
        bot.Press(GameActions.Buy);
        var pistol = RangedLoadout.Of(bot.Player.GetComponent<PlayerScript>()!)!.Pistol;
        yield return bot.Until(() => pistol.isAvailable, "the pistol is bought", 3f);
        Bot.Expect(manager.cashEarned == GameManager.StartingCash - PistolCost, "the pistol costs what the stall says");

        // The pistol, in gun mode, at the watchman's back.
        yield return bot.Follow(new[] { new Vector3(-2, 0, -17), watchman.Transform.Position - watchman.Transform.Forward * 6f },
            "creep up behind the watchman", 0.6f, 60f);
        bot.Press(GameActions.GunMode);
        yield return Bot.Frames(2);
        bot.Press(GameActions.SwitchGun);
        yield return Bot.Frames(2);
        bot.Hold(GameActions.Fire);
        yield return bot.Until(() => watchman.isDead, "the pistol shoots the watchman down", 20f);
        bot.Release(GameActions.Fire);

        // Round the west end of the warehouse to the loading bay, and a grenade between the talkers.
        yield return bot.Follow(new[] { new Vector3(-22, 0, -8), new Vector3(-23, 0, 4.5f), new Vector3(-19.5f, 0, 5f) },
            "round to the loading bay", 0.7f, 60f);
        bot.Press(GameActions.SwitchThrowable);
        yield return Bot.Frames(2);
        bot.Press(GameActions.Throw);
        yield return bot.Until(() => talkers.All(t => t.isDead), "the grenade takes both talkers down", 8f);

        // Into the warehouse where the foreman sees Kit; smoke, then the pistol while he is lost.
        yield return bot.Follow(new[] { new Vector3(-2, 0, 6), new Vector3(8, 0, 6) }, "walk in through the bay and down the aisle", 0.8f, 30f,
            stopWhen: () => foreman.playerDetected);
        yield return bot.Until(() => foreman.playerDetected, "the foreman sees Kit", 10f);
        bot.Press(GameActions.SwitchThrowable);
        yield return Bot.Frames(2);
        bot.Press(GameActions.Throw);
        yield return bot.Until(() => !foreman.playerDetected, "the smoke makes the foreman lose Kit", 6f);
        // The pistol is still the gun in hand.
        bot.Hold(GameActions.Fire);
        yield return bot.Until(() => foreman.isDead, "the pistol puts the foreman down", 20f);
        bot.Release(GameActions.Fire);
    }

    /// <summary>Walks up in front of the foreman and waits for his bat.</summary>
    static IEnumerator StandBeforeTheForeman(World world, ScriptedInput controls)
    {
        var bot = new Bot(world, controls);
        var foreman = Guard(world, Foreman);
        yield return bot.Follow(new[] { new Vector3(-2, 0, -6), foreman.Transform.Position + foreman.Transform.Forward * 4f },
            "walk up in front of the foreman", 0.6f, 60f, stopWhen: () => foreman.playerDetected);
        yield return bot.Until(() => foreman.playerDetected, "the foreman sees Kit", 5f);
    }
}

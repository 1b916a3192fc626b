using System.Collections;
using System.Numerics;
using ShadowErrands.Content.Autoplay;
using ShadowErrands.Content.Kit;
using ShadowErrands.Content.Prefabs;
using ShadowErrands.Content.UI;
using ShadowErrands.GameplayUI;
using ShadowErrands.Level;
using ShadowErrands.Npc;
using ShadowErrands.Platform;

namespace ShadowErrands.Content.Levels;

/// <summary>
/// Showdown: the Crowbar gang's walled compound on the harbour's north quay. Every kind of thug
/// stands guard in the yard (fists, a bat, a knife, thrown blades, a pistol and the boss's rifle) and
/// a lookout walks the west lane; Kit has five minutes to put them all down. The story's last errand.
/// </summary>
public static class Level12
{
    public const int Number = 12;
    public const float TimeLimit = 300f;

    public static readonly LevelDefinition Definition = new()
    {
        Number = Number,
        Title = "Showdown",
        Goal = "The whole Crowbar gang is in its compound. Put every one of them down before the harbour police arrive.",
        ParTime = 270f,
        Hints = new[]
        {
            "Guards with guns see as far as any other: come up behind them, not across their sight.",
            "Five minutes on the clock: one thug at a time, from behind.",
        },
        TimeLimit = TimeLimit,
        Loadout = new[] { StartingWeapon.Pistol, StartingWeapon.Rifle, StartingWeapon.Blades },
        Build = Build,
        Routes = new LevelRoutes
        {
            Win = TakeEveryThugFromBehind,
            Failures = new Dictionary<FailReason, BotRoute>
            {
                [FailReason.Timer] = WaitAtTheGate,
                [FailReason.PlayerBeaten] = StandBeforeTheBruiser,
            },
        },
    };

    public static readonly Vector3 PlayerStart = new(0, 0, -27);
    public static readonly Vector3 BladeCrate = new(9, 0, -20);
    public const float BladesCost = 140f;

    /// <summary>The gang in three rows across the yard, all watching the quay to the north.</summary>
    public static readonly (Vector3 pos, float yaw, GuardWeapon weapon, int look)[] Guards =
    {
        (new Vector3(-15, 0, -9), 0f, GuardWeapon.Unarmed, 0),
        (new Vector3(0, 0, -9), 0f, GuardWeapon.Bat, 1),
        (new Vector3(15, 0, -9), 0f, GuardWeapon.Blades, 2),
        (new Vector3(-15, 0, 5), 0f, GuardWeapon.Pistol, 3),
        (new Vector3(0, 0, 5), 0f, GuardWeapon.Unarmed, 4),
        (new Vector3(15, 0, 5), 0f, GuardWeapon.Knife, 0),
        (new Vector3(0, 0, 17), 0f, GuardWeapon.Rifle, 1),
    };

    /// <summary>The lookout's walk up and down the west lane between the warehouse and the wall, out of the others' sight.</summary>
    public static readonly Vector3[] WestLane = { new(-22, 0, -17), new(-22, 0, 4) };
    /// <summary>A slow stroll: a crouching player gains on him.</summary>
    public const float PatrolSpeed = 0.15f;

    static SceneObject Build(World world)
    {
        var cast = Cast.NewLevel(world, Definition, PlayerStart, 0);
        var kit = cast.Kit;

        // The quay, the yard's concrete and the harbour water to the north.
        kit.Slab(new Vector3(0, 0, -6), 100, 80, Palette.Pavement);
        kit.Skyline(new Vector3(0, 0, -6), 50, 40, 12);
        kit.Slab(new Vector3(0, 0, -2), 60, 46, Palette.Asphalt, 0.03f);
        kit.Slab(new Vector3(0, 0, 40), 100, 20, Palette.Water, -0.3f, solid: false);

        // The compound's wall with the south gate the player comes in by.
        var wall = Palette.Walls[4];
        kit.Block(new Vector3(-17.5f, 0, -25), new Vector3(25, 2.6f, 0.5f), wall);
        kit.Block(new Vector3(17.5f, 0, -25), new Vector3(25, 2.6f, 0.5f), wall);
        kit.Block(new Vector3(0, 0, 25), new Vector3(60, 2.6f, 0.5f), wall);
        kit.Block(new Vector3(-30, 0, 0), new Vector3(0.5f, 2.6f, 50), wall);
        kit.Block(new Vector3(30, 0, 0), new Vector3(0.5f, 2.6f, 50), wall);
        kit.Block(new Vector3(-5.2f, 0, -25), new Vector3(0.6f, 3.4f, 0.6f), Palette.Stone);
        kit.Block(new Vector3(5.2f, 0, -25), new Vector3(0.6f, 3.4f, 0.6f), Palette.Stone);

        // Two warehouses along the side walls and the boss's office at the back.
        kit.House(new Vector3(-25, 0, 12), 8, 14, 6.5f, 2, yaw: 90);
        kit.House(new Vector3(25, 0, 12), 8, 14, 6.5f, 5, yaw: 270);
        kit.House(new Vector3(0, 0, 22), 12, 5, 4.5f, 1, yaw: 180);

        // Stacked crates and oil drums against the walls, clear of the yard's middle.
        for (int i = 0; i < 5; i++)
        {
            kit.CrateProp(new Vector3(-27, 0, -20 + i * 2.2f), 1.2f, i * 17);
            kit.CrateProp(new Vector3(27, 0, -20 + i * 2.2f), 1.2f, -i * 13);
        }
        for (int i = 0; i < 4; i++)
            kit.Cylinder(new Vector3(-10 + i * 1.1f, 0, 23), 0.45f, 1.1f, i % 2 == 0 ? Color.Hex("#B0413E") : Color.Hex("#2F5D8C"));
        for (int i = 0; i < 4; i++) kit.LampPost(new Vector3(-21 + i * 14, 0, -22));
        // Inside the gate: a crate of blades to refill from, and what the gang left lying about.
        ShopPointPrefab.Build(world, cast.Root, BladeCrate, 270, ShopOffer.Blades(BladesCost), "BladeCrate");
        foreach (var (pos, amount) in new[] { (new Vector3(11, 0, -22), 60f), (new Vector3(-8, 0, -23.5f), 40f) })
            CashPickupPrefab.Build(world, cast.Root, pos, amount);

        // The gang, each watching the water: the way in is from behind.
        var gang = new List<SceneObject>();
        foreach (var (pos, yaw, weapon, look) in Guards)
            gang.Add(GuardPrefab.Build(world, cast.Root, pos, new GuardOptions { Yaw = yaw, Weapon = weapon, Look = look, StartAnim = "IdleWatch", Name = "Thug" }).Root);
        // The lookout walks the west lane with a bat, between the wall and the first row's sight.
        var lookout = GuardPrefab.Build(world, cast.Root, WestLane[0], new GuardOptions
        {
            Weapon = GuardWeapon.Bat, Asleep = false, Look = 3, Name = "Lookout",
        });
        CarryPrefabs.Patrol(world, cast.Root, lookout, WestLane, PatrolSpeed);
        cast.Manager.levelEnemies = Guards.Length + 1;
        gang.Add(lookout.Root);
        var errand = Errands.On(cast.Root);
        errand.Add(Errands.KnockOuts(cast.Manager, "Put the whole gang down before the police arrive", gang));
        errand.FailHints[FailReason.Timer] = "Start with the lookout on the west lane, then work along the rows from behind.";
        AddClosingCutScene(world, cast);
        return cast.Root;
    }

    /// <summary>
    /// The ending: when the last thug is down, a closing cut scene looks in at the gate as the
    /// police arrive, and its end completes the level.
    /// </summary>
    static void AddClosingCutScene(World world, LevelCast cast)
    {
        var (_, overCamera, onBlack) = GameplayCanvas.CutSceneCaptions(world, cast.Root,
            new[] { "The yard is quiet. The Crowbar gang is done in Brindle Bay." },
            new[] { "The harbour police take it from here." });
        var gate = world.CreateObject("CutScene_Gate", cast.Root);
        // Above the gate, looking in over the yard as the camera drifts down toward it.
        var camera = CameraRigs.CutScene(world, "GateCamera", new Vector3(0, 9, -38), new Vector3(0, 1, -4));
        camera.Owner.Transform.SetParent(gate.Transform);
        camera.Enabled = true;
        camera.Owner.AddComponent(new CameraDolly { From = new Vector3(0, 9, -38), To = new Vector3(0, 5, -30), LookAt = new Vector3(0, 1, 2), Duration = 8f });
        gate.SetActive(false);

        var closing = cast.Manager.Owner.AddComponent(new CutSceneManager_New
        {
            hasCutscene = false,   // the level opens with its intro panel as usual
            ending = CutSceneEnding.CompleteLevel,
            Intro_CutScenes = new[] { gate },
            cutscenes_Texts_Cam = overCamera,
            cutscenes_Texts_Black = onBlack,
        });
        var goal = cast.Root.AddComponent<SceneEventObjective>();
        closing.ChainEnded += goal.Achieve;
        cast.Root.AddComponent(new ClosingWhenAllDown { Closing = closing });
    }

    /// <summary>Starts the closing scene once every counted thug is down.</summary>
    sealed class ClosingWhenAllDown : Component
    {
        public CutSceneManager_New? Closing;
        GameManager? _manager;
        bool _started;

        public override void Start() => _manager = World.Find(ObjectNames.GameManager)?.GetComponent<GameManager>();

        public override void Update()
        {
            if (_started || _manager == null || Closing == null || _manager.LevelEnded) return;
            if (_manager.enemiesDefeated < _manager.levelEnemies) return;
            _started = true;
            // The gang is down: that is the errand done, however long the closing scene plays.
            _manager.AllowLevelTimer(false);
            Closing.StartCutScenes(0);
        }
    }

    // ---------- the bot's routes ----------

    /// <summary>The lookout first, followed up his lane; then row by row from the gate, crouched up behind each thug and a take-down from behind.</summary>
    static IEnumerator TakeEveryThugFromBehind(World world, ScriptedInput controls)
    {
        var bot = new Bot(world, controls);
        var thugs = world.FindObjectsOfType<EnemyAI_Alternate>();
        Bot.Expect(thugs.Count == Guards.Length + 1, "find the whole gang");
        var controller = bot.Player.GetComponent<ThirdPersonController>()!;
        // First the lookout, followed up the west lane while he walks away from the gate.
        var lookout = thugs.First(t => t.Name == "Lookout");
        thugs.Remove(lookout);
        bot.Press(InputActions.Crouch);
        yield return Bot.Frames(2);
        Bot.Expect(controller.IsCrouching, "crouch");
        var lane = lookout.GetComponent<RunCirclesNavMesh>()!;
        yield return bot.WalkTo(new Vector3(-15, 0, -21), "creep to the corner by the gate, out of the lane", 0.6f, 60f);
        // He has just turned at the foot of the lane and walks away: the whole lane to catch him in.
        yield return bot.Until(() => lane.currentWaypoint == 1 && lookout.Transform.Position.Z > -16.5f && lookout.Transform.Position.Z < -14f,
            "the lookout walks away up the lane", 120f);
        yield return CreepAfter(bot, () => lookout.Transform.Position - lookout.Transform.Forward * 1.0f, "catch up behind the lookout", 0.35f, 40f);
        bot.Steer(lookout.Transform.Position, 0.2f);
        yield return Bot.Frames(4);
        bot.Stop();
        bot.Press(GameActions.SpecialAttack);
        yield return bot.Until(() => lookout.isDead, "the take-down knocks out the lookout", 6f);
        yield return bot.Until(() => !controller.IsBusy, "the take-down ends", 6f);
        Bot.Expect(!lookout.playerDetected, "the lookout never saw the player");
        // Nearest row first, west to east within a row, so nobody standing is ever passed in front of.
        thugs.Sort((a, b) =>
        {
            int rows = a.Transform.Position.Z.CompareTo(b.Transform.Position.Z);
            return rows != 0 ? rows : a.Transform.Position.X.CompareTo(b.Transform.Position.X);
        });
        for (int i = 0; i < thugs.Count; i++)
        {
            var thug = thugs[i];
            string who = $"thug {i + 1} of {thugs.Count} at their posts";
            yield return Moves.TakeDownFromBehind(bot, thug, who);
        }
    }

    /// <summary>Steers after a point that moves (a walking guard's back) until the player is on it.</summary>
    static IEnumerator CreepAfter(Bot bot, Func<Vector3> target, string step, float radius, float timeout)
    {
        double end = bot.World.Time.UnscaledTime + timeout;
        while (MathX.FlatDistance(bot.Player.Transform.Position, target()) > radius)
        {
            if (bot.World.Time.UnscaledTime > end) { bot.Stop(); throw new BotStepFailed($"{step} (not there within {timeout} s)"); }
            bot.Steer(target());
            yield return null;
        }
        bot.Stop();
    }

    /// <summary>Waits inside the gate until the clock runs out.</summary>
    static IEnumerator WaitAtTheGate(World world, ScriptedInput controls)
    {
        var bot = new Bot(world, controls);
        bot.Stop();
        yield return bot.Until(() => world.FindObjectOfType<GameManager>()?.allowTimer == false, "the clock runs out", TimeLimit + 5f);
    }

    /// <summary>Walks up in front of the bare-fisted thug of the first row and lets him fight.</summary>
    static IEnumerator StandBeforeTheBruiser(World world, ScriptedInput controls)
    {
        var bot = new Bot(world, controls);
        var thug = world.FindObjectsOfType<EnemyAI_Alternate>()
            .Where(g => g.Name != "Lookout").OrderBy(g => Vector3.Distance(g.Transform.Position, Guards[0].pos)).First();
        var inFront = thug.Transform.Position + thug.Transform.Forward * 2.5f;
        // Round the thug's side, out of his sight, to stand before him.
        yield return bot.WalkTo(thug.Transform.Position + new Vector3(-4, 0, -2), "walk to the thug's side", 0.6f, 60f);
        yield return bot.WalkTo(inFront, "step out in front of the thug", 0.6f, 30f, stopWhen: () => thug.playerDetected);
        yield return bot.Until(() => thug.playerDetected, "the thug sees the player", 10f);
    }
}

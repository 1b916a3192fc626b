using System.Collections;
using System.Numerics;
using ShadowErrands.Content.Autoplay;
using ShadowErrands.Content.Kit;
using ShadowErrands.Content.Prefabs;
using ShadowErrands.Effects;
using ShadowErrands.Level;
using ShadowErrands.Npc;
using ShadowErrands.Platform;
using ShadowErrands.Vehicles;

namespace ShadowErrands.Content.Levels;

/// <summary>
/// River Crossing: the Crowbar gang holds the far bank of the Brindle river. Kit pushes off from
/// the old jetty on an abandoned log raft and rows across while the gang's riflemen fire from the
/// shore. The weir upstream and the rapids downstream keep the crossing to the middle reach.
/// </summary>
public static class Level6
{
    public const int Number = 6;
    public const float WaterLevel = -0.4f;
    public const float RiverBed = -0.62f;
    public static readonly LevelDefinition Definition = new()
    {
        Number = Number,
        Title = "River Crossing",
        Goal = "The gang's stash is across the river. Take the raft from the old jetty and row to the landing on the far bank.",
        ParTime = 40f,
        Hints = new[] { "On the raft the move stick rows: forward pushes, left and right turn. Keep rowing when the shore opens fire." },
        Build = Build,
        Routes = new LevelRoutes
        {
            Win = RowAcrossUnderFire,
            Failures = new Dictionary<FailReason, BotRoute> { [FailReason.PlayerBeaten] = StandBeforeTheJettyGuard },
        },
    };

    public static readonly Vector3 PlayerStart = new(-16, 0, -30);
    /// <summary>The raft's mooring off the jetty, facing the far bank.</summary>
    public static readonly Vector3 RaftMooring = new(0, 0, -8.1f);
    /// <summary>Where Kit stands to step aboard.</summary>
    public static readonly Vector3 Jetty = new(0, 0, -10.6f);
    public static readonly Vector3 Landing = new(2, 0, 12.5f);
    public const float NearBankZ = -10f, FarBankZ = 14f;
    const float RiflemenReach = 16f;

    /// <summary>The gang on the shore: riflemen on the far bank, a pistol man watching the near path.</summary>
    public static readonly (Vector3 pos, float yaw, GuardWeapon weapon, int look)[] Guards =
    {
        // At the water's edge either side of the landing: they cannot wade out, so the raft comes into their range.
        (new Vector3(-3.5f, 0, 15f), 170f, GuardWeapon.Rifle, 0),
        (new Vector3(7f, 0, 15f), 195f, GuardWeapon.Rifle, 1),
        (new Vector3(26, 0, -16f), 90f, GuardWeapon.Pistol, 2),
    };

    static SceneObject Build(World world)
    {
        var cast = Cast.NewLevel(world, Definition, PlayerStart, 60);
        var kit = cast.Kit;
        var m = cast.Manager;

        // The two banks, the river between them and its sandy bed far below the surface.
        kit.Slab(new Vector3(0, 0, -27), 96, 34, Palette.Grass);
        kit.Skyline(new Vector3(0, 0, 2), 48, 46, 6);
        kit.Slab(new Vector3(0, 0, 31), 96, 34, Palette.GrassDark);
        kit.Water(new Vector3(0, 0, 2), 96, 24, WaterLevel);
        // The bed lies just deep enough for the raft to clear it; a swimmer wades along it.
        kit.Slab(new Vector3(0, 0, 2), 96, 24, Palette.Sand, topY: RiverBed, thickness: 0.4f).Tag = Tags.EnvironmentObject;
        kit.Block(new Vector3(0, RiverBed, NearBankZ - 0.3f), new Vector3(96, -RiverBed, 0.6f), Palette.Stone);
        kit.Block(new Vector3(0, RiverBed, FarBankZ + 0.3f), new Vector3(96, -RiverBed, 0.6f), Palette.Stone);
        // Steps out of the water beside the jetty and the far landing.
        foreach (var (x, z, dir) in new[] { (-6f, NearBankZ, 1f), (Landing.X + 5.5f, FarBankZ, -1f) })
            for (int i = 0; i < 2; i++)
            {
                float top = RiverBed + 0.2f * (i + 1);
                kit.Block(new Vector3(x, RiverBed, z + dir * (0.9f - i * 0.6f)), new Vector3(2.4f, top - RiverBed, 0.6f), Palette.Kerb).Tag = Tags.EnvironmentObject;
            }

        // The old jetty beside the raft's mooring, and the landing stage on the far side.
        kit.Block(new Vector3(-2.6f, -0.25f, NearBankZ + 1.6f), new Vector3(2.2f, 0.25f, 3.2f), Palette.Wood);
        foreach (var x in new[] { -3.5f, -1.7f })
            kit.Cylinder(new Vector3(x, RiverBed, NearBankZ + 3f), 0.14f, -RiverBed, Palette.WoodDark);
        kit.Block(new Vector3(Landing.X, -0.25f, FarBankZ - 1.6f), new Vector3(6f, 0.25f, 3.2f), Palette.Wood);
        foreach (var x in new[] { -0.6f, 4.6f })
            kit.Cylinder(new Vector3(x, RiverBed, FarBankZ - 3f), 0.14f, -RiverBed, Palette.WoodDark);

        // Upstream the weir, downstream the rapids: rocks across the river the raft cannot pass.
        Barrier(kit, -30, Palette.Stone, 0.9f);
        Barrier(kit, 30, Palette.Stone, 1.2f);
        BlockedAreas(kit);

        // Trees, a boathouse and crates on the far bank: the gang's stash.
        foreach (var (x, z, s) in new[] { (-40f, -20f, 1.2f), (-34f, -36f, 1f), (-8f, -38f, 1.1f), (30f, -32f, 1.3f), (40f, -20f, 1f),
                                           (-38f, 24f, 1.2f), (-22f, 34f, 1f), (30f, 30f, 1.1f), (42f, 22f, 1.3f) })
            kit.Tree(new Vector3(x, 0, z), s);
        kit.House(new Vector3(-4, 0, 30), 10, 7, 5f, 1, yaw: 180);
        kit.House(new Vector3(-28, 0, -28), 8, 6, 4.5f, 4, yaw: 0);
        for (int i = 0; i < 4; i++) kit.CrateProp(new Vector3(6 + i * 1.3f, 0, 24 + (i % 2) * 1.2f), 1.1f, i * 17);
        kit.Fence(new Vector3(-46, 0, -14), new Vector3(-8, 0, -14), Palette.Wood);
        kit.Fence(new Vector3(8, 0, -14), new Vector3(46, 0, -14), Palette.Wood);

        // The raft, moored off the jetty. Getting on swaps the walking controls for the rowing stick.
        var raft = RaftPrefab.Build(world, WaterLevel, RaftMooring, parent: cast.Root, manager: m,
            stick: world.Find("MoveStick")?.GetComponent<TouchStick>());
        var follow = CameraRigs.Vehicle(world, null, enabled: false);
        follow.Owner.Transform.SetParent(cast.Root.Transform);
        m.car_Cam = follow.Owner;

        // The landing on the far bank is the raft's goal.
        var goal = world.CreateObject("FarLanding", cast.Root);
        goal.Tag = Tags.LevelCompleteTarget;
        goal.Transform.Position = new Vector3(Landing.X, WaterLevel, Landing.Z);
        goal.AddComponent(new BoxCollider { Size = new Vector3(16, 3, 3), IsTrigger = true });
        var ring = world.CreateObject("Marker", goal);
        ring.Transform.LocalPosition = new Vector3(0, 0.05f, 0);
        ring.Transform.LocalScale = new Vector3(4f, 0.04f, 2.4f);
        ring.AddComponent(new MeshRenderer(PrimitiveShape.Cylinder, Palette.Goal));
        // The crossing is the level's objective: the raft completes the level itself, and says so.
        var crossed = cast.Root.AddComponent<SceneEventObjective>();
        raft.Controller.OnGoalReached.AddListener(crossed.Achieve);
        var errand = Errands.On(cast.Root);
        errand.Add(new ErrandStep { Text = "Get on the raft at the old jetty (R)", Done = () => raft.Controller.IsManned, Place = () => raft.Root });
        errand.Add(Errands.Goal("Row to the landing on the far bank", crossed, goal));
        errand.FailHints[FailReason.PlayerBeaten] = "Keep rowing when the shore opens fire: a moving raft is hard to hit.";

        // The gang opens fire the moment the raft pushes off.
        var guards = new EnemyAI_Alternate[Guards.Length];
        for (int i = 0; i < Guards.Length; i++)
        {
            var (pos, yaw, weapon, look) = Guards[i];
            guards[i] = GuardPrefab.Build(world, cast.Root, pos,
                new GuardOptions { Yaw = yaw, Weapon = weapon, Look = look, Asleep = false, StartAnim = "IdleWatch", FrontRange = 12f }).AI;
            // Held to the bank, the riflemen reach across the river instead.
            if (weapon == GuardWeapon.Rifle)
                foreach (var gun in guards[i].Owner.GetComponentsInChildren<WeaponScript>(true)) gun.Weapon_Attack_Range = RiflemenReach;
        }
        raft.Entry.OnBoarded.AddListener(() =>
        {
            for (int i = 0; i < 2; i++) guards[i].PlayerDetected();
        });
        return cast.Root;
    }

    /// <summary>A line of rocks across the river at <paramref name="x"/>.</summary>
    static void Barrier(TownKit kit, float x, Color color, float above)
    {
        for (float z = NearBankZ + 0.8f; z < FarBankZ; z += 1.6f)
            kit.Block(new Vector3(x + ((int)(z * 3) % 2) * 0.4f, RiverBed, z), new Vector3(1.5f, -RiverBed + above, 1.5f), color, yaw: z * 23);
    }

    /// <summary>Before the weir and the rapids an unseen wall tells a swimmer why not, by its name.</summary>
    static void BlockedAreas(TownKit kit)
    {
        foreach (var (x, name) in new[] { (-28.6f, "The weir: the current here would pull you under"), (28.6f, "The rapids: nobody swims through those") })
        {
            var area = kit.Block(new Vector3(x, RiverBed, (NearBankZ + FarBankZ) / 2), new Vector3(0.6f, 2.5f, FarBankZ - NearBankZ), Palette.Stone, 0, solid: true, name: name);
            area.Tag = Tags.BlockedArea;
            // Drawn where the level is laid out, hidden in play.
            area.AddComponent<DisableAllMeshes>();
        }
    }

    // ---------- the bot's routes ----------

    /// <summary>Down to the jetty, aboard, and rowed straight at the far landing, steering onto it.</summary>
    static IEnumerator RowAcrossUnderFire(World world, ScriptedInput controls)
    {
        var bot = new Bot(world, controls);
        yield return bot.Follow(new[] { new Vector3(-4, 0, -18), Jetty }, "walk down to the jetty", 0.4f, 60f);
        yield return bot.Until(() => world.Find("EnterCarButton") != null, "the enter button shows at the raft", 3f);
        yield return bot.Click("EnterCarButton");
        var manager = world.FindObjectOfType<GameManager>()!;
        yield return bot.Until(() => manager.IsDriving && !manager.vehicleTransitionRunning, "on the raft", 3f);
        var raft = world.FindObjectOfType<RaftController>()!;
        Bot.Expect(raft.IsManned, "the rower sits on the raft");
        var target = new Vector3(Landing.X, 0, FarBankZ + 2);
        double end = world.Time.UnscaledTime + 60;
        while (!raft.GoalReached)
        {
            Bot.Expect(world.Time.UnscaledTime < end, "row to the far landing within a minute");
            var t = raft.Transform;
            var to = MathX.Flat(target - t.Position);
            float side = Vector3.Dot(Vector3.Normalize(to), t.Right);
            controls.SetAxis(PadAxis.LeftX, Math.Clamp(side * 3f, -1f, 1f));
            controls.SetAxis(PadAxis.LeftY, -1f);
            yield return null;
        }
        bot.Stop();
        Bot.Expect(!manager.LevelEnded || manager.EndedInSuccess == true, "the crossing wins");
    }

    /// <summary>Walks along the bank into the pistol man's sight by the east fence and waits there.</summary>
    static IEnumerator StandBeforeTheJettyGuard(World world, ScriptedInput controls)
    {
        var bot = new Bot(world, controls);
        var guard = world.FindObjectsOfType<EnemyAI_Alternate>()
            .OrderBy(g => Vector3.Distance(g.Transform.Position, Guards[2].pos)).First();
        var inFront = guard.Transform.Position + guard.Transform.Forward * 4f;
        yield return bot.Follow(new[] { new Vector3(-4, 0, -22), inFront }, "walk up in front of the pistol man", 0.6f, 60f, stopWhen: () => guard.playerDetected);
        yield return bot.Until(() => guard.playerDetected, "the guard sees the player", 5f);
    }
}

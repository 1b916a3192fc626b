using System.Collections;
using System.Numerics;
using ShadowErrands.UIAnim;
using ShadowErrands.Content.Figures;
using ShadowErrands.Content.Animation;
using ShadowErrands.Content.Autoplay;
using ShadowErrands.Content.Kit;
using ShadowErrands.Content.Prefabs;
using ShadowErrands.Effects;
using ShadowErrands.Level;
using ShadowErrands.Npc;
using ShadowErrands.Platform;
using ShadowErrands.PlayerCharacter;
using ShadowErrands.WorldObjects;

namespace ShadowErrands.Content.Levels;

/// <summary>
/// Crates at the Docks: a stormy night on the harbour quay. Four crates of Mr. Okafor's stock sit
/// by the water's edge; Kit carries them one by one to the marked bay by his warehouse while two
/// Crowbar dockers with bats walk their rounds at the ends of the quay.
/// </summary>
public static class Level3
{
    /// <summary>The stall that sells the bat, on the quay by the warehouse.</summary>
    public static readonly Vector3 BatStall = new(-9, 0, 20);
    public const float BatCost = 150f;
    public const int Number = 3;
    public const int CrateCount = 4;
    public static readonly LevelDefinition Definition = new()
    {
        Number = Number,
        Title = "Crates at the Docks",
        Goal = "Carry Mr. Okafor's four crates to the marked bay by his warehouse before the gang takes them. Keep clear of the dockers on their rounds.",
        ParTime = 120f,
        Hints = new[] { "Walk up to a crate and press F to lift it; press F again at the bay to set it down." },
        Build = Build,
        Routes = new LevelRoutes
        {
            Win = CarryAllFourCrates,
            Failures = new Dictionary<FailReason, BotRoute> { [FailReason.PlayerBeaten] = WalkIntoTheEastDocker },
        },
    };

    public static readonly Vector3 PlayerStart = new(0, 0, 9);
    /// <summary>The quay's edge runs along z = 0; the harbour lies south of it.</summary>
    public const float QuayEdge = 0f;
    /// <summary>The harbour's bed lies just under the surface: a swimmer's figure sinks into the water from there.</summary>
    public const float HarbourBed = -0.85f;
    public const float WaterSurface = -0.8f;
    /// <summary>The steps out of the harbour: they climb north to the quay between these x.</summary>
    public const float StepsWest = 17f, StepsEast = 21f;
    public static readonly Vector3 StepsFoot = new(19, HarbourBed, -3.5f);
    public static readonly Vector3 StepsTop = new(19, 0, 1.5f);
    /// <summary>The bay by the warehouse where the crates go.</summary>
    public static readonly Vector3 Bay = new(0, 0, 17);
    public static readonly Vector3 BaySize = new(6, 2.5f, 4);

    public static readonly Vector3[] Crates =
    {
        new(-14, 0, 3.5f), new(-6, 0, 3f), new(6, 0, 3.2f), new(13, 0, 4f),
    };

    /// <summary>The dockers' rounds, at the two ends of the quay.</summary>
    public static readonly Vector3[][] Rounds =
    {
        new[] { new Vector3(-33, 0, 8), new Vector3(-33, 0, 25), new Vector3(-37, 0, 25), new Vector3(-37, 0, 8) },
        new[] { new Vector3(33, 0, 25), new Vector3(33, 0, 8), new Vector3(37, 0, 8), new Vector3(37, 0, 25) },
    };

    static SceneObject Build(World world)
    {
        var cast = Cast.NewLevel(world, Definition, PlayerStart, 180);
        var kit = cast.Kit;
        var lighting = cast.Root.GetComponent<LevelLighting>()!;
        lighting.Ambient = new Color(0.5f, 0.5f, 0.5f);
        lighting.FogColor = new Color(0.36f, 0.4f, 0.48f);
        lighting.FogDensity = 0.02f;
        cast.Root.Transform.Find("Sun")!.Owner.GetComponent<DirectionalLight>()!.Intensity = 0.7f;
        cast.PlayerCamera.GetComponent<Camera>()!.ClearColor = new Color(0.33f, 0.37f, 0.44f);

        // The quay: a thick stone slab whose front face drops into the harbour.
        var quay = kit.Slab(new Vector3(0, 0, 15), 80, 30, Palette.Stone, 0, thickness: 1.3f);
        kit.Skyline(new Vector3(0, 0, 4), 40, 30, 3);
        quay.Tag = Tags.EnvironmentObject;
        kit.Slab(new Vector3(0, 0, 0.4f), 80, 0.8f, Palette.Kerb, 0.05f, 0.05f, solid: false);
        // The harbour: its bed, the water over it, and the open sea beyond that nobody swims out into.
        var bed = kit.Slab(new Vector3(0, 0, -11), 80, 22, Palette.Sand, HarbourBed, 0.4f);
        bed.Tag = Tags.EnvironmentObject;
        kit.Water(new Vector3(0, 0, -11), 80, 22, WaterSurface);
        BlockedArea(kit, "The open sea is too rough to swim in", new Vector3(0, HarbourBed, -22.5f), new Vector3(80, 3, 1));
        BlockedArea(kit, "The harbour wall is too steep to climb", new Vector3(-40.5f, HarbourBed, -11), new Vector3(1, 3, 22));
        BlockedArea(kit, "The harbour wall is too steep to climb", new Vector3(40.5f, HarbourBed, -11), new Vector3(1, 3, 22));
        // Stone steps up out of the water, against the quay wall.
        for (int i = 0; i < 2; i++)
        {
            float top = -0.3f * (i + 1);
            var step = kit.Block(new Vector3((StepsWest + StepsEast) / 2, HarbourBed, -0.5f - i), new Vector3(StepsEast - StepsWest, top - HarbourBed, 1f), Palette.Kerb);
            step.Tag = Tags.EnvironmentObject;
        }
        // Mooring posts along the edge and a moored boat for the look of it.
        for (int i = 0; i < 8; i++)
        {
            float x = -35 + i * 10;
            if (x > StepsWest - 1 && x < StepsEast + 1) continue;
            kit.Bollard(new Vector3(x, 0, 0.6f));
        }
        // A short pier off the quay, level with it, on posts down to the bed.
        const float pierDeck = 0.25f;
        kit.Block(new Vector3(-24, -pierDeck, -4), new Vector3(3, pierDeck, 8), Palette.Wood, 0, solid: true, name: "PierDeck");
        foreach (float x in new[] { -25.2f, -22.8f })
            foreach (float z in new[] { -7.7f, -4f, -0.4f })
                kit.Cylinder(new Vector3(x, HarbourBed - 0.1f, z), 0.15f, -pierDeck - HarbourBed + 0.1f, Palette.WoodDark).Name = "PierPost";
        // Old Sam fishes off the end of the pier whatever the weather.
        kit.Block(new Vector3(-24, 0, -7.1f), new Vector3(0.45f, 0.45f, 0.4f), Palette.WoodDark, name: "SamsStool");
        var sam = world.CreateObject("Sam", cast.Root).At(new Vector3(-24, 0, -7.2f));
        sam.Transform.Rotation = MathX.Euler(0, 180, 0);   // looking out to sea
        var samAnim = sam.AddComponent<Animator>();
        samAnim.Controller = SittingAnimation.Build();
        var samRig = Humanoid.Build(world, sam, Costumes.Catalog[2][1]);
        sam.AddComponent(new FigurePoser { Rig = samRig, Animator = samAnim, SpeedParameter = "Speed" });
        sam.AddComponent(new StartAnimation { StartAnim = SittingAnimation.SitParameter });

        // Warehouses along the back of the quay; Mr. Okafor's in the middle with the bay before it.
        kit.House(new Vector3(0, 0, 25), 14, 8, 6f, 2, yaw: 180);
        kit.House(new Vector3(-20, 0, 25), 12, 8, 7f, 0, yaw: 180);
        kit.House(new Vector3(20, 0, 25), 12, 8, 5.5f, 4, yaw: 180);
        var zone = CarryPrefabs.DropZone(world, cast.Root, Bay, BaySize, CrateCount);
        var delivered = cast.Root.AddComponent<SceneEventObjective>();
        zone.TriggerEnterEvents.AddListener(delivered.Achieve);
        var errand = Errands.On(cast.Root);
        errand.Add(new ErrandStep
        {
            Text = "Carry the crates to the marked bay (F)",
            Count = () => zone.crates.Count,
            Of = CrateCount,
            Done = () => delivered.IsMet,
            Place = () => zone.Owner,
        });
        errand.FailHints[FailReason.PlayerBeaten] = "The dockers walk set rounds: cross behind them, or buy the bat at the stall first.";
        // A docker's stall sells a bat to anyone who would rather not go in with bare hands.
        ShopPointPrefab.Build(world, cast.Root, BatStall, 180, ShopOffer.Bat(BatCost), "BatStall");
        // Dropped by the dockers on their rounds: enough together for the bat.
        foreach (var (pos, amount) in new[] { (new Vector3(-33, 0, 7), 50f), (new Vector3(33, 0, 6), 50f) })
            CashPickupPrefab.Build(world, cast.Root, pos, amount);

        // Stacks of the gang's own freight and the lamps that light the quay.
        kit.CrateStack(new Vector3(-27, 0, 14), 10, 1.1f);
        kit.CrateStack(new Vector3(26, 0, 15), -8, 1.2f);
        kit.Barrel(new Vector3(-28.8f, 0, 16));
        kit.Barrel(new Vector3(24.2f, 0, 16.6f));
        kit.Barrel(new Vector3(24.9f, 0, 17.5f));
        // The dockers' nets, heaped by the quay's edge out of everyone's way.
        kit.NetPile(new Vector3(-20, 0, 1.9f), 15);
        kit.NetPile(new Vector3(-31, 0, 2.4f), -20);
        kit.NetPile(new Vector3(28, 0, 2.1f), 40);
        foreach (float x in new[] { -30f, -20f, 20f, 30f }) kit.LampPost(new Vector3(x, 0, 11));
        // The quay ends in walls the player cannot pass.
        kit.Block(new Vector3(-40.5f, 0, 15), new Vector3(1, 2, 30), Palette.Stone);
        kit.Block(new Vector3(40.5f, 0, 15), new Vector3(1, 2, 30), Palette.Stone);
        kit.Block(new Vector3(0, 0, 30.5f), new Vector3(80, 2, 1), Palette.Stone);

        for (int i = 0; i < Crates.Length; i++)
            CarryPrefabs.Crate(world, cast.Root, "Crate" + (i + 1), Crates[i], 12 * i - 15);

        // Two dockers with bats on their rounds; they see a little less in the rain.
        for (int i = 0; i < Rounds.Length; i++)
        {
            var docker = GuardPrefab.Build(world, cast.Root, Rounds[i][0], new GuardOptions
            {
                Weapon = GuardWeapon.Bat, Asleep = false, Look = i + 1, Name = "Docker" + (i + 1), FrontRange = 8f,
            });
            CarryPrefabs.Patrol(world, cast.Root, docker, Rounds[i], speed: 0.5f);
        }
        cast.Manager.levelEnemies = Rounds.Length;

        // The storm: flashes with thunder from the level's start.
        var thunder = cast.Manager.Owner.AddComponent(new AudioSource { PlayOnAwake = false, Clip = ProceduralSounds.Get(SoundKind.Thunder) });
        cast.Manager.ThunderFlash += () => thunder.Play();
        cast.Root.AddComponent<StormStart>();
        return cast.Root;
    }

    static void BlockedArea(TownKit kit, string message, Vector3 baseCenter, Vector3 size)
    {
        var o = kit.Block(baseCenter, size, Palette.Stone, 0, solid: true, name: message);
        o.Tag = Tags.BlockedArea;
        // Drawn where the level is laid out, hidden in play.
        o.AddComponent<DisableAllMeshes>();
    }

    /// <summary>Starts the level manager's thunder as the level starts.</summary>
    sealed class StormStart : Component
    {
        public override void Start() => World.Find(ObjectNames.GameManager)?.GetComponent<GameManager>()?.StartThunder();
    }

    // ---------- the bot's routes ----------

    /// <summary>Carries one crate from where it lies to a spot in the bay and sets it down there.</summary>
    public static IEnumerator CarryCrate(Bot bot, DynamicObjectScript crate, Vector3 bayStop)
    {
        var ps = bot.Player.GetComponent<PlayerScript>()!;
        var zone = ps.saz!;
        string name = crate.Owner.Name;
        var at = crate.Transform.Position;
        var approach = new Vector3(at.X, 0, at.Z + 1.1f);
        yield return bot.WalkTo(approach + new Vector3(0, 0, 1.5f), $"walk up to {name}", 0.4f, 60f);
        yield return bot.WalkTo(approach, $"step up to {name}", 0.25f, 10f);
        bot.Steer(at, 0.15f);
        yield return bot.Until(() => zone.currentTarget_Dynamic == crate.Owner, $"{name} comes into reach", 3f);
        bot.Stop();
        bot.Press(GameActions.Carry);
        yield return bot.Until(() => ps.inDynamicAction && !ps.CarryActionPlaying, $"lift {name}", 5f);
        yield return bot.WalkTo(bayStop + new Vector3(0, 0, -3f), $"carry {name} toward the bay", 0.5f, 60f);
        yield return bot.WalkTo(bayStop, $"carry {name} into the bay", 0.3f, 20f);
        bot.Stop();
        yield return bot.Until(() => zone.isNearDynamicObjectsZone, $"stand at the bay with {name}", 3f);
        bot.Press(GameActions.Carry);
        yield return bot.Until(() => crate.isOnDropZone && !ps.CarryActionPlaying, $"set {name} down in the bay", 6f);
        // Back out of the bay so the next crate can come into reach.
        yield return bot.WalkTo(bayStop + new Vector3(0, 0, -3.5f), "step back out of the bay", 0.5f, 10f);
    }

    static IEnumerator CarryAllFourCrates(World world, ScriptedInput controls)
    {
        var bot = new Bot(world, controls);
        var crates = world.FindObjectsOfType<DynamicObjectScript>();
        Bot.Expect(crates.Count == CrateCount, "find the four crates");
        crates.Sort((a, b) => Vector3.Distance(a.Transform.Position, Bay).CompareTo(Vector3.Distance(b.Transform.Position, Bay)));
        // Each crate gets its own corner of the bay, so none lands on another.
        var spots = new[] { new Vector3(-1.5f, 0, 15.6f), new Vector3(1.5f, 0, 15.6f), new Vector3(-1.5f, 0, 17.2f), new Vector3(1.5f, 0, 17.2f) };
        for (int i = 0; i < crates.Count; i++)
            yield return CarryCrate(bot, crates[i], spots[i]);
        var zone = world.FindObjectOfType<DynamicObjectsZone>()!;
        Bot.Expect(zone.RequirementMet, "all four crates in the bay");
    }

    /// <summary>Waits on the east docker's round, where he walks next, until he sees the player.</summary>
    static IEnumerator WalkIntoTheEastDocker(World world, ScriptedInput controls)
    {
        var bot = new Bot(world, controls);
        var docker = world.FindObjectsOfType<EnemyAI_Alternate>().OrderByDescending(g => g.Transform.Position.X).First();
        var round = docker.GetComponent<RunCirclesNavMesh>()!;
        var ahead = round.waypoint[round.currentWaypoint]!.Transform.Position;
        yield return bot.WalkTo(ahead, "walk to where the east docker walks next", 0.8f, 60f, stopWhen: () => docker.playerDetected);
        bot.Stop();
        yield return bot.Until(() => docker.playerDetected, "the docker sees the player", 40f);
    }
}

using System.Collections;
using System.Numerics;
using ShadowErrands.Content.Autoplay;
using ShadowErrands.Content.Figures;
using ShadowErrands.Content.Kit;
using ShadowErrands.Content.Prefabs;
using ShadowErrands.Level;
using ShadowErrands.Npc;
using ShadowErrands.Platform;
using ShadowErrands.PlayerCharacter;
using ShadowErrands.WorldObjects;

namespace ShadowErrands.Content.Levels;

/// <summary>
/// Little One: the Crowbar gang has taken over the tenement courtyard where Mrs. Adeyemi left her
/// baby asleep in a basket. Kit carries the baby round the edge of the yard to her mother at the
/// far door, past two guards on their rounds, and must not drop her on the way.
/// </summary>
public static class Level10
{
    public const int Number = 10;
    public static readonly LevelDefinition Definition = new()
    {
        Number = Number,
        Title = "Little One",
        Goal = "Carry Mrs. Adeyemi's baby across the courtyard to her mother at the far door. Whatever you do, don't drop her.",
        ParTime = 55f,
        Hints = new[] { "Set the baby down only in her mother's arms: anywhere else counts as a drop." },
        Build = Build,
        Routes = new LevelRoutes
        {
            Win = CarryTheBabyToHerMother,
            Failures = new Dictionary<FailReason, BotRoute>
            {
                [FailReason.Dropped] = DropTheBabyInTheCourtyard,
                [FailReason.PlayerBeaten] = WalkIntoTheFountainGuard,
            },
        },
    };

    public static readonly Vector3 PlayerStart = new(-15, 0, -9);
    /// <summary>The bench the basket stands on; its top is at <see cref="BenchTop"/>.</summary>
    public static readonly Vector3 Bench = new(-15, 0, -12.2f);
    public const float BenchTop = 0.7f;
    public static readonly Vector3 MotherAt = new(17.6f, 0, 10);
    public static readonly Vector3 Door = new(15.4f, 0, 10);
    public static readonly Vector3 DoorSize = new(3, 2.5f, 3);

    public static readonly Vector3[][] Rounds =
    {
        // Round the fountain in the middle of the yard.
        new[] { new Vector3(-4, 0, -3.5f), new Vector3(4, 0, -3.5f), new Vector3(4, 0, 3.5f), new Vector3(-4, 0, 3.5f) },
        // Along the washing lines at the north-west.
        new[] { new Vector3(-14, 0, 10), new Vector3(-4, 0, 10) },
    };

    static SceneObject Build(World world)
    {
        var cast = Cast.NewLevel(world, Definition, PlayerStart, 200);
        var kit = cast.Kit;

        var ground = kit.Slab(Vector3.Zero, 60, 50, Palette.Pavement);
        kit.Skyline(Vector3.Zero, 30, 25, 10);
        ground.Tag = Tags.EnvironmentObject;
        kit.Slab(Vector3.Zero, 34, 24, Palette.Stone, 0.02f, 0.02f, solid: false);

        // Tenements on every side of the yard.
        kit.House(new Vector3(-8, 0, 19.5f), 16, 8, 9f, 0, yaw: 180);
        kit.House(new Vector3(10, 0, 19.5f), 14, 8, 8f, 3, yaw: 180);
        kit.House(new Vector3(0, 0, -19.5f), 40, 8, 8.5f, 1, yaw: 0);
        kit.House(new Vector3(-25, 0, 0), 32, 8, 9.5f, 2, yaw: 90);
        kit.House(new Vector3(25, 0, -2), 26, 8, 8f, 4, yaw: 270);
        // The far door where the mother waits: a porch in the east tenement's north end.
        kit.Block(new Vector3(19.2f, 0, 10), new Vector3(1, 3, 5), Palette.Walls[3]);
        kit.Block(new Vector3(19.2f, 0, 14), new Vector3(2, 3, 3), Palette.Walls[3]);
        kit.Block(Door + new Vector3(1.2f, 3, 0), new Vector3(3, 0.2f, 4), Palette.Awning, 0, solid: false);
        var zone = CarryPrefabs.DropZone(world, cast.Root, Door, DoorSize, 1);
        var delivered = cast.Root.AddComponent<SceneEventObjective>();
        zone.TriggerEnterEvents.AddListener(delivered.Achieve);
        var mother = GuardFigure.Build(world, Costumes.Get(3, 1), null, name: "Mother");
        mother.Root.Transform.SetParent(cast.Root.Transform, false);
        mother.Root.Transform.Position = MotherAt;
        mother.Root.Transform.Rotation = MathX.Euler(0, 270, 0);
        mother.Root.Tag = Tags.Npc;

        // The yard: a fountain, washing lines, bins and a few planters.
        kit.Cylinder(Vector3.Zero, 1.8f, 0.6f, Palette.Stone);
        kit.Cylinder(new Vector3(0, 0.6f, 0), 0.3f, 1.2f, Palette.Stone);
        for (int i = 0; i < 3; i++)
            kit.Block(new Vector3(-9, 2.2f, 8 + i * 2f), new Vector3(10, 0.03f, 0.03f), Palette.LineWhite, 0, solid: false);
        kit.Block(new Vector3(10, 0, -12), new Vector3(1.2f, 1.1f, 0.8f), Palette.Metal);
        kit.Block(new Vector3(11.5f, 0, -12), new Vector3(1.2f, 1.1f, 0.8f), Palette.Awning);
        foreach (var p in new[] { new Vector3(-6, 0, -8), new Vector3(6, 0, 8), new Vector3(8, 0, -7) })
        {
            kit.Block(p, new Vector3(1.2f, 0.5f, 1.2f), Palette.WoodDark);
            kit.Tree(p + new Vector3(0, 0.5f, 0), 0.45f);
        }

        // The baby asleep in her basket on the bench by the west door.
        kit.Block(Bench, new Vector3(2.2f, BenchTop, 0.7f), Palette.Wood);
        kit.Block(new Vector3(Bench.X, BenchTop, Bench.Z), new Vector3(0.5f, 0.08f, 0.8f), Palette.Sand, 0, solid: false);
        var baby = CarryPrefabs.Baby(world, cast.Root, new Vector3(Bench.X, BenchTop + 0.16f, Bench.Z));
        baby.Transform.Rotation = MathX.Euler(0, 90, 0);
        // Dropped anywhere but at her mother's door, the errand is lost.
        var dropped = cast.Root.AddComponent(new LevelFailure { Reason = FailReason.Dropped, Delay = 1 });
        baby.OnDropEvents.AddListener(dropped.Fail);

        // Two of the gang on their rounds.
        for (int i = 0; i < Rounds.Length; i++)
        {
            var guard = GuardPrefab.Build(world, cast.Root, Rounds[i][0], new GuardOptions
            {
                Asleep = false, Look = i + 2, Name = "Lookout" + (i + 1), FrontRange = 7f,
                Weapon = i == 0 ? GuardWeapon.Bat : GuardWeapon.Unarmed,
            });
            CarryPrefabs.Patrol(world, cast.Root, guard, Rounds[i], speed: 0.45f);
        }
        cast.Manager.levelEnemies = Rounds.Length;
        var errand = Errands.On(cast.Root);
        errand.Add(Errands.Goal("Carry the baby to her mother at the far door", delivered, zone.Owner));
        errand.FailHints[FailReason.Dropped] = "Walk, never run, and give the lookouts a wide berth: a knock makes you drop her.";
        return cast.Root;
    }

    // ---------- the bot's routes ----------

    /// <summary>Lifts the baby from her basket on the bench.</summary>
    static IEnumerator LiftTheBaby(Bot bot, DynamicObjectScript baby)
    {
        var ps = bot.Player.GetComponent<PlayerScript>()!;
        var at = baby.Transform.Position;
        var stand = new Vector3(at.X, 0, at.Z + 1.2f);
        yield return bot.WalkTo(stand, "walk up to the bench", 0.25f, 20f);
        bot.Steer(at, 0.15f);
        yield return bot.Until(() => ps.saz!.currentTarget_Dynamic == baby.Owner, "the baby comes into reach", 3f);
        bot.Stop();
        bot.Press(GameActions.Carry);
        yield return bot.Until(() => ps.inDynamicAction && !ps.CarryActionPlaying, "lift the baby", 5f);
    }

    static IEnumerator CarryTheBabyToHerMother(World world, ScriptedInput controls)
    {
        var bot = new Bot(world, controls);
        var baby = world.FindObjectOfType<DynamicObjectScript>()!;
        var ps = bot.Player.GetComponent<PlayerScript>()!;
        yield return LiftTheBaby(bot, baby);
        // Round the south and east edges of the yard, away from both rounds.
        var way = new[] { new Vector3(-12, 0, -13.5f), new Vector3(14, 0, -13.5f), new Vector3(15.5f, 0, 0), new Vector3(14.2f, 0, 8.5f) };
        yield return bot.Follow(way, "carry the baby round the edge of the yard", 0.6f, 90f);
        yield return bot.WalkTo(Door + new Vector3(-0.6f, 0, 0), "step under the porch", 0.3f, 10f);
        bot.Steer(MotherAt, 0.15f);
        yield return Bot.Frames(10);
        bot.Stop();
        yield return bot.Until(() => ps.saz!.isNearDynamicObjectsZone, "stand at the mother's door", 3f);
        bot.Press(GameActions.Carry);
        yield return bot.Until(() => baby.isOnDropZone, "hand the baby to her mother", 6f);
    }

    static IEnumerator DropTheBabyInTheCourtyard(World world, ScriptedInput controls)
    {
        var bot = new Bot(world, controls);
        var baby = world.FindObjectOfType<DynamicObjectScript>()!;
        yield return LiftTheBaby(bot, baby);
        yield return bot.WalkTo(new Vector3(-10, 0, -11), "carry the baby into the yard", 0.5f, 20f);
        bot.Press(GameActions.Carry);
        yield return bot.Until(() => baby.DropsReported > 0, "the baby lands on the paving", 5f);
    }

    /// <summary>Waits on the fountain guard's round, where he walks next, until he sees the player.</summary>
    static IEnumerator WalkIntoTheFountainGuard(World world, ScriptedInput controls)
    {
        var bot = new Bot(world, controls);
        var guard = world.FindObjectsOfType<EnemyAI_Alternate>().OrderBy(g => g.Transform.Position.LengthSquared()).First();
        var round = guard.GetComponent<RunCirclesNavMesh>()!;
        var ahead = round.waypoint[round.currentWaypoint]!.Transform.Position;
        yield return bot.WalkTo(ahead, "walk to where the fountain guard walks next", 0.8f, 60f, stopWhen: () => guard.playerDetected);
        bot.Stop();
        yield return bot.Until(() => guard.playerDetected, "the guard sees the player", 40f);
    }
}

using System.Collections;
using System.Numerics;
using ShadowErrands.Content.Autoplay;
using ShadowErrands.Content.Kit;
using ShadowErrands.Level;
using ShadowErrands.Content.Prefabs;
using ShadowErrands.Npc;
using ShadowErrands.Platform;
using ShadowErrands.WorldObjects;

namespace ShadowErrands.Content.Levels;

/// <summary>
/// First Errand: Pell Street at the top of the town. Two Crowbar thugs hang about outside the
/// houses and Mrs. Pell's corner shop; Kit creeps up behind each and knocks him out.
/// </summary>
public static class Level1
{
    public const int Number = 1;
    public static readonly LevelDefinition Definition = new()
    {
        Number = Number,
        Title = "First Errand",
        Goal = "Mrs. Pell's shop was turned over by two Crowbar thugs. Sneak up behind them and knock them both out.",
        ParTime = 90f,
        Hints = new[]
        {
            "Crouch (C) and come up behind a thug: a take-down from behind (K) is silent.",
            "Cash lies about on Pell Street; the stall sells a drink (B) that restores health.",
        },
        Build = Build,
        Routes = new LevelRoutes
        {
            Win = KnockOutBothThugs,
            Failures = new Dictionary<FailReason, BotRoute> { [FailReason.PlayerBeaten] = StandBeforeAThug },
        },
    };

    public static readonly Vector3 PlayerStart = new(-34, 0, 0);
    /// <summary>The thugs: where they stand, which way they look (degrees about the vertical), their look.</summary>
    public static readonly (Vector3 pos, float yaw, int look)[] Thugs =
    {
        (new Vector3(-4, 0, -5.9f), 180f, 0),   // on the south pavement, staring at a house
        (new Vector3(21, 0, 6.2f), 0f, 1),      // outside the shop, watching its door
    };

    /// <summary>Cash on the north pavement, in walking order from the start, with what each bundle holds.</summary>
    public static readonly (Vector3 pos, float amount)[] CashOnTheStreet =
    {
        (new Vector3(-31, 0, 2), 25),
        (new Vector3(-28, 0, 4), 50),
        (new Vector3(-25.5f, 0, 5.5f), 25),
    };
    /// <summary>Where the flower pot from the window box lands.</summary>
    public static readonly Vector3 PotLanding = new(-23.5f, 0, 7.2f);
    /// <summary>The drink stall against the second house on the north side, facing the street.</summary>
    public static readonly Vector3 StallPosition = new(-15.5f, 0, 8f);
    public const float DrinkCost = 100, DrinkHealth = 25;
    /// <summary>The footprints from the stall to six metres behind the first thug.</summary>
    public static readonly Vector3[] TrailPath = { new(-15, 0, 5), new(-9, 0, 3), new(-4, 0, 1.2f) };

    static SceneObject Build(World world)
    {
        var cast = Cast.NewLevel(world, Definition, PlayerStart, 90);
        var kit = cast.Kit;

        // Ground, the street and its pavements.
        kit.Slab(new Vector3(0, 0, 0), 110, 70, Palette.Grass);
        kit.Skyline(new Vector3(0, 0, 0), 55, 35, 1);
        kit.Road(new Vector3(0, 0, 0), 90, alongX: true);

        // Houses along both sides, fronts facing the street.
        for (int i = 0; i < 5; i++)
        {
            float x = -30 + i * 13;
            kit.House(new Vector3(x, 0, -12), 9, 7, i % 2 == 0 ? 5.5f : 7.5f, i, yaw: 0);
            if (i != 4) kit.House(new Vector3(x + 4, 0, 12), 9, 7, i % 2 == 0 ? 7.5f : 5.5f, i + 2, yaw: 180);
        }
        // Mrs. Pell's shop on the north-east corner, with an awning and a fenced back yard.
        kit.House(new Vector3(26, 0, 12), 10, 8, 5f, 3, yaw: 180);
        kit.Block(new Vector3(26, 2.6f, 7.2f), new Vector3(8, 0.2f, 1.6f), Palette.Awning, 0, solid: false);
        // The yard gate is the gap between the shop's corner and the fence.
        kit.Fence(new Vector3(33.8f, 0, 8.5f), new Vector3(38, 0, 8.5f));
        kit.Fence(new Vector3(38, 0, 8.5f), new Vector3(38, 0, 19));
        kit.Fence(new Vector3(31.5f, 0, 19), new Vector3(38, 0, 19));
        kit.CrateProp(new Vector3(35.5f, 0, 17), 1.1f, 15);
        kit.CrateProp(new Vector3(36.4f, 0, 15.6f), 0.9f, -10);

        // Street furniture.
        for (int i = 0; i < 6; i++)
        {
            kit.LampPost(new Vector3(-35 + i * 14, 0, 4.6f));
            kit.Tree(new Vector3(-28 + i * 14, 0, -5.5f), 0.9f + (i % 3) * 0.12f);
        }
        // Edges of the town so nobody walks off the world.
        kit.Block(new Vector3(0, 0, -30), new Vector3(110, 2, 1), Palette.Stone);
        kit.Block(new Vector3(0, 0, 30), new Vector3(110, 2, 1), Palette.Stone);
        kit.Block(new Vector3(-50, 0, 0), new Vector3(1, 2, 60), Palette.Stone);
        kit.Block(new Vector3(50, 0, 0), new Vector3(1, 2, 60), Palette.Stone);

        // Cash along the street, a pot that falls on passers-by, and the stall that sells a drink.
        foreach (var (pos, amount) in CashOnTheStreet) CashPickupPrefab.Build(world, cast.Root, pos, amount);
        FallingPot.Build(world, cast.Root, PotLanding);
        ShopPointPrefab.Build(world, cast.Root, StallPosition, 180, ShopOffer.Drink(DrinkCost, DrinkHealth), "DrinkStall");
        // The way to the first thug, for anyone who does not know it.
        FootprintTrailPrefab.Build(world, cast.Root, TrailPath);

        // The two thugs who turned the shop over, both looking the other way.
        var thugs = new List<SceneObject>();
        foreach (var (pos, yaw, look) in Thugs)
            thugs.Add(GuardPrefab.Build(world, cast.Root, pos, new GuardOptions { Yaw = yaw, StartAnim = "IdleWatch", Look = look, Name = "Thug" }).Root);
        cast.Manager.levelEnemies = Thugs.Length;
        cast.Root.AddComponent<AllEnemiesDown>();
        var errand = Errands.On(cast.Root);
        errand.Add(Errands.KnockOuts(cast.Manager, "Knock out both thugs from behind (K)", thugs));
        errand.FailHints[FailReason.PlayerBeaten] = "Come up behind a thug, where he cannot see you, and press K to knock him out.";
        return cast.Root;
    }

    // ---------- the bot's routes ----------

    /// <summary>
    /// Picks up the cash, walks under the window box and is hit by the pot, buys a drink at the stall,
    /// follows the footprints and then the quiet way: crouch up behind each thug and take him down.
    /// </summary>
    static IEnumerator KnockOutBothThugs(World world, ScriptedInput controls)
    {
        var bot = new Bot(world, controls);
        var gm = world.Find(GameManager.ObjectName)!.GetComponent<GameManager>()!;
        var me = bot.Player.GetComponent<ThirdPersonController>()!;

        float cash = gm.cashEarned;
        foreach (var (pos, amount) in CashOnTheStreet)
        {
            yield return bot.WalkTo(pos, "walk over the cash", 0.3f, 30f);
            yield return bot.Until(() => gm.cashEarned >= cash + amount, "the cash is picked up", 2f);
            cash += amount;
        }
        float full = me.CurrentHealth;
        yield return bot.WalkTo(PotLanding, "walk under the window box", 0.35f, 20f);
        yield return bot.Until(() => me.CurrentHealth < full, "the flower pot hits", 3f);
        float hurt = me.CurrentHealth;

        var stall = world.FindObjectOfType<vHealthItem>()!;
        yield return bot.WalkTo(stall.Transform.Position, "walk up to the drink stall", 0.5f, 20f);
        yield return bot.Until(() => gm.currentItem == stall, "the stall offers a drink", 3f);
        float before = me.CurrentHealth, cashBefore = gm.cashEarned;
        Bot.Expect(before < full, "still hurt at the stall");
        bot.Press(GameActions.Buy);
        yield return Bot.Frames(2);
        Bot.Expect(gm.HealthConsumed == 1, "the drink is bought");
        Bot.Expect(MathF.Abs(me.CurrentHealth - MathF.Min(me.MaxHealth, before + DrinkHealth)) < 0.5f, "the drink restores its health");
        Bot.Expect(gm.cashEarned == cashBefore - DrinkCost, "the drink costs its price");
        Bot.Expect(me.CurrentHealth > hurt, "healthier than after the hit");

        var trail = world.Find("FootprintTrail")!;
        for (int i = 0; i < trail.Transform.ChildCount; i++)
            yield return bot.WalkTo(trail.Transform.GetChild(i).Position, "follow the footprints", 0.6f, 20f);

        var thugs = world.FindObjectsOfType<EnemyAI_Alternate>();
        Bot.Expect(thugs.Count == Thugs.Length, "find the two thugs");
        // Nearest first: along the street from the west.
        thugs.Sort((a, b) => a.Transform.Position.X.CompareTo(b.Transform.Position.X));
        foreach (var thug in thugs)
        {
            string who = thug == thugs[0] ? "the first thug" : "the second thug";
            yield return Moves.TakeDownFromBehind(bot, thug, who);
        }
    }

    /// <summary>Walks up in front of the first thug and lets him fight.</summary>
    static IEnumerator StandBeforeAThug(World world, ScriptedInput controls)
    {
        var bot = new Bot(world, controls);
        var thug = world.FindObjectsOfType<EnemyAI_Alternate>().OrderBy(t => t.Transform.Position.X).First();
        var inFront = thug.Transform.Position + thug.Transform.Forward * 2f;
        yield return bot.WalkTo(inFront, "walk round in front of the first thug", 0.6f, 60f, stopWhen: () => thug.playerDetected);
        yield return bot.Until(() => thug.playerDetected, "the thug sees the player", 10f);
    }
}

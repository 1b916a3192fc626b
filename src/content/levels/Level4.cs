using System.Collections;
using System.Numerics;
using ShadowErrands.Content.Autoplay;
using ShadowErrands.Content.Kit;
using ShadowErrands.Content.Prefabs;
using ShadowErrands.GameplayUI;
using ShadowErrands.Level;
using ShadowErrands.Npc;
using ShadowErrands.Platform;
using ShadowErrands.Vehicles;
using ShadowErrands.WorldObjects;

namespace ShadowErrands.Content.Levels;

/// <summary>
/// Market Day: Harbour Row on a busy evening, townsfolk on the pavements and traffic on the coast
/// road behind the houses. The Crowbars left their car at the east end; Kit buys lock picks at the
/// corner shop, picks the car's lock and drives it into old Moss's garage at the west end.
/// </summary>
public static class Level4
{
    public const int Number = 4;
    public static readonly LevelDefinition Definition = new()
    {
        Number = Number,
        Title = "Market Day",
        Goal = "The Crowbars parked their car on Harbour Row. Buy lock picks at the corner shop, pick the car's lock and drive it into Moss's garage at the west end.",
        ParTime = 100f,
        Hints = new[] { "At a locked car, the PICK LOCK button (R) spends one lock pick. Drive with W A S D or the triggers." },
        Build = Build,
        Routes = new LevelRoutes
        {
            Win = TakeTheCarToTheGarage,
            Failures = new Dictionary<FailReason, BotRoute> { [FailReason.PlayerBeaten] = StandBeforeTheLookout },
        },
    };

    public static readonly Vector3 PlayerStart = new(-40, 0, -1.5f);
    /// <summary>The lock-pick stall outside the corner shop.</summary>
    public static readonly Vector3 Stall = new(-11.5f, 0, -7.4f);
    public static readonly Vector3 Shopkeeper = new(-16, 0, -8.2f);
    /// <summary>Where Kit stands to hear the shopkeeper out.</summary>
    public static readonly Vector3 TalkSpot = new(-16, 0, -6.4f);
    public static readonly string[] Conversation =
    {
        "Kit! That purple car by the clubhouse is the Crowbars'. They took it off old Moss.",
        "It's locked, mind. I sell lock picks at the stall, two for a hundred.",
        "Get it into Moss's garage at the west end and he'll have it back for good.",
    };
    public static readonly Vector3 CarPark = new(38, 0, 1.8f);
    public const float CarYaw = 270f;
    /// <summary>The car stop inside the garage.</summary>
    public static readonly Vector3 Garage = new(-59, 0, 0);
    public const string GarageBayName = "GarageBay";
    public static readonly Vector3 Lookout = new(-47, 0, -7.5f);
    public const float LockPickPrice = 100f;
    public const int LockPicksPerSale = 2;
    public const int Pedestrians = 10;

    static SceneObject Build(World world)
    {
        var cast = Cast.NewLevel(world, Definition, PlayerStart, 90);
        var kit = cast.Kit;
        var root = cast.Root;
        Evening(cast);
        var nav = root.GetComponent<LevelNavigation>()!;
        nav.Min = new Vector3(-66, 0, -20);
        nav.Max = new Vector3(58, 0, 18);

        kit.Slab(new Vector3(-5, 0, 0), 170, 100, Palette.Grass);
        kit.Skyline(new Vector3(-5, 0, 0), 85, 50, 4);
        kit.Road(new Vector3(0, 0, 0), 112, alongX: true);
        // The coast road behind the north houses, kept off by a railing.
        kit.Road(new Vector3(0, 0, 24), 170, alongX: true, width: 8);
        kit.Block(new Vector3(-5, 0, 19), new Vector3(170, 1.1f, 0.3f), Palette.Metal);
        for (int i = 0; i < 34; i++) kit.Block(new Vector3(-88 + i * 5, 0, 19), new Vector3(0.2f, 1.3f, 0.4f), Palette.Stone, 0, solid: false);

        // Houses both sides of Harbour Row; the corner shop is the third on the south side.
        for (int i = 0; i < 7; i++)
        {
            float x = -40 + i * 13;
            // A gap in the north row opens on the coast road and its traffic.
            if (i != 4) kit.House(new Vector3(x + 5, 0, 11.5f), 9.5f, 7, i % 2 == 0 ? 6f : 7.5f, i, yaw: 180);
            if (i != 2) kit.House(new Vector3(x, 0, -12.5f), 9.5f, 7, i % 2 == 0 ? 7.5f : 5.5f, i + 3, yaw: 0);
        }
        Shop(world, cast);

        // Moss's garage at the west end, open to the street.
        var g = Garage;
        kit.Slab(g, 11, 10, Palette.Asphalt, 0.04f);
        kit.Block(g + new Vector3(0, 0, 5.2f), new Vector3(11, 3.4f, 0.4f), Palette.Walls[4]);
        kit.Block(g + new Vector3(0, 0, -5.2f), new Vector3(11, 3.4f, 0.4f), Palette.Walls[4]);
        kit.Block(g + new Vector3(-5.4f, 0, 0), new Vector3(0.4f, 3.4f, 10.8f), Palette.Walls[4]);
        kit.Block(g + new Vector3(0, 3.4f, 0), new Vector3(11.6f, 0.3f, 11.2f), Palette.Roofs[1], 0, solid: false);
        kit.Block(g + new Vector3(5.5f, 3.1f, 0), new Vector3(0.3f, 0.5f, 10.8f), Palette.Awning, 0, solid: false);
        VehiclePrefabs.Stop(world, root, "GarageCarStop", g + new Vector3(0.5f, 0, 0), new Vector3(7, 2, 5));
        // Getting the car inside is the errand: the garage's bay is a drop zone that takes one car.
        var bay = CarryPrefabs.DropZone(world, root, g + new Vector3(0.5f, 0, 0), new Vector3(7, 2, 5), 0);
        bay.Owner.Name = GarageBayName;
        bay.requiredCars = 1;
        var parked = bay.Owner.AddComponent<SceneEventObjective>();
        parked.CompletionDelay = 2;
        bay.TriggerEnterEvents.AddListener(parked.Achieve);

        // Edges of the town.
        kit.Block(new Vector3(-5, 0, -32), new Vector3(170, 2, 1), Palette.Stone);
        kit.Block(new Vector3(-68, 0, 0), new Vector3(1, 2, 40), Palette.Stone);
        kit.Block(new Vector3(60, 0, 0), new Vector3(1, 2, 40), Palette.Stone);
        kit.Block(new Vector3(-5, 0, 17.5f), new Vector3(130, 1.1f, 0.3f), Palette.Wood, 0);

        // The gang's car, locked, at the east end.
        var car = CarPrefab.Build(world, Color.Hex("#7D3C98"), CarPark, CarYaw, "GangCar");
        car.Root.Transform.SetParent(root.Transform, true);
        var entry = VehiclePrefabs.Entry(world, car, locked: true);
        // Its camera sits with the level so the car's follow camera goes with it.
        car.Camera.Owner.Transform.SetParent(root.Transform, true);
        var errand = Errands.On(root);
        SceneObject? stall = null;
        errand.Add(new ErrandStep
        {
            Text = "Buy lock picks at the corner shop (B)",
            Done = () => cast.Manager.lockpickCount > 0 || !entry.isLocked,
            Place = () => stall ??= root.Transform.Find("LockPicks")?.Owner,
        });
        errand.Add(new ErrandStep { Text = "Pick the gang car's lock (R at its door)", Done = () => !entry.isLocked, Place = () => entry.Owner });
        errand.Add(Errands.Goal("Drive the car into Moss's garage at the west end", parked, bay.Owner));
        errand.FailHints[FailReason.PlayerBeaten] = "The lookout by the garage watches the back lane: keep to the street.";

        // A Crowbar lookout by the garage, watching the back lane.
        GuardPrefab.Build(world, root, Lookout, new GuardOptions { Yaw = 180, StartAnim = "IdleWatch", Look = 2, Name = "Lookout" });

        Townsfolk(world, root);
        Traffic(world, root);
        for (int i = 0; i < 7; i++)
        {
            StreetPrefabs.StreetLight(world, root, new Vector3(-44 + i * 16, 0.12f, 5.3f), 180);
            StreetPrefabs.StreetLight(world, root, new Vector3(-36 + i * 16, 0.12f, -5.3f), 0);
        }
        return root;
    }

    static void Evening(LevelCast cast)
    {
        var light = cast.Root.GetComponent<LevelLighting>()!;
        light.Ambient = new Color(0.42f, 0.4f, 0.5f);
        light.FogColor = new Color(0.78f, 0.62f, 0.55f);
        light.FogDensity = 0.011f;
        var sun = cast.Root.Transform.Find("Sun")?.Owner.GetComponent<DirectionalLight>();
        if (sun != null)
        {
            sun.Intensity = 0.8f;
            sun.Color = new Color(1f, 0.8f, 0.62f);
            sun.Transform.Rotation = MathX.Euler(28, 250, 0);
        }
    }

    /// <summary>The corner shop: Mrs. Able at her door with a word about the car, and lock picks for sale at the stall.</summary>
    static void Shop(World world, LevelCast cast)
    {
        var kit = cast.Kit;
        kit.House(new Vector3(-14, 0, -12.5f), 9.5f, 7, 6f, 5, yaw: 0);
        kit.Block(new Vector3(-14, 2.6f, -8.4f), new Vector3(8, 0.2f, 1.8f), Palette.Awning, 0, solid: false);
        var keeper = StreetPrefabs.Shopkeeper(world, cast.Root, Shopkeeper);
        ShopPointPrefab.Build(world, cast.Root, Stall, 0, ShopOffer.LockPicks(LockPickPrice, LockPicksPerSale), "LockPicks");
        foreach (var (pos, amount) in new[] { (new Vector3(-38, 0, 4), 30f), (new Vector3(-33, 0, -6), 20f) })
            CashPickupPrefab.Build(world, cast.Root, pos, amount);

        var zone = world.CreateObject("ShopkeeperConversation", cast.Root);
        zone.Transform.Position = TalkSpot + new Vector3(0, 1, 0);
        zone.AddComponent(new BoxCollider { Size = new Vector3(3, 2, 2.4f), IsTrigger = true });
        var talk = zone.AddComponent<TriggerActionScript_Old>();
        talk.activatorTags = new List<string> { Tags.Player };
        talk.PointUI = ConversationPanel.Find(world);
        talk.PointText = Conversation;
        talk.SpeakerName = "Mrs. Able";
        talk.PortraitColor = keeper.Figure.Figure.Costume?.Shirt ?? Color.White;
        talk.TriggerEnter_Events.AddListener(() => { if (!talk.Confirmed) talk.ShowConversation(); });
        talk.TriggerExit_Events.AddListener(talk.HideConversation);
        talk.Trigger_ConversationDone_OK.AddListener(talk.HideConversation);
    }

    /// <summary>Path nodes along both pavements, crossing at the ends, and the pool that walks them.</summary>
    static void Townsfolk(World world, SceneObject root)
    {
        var pool = world.CreateObject(PedestrianManager.ObjectName, root);
        var pm = pool.AddComponent<PedestrianManager>();
        pm.noOfPeds = Pedestrians;
        pm.seed = Number;
        pm.pedsToPool = Enumerable.Range(0, 6).Select(StreetPrefabs.PedestrianTemplate).ToArray();

        const int perSide = 8;
        var north = new Nodes[perSide];
        var south = new Nodes[perSide];
        for (int i = 0; i < perSide; i++)
        {
            float x = -42 + i * 12;
            north[i] = StreetPrefabs.Node(world, root, "NodeN" + i, new Vector3(x, 0.12f, 4.5f));
            south[i] = StreetPrefabs.Node(world, root, "NodeS" + i, new Vector3(x + 6, 0.12f, -4.5f));
            if (i > 0)
            {
                StreetPrefabs.Link(north[i - 1], north[i]);
                StreetPrefabs.Link(south[i - 1], south[i]);
            }
        }
        // Walkers cross at both ends and in the middle.
        foreach (int i in new[] { 0, 4, perSide - 1 }) StreetPrefabs.Link(north[i], south[i]);
    }

    static void Traffic(World world, SceneObject root)
    {
        StreetPrefabs.TrafficLane(world, root, "TrafficEast", new Vector3(-55, 0, 22.2f), 90, 6, 11, 0);
        StreetPrefabs.TrafficLane(world, root, "TrafficWest", new Vector3(45, 0, 25.8f), 270, 5, 9, 3);
    }

    // ---------- the bot's routes ----------

    static EnterCar GangCar(World world) => world.FindObjectOfType<EnterCar>() ?? throw new BotStepFailed("find the gang's car");

    /// <summary>To the shop for lock picks, down the street to the car, pick it, and drive it to the garage.</summary>
    static IEnumerator TakeTheCarToTheGarage(World world, ScriptedInput controls)
    {
        var bot = new Bot(world, controls);
        var gm = world.FindObjectOfType<GameManager>()!;
        // Mrs. Able first: she says where the car is and what it needs.
        var panel = ConversationPanel.Find(world)!;
        yield return bot.Follow(new[] { new Vector3(TalkSpot.X, 0, -4.6f), TalkSpot }, "walk up to the shopkeeper", 0.4f, 60f);
        yield return bot.Until(() => panel.ActiveSelf, "the shopkeeper starts talking", 3f);
        var talk = world.FindObjectOfType<TriggerActionScript_Old>()!;
        for (int line = 1; line < Conversation.Length; line++)
        {
            yield return bot.Seconds(1.2f);
            bot.Press(GameActions.Talk);
            yield return Bot.Frames(3);
        }
        yield return bot.Seconds(1.2f);
        bot.Press(GameActions.Talk);
        yield return bot.Until(() => talk.Confirmed, "OK ends the conversation", 3f);

        var stall = world.FindObjectOfType<vHealthItem>()!;
        yield return bot.WalkTo(stall.Transform.Position, "walk up to the lock-pick stall", 0.5f, 20f);
        yield return bot.Until(() => gm.currentItem == stall, "the stall offers its lock picks", 3f);
        bot.Press(GameActions.Buy);
        yield return bot.Until(() => gm.lockpickCount > 0, "buy lock picks", 3f);

        var car = GangCar(world);
        var door = car.Transform.Position;
        yield return bot.Follow(new[] { new Vector3(door.X - 8, 0, door.Z + 0.6f), new Vector3(door.X, 0, door.Z + 0.6f) }, "walk to the gang car's door", 0.5f, 90f);
        yield return bot.Until(() => world.Find("LockPickButton") != null, "the lock-pick button shows at the locked door", 3f);
        bot.Press(GameActions.EnterExit);
        yield return bot.Until(() => !car.isLocked, "pick the lock", 5f);
        bot.Press(GameActions.EnterExit);
        yield return bot.Until(() => gm.IsDriving && !gm.vehicleTransitionRunning, "get into the car", 5f);

        var objective = world.FindObjectsOfType<SceneEventObjective>().First();
        yield return bot.DriveThrough(new[] { new Vector3(20, 0, 0), new Vector3(-40, 0, 0), Garage + new Vector3(1, 0, 0) },
            "drive down Harbour Row into the garage", 2.5f, 90f, stopWhen: () => objective.IsMet);
        yield return bot.Until(() => objective.IsMet, "the car is in the garage", 10f);
        bot.StopDriving();
    }

    /// <summary>Walks round in front of the lookout and lets him fight.</summary>
    static IEnumerator StandBeforeTheLookout(World world, ScriptedInput controls)
    {
        var bot = new Bot(world, controls);
        var guard = world.FindObjectsOfType<EnemyAI_Alternate>().First(g => g.Owner.Name == "Lookout");
        var inFront = guard.Transform.Position + guard.Transform.Forward * 2.5f;
        yield return bot.Follow(new[] { new Vector3(-51, 0, -4.6f), new Vector3(-51, 0, -10f), inFront }, "walk round in front of the lookout",
            0.6f, 60f, stopWhen: () => guard.playerDetected);
        yield return bot.Until(() => guard.playerDetected, "the lookout sees the player", 10f);
    }
}

using System.Collections;
using System.Numerics;
using ShadowErrands.Content.Autoplay;
using ShadowErrands.Content.Figures;
using ShadowErrands.Content.Kit;
using ShadowErrands.Content.Prefabs;
using ShadowErrands.GameplayUI;
using ShadowErrands.Level;
using ShadowErrands.Npc;
using ShadowErrands.Platform;
using ShadowErrands.PlayerCharacter;
using ShadowErrands.WorldObjects;

namespace ShadowErrands.Content.Levels;

/// <summary>
/// Cousin: the gang hold Kit's cousin Ned in the old boatyard. Two heavies block the lane in, a
/// lookout on the slipway runs for the bell if he spots anyone; Ned is tied to a post in the yard.
/// </summary>
public static class Level9
{
    public const int Number = 9;
    public static readonly LevelDefinition Definition = new()
    {
        Number = Number,
        Title = "Cousin",
        Goal = "The gang have tied up your cousin Ned in the boatyard. Get past the heavies, untie him and bring him out by the west gate. Keep out of the lookout's sight.",
        ParTime = 60f,
        Hints = new[] { "A guard coming at you head-on can be countered: press K as he reaches you." },
        Build = Build,
        Routes = new LevelRoutes
        {
            Win = FreeNedAndWalkOut,
            Failures = new Dictionary<FailReason, BotRoute>
            {
                [FailReason.WatcherSighting] = WalkIntoTheLookoutsView,
                [FailReason.PlayerBeaten] = StandBeforeTheFirstHeavy,
            },
        },
    };

    public static readonly Vector3 PlayerStart = new(0, 0, -24);
    public static readonly Vector3 Ned = new(0, 0, 10);
    /// <summary>Ned's object: the gate's pose looks for the cousin by name.</summary>
    public const string NedName = "CousinNed";
    public static readonly Vector3 Ropes = new(0, 0.2f, 9.1f);
    public static readonly Vector3 Lookout = new(15, 0, 5);
    public static readonly Vector3 Bell = new(18, 0, 16);
    /// <summary>The way out: the gap in the west wall, between its posts.</summary>
    public static readonly Vector3 WestGate = new(-17, 0, 10.5f);
    /// <summary>The yard's west wall runs along this x; the gate is a gap in it.</summary>
    public const float WestWallX = -17f;
    public static readonly Vector3[] Heavies = { new(0, 0, -13), new(0, 0, -3) };

    /// <summary>
    /// The winning route takes its number of key presses from this length: with four lines it
    /// presses Talk three times to page through and a fourth time to confirm.
    /// </summary>
    public static readonly string[] Conversation =
    {
        "Kit! Am I glad to see you. They've had me tied to this post since Tuesday.",
        "They think I know where Gran keeps the harbour deeds. I told them nothing.",
        "Mind the lookout on the slipway: if he spots us he'll ring the bell and the whole gang comes.",
        "Now get these ropes off me and let's go out the west gate, quietly.",
    };

    static readonly Costume NedClothes = new("Ned", CostumeStyle.TShirt, Color.Hex("#D9A27A"), Color.Hex("#E4572E"),
        Color.Hex("#2E4057"), Color.Hex("#F4F1EA"), Color.Hex("#2B1D14"), null, HairStyle.Mop);

    /// <summary>The cousin has been untied.</summary>
    public sealed class Freed : Component
    {
        /// <summary>
        /// Set by the ropes' end-of-interaction listener; read by the gate's condition and by the
        /// winning route, which finds this component by its type.
        /// </summary>
        public bool IsFreed;
    }

    static SceneObject Build(World world)
    {
        var cast = Cast.NewLevel(world, Definition, PlayerStart, 0);
        var kit = cast.Kit;
        kit.Slab(Vector3.Zero, 70, 70, Palette.GrassDark);
        kit.Skyline(Vector3.Zero, 35, 35, 9);
        kit.Slab(new Vector3(0, 0, -14), 6, 24, Palette.Pavement, 0.03f);   // the lane
        kit.Slab(new Vector3(0, 0, 10), 34, 22, Palette.Sand, 0.03f);        // the yard
        // Warehouses either side of the lane.
        kit.House(new Vector3(-8, 0, -14), 20, 9, 6, 2, yaw: 90);
        kit.House(new Vector3(8, 0, -14), 20, 9, 6.5f, 3, yaw: 270);
        // The yard's walls; the west gate is a gap by the north-west corner.
        kit.Block(new Vector3(WestWallX, 0, 3.5f), new Vector3(0.4f, 2.2f, 9), Palette.Stone);
        kit.Block(new Vector3(WestWallX, 0, 17.1f), new Vector3(0.4f, 2.2f, 8.2f), Palette.Stone);
        // Posts close the wall's ends either side of the gate.
        foreach (float z in new[] { 8f, 13f })
            kit.Block(new Vector3(WestWallX, 0, z), new Vector3(0.6f, 2.6f, 0.6f), Palette.Kerb, name: "GatePost" + z);
        kit.Block(new Vector3(0, 0, 21), new Vector3(34.4f, 2.2f, 0.4f), Palette.Stone);
        kit.Block(new Vector3(17, 0, 10), new Vector3(0.4f, 2.2f, 22), Palette.Stone);
        kit.Block(new Vector3(-9.5f, 0, -1), new Vector3(15, 2.2f, 0.4f), Palette.Stone);
        kit.Block(new Vector3(9.5f, 0, -1), new Vector3(15, 2.2f, 0.4f), Palette.Stone);
        // Boats on blocks and crates about the yard, the slipway to the east.
        kit.Block(new Vector3(-8, 0.4f, 15), new Vector3(2.2f, 1.2f, 6), Palette.Walls[2], 10);
        kit.Block(new Vector3(7, 0.4f, 16), new Vector3(2.2f, 1.2f, 5.5f), Palette.Roofs[0], -15);
        kit.CrateProp(new Vector3(-6, 0, 5), 1.1f, 12);
        kit.CrateProp(new Vector3(-4.6f, 0, 4.2f), 0.9f, -8);
        kit.Slab(new Vector3(13, 0, 8), 6, 14, Palette.Stone, 0.08f, solid: false);
        kit.CrateProp(Lookout + new Vector3(0.9f, 0, 0), 0.8f, 0);
        kit.Cylinder(Bell, 0.15f, 2.6f, Palette.Metal);
        kit.Cylinder(Bell + new Vector3(0, 2.3f, 0), 0.35f, 0.45f, Color.Hex("#D4A017"), solid: false);
        for (int i = 0; i < 3; i++) kit.LampPost(new Vector3(-12 + i * 12, 0, 19.5f));

        // The heavies in the lane face whoever comes up it.
        foreach (var pos in Heavies)
            GuardPrefab.Build(world, cast.Root, pos, new GuardOptions { Yaw = 180, StartAnim = "IdleWatch", Look = 1, Name = "Heavy", PunchDamage = 18 });
        cast.Manager.levelEnemies = 0;

        // The lookout watches the slipway; seeing the player, he runs for the bell and the errand is lost.
        var lookout = GuardPrefab.Build(world, cast.Root, Lookout, new GuardOptions
        {
            Yaw = 270, StartAnim = "IdleWatch", Look = 3, Name = "Lookout", Vision = false, Asleep = false, CountsAsKill = false,
        });
        var bell = world.CreateObject("AlarmBell", cast.Root);
        bell.Transform.Position = Bell;
        var eye = VisionKit.AddSector(lookout.Vision, lookout.Root.Transform, VisionType.RunOnSight, 9f, 32f);
        eye.runOnSightTarget = bell.Transform;
        VisionKit.AddCone(lookout.Root, eye, lookout.AI);

        // Ned, tied to his post.
        kit.Cylinder(Ned + new Vector3(0, 0, 0.45f), 0.12f, 1.6f, Palette.WoodDark);
        var ned = GuardPrefab.Build(world, cast.Root, Ned, new GuardOptions
        {
            Name = NedName, Costume = NedClothes, Tag = Tags.Npc, Yaw = 180, StartAnim = "Sit", Vision = false, Asleep = false,
            CountsAsKill = false,
        });
        ned.HealthBar.Transform.Parent!.Owner.SetActive(false);   // a friend, not a fight
        var agent = ned.Root.GetComponent<NavAgent>();
        if (agent != null) agent.StoppingDistance = 1.6f;
        var freed = ned.Root.AddComponent<Freed>();

        // He looks up and pleads as Kit comes into the yard.
        var pose = world.CreateObject("NedLooksUp", cast.Root);
        pose.AddComponent(new PoseOnEnable { Target = ned.Figure.Animator, State = "Talk", FaceTowards = cast.Player.Transform });
        pose.SetActive(false);
        var arrival = world.CreateObject("YardArrival", cast.Root);
        arrival.Transform.Position = Ned + new Vector3(0, 1, -4);
        arrival.AddComponent(new BoxCollider { Size = new Vector3(10, 2, 6), IsTrigger = true });
        var arrive = arrival.AddComponent<TriggerActionScript>();
        arrive.activatorTags = new List<string> { Tags.Player };
        arrive.gameManager = cast.Manager;
        arrive.triggerEnterActionObjects = new SceneObject?[] { pose };
        arrive.trtriggerEnterActionList = new[] { TriggerActionScript.Action.Enable };
        arrive.disableOnTriggerEnter = true;

        // The ropes: untied kneeling, once he has had his say.
        var ropes = world.CreateObject("Ropes", cast.Root);
        ropes.Tag = Tags.InteractableObject;
        ropes.Transform.Position = Ropes;
        ropes.AddComponent(new BoxCollider { Size = new Vector3(1f, 0.8f, 0.6f), IsTrigger = true });
        var coil = world.CreateObject("Coil", ropes);
        coil.Transform.LocalScale = new Vector3(0.5f, 0.12f, 0.5f);
        coil.Transform.LocalPosition = new Vector3(0, 0.1f, 0.4f);
        coil.AddComponent(new MeshRenderer(PrimitiveShape.Cylinder, Color.Hex("#C8A96E")));
        var untie = ropes.AddComponent<InteractableObjectScript>();
        untie.A_Type = InteractableObjectScript.ActionType.PullObjectOnGroundOnKnees;
        untie.Sound_Fx = ropes.AddComponent(new AudioSource { Clip = ProceduralSounds.Get(SoundKind.Whoosh), PlayOnAwake = false });
        untie.InteractionEndEvents.AddListener(() =>
        {
            coil.SetActive(false);
            freed.IsFreed = true;
            ned.AI.RunToPoint(cast.Player.Transform);
        });
        ropes.SetActive(false);

        // The conversation, as Kit reaches him.
        var talkZone = world.CreateObject("NedConversation", cast.Root);
        talkZone.Transform.Position = Ned + new Vector3(0, 1, -1.2f);
        talkZone.AddComponent(new BoxCollider { Size = new Vector3(4, 2, 3), IsTrigger = true });
        var talk = talkZone.AddComponent<TriggerActionScript_Old>();
        talk.activatorTags = new List<string> { Tags.Player };
        talk.PointUI = ConversationPanel.Find(world);
        talk.PointText = Conversation;
        talk.SpeakerName = "Cousin Ned";
        talk.PortraitColor = NedClothes.Shirt;
        talk.TriggerEnter_Events.AddListener(() => { if (!talk.Confirmed) talk.ShowConversation(); });
        talk.TriggerExit_Events.AddListener(talk.HideConversation);
        talk.Trigger_ConversationDone_OK.AddListener(() =>
        {
            talk.HideConversation();
            ropes.SetActive(true);
        });

        // Out by the west gate, with Ned free.
        var exit = GoalVolume.Build(world, cast.Root, "WestGate", WestGate, new Vector3(2.5f, 2, 3.6f));
        var reach = exit.Owner.AddComponent<ReachPlaceObjective>();
        reach.Condition = () => freed.IsFreed;
        // Ned, catching up at the gate, stops in it and looks out along the road home.
        var gatePose = world.CreateObject("CousinAtTheGate", cast.Root);
        gatePose.Transform.Position = WestGate + new Vector3(0, 1, 0);
        gatePose.AddComponent(new BoxCollider { Size = new Vector3(3, 2, 3.6f), IsTrigger = true });
        gatePose.AddComponent(new Rotate_Axis { y = 270, changeRotation = true });
        var errand = Errands.On(cast.Root);
        errand.Add(new ErrandStep { Text = "Untie cousin Ned", Done = () => freed.IsFreed, Place = () => ned.Root });
        errand.Add(Errands.Goal("Bring Ned out by the west gate", reach, exit.Owner));
        errand.FailHints[FailReason.WatcherSighting] = "The lookout sees the open yard: keep the sheds between you and him.";
        return cast.Root;
    }

    // ---------- the bot's routes ----------

    static SpecialAttackZoneScript Zone(Bot bot) => bot.Player.GetComponent<PlayerScript>()!.saz!;

    /// <summary>Up the lane straight at each heavy: he sees Kit and comes, and the counter takes him as he arrives.</summary>
    static IEnumerator CounterTheHeavies(Bot bot)
    {
        // The name filter leaves out the lookout and Ned, who come from the same prefab. Sorting
        // by z puts the heavy at -13 ahead of the one at -3, the order in which Kit meets them
        // from z -24.
        var heavies = bot.World.FindObjectsOfType<EnemyAI_Alternate>().Where(g => g.Owner.Name == "Heavy")
            .OrderBy(g => g.Transform.Position.Z).ToList();
        Bot.Expect(heavies.Count == Heavies.Length, "find the two heavies");
        var controller = bot.Player.GetComponent<ThirdPersonController>()!;
        foreach (var heavy in heavies)
        {
            string who = heavy == heavies[0] ? "the first heavy" : "the second heavy";
            // The target is where the heavy stood when the walk began. He may come forward
            // meanwhile, so the walk breaks off as soon as he becomes the attack zone's current
            // target.
            yield return bot.WalkTo(heavy.Transform.Position, $"walk up the lane at {who}", 1.2f, 40f,
                stopWhen: () => Zone(bot).currentTarget == heavy.Owner);
            bot.Stop();
            yield return bot.Until(() => Zone(bot).currentTarget == heavy.Owner, $"{who} comes into reach", 10f);
            yield return Bot.Frames(2);
            bot.Press(GameActions.SpecialAttack);
            yield return bot.Until(() => heavy.isDead, $"the counter knocks out {who}", 6f);
            // The next walk needs the stick, so the loop waits until the controller is idle and
            // accepts stick input again.
            yield return bot.Until(() => !controller.IsBusy && controller.StickInputEnabled, "the counter ends", 6f);
        }
    }

    /// <summary>Counters both heavies as they come, hears Ned out, unties him and leads him out of the west gate.</summary>
    static IEnumerator FreeNedAndWalkOut(World world, ScriptedInput controls)
    {
        var bot = new Bot(world, controls);
        yield return CounterTheHeavies(bot);
        var controller = bot.Player.GetComponent<ThirdPersonController>()!;

        // Into the yard, round the west of the crates, up to Ned.
        var panel = ConversationPanel.Find(world)!;
        // The waypoints keep x between -1 and 0, clear of the crates at x -6 and -4.6, and end at
        // z 8 inside the talk zone.
        yield return bot.Follow(new[] { new Vector3(0, 0, 2), new Vector3(-1, 0, 6.5f), new Vector3(0, 0, Ropes.Z - 1.1f) },
            "walk up to Ned", 0.35f, 40f);
        yield return bot.Until(() => panel.ActiveSelf, "Ned starts talking", 3f);
        var talk = world.FindObjectOfType<TriggerActionScript_Old>()!;
        // Starts at 1 because the first line is already showing when the panel opens. Three
        // presses bring up the other three lines, after which storyIndex is expected to read 4.
        for (int line = 1; line < Conversation.Length; line++)
        {
            yield return bot.Seconds(1.2f);
            bot.Press(GameActions.Talk);
            yield return Bot.Frames(3);
        }
        Bot.Expect(talk.storyIndex == Conversation.Length, "page through what Ned says");
        yield return bot.Seconds(1.2f);
        bot.Press(GameActions.Talk);
        yield return bot.Until(() => talk.Confirmed, "OK ends the conversation", 3f);

        // The ropes come into reach at his feet; untie them kneeling.
        yield return bot.Until(() => world.Find("InteractionButton") != null, "the untie button shows", 3f);
        var freed = world.FindObjectOfType<Freed>()!;
        bot.Press(GameActions.Interact);
        yield return bot.Until(() => freed.IsFreed, "untie Ned", 8f);
        yield return bot.Until(() => controller.StickInputEnabled, "get up from the ropes", 3f);

        // Out of the west gate with him behind.
        yield return bot.Follow(new[] { new Vector3(-3, 0, 8), new Vector3(-10, 0, 10), WestGate + new Vector3(-0.5f, 0, 0) },
            "lead Ned out of the west gate", 0.6f, 40f, stopWhen: () => world.FindObjectOfType<GameManager>()!.LevelEnded);
    }

    /// <summary>Goes into the yard and along the slipway into the lookout's view.</summary>
    static IEnumerator WalkIntoTheLookoutsView(World world, ScriptedInput controls)
    {
        var bot = new Bot(world, controls);
        var lookout = world.FindObjectsOfType<PlayerDetected>().First(v => v.visionType == VisionType.RunOnSight);
        yield return CounterTheHeavies(bot);
        // Enters by the wall opening, then cuts across to a point 6 west of the lookout at his own
        // z of 5. The heavies are countered first because they stand in the lane that leads here.
        var route = new[] { new Vector3(0, 0, 1), new Vector3(9, 0, 5) };
        yield return bot.Follow(route, "walk into the slipway", 0.6f, 60f, stopWhen: () => lookout.HasCaught);
        bot.Stop();
        yield return bot.Until(() => lookout.HasCaught, "the lookout sees the player", 5f);
    }

    /// <summary>Stands before the first heavy and lets him fight.</summary>
    static IEnumerator StandBeforeTheFirstHeavy(World world, ScriptedInput controls)
    {
        var bot = new Bot(world, controls);
        var heavy = world.FindObjectsOfType<EnemyAI_Alternate>().Where(g => g.Owner.Name == "Heavy").OrderBy(g => g.Transform.Position.Z).First();
        // Aims for z -17, 4 short of the heavy at -13, and stops sooner if he notices Kit. No
        // attack is pressed afterwards, so the fight is left to him.
        yield return bot.WalkTo(heavy.Transform.Position + new Vector3(0, 0, -4), "walk up in front of the first heavy", 0.6f, 40f,
            stopWhen: () => heavy.playerDetected);
        bot.Stop();
        var gm = world.FindObjectOfType<GameManager>()!;
        // LevelEnded tells only that the level is over, not why; the expected reason is the key
        // under which Definition lists this route.
        yield return bot.Until(() => gm.LevelEnded, "the heavy beats the player", 90f);
    }
}

/*
 * Lays out one playable level, an allotment with nine timed chores, and supplies scripted bot
 * routes that win or lose it. `Definition` hands the game `Build` and the routes; `Build` sets out
 * the ground, the guards and the notice board, then turns every entry of `Chores` into an
 * interactable object. Each chore's end event drives the shared tally, the errand line and the
 * final objective, while a small component holds the level timer until a chore is begun. The
 * routes run against the built world and find chores by object name, so `Chores`, `ChoreNames` and
 * the positions must stay in step.
 */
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
using ShadowErrands.WorldObjects;
using Kind = ShadowErrands.WorldObjects.InteractableObjectScript.ActionType;

namespace ShadowErrands.Content.Levels;

/// <summary>
/// The Garden Job: old Amos's allotment behind the harbour wall. The gang's heavies doze in his
/// shed while Kit does the chores he can no longer manage, against the clock once the first is begun.
/// </summary>
public static class Level5
{
    public const int Number = 5;
    /// <summary>
    /// Also sets how long the dawdling bot waits for the clock to run out, so changing it keeps
    /// that route in step.
    /// </summary>
    public const float TimeLimit = 240f;
    /// <summary>
    /// In this initializer the left-hand names are members of `LevelDefinition` and the right-hand
    /// ones belong to this class, so `TimeLimit = TimeLimit` copies the constant. The initializer
    /// needs only constants and methods, so it does not depend on the static arrays declared below
    /// it, which are filled later.
    /// </summary>
    public static readonly LevelDefinition Definition = new()
    {
        Number = Number,
        Title = "The Garden Job",
        Goal = "Old Amos can't manage his allotment any more. Do every chore on his list before the clock runs out, and let nothing happen to him.",
        ParTime = 120f,
        Hints = new[] { "Stand at a chore and press E to do it; the workbench wants Space held until the bar is full." },
        TimeLimit = TimeLimit,
        Build = Build,
        Routes = new LevelRoutes
        {
            Win = DoEveryChore,
            Failures = new Dictionary<FailReason, BotRoute>
            {
                [FailReason.Timer] = StartAChoreAndDawdle,
                [FailReason.ProtectedHarmed] = KnockAmosDown,
                [FailReason.PlayerBeaten] = WakeTheShed,
            },
        },
    };

    public static readonly Vector3 PlayerStart = new(0, 0, -14);
    /// <summary>
    /// Centre of the trigger that opens the list. The trigger covers x 2.2 to 3.8 and z -12.8 to
    /// -11.2, so Kit, starting at (0, -14), is outside it and has to walk up.
    /// </summary>
    public static readonly Vector3 NoticeBoard = new(3, 0, -12);
    public static readonly Vector3 Amos = new(15, 0, -6);
    public static readonly Vector3 ShedDoor = new(-13, 0, 12);

    /// <summary>The chores in the order the bot does them: what, where the object sits, how it looks.</summary>
    /// <summary>The chores as the errand line names them, in the order of <see cref="Chores"/>.</summary>
    static readonly string[] ChoreNames =
    {
        "put the trowel away", "fetch the rake", "pull the weeds", "pull the thistle", "gather the pots",
        "sow the seeds", "plant the sapling", "water the bed", "sharpen the shears",
    };

    /// <summary>
    /// The index ties this table to `ChoreNames` and to the done flags in `Build`: entry 8 is both
    /// "Shears" here and "sharpen the shears" there, so add, remove or reorder in both. The name
    /// becomes the scene object's name, by which the bot looks the chore up, so it must be unique
    /// in the level. Y is the height of the object itself; `StandFor` drops it to the ground.
    /// </summary>
    public static readonly (string name, Kind kind, Vector3 at)[] Chores =
    {
        ("Trowel", Kind.PickableObjectOnTable, new Vector3(-10, 0.9f, -3.6f)),
        ("Rake", Kind.PickableObjectOnGround, new Vector3(-5, 0.15f, -4)),
        ("Weeds", Kind.PullObjectOnGroundOnKnees, new Vector3(0, 0.15f, -4)),
        ("Thistle", Kind.PullObjectOnGroundOnFeet, new Vector3(5, 0.4f, -4)),
        ("Pots", Kind.PickableObjectsOnGround, new Vector3(10, 0.15f, -4)),
        ("Seeds", Kind.DigAndPlantSeedsOnKnees, new Vector3(-10, 0.1f, 5)),
        ("Sapling", Kind.PlantObjectInGroundOnKnees, new Vector3(-5, 0.1f, 5)),
        ("Watering", Kind.WaterGroundOnFeet, new Vector3(0, 0.1f, 5)),
        ("Shears", Kind.WorkingOnTable, new Vector3(5, 0.9f, 4.4f)),
    };

    /// <summary>
    /// `Build` compares chore names with these to decide which chore puts the trowel in Kit's hand
    /// and which takes it away. They must match the names in `Chores`, or the carrying is never
    /// wired up.
    /// </summary>
    public const string TrowelChore = "Trowel", SeedsChore = "Seeds";

    /// <summary>Where Kit stands for a chore: a metre south of it, facing north.</summary>
    public static Vector3 StandFor(Vector3 at) => new(at.X, 0, at.Z - 1.0f);

    /// <summary>
    /// One entry for each page. The bot takes its number of key presses from the length, so pages
    /// can be added without touching the route.
    /// </summary>
    public static readonly string[] Notice =
    {
        "AMOS'S LIST: fetch the trowel from the potting table and the rake from the path.",
        "Pull the weeds and the big thistle, and pick up the pots the wind knocked over.",
        "Dig in the seeds, plant the apple sapling, water the bed, and sharpen the shears on the bench.",
    };

    static readonly Costume AmosClothes = new("Amos", CostumeStyle.Shirt, Color.Hex("#E8BE98"), Color.Hex("#6F8F4E"),
        Color.Hex("#5B4A3A"), Color.Hex("#3B2E25"), Color.Hex("#D9D6CF"), Color.Hex("#C9B27A"), HairStyle.Crop, HatStyle.SunHat);

    /// <summary>
    /// The tally and the flags are locals captured by the event listeners, so each build of the
    /// level starts with fresh ones and nothing carries over from an earlier attempt.
    /// </summary>
    static SceneObject Build(World world)
    {
        var cast = Cast.NewLevel(world, Definition, PlayerStart, 0);
        var kit = cast.Kit;
        var gm = cast.Manager;

        kit.Slab(Vector3.Zero, 70, 60, Palette.Grass);
        // 35 and 30 are half the lawn's 70 by 60, so resize the two together.
        kit.Skyline(Vector3.Zero, 35, 30, 5);
        // The allotment's gravel paths and its low wall with the gate to the south.
        kit.Slab(new Vector3(0, 0, -8.5f), 32, 3, Palette.Sand, 0.03f);
        // The paths are raised 0.03 above the lawn and the earth beds 0.05 or 0.06; surfaces at
        // the same height would flicker through each other.
        kit.Slab(new Vector3(0, 0, 0), 32, 3, Palette.Sand, 0.03f);
        // Runs from the gate at z -18 to z -10, exactly where the first cross path begins, so the
        // two meet without overlapping at the same height.
        kit.Slab(new Vector3(0, 0, -14), 3, 8, Palette.Sand, 0.03f);
        // This length and the next stop at x -2 and x 2, leaving a gap of 4 for the path, which is
        // 3 wide.
        kit.Fence(new Vector3(-20, 0, -18), new Vector3(-2, 0, -18), Palette.Wood);
        kit.Fence(new Vector3(2, 0, -18), new Vector3(20, 0, -18), Palette.Wood);
        kit.Fence(new Vector3(20, 0, -18), new Vector3(20, 0, 18), Palette.Wood);
        kit.Fence(new Vector3(20, 0, 18), new Vector3(-20, 0, 18), Palette.Wood);
        kit.Fence(new Vector3(-20, 0, 18), new Vector3(-20, 0, -18), Palette.Wood);
        // Beds of dark earth with rows of greens.
        var earth = Color.Hex("#6B4B34");
        for (int i = 0; i < 4; i++)
        {
            float x = -10 + i * 5;
            kit.Slab(new Vector3(x, 0, 6.2f), 3.4f, 3.6f, earth, 0.06f, solid: false);
            // Only the beds at x -10 and -5 get greens. The bed at x 0 stays bare where the
            // watering chore lies, and the one at x 5 has the workbench at its front.
            if (i >= 2) continue;
            for (int r = 0; r < 3; r++) kit.Plant(new Vector3(x - 1 + r, 0.06f, 7.3f), 1f, r == 1 ? Palette.Roofs[0] : null, r * 37 + x * 11);
        }
        // One strip covering x -12 to 12 and z -5.4 to -3.8, so it lies under the front row of
        // ground chores at z -4.
        kit.Slab(new Vector3(0, 0, -4.6f), 24, 1.6f, earth, 0.05f, solid: false);
        // The potting table and the workbench.
        kit.Block(new Vector3(-10, 0, -3.4f), new Vector3(2.2f, 0.85f, 1f), Palette.Wood);
        // The top is at 0.85 and the front edge at z 4.1. The shears sit just above it at 0.9 and
        // towards the front at z 4.4, so Kit, standing at z 3.4, is clear of the bench yet close
        // to the chore. The potting table and the trowel are arranged the same way.
        kit.Block(new Vector3(5, 0, 4.6f), new Vector3(2.2f, 0.85f, 1f), Palette.WoodDark);
        // Fruit trees round the edge, a water butt by the bench.
        for (int i = 0; i < 5; i++) kit.Tree(new Vector3(-17 + i * 8.5f, 0, 15.5f), 0.8f + (i % 2) * 0.2f);
        kit.Tree(new Vector3(17, 0, 8), 1f);
        kit.Cylinder(new Vector3(8, 0, 5.2f), 0.5f, 1.1f, Palette.Awning);

        // The shed, open to the east, with two of the gang asleep on crates facing its back wall.
        kit.Block(new Vector3(-16, 0, 9), new Vector3(0.3f, 3, 7), Palette.WoodDark);
        kit.Block(new Vector3(-13.5f, 0, 5.5f), new Vector3(5.3f, 3, 0.3f), Palette.WoodDark);
        kit.Block(new Vector3(-13.5f, 0, 12.5f), new Vector3(5.3f, 3, 0.3f), Palette.WoodDark);
        // A short wall covering z 5.5 to 8.5 only; the rest of the east side, up to the north wall
        // at about z 12.35, is the way in. `WakeTheShed` enters at z 9.2, so lengthening this wall
        // would block that route.
        kit.Block(new Vector3(-11, 0, 7), new Vector3(0.3f, 3, 3), Palette.WoodDark);
        kit.Block(new Vector3(-13.5f, 3, 9), new Vector3(5.6f, 0.3f, 7.4f), Palette.Roofs[0], 0, solid: false);
        // Yaw 270 faces west. The two sleepers sit at z 8.3 and 10.1, which leaves a lane at z 9.2
        // midway between them for the bot to reach the space in front of their faces.
        GuardPrefab.Build(world, cast.Root, new Vector3(-13.4f, 0, 8.3f), new GuardOptions { Yaw = 270, StartAnim = "Sit", Look = 0, FrontRange = 5 });
        GuardPrefab.Build(world, cast.Root, new Vector3(-13.4f, 0, 10.1f), new GuardOptions { Yaw = 270, StartAnim = "Sit", Look = 2, FrontRange = 5 });

        // Amos by his bench on the east side: a protected soul who watches nothing.
        var amos = GuardPrefab.Build(world, cast.Root, Amos, new GuardOptions
        {
            Name = "Amos", Costume = AmosClothes, Yaw = 270, StartAnim = "IdleWatch", Protected = true, CountsAsKill = false,
            Vision = false, Asleep = false,
        });
        // Switches off the bar's parent, which hides the bar along with whatever else hangs under
        // that parent. The parent has to exist, or the build stops here.
        amos.HealthBar.Transform.Parent!.Owner.SetActive(false);
        // Placed east of Amos, behind him as he faces west, so the ground before him stays open
        // for the route that walks up to his face.
        kit.Block(Amos + new Vector3(1.2f, 0, 0), new Vector3(0.6f, 0.45f, 1.8f), Palette.Wood);

        // The notice board at the gate: Amos's list, paged on the point-text panel.
        kit.Block(NoticeBoard + new Vector3(0.8f, 0, 0.6f), new Vector3(0.12f, 1.2f, 0.12f), Palette.WoodDark);
        kit.Block(NoticeBoard + new Vector3(0.8f, 1.2f, 0.6f), new Vector3(1.4f, 0.9f, 0.1f), Palette.Walls[0]);
        var panel = PointPanel.Find(world);
        var board = world.CreateObject("NoticeBoardTrigger", cast.Root);
        board.Transform.Position = NoticeBoard + new Vector3(0, 1, 0);
        board.AddComponent(new BoxCollider { Size = new Vector3(1.6f, 2, 1.6f), IsTrigger = true });
        var list = board.AddComponent<TriggerActionScript>();
        list.activatorTags = new List<string> { Tags.Player };
        list.gameManager = gm;
        list.PointText = Notice;
        // Without a panel the board still gets its trigger and its pages; only the wiring to the
        // display is left out.
        if (panel != null)
        {
            list.PointUI = panel.Owner;
            list.triggerEnterActionObjects = new SceneObject?[] { panel.Owner };
            list.trtriggerEnterActionList = new[] { TriggerActionScript.Action.Enable };
            list.disableOnTriggerEnter = true;   // read once
            // Page one is written here because the button is only wired to `UpdatePointText`, so
            // the panel already has its text when it first opens. Both child objects must exist
            // under the panel, or the build fails.
            panel.Owner.Transform.Find(TriggerActionScript.PointTextChild)!.Owner.GetComponent<Text>()!.Value = Notice[0];
            panel.Owner.Transform.Find(TriggerActionScript.NextChild)!.Owner.GetComponent<Button>()!.OnClick.AddListener(list.UpdatePointText);
        }

        // The chores. The clock starts with the first begun; the last done wins the level.
        var clock = cast.Root.AddComponent<ClockStartsWithFirstChore>();
        var allDone = cast.Root.AddComponent<SceneEventObjective>();
        // `done` counts endings while `choreDone` remembers which chores ended. Both are fed by
        // the same end event, so the count is right as long as each chore ends once.
        int done = 0;
        var choreDone = new bool[Chores.Length];
        var choreAt = new SceneObject[Chores.Length];
        for (int i = 0; i < Chores.Length; i++)
        {
            var (name, kind, at) = Chores[i];
            var chore = Chore(world, cast.Root, name, kind, at);
            // A `for` variable is shared by all passes of the loop, so a listener that captured
            // `i` would later see 9 and index past the end of the flags. This copy belongs to a
            // single pass.
            int index = i;
            choreAt[i] = chore.Owner;
            chore.InteractionStartEvents.AddListener(clock.StartClock);
            // Listening to the end as well means a chore whose end is the first event to arrive
            // still starts the clock; after a normal start this second call does nothing.
            chore.InteractionEndEvents.AddListener(clock.StartClock);
            chore.InteractionEndEvents.AddListener(() => choreDone[index] = true);
            // Counts first, then compares: the ninth ending makes 9 == 9 and achieves the
            // objective. The order in which the chores are done does not matter.
            chore.InteractionEndEvents.AddListener(() => { if (++done == Chores.Length) allDone.Achieve(); });
            // Kit carries the trowel in hand from the potting table until the seeds are dug in with it.
            if (name == TrowelChore) chore.InteractionEndEvents.AddListener(() => gm.PickItemAndWalk(true));
            if (name == SeedsChore) chore.InteractionEndEvents.AddListener(() => gm.PickItemAndWalk(false));
        }
        var errand = Errands.On(cast.Root);
        // The values below are delegates, so the errand line reads the live tally whenever it
        // asks, not a copy taken at build time. `PartDone` receives an index into `ChoreNames` and
        // uses it on flags kept in the order of `Chores`.
        errand.Add(new ErrandStep
        {
            Text = "Amos's chores",
            Count = () => done,
            Of = Chores.Length,
            Parts = ChoreNames,
            PartDone = i => choreDone[i],
            Done = () => allDone.IsMet,
            Place = () =>
            {
                // Points at the first unfinished chore in list order, not the nearest. With the
                // trowel and the weeds done it gives the rake; once all are done there is no place
                // to show.
                for (int i = 0; i < choreAt.Length; i++) if (!choreDone[i]) return choreAt[i];
                return null;
            },
        });
        errand.FailHints[FailReason.Timer] = "The clock starts with the first chore: walk the beds in a line, west to east, then the back row.";
        errand.FailHints[FailReason.ProtectedHarmed] = "Leave the sleepers in the shed alone: a fight near Amos gets him hurt.";
        return cast.Root;
    }

    /// <summary>
    /// Builds one chore: a tagged object with a trigger, the interaction script, and the props and
    /// sounds for its kind. It returns the script so that `Build` can add the clock, tally and
    /// trowel listeners to the same end event the props use.
    /// </summary>
    static InteractableObjectScript Chore(World world, SceneObject root, string name, Kind kind, Vector3 at)
    {
        var o = world.CreateObject(name, root);
        o.Tag = Tags.InteractableObject;
        o.Transform.Position = at;
        // The bot takes this collider being disabled as the sign that the chore is finished, so a
        // second collider on the object could mislead that check.
        o.AddComponent(new BoxCollider { Size = new Vector3(0.8f, 0.8f, 0.6f), IsTrigger = true });
        var s = o.AddComponent<InteractableObjectScript>();
        s.A_Type = kind;
        var done = o.AddComponent(new AudioSource { Clip = ProceduralSounds.Get(SoundKind.Whoosh), PlayOnAwake = false, Spatial = true });
        // There is no default case: a kind not listed here would still get its trigger and script
        // but nothing to see, so a new kind of chore needs its own case.
        switch (kind)
        {
            case Kind.PickableObjectOnTable:
                Piece(world, o, PrimitiveShape.Box, new Vector3(0.08f, 0.05f, 0.35f), Vector3.Zero, Palette.Metal, hideWhenDone: s);
                break;
            case Kind.PickableObjectOnGround:
                Piece(world, o, PrimitiveShape.Box, new Vector3(0.1f, 0.06f, 1.4f), Vector3.Zero, Palette.Wood, hideWhenDone: s);
                Piece(world, o, PrimitiveShape.Box, new Vector3(0.5f, 0.08f, 0.1f), new Vector3(0, 0, 0.7f), Palette.Metal, hideWhenDone: s);
                break;
            case Kind.PickableObjectsOnGround:
                // The pots stand at x -0.35, 0 and 0.35, with the middle one set 0.2 further back
                // because `i % 2` is 1 only for it.
                for (int i = 0; i < 3; i++)
                    Piece(world, o, PrimitiveShape.Cylinder, new Vector3(0.3f, 0.3f, 0.3f), new Vector3(-0.35f + i * 0.35f, 0, (i % 2) * 0.2f),
                        Palette.Roofs[3], hideWhenDone: s);
                break;
            // Three tufts 0.3 apart, each of three blades fanned about its middle. The first blade
            // of the first tuft stands at x -0.35 tilted by -18, the last blade of the last tuft
            // at x 0.35 turned by 140 and tilted by 18.
            case Kind.PullObjectOnGroundOnKnees:
                // Weeds: ragged tufts of blades.
                for (int i = 0; i < 3; i++)
                    for (int b = 0; b < 3; b++)
                        Piece(world, o, PrimitiveShape.Sphere, new Vector3(0.07f, 0.42f, 0.16f), new Vector3(-0.3f + i * 0.3f + (b - 1) * 0.05f, 0.12f, (b - 1) * 0.04f),
                            b == 1 ? Palette.GrassDark : Palette.Leaf, hideWhenDone: s, yaw: b * 50 + i * 20, tilt: (b - 1) * 18);
                s.ActionParticle = ParticlePresets.Template(ParticlePreset.Dust);
                break;
            case Kind.PullObjectOnGroundOnFeet:
                Piece(world, o, PrimitiveShape.Cylinder, new Vector3(0.08f, 0.9f, 0.08f), new Vector3(0, 0.1f, 0), Palette.GrassDark, hideWhenDone: s);
                Piece(world, o, PrimitiveShape.Sphere, new Vector3(0.3f, 0.3f, 0.3f), new Vector3(0, 0.95f, 0), Color.Hex("#9C5BB5"), hideWhenDone: s);
                s.ActionParticle = ParticlePresets.Template(ParticlePreset.Dust);
                break;
            case Kind.DigAndPlantSeedsOnKnees:
                Piece(world, o, PrimitiveShape.Box, new Vector3(0.25f, 0.05f, 0.18f), Vector3.Zero, Color.Hex("#E8D7A0"), hideWhenDone: s);
                Grows(world, o, s, PrimitiveShape.Sphere, new Vector3(0.18f), Palette.LeafLight);
                s.ActionParticle = ParticlePresets.Template(ParticlePreset.Dust);
                break;
            case Kind.PlantObjectInGroundOnKnees:
                Piece(world, o, PrimitiveShape.Cylinder, new Vector3(0.35f, 0.3f, 0.35f), new Vector3(0.5f, 0, 0), Palette.Roofs[3], hideWhenDone: s);
                // The sapling: a slim trunk and a round crown.
                Grows(world, o, s, PrimitiveShape.Cylinder, new Vector3(0.07f, 0.9f, 0.07f), Palette.Trunk);
                // The raise of 0.75 puts the crown's centre at 0.25 - 0.05 + 0.75 = 0.95, so it
                // spans 0.70 to 1.20 and overlaps the trunk, which ends at 0.85. A smaller trunk
                // needs a smaller raise, or the crown floats.
                Grows(world, o, s, PrimitiveShape.Sphere, new Vector3(0.55f, 0.5f, 0.55f), Palette.Leaf, 0.75f);
                s.ActionParticle = ParticlePresets.Template(ParticlePreset.Dust);
                break;
            case Kind.WaterGroundOnFeet:
                Piece(world, o, PrimitiveShape.Cylinder, new Vector3(0.3f, 0.35f, 0.3f), new Vector3(0.6f, 0, 0), Palette.Awning, hideWhenDone: s);
                // The wet patch is 0.02 thick, so its centre lands at 0.01 - 0.05 = -0.04 below
                // the chore at 0.1, that is at 0.06. Its top is then 0.07, just above the bed at
                // 0.06; lowering the chore would bury it.
                Grows(world, o, s, PrimitiveShape.Cylinder, new Vector3(1.6f, 0.02f, 1.2f), Color.Hex("#4A3324"));
                s.ActionParticle = ParticlePresets.Template(ParticlePreset.WaterSplash);
                break;
            case Kind.WorkingOnTable:
                // Neither piece is given `hideWhenDone`, so the shears and the whetstone stay on
                // the bench after the work.
                Piece(world, o, PrimitiveShape.Box, new Vector3(0.5f, 0.05f, 0.12f), Vector3.Zero, Palette.Metal);
                Piece(world, o, PrimitiveShape.Cylinder, new Vector3(0.3f, 0.08f, 0.3f), new Vector3(0.5f, 0, 0), Palette.Stone);
                s.ActionParticle = ParticlePresets.Template(ParticlePreset.Sparks);
                var grind = o.AddComponent(new AudioSource { Clip = ProceduralSounds.Get(SoundKind.UiClick), Loop = true, PlayOnAwake = false, Spatial = true });
                s.Sound_Fx_Looped = grind;
                break;
        }
        // The workbench makes its noise through the looped source set in its case, so it is left
        // out here.
        if (kind != Kind.WorkingOnTable) s.Sound_Fx = done;
        return s;
    }

    // A visible part of a chore's object; those picked up or pulled vanish when it is done.
    static void Piece(World world, SceneObject parent, PrimitiveShape shape, Vector3 scale, Vector3 offset, Color color,
        InteractableObjectScript? hideWhenDone = null, float yaw = 0, float tilt = 0)
    {
        var o = MeshPart.Add(world, parent, "Piece", shape, color, offset, scale);
        if (yaw != 0 || tilt != 0) o.Transform.LocalRotation = MathX.Euler(0, yaw, tilt);
        // With no script passed the listener is skipped and the piece stays for good.
        hideWhenDone?.InteractionEndEvents.AddListener(() => o.SetActive(false));
    }

    // What a planting or watering leaves behind, shown once it is done.
    static void Grows(World world, SceneObject parent, InteractableObjectScript s, PrimitiveShape shape, Vector3 scale, Color color, float raise = 0)
    {
        var o = world.CreateObject("Result", parent);
        o.Transform.LocalScale = scale;
        // Half the height rests the shape's base on the chore's origin, and 0.05 sinks it slightly
        // so it looks rooted. The seedling, 0.18 high, ends up centred at 0.04.
        o.Transform.LocalPosition = new Vector3(0, scale.Y * 0.5f - 0.05f + raise, 0);
        o.AddComponent(new MeshRenderer(shape, color));
        o.SetActive(false);
        // The listener sits on the chore's script, not on the hidden object, so it can run while
        // the result is inactive.
        s.InteractionEndEvents.AddListener(() => o.SetActive(true));
    }

    /// <summary>Holds the level clock at its full time until the first chore is begun.</summary>
    sealed class ClockStartsWithFirstChore : Component
    {
        /// <summary>
        /// Set once and never cleared; it makes `StartClock` act a single time and keeps a late
        /// `Start` from stopping a clock that is already running.
        /// </summary>
        bool _started;

        public override void Start()
        {
            var gm = World.Find(ObjectNames.GameManager)?.GetComponent<GameManager>();
            if (gm == null || _started) return;
            gm.AllowLevelTimer(false);
            // The timer is held, so the full time is written out here for the player to see before
            // the first chore. A manager without a timer text is still held.
            if (gm.timertext != null) gm.timertext.Value = GameManager.FormatTimer(gm.Level_clockTime);
        }

        /// <summary>
        /// Wired to the start and end of all nine chores, so it is called many times in a level;
        /// only the first call gets past the guard.
        /// </summary>
        public void StartClock()
        {
            if (_started) return;
            _started = true;
            World.Find(ObjectNames.GameManager)?.GetComponent<GameManager>()?.AllowLevelTimer(true);
        }
    }

    // ---------- the bot's routes ----------

    static InteractableObjectScript ChoreNamed(World world, string name) =>
        world.Find(name)?.GetComponent<InteractableObjectScript>() ?? throw new BotStepFailed($"find the chore \"{name}\"");

    /// <summary>Reads the list at the gate, then does the chores in order and walks back to the gate.</summary>
    static IEnumerator DoEveryChore(World world, ScriptedInput controls)
    {
        var bot = new Bot(world, controls);
        yield return ReadTheList(bot);
        var player = bot.Player.GetComponent<ThirdPersonController>()!;
        foreach (var (name, kind, at) in Chores)
        {
            // Looked up before the work begins, so a missing chore fails under its own name and
            // the checks afterwards use the same object.
            var chore = ChoreNamed(world, name);
            yield return DoChore(bot, name, kind, at);
            Bot.Expect(!chore.GetComponent<Collider>()!.Enabled, $"the {name.ToLowerInvariant()} chore is done");
            Bot.Expect(player.StickInputEnabled, $"walk again after the {name.ToLowerInvariant()}");
        }
    }

    static IEnumerator ReadTheList(Bot bot)
    {
        var panel = PointPanel.Find(bot.World)!;
        // Stepping up to the board opens the list and holds the player still.
        yield return bot.WalkTo(NoticeBoard, "walk to the notice board", 0.5f, 20f, stopWhen: () => panel.Owner.ActiveSelf);
        // The walk may end either because the panel opened or because the bot arrived, so the
        // opening is confirmed separately before any page is turned.
        yield return bot.Until(() => panel.Owner.ActiveSelf, "the list opens at the board", 3f);
        // Starts at 1 because the first page is already showing: three pages take two presses
        // here, and the press after the loop closes the list.
        for (int page = 1; page < Notice.Length; page++)
        {
            yield return bot.Seconds(0.8f);
            bot.Press(GameActions.Talk);
            yield return Bot.Frames(3);
        }
        yield return bot.Seconds(0.8f);
        bot.Press(GameActions.Talk);   // at the last page the same key closes it
        yield return bot.Until(() => !panel.Owner.ActiveSelf, "the list closes", 3f);
        var c = bot.Player.GetComponent<ThirdPersonController>()!;
        Bot.Expect(c.ControllerTimeScale == 1, "walk again after reading the list");
    }

    static IEnumerator DoChore(Bot bot, string name, Kind kind, Vector3 at)
    {
        string what = name.ToLowerInvariant();
        // For the rake at z -4 the stand is z -5 and the first stop z -7.2, so the last stretch is
        // walked due north, facing the chore.
        var stand = StandFor(at);
        // Up the path south of the chore and then straight at it, so it comes into reach ahead.
        yield return bot.WalkTo(new Vector3(stand.X, 0, stand.Z - 2.2f), $"walk below the {what}", 0.5f, 40f);
        yield return bot.WalkTo(stand, $"step up to the {what}", 0.3f, 10f);
        // The button is the sign that the chore is in reach; a key pressed before it shows could
        // be lost.
        yield return bot.Until(() => bot.World.Find("InteractionButton") != null, $"the use button shows at the {what}", 3f);
        var chore = ChoreNamed(bot.World, name);
        // The workbench needs its key held down for the whole job, so the release comes only after
        // the collider goes off. Other kinds take one press and play out by themselves.
        if (kind == Kind.WorkingOnTable)
        {
            bot.Hold(InputActions.Jump);
            yield return bot.Until(() => !chore.GetComponent<Collider>()!.Enabled, $"holding the work button at the {what}", 8f);
            bot.Release(InputActions.Jump);
        }
        else
        {
            bot.Press(GameActions.Interact);
            yield return bot.Until(() => !chore.GetComponent<Collider>()!.Enabled, $"the {what} action plays to its end", 8f);
        }
        // `DoEveryChore` checks straight after this that Kit can walk again, so these frames are
        // the margin for control to come back.
        yield return Bot.Frames(10);
    }

    /// <summary>Begins the first chore and then stands about until the clock runs out.</summary>
    static IEnumerator StartAChoreAndDawdle(World world, ScriptedInput controls)
    {
        var bot = new Bot(world, controls);
        // The rake, a single-press chore that does not put the trowel in Kit's hand.
        var (name, kind, at) = Chores[1];
        yield return DoChore(bot, name, kind, at);
        var gm = world.FindObjectOfType<GameManager>()!;
        Bot.Expect(gm.allowTimer, "the clock runs once a chore is begun");
        // The clock has been running since the chore began, so less than the full 240 is left; the
        // extra 5 is slack before the wait counts as failed.
        yield return bot.Until(() => !gm.allowTimer, "the clock runs out", TimeLimit + 5f);
    }

    /// <summary>Walks up to Amos and punches him.</summary>
    static IEnumerator KnockAmosDown(World world, ScriptedInput controls)
    {
        var bot = new Bot(world, controls);
        // Just west of Amos at x 13.9, the side he faces. The route goes by way of x 12 so that
        // the last steps lead east, straight at him.
        var front = Amos + new Vector3(-1.1f, 0, 0);
        yield return bot.Follow(new[] { new Vector3(14, 0, -12), Amos + new Vector3(-3, 0, 0), front }, "walk round to face Amos", 0.35f, 40f);
        // Steering at him for a few frames turns Kit to face him, and the stop lets the movement
        // settle, so that the punch is aimed at Amos.
        bot.Steer(Amos, 0.2f);
        yield return Bot.Frames(6);
        bot.Stop();
        yield return Bot.Frames(2);
        bot.Press(GameActions.Attack);
        var gm = world.FindObjectOfType<GameManager>()!;
        yield return bot.Until(() => gm.LevelEnded, "hitting Amos ends the errand", 8f);
    }

    /// <summary>Walks into the shed in front of the sleepers and waits for them.</summary>
    static IEnumerator WakeTheShed(World world, ScriptedInput controls)
    {
        var bot = new Bot(world, controls);
        var gm = world.FindObjectOfType<GameManager>()!;
        // Searches the world again on every call, so it can serve both as the walk's stop
        // condition and as the wait that follows. One guard noticing Kit is enough.
        bool Woken() => world.FindObjectsOfType<EnemyAI_Alternate>().Any(g => g.playerDetected);
        // The last point, x -15.2, lies between the sleepers at x -13.4 and the back wall at x
        // -16, right before their faces. The walk breaks off as soon as either wakes.
        yield return bot.Follow(new[] { new Vector3(-8, 0, -1), new Vector3(-9, 0, 9.2f), new Vector3(-15.2f, 0, 9.2f) },
            "walk into the shed behind the sleepers", 0.5f, 60f, stopWhen: Woken);
        bot.Stop();
        yield return bot.Until(Woken, "the sleepers wake to the player", 10f);
        // Back out into the open and let them come.
        yield return bot.WalkTo(new Vector3(-7, 0, 9.2f), "back out of the shed", 0.6f, 10f, stopWhen: () => gm.LevelEnded);
        // The bot never strikes back; it stands in the open until the level ends, with a long
        // limit because the gang must first reach Kit and win the fight.
        yield return bot.Until(() => gm.LevelEnded, "the gang beat the player", 90f);
    }
}

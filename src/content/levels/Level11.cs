/*
 * Builds the harbour office break-in and scripts the bot runs that win or lose it. The definition
 * hands over a build method and one coroutine per outcome, and the position fields tie the two
 * sides together: the scene is laid out from them and the routes steer by offsets from them.
 * Progress in the scene runs through events: finishing an interaction spawns the charge, its
 * explosion swaps the vault wall for rubble, and taking the paper meets the deed objective. The
 * routes keep no references from the build; they look things up again by name or type, so renaming
 * or adding objects can break them.
 */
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
/// Break-in: the gang forged the deed to the Pell family's boathouse and keep it in the vault of
/// the old harbour office. Kit puts on a police uniform found in the lock-up, smashes through the
/// yard fence, walks upright behind the yard guard (a uniform draws no look over the shoulder),
/// blows the vault's back wall and takes the deed. Cameras watch the north of the yard.
/// </summary>
public static class Level11
{
    public const int Number = 11;
    /// <summary>
    /// Feeds the definition and also sets how long the waiting route holds out, which is this plus
    /// five seconds.
    /// </summary>
    public const float TimeLimit = 300f;
    /// <summary>
    /// Static fields initialise in textual order, so the vectors below are not set yet when this
    /// runs. That does no harm because Build and the routes are only stored here as delegates, and
    /// TimeLimit is a constant. Reading PlayerStart directly in this initialiser would give a zero
    /// vector.
    /// </summary>
    public static readonly LevelDefinition Definition = new()
    {
        Number = Number,
        Title = "Break-in",
        Goal = "Get the forged deed out of the harbour office vault. Find a disguise, break through the yard fence, blow the vault wall and take the deed, out of the cameras' sight.",
        ParTime = 90f,
        Hints = new[]
        {
            "A guard in a police uniform's way only looks twice when you're in front of him.",
            "Wooden fences and crates give way to a few swings of a bat (1 picks the bat, J swings).",
        },
        TimeLimit = TimeLimit,
        Loadout = new[] { StartingWeapon.Bat },
        Build = Build,
        Routes = new LevelRoutes
        {
            Win = TakeTheDeed,
            Failures = new Dictionary<FailReason, BotRoute>
            {
                [FailReason.CameraSighting] = WalkIntoTheYardCamera,
                [FailReason.Timer] = WaitForTheClock,
                [FailReason.PlayerBeaten] = StandBeforeTheYardGuard,
            },
        },
    };

    public static readonly Vector3 PlayerStart = new(-34, 0, -8);
    /// <summary>A fence's stall behind the lock-up sells a knife, which cuts through fences as well as a bat.</summary>
    public static readonly Vector3 KnifeStall = new(-45, 0, -4);
    /// <summary>
    /// More than the 100 that the two cash bundles in Build hold together, so those alone do not
    /// pay for it. The bat in the loadout is enough for the win route.
    /// </summary>
    public const float KnifeCost = 250f;
    public static readonly Vector3 UniformSpot = new(-28, 0, -16);
    /// <summary>The breakable panel of the yard's west fence, between these two points.</summary>
    public static readonly Vector3 GateA = new(-10, 0, -8), GateB = new(-10, 0, -4);
    /// <summary>
    /// The guard faces +Z, so the routes count negative Z offsets from here as behind him and
    /// positive ones as in front.
    /// </summary>
    public static readonly Vector3 GuardSpot = new(4, 0, -3);
    /// <summary>Where the charge goes, against the vault's south wall, and the deed's table inside.</summary>
    public static readonly Vector3 ChargeSpot = new(20, 0, 3.1f), DeedTable = new(20, 0, 9.5f);
    /// <summary>
    /// Shared by the two fixed wall pieces, the wall that blows, the charge and the rubble, so they
    /// move together. ChargeSpot is set by hand to suit it: the wall is 0.4 thick, which puts its
    /// south face at 3.8.
    /// </summary>
    const float VaultWallZ = 4f;

    /// <summary>
    /// The folded pile and the cap in the lock-up repeat two of these colours as hex values, so
    /// change them together.
    /// </summary>
    static readonly Costume Police = new("Police", CostumeStyle.Jacket, Color.Hex("#F2CBA5"), Color.Hex("#22355E"), Color.Hex("#1B2744"),
        Color.Hex("#111111"), Color.Hex("#3A2A1E"), Color.Hex("#1B2744"), HairStyle.Crop, HatStyle.Cap);

    /// <summary>
    /// Lays out the scene, wires the events between its objects and returns the level's root. The
    /// errand steps come after the objects because their closures capture the disguise, fence, wall
    /// and deed made earlier.
    /// </summary>
    static SceneObject Build(World world)
    {
        var cast = Cast.NewLevel(world, Definition, PlayerStart, 90);
        var kit = cast.Kit;
        var root = cast.Root;

        kit.Slab(Vector3.Zero, 100, 70, Palette.GrassDark);
        kit.Skyline(Vector3.Zero, 50, 35, 11);
        kit.Road(new Vector3(-22, 0, 0), 60, alongX: false);
        // Forty metres square about x 10, so it covers x -10 to 30 and z -20 to 20, the same
        // rectangle the yard fences trace.
        kit.Slab(new Vector3(10, 0, 0), 40, 40, Palette.Pavement, 0.04f);

        // The lock-up by the road where the uniform lies.
        kit.Block(new Vector3(-28, 0, -19.5f), new Vector3(6, 3, 0.3f), Palette.Walls[4]);
        // Side walls at x -31 and -25 join the back wall; the north side stays open and is the way
        // in that the win route uses.
        kit.Block(new Vector3(-31, 0, -17), new Vector3(0.3f, 3, 5), Palette.Walls[4]);
        kit.Block(new Vector3(-25, 0, -17), new Vector3(0.3f, 3, 5), Palette.Walls[4]);
        kit.Block(new Vector3(-28, 3, -17), new Vector3(6.4f, 0.25f, 5.4f), Palette.Roofs[2], 0, solid: false);
        kit.Block(new Vector3(-28, 0, -18.2f), new Vector3(2.2f, 0.75f, 0.9f), Palette.Wood);
        var uniform = world.CreateObject("PoliceUniform", root);
        uniform.Transform.Position = UniformSpot + new Vector3(0, 0.8f, 0);
        // Walking into this sphere is enough to take the uniform: the win route presses no button
        // for it.
        uniform.AddComponent(new SphereCollider { Radius = 1.1f, IsTrigger = true });
        // The flattening scale sits on this child and not on the parent, which would squash the
        // trigger and the cap as well.
        var folded = world.CreateObject("FoldedUniform", uniform);
        folded.Transform.LocalScale = new Vector3(0.6f, 0.14f, 0.45f);
        folded.AddComponent(new MeshRenderer(PrimitiveShape.Box, Color.Hex("#22355E")));
        var cap = world.CreateObject("Cap", uniform);
        cap.Transform.LocalPosition = new Vector3(0.1f, 0.12f, 0);
        cap.Transform.LocalScale = new Vector3(0.3f, 0.12f, 0.3f);
        cap.AddComponent(new MeshRenderer(PrimitiveShape.Cylinder, Color.Hex("#1B2744")));
        var disguise = uniform.AddComponent<DisguisePickup>();
        // Changes the figure's look only. The player object's new name, which the win route
        // checks, is not set here.
        disguise.PutOn.AddListener(() => cast.PlayerParts.Figure.ApplyCostume(Police));

        // The yard: a solid iron fence round it, but the west side has a wooden panel.
        kit.Fence(new Vector3(-10, 0, -20), GateA, Palette.Metal);
        // With the run before it, this leaves x -10 open from z -8 to -4, and the breakable panel
        // fills that gap. Both runs end on GateA and GateB, so moving those points keeps the fence
        // closed.
        kit.Fence(GateB, new Vector3(-10, 0, 20), Palette.Metal);
        kit.Fence(new Vector3(-10, 0, 20), new Vector3(30, 0, 20), Palette.Metal);
        kit.Fence(new Vector3(30, 0, 20), new Vector3(30, 0, -20), Palette.Metal);
        kit.Fence(new Vector3(30, 0, -20), new Vector3(-10, 0, -20), Palette.Metal);
        var fence = WorldPropPrefabs.BreakableFence(world, root, GateA, GateB);
        // Crates stacked about the yard; a swing or two opens them.
        WorldPropPrefabs.BreakableCrate(world, root, new Vector3(-4, 0, -12), 1.1f, 15);
        WorldPropPrefabs.BreakableCrate(world, root, new Vector3(-2.6f, 0, -12.6f), 0.9f, -8);
        WorldPropPrefabs.BreakableCrate(world, root, new Vector3(10, 0, -14), 1.2f, 30);
        kit.CrateProp(new Vector3(12, 0, -15), 1.2f, 5);
        ShopPointPrefab.Build(world, cast.Root, KnifeStall, 90, ShopOffer.Knife(KnifeCost), "KnifeStall");
        foreach (var (pos, amount) in new[] { (new Vector3(-43, 0, 4), 50f), (new Vector3(-40, 0, -20), 50f) })
            CashPickupPrefab.Build(world, cast.Root, pos, amount);

        // The harbour office: offices to the north, the vault at its south-west corner.
        kit.Block(new Vector3(21, 0, 16), new Vector3(14, 4.5f, 7.5f), Palette.Walls[0]);
        kit.Block(new Vector3(21, 4.5f, 16), new Vector3(14.6f, 0.3f, 8), Palette.Roofs[0], 0, solid: false);
        // The side walls run from z 3.8 to 12.2, and the office block begins at 12.25, so it
        // serves as the vault's north wall.
        kit.Block(new Vector3(16, 0, 8), new Vector3(0.4f, 3.2f, 8.4f), Palette.Stone);   // vault, west
        kit.Block(new Vector3(24, 0, 8), new Vector3(0.4f, 3.2f, 8.4f), Palette.Stone);   // vault, east
        // The fixed pieces cover x 16 to 18.5 and 21.5 to 24. The three metres between them are
        // the exact width of the wall that blows, so a change to one width needs a change to the
        // others.
        kit.Block(new Vector3(17.25f, 0, VaultWallZ), new Vector3(2.5f, 3.2f, 0.4f), Palette.Stone);
        kit.Block(new Vector3(22.75f, 0, VaultWallZ), new Vector3(2.5f, 3.2f, 0.4f), Palette.Stone);
        kit.Block(new Vector3(20, 3.2f, 8), new Vector3(8.4f, 0.3f, 8.4f), Palette.Roofs[2], 0, solid: false);
        // The wall the charge opens is its own object, not merged with the rest.
        var vaultWall = world.CreateObject("VaultWall", root);
        // The box is centred on its object, so y is half of the 3.2 height to stand it on the
        // ground.
        vaultWall.Transform.Position = new Vector3(20, 1.6f, VaultWallZ);
        vaultWall.Transform.LocalScale = new Vector3(3f, 3.2f, 0.4f);
        vaultWall.AddComponent(new MeshRenderer(PrimitiveShape.Box, Color.Hex("#8E8A83")));
        // A unit box takes its real size from the object's scale. Mesh and collider share one
        // object, so deactivating it both hides the wall and opens the way.
        vaultWall.AddComponent(new BoxCollider { Size = Vector3.One });
        var rubble = world.CreateObject("Rubble", root);
        for (int i = 0; i < 7; i++)
        {
            var stone = world.CreateObject("Stone", rubble);
            // Turning 1.7 radians per stone while the radius grows scatters them without
            // randomness, so each build looks the same. Stone 0 lands at x 20.6, z 3.4 at 0.7
            // scale; stone 1 at about x 19.9, z 3.9 at 0.9 scale. They get a mesh but no collider
            // here, so the heap does not block the hole.
            float a = i * 1.7f;
            stone.Transform.Position = new Vector3(20 + MathF.Cos(a) * (0.6f + i * 0.18f), 0.15f, VaultWallZ - 0.6f + MathF.Sin(a) * 0.5f);
            stone.Transform.Rotation = MathX.Euler(i * 23, i * 41, 0);
            stone.Transform.LocalScale = new Vector3(0.5f, 0.3f, 0.4f) * (0.7f + (i % 3) * 0.2f);
            stone.AddComponent(new MeshRenderer(PrimitiveShape.Box, Palette.Stone));
        }
        // Hiding the parent hides the stones with it until the explosion turns them on.
        rubble.SetActive(false);

        // The charge: kneel at the wall and set it; it blows four seconds later.
        var chargePoint = world.CreateObject("ChargePoint", root);
        chargePoint.Tag = Tags.InteractableObject;
        chargePoint.Transform.Position = ChargeSpot + new Vector3(0, 0.6f, 0);
        // Reaches from z 2.4 to 3.8, ending at the wall's south face, and from x 18.8 to 21.2. The
        // win route stops at z 2.5, just inside it.
        chargePoint.AddComponent(new BoxCollider { Size = new Vector3(2.4f, 1.2f, 1.4f), IsTrigger = true });
        var mark = world.CreateObject("ChargeMark", chargePoint);
        // Comes out at z 3.75, a little in front of the wall face at 3.8, so the wall does not
        // cover the mark.
        mark.Transform.LocalPosition = new Vector3(0, 0.4f, 0.65f);
        mark.Transform.LocalScale = new Vector3(0.9f, 0.9f, 0.02f);
        mark.AddComponent(new MeshRenderer(PrimitiveShape.Box, Color.Hex("#E8C547")));
        var plant = chargePoint.AddComponent<InteractableObjectScript>();
        plant.A_Type = InteractableObjectScript.ActionType.PlantObjectInGroundOnKnees;
        // Runs when the planting action ends, not when the button is pressed, so the charge
        // appears only once the player has finished setting it.
        plant.InteractionEndEvents.AddListener(() =>
        {
            mark.SetActive(false);
            var c4 = world.Instantiate(GenericExplosionTemplates.C4, new Vector3(ChargeSpot.X, 0.05f, VaultWallZ - 0.35f), null, root);
            // The wall opens on the explosion event and not on a timer of its own, so a different
            // charge delay needs no change here.
            c4.GetComponent<GenericExplosion>()!.Exploded.AddListener(() =>
            {
                vaultWall.SetActive(false);
                rubble.SetActive(true);
            });
        });

        // The deed on the table in the vault.
        kit.Block(DeedTable + new Vector3(0, 0, 1.2f), new Vector3(2f, 0.85f, 1f), Palette.Wood);
        var deed = world.CreateObject("Deed", root);
        deed.Tag = Tags.InteractableObject;
        // The table's centre is 1.2 metres north of DeedTable and its near edge is at z 10.2,
        // which leaves DeedTable itself as clear floor for the bot to stand on.
        deed.Transform.Position = DeedTable + new Vector3(0, 0.9f, 1.2f);
        deed.AddComponent(new BoxCollider { Size = new Vector3(2.2f, 1.2f, 1.6f), IsTrigger = true });
        // The paper is a separate child so that it can vanish while the deed object, with its
        // interaction and objective, stays active.
        var paper = world.CreateObject("DeedPaper", deed);
        paper.Transform.LocalScale = new Vector3(0.42f, 0.03f, 0.3f);
        paper.AddComponent(new MeshRenderer(PrimitiveShape.Box, Color.Hex("#F4EEDC")));
        var take = deed.AddComponent<InteractableObjectScript>();
        take.A_Type = InteractableObjectScript.ActionType.PickableObjectOnTable;
        take.InteractionEndEvents.AddListener(() => paper.SetActive(false));
        // The win route finds this by type alone, so a second SceneEventObjective in the level
        // would make that lookup ambiguous.
        var taken = deed.AddComponent<SceneEventObjective>();
        take.InteractionEndEvents.AddListener(taken.Achieve);

        // The yard guard watches the north fence; his back is to the path from the gate.
        var guard = GuardPrefab.Build(world, root, GuardSpot, new GuardOptions { Yaw = 0, StartAnim = "IdleWatch", Weapon = GuardWeapon.Bat, Look = 2 });
        // Counts the guard, but no errand step or objective added in this method asks for him to
        // be knocked out.
        cast.Manager.levelEnemies = 1;
        _ = guard;
        var errand = Errands.On(root);
        errand.Add(new ErrandStep { Text = "Put on the police uniform by the lock-up", Done = () => disguise.Taken, Place = () => uniform });
        errand.Add(new ErrandStep { Text = "Smash the wooden panel in the yard fence", Done = () => fence.isDestroyed, Place = () => fence.Owner });
        // Ticks off when the wall is gone, not when the charge is set, so the step stays open
        // through the countdown.
        errand.Add(new ErrandStep { Text = "Plant the charge on the vault wall", Done = () => !vaultWall.ActiveSelf, Place = () => chargePoint });
        errand.Add(Errands.Goal("Take the deed from the vault", taken, deed));
        errand.FailHints[FailReason.CameraSighting] = "The cameras watch the north of the yard: keep to the south path.";

        // Cameras on the north of the yard; the south path is out of their sweep.
        SecurityCameraPrefab.Build(world, root, new Vector3(-8, 0, 18), new SecurityCameraOptions { Yaw = 135, SweepAngle = 35 });
        // Hangs 0.2 metres off the office block's west face at x 14. Keep it east of the corner
        // camera, because the camera route picks the one with the lowest X.
        SecurityCameraPrefab.Build(world, root, new Vector3(13.8f, 0, 14), new SecurityCameraOptions { Mount = CameraMount.Wall, Height = 3f, Yaw = 250, SweepAngle = 30 });

        for (int i = 0; i < 3; i++) kit.LampPost(new Vector3(-26, 0, -12 + i * 12));
        // The four edge walls stand one metre inside the 100 by 70 ground slab.
        kit.Block(new Vector3(0, 0, -34), new Vector3(100, 2, 1), Palette.Stone);
        kit.Block(new Vector3(0, 0, 34), new Vector3(100, 2, 1), Palette.Stone);
        kit.Block(new Vector3(-49, 0, 0), new Vector3(1, 2, 70), Palette.Stone);
        kit.Block(new Vector3(49, 0, 0), new Vector3(1, 2, 70), Palette.Stone);
        return root;
    }

    // ---------- the bot's routes ----------

    static bool AnyoneSawThePlayer(World world)
    {
        // Reads the flags as they are at the moment of the call and gives false when there are no
        // guards. The win route therefore asks during the walk past the guard, right after it and
        // again at the end.
        foreach (var g in world.FindObjectsOfType<EnemyAI_Alternate>()) if (g.playerDetected) return true;
        return false;
    }

    /// <summary>Faces the point and swings until the prop breaks.</summary>
    static IEnumerator SmashUntilBroken(Bot bot, PropHealth prop, Vector3 standAt, string what)
    {
        yield return bot.WalkTo(standAt, $"step up to {what}", 0.3f, 20f);
        bot.Steer(prop.Transform.Position, 0.15f);
        yield return Bot.Frames(8);
        bot.Stop();
        // The check comes before each swing, so a prop that is already broken gets none. Twelve
        // swings at 1.1 seconds cap the attempt at about 13 seconds, after which the expectation
        // fails instead of the bot swinging for ever. The caller must have the bat out first.
        for (int swing = 0; swing < 12 && !prop.isDestroyed; swing++)
        {
            bot.Press(GameActions.Attack);
            yield return bot.Seconds(1.1f);
        }
        Bot.Expect(prop.isDestroyed, $"{what} gives way to the bat");
    }

    /// <summary>Uniform on, fence smashed, upright behind the guard, the wall blown, the deed taken.</summary>
    static IEnumerator TakeTheDeed(World world, ScriptedInput controls)
    {
        var bot = new Bot(world, controls);
        // Stops at z -14.5, in front of the open side, so that the next leg goes straight in
        // between the side walls.
        yield return bot.WalkTo(UniformSpot + new Vector3(0, 0, 1.5f), "walk into the lock-up", 0.4f, 30f);
        yield return bot.WalkTo(UniformSpot, "pick up the uniform", 0.3f, 10f);
        Bot.Expect(bot.Player.Name == ObjectNames.PoliceDisguise, "the uniform goes on");

        // The loadout supplies the bat, but it still has to be picked before the fence can be
        // smashed.
        bot.Press(GameActions.SwitchMelee);
        yield return Bot.Frames(4);
        // Build also places breakable crates, so the panel is singled out by its owner's name.
        var gate = world.FindObjectsOfType<PropHealth>().First(p => p.Owner.Name == "BreakableFence");
        var mid = (GateA + GateB) / 2;
        yield return bot.WalkTo(mid + new Vector3(-6, 0, 0), "walk to the yard fence", 0.5f, 40f);
        yield return SmashUntilBroken(bot, gate, mid + new Vector3(-1.1f, 0, 0), "the wooden fence panel");
        yield return Bot.Frames(30);

        // Upright all the way, and close behind the guard.
        var route = new[] { mid + new Vector3(2, 0, 0), new Vector3(0, 0, -4.8f), GuardSpot + new Vector3(0, 0, -1.4f),
            new Vector3(12, 0, -4.8f), ChargeSpot + new Vector3(0, 0, -1.5f) };
        // The third point passes 1.4 metres behind the guard. Being seen ends the walk at once, so
        // the expectation below fails there and not after the remaining points.
        yield return bot.Follow(route, "walk through the gap and behind the guard to the vault wall", 0.45f, 60f, stopWhen: () => AnyoneSawThePlayer(world));
        Bot.Expect(!AnyoneSawThePlayer(world), "pass the guard unseen");
        yield return bot.WalkTo(ChargeSpot + new Vector3(0, 0, -0.6f), "step up to the charge mark", 0.25f, 5f);
        // The aim point lies beyond the wall, so the direction stays north even when the player is
        // right at the mark.
        bot.Steer(ChargeSpot + new Vector3(0, 0, 3), 0.15f);
        yield return Bot.Frames(6);
        bot.Stop();
        yield return bot.Until(() => world.Find("InteractionButton") != null, "the use button shows at the charge mark", 3f);
        bot.Press(GameActions.Interact);
        // The charge is created only when the kneeling action ends, so this wait covers the whole
        // animation.
        yield return bot.Until(() => world.Find("C4") != null, "the charge is set", 8f);
        var controller = bot.Player.GetComponent<ThirdPersonController>()!;
        yield return bot.Until(() => !controller.IsBusy, "get up from the charge", 6f);
        // Ends at x 14, z -1.9, nearly eight metres from the charge spot.
        yield return bot.WalkTo(ChargeSpot + new Vector3(-6, 0, -5), "back off from the charge", 0.6f, 10f);
        // Turn round to watch it go.
        bot.Steer(ChargeSpot, 0.15f);
        yield return Bot.Frames(10);
        bot.Stop();
        // The wall is deactivated, not destroyed, so this wait relies on Find passing over
        // inactive objects. The limit follows the charge's own delay with four seconds to spare.
        yield return bot.Until(() => world.Find("VaultWall") == null, "the charge blows the vault wall", GenericExplosionTemplates.C4Delay + 4f);

        // The first point lines the player up with x 20, the middle of the three-metre hole,
        // before the path turns north through it.
        yield return bot.Follow(new[] { ChargeSpot + new Vector3(0, 0, -2), ChargeSpot + new Vector3(0, 0, 2.5f), DeedTable },
            "walk through the hole to the deed", 0.35f, 30f);
        bot.Steer(DeedTable + new Vector3(0, 0, 3), 0.15f);
        yield return Bot.Frames(6);
        bot.Stop();
        yield return bot.Until(() => world.Find("InteractionButton") != null, "the use button shows at the deed", 3f);
        bot.Press(GameActions.Interact);
        var taken = world.FindObjectOfType<SceneEventObjective>();
        // A missing objective counts as not met, so the wait runs out with a failure and not a
        // null reference.
        yield return bot.Until(() => taken?.IsMet == true, "take the deed", 8f);
        Bot.Expect(!AnyoneSawThePlayer(world), "the guard never saw the player");
    }

    /// <summary>Through the smashed panel and north into the corner camera's sweep.</summary>
    static IEnumerator WalkIntoTheYardCamera(World world, ScriptedInput controls)
    {
        var bot = new Bot(world, controls);
        bot.Press(GameActions.SwitchMelee);
        yield return Bot.Frames(4);
        var gate = world.FindObjectsOfType<PropHealth>().First(p => p.Owner.Name == "BreakableFence");
        var mid = (GateA + GateB) / 2;
        yield return SmashUntilBroken(bot, gate, mid + new Vector3(-1.1f, 0, 0), "the wooden fence panel");
        // The corner camera stands at x -8 and the office one at 13.8, so the lowest X picks the
        // corner one.
        var camera = world.FindObjectsOfType<SecurityCamera>().OrderBy(c => c.Transform.Position.X).First();
        yield return bot.Follow(new[] { mid + new Vector3(2, 0, 0), new Vector3(-6, 0, 8), new Vector3(-2, 0, 13) },
            "walk north into the corner camera's sweep", 0.6f, 60f, stopWhen: () => camera.HasCaught);
        bot.Stop();
        // If the walk ends unseen, the last point lies almost on the camera's centre line, and
        // this leaves ten seconds for the sweep to come round.
        yield return bot.Until(() => camera.HasCaught, "the camera sees the player", 10f);
    }

    /// <summary>Waits by the road until the clock runs out.</summary>
    static IEnumerator WaitForTheClock(World world, ScriptedInput controls)
    {
        var bot = new Bot(world, controls);
        bot.Stop();
        // The stopped timer is the sign that time is up. If no manager is found the comparison is
        // false, so the bot goes on waiting up to the limit of 305 seconds.
        yield return bot.Until(() => world.FindObjectOfType<GameManager>()?.allowTimer == false, "the clock runs out", TimeLimit + 5f);
    }

    /// <summary>Through the panel and round in front of the yard guard, where no uniform helps.</summary>
    static IEnumerator StandBeforeTheYardGuard(World world, ScriptedInput controls)
    {
        var bot = new Bot(world, controls);
        bot.Press(GameActions.SwitchMelee);
        yield return Bot.Frames(4);
        var gate = world.FindObjectsOfType<PropHealth>().First(p => p.Owner.Name == "BreakableFence");
        var mid = (GateA + GateB) / 2;
        yield return SmashUntilBroken(bot, gate, mid + new Vector3(-1.1f, 0, 0), "the wooden fence panel");
        var guard = world.FindObjectOfType<EnemyAI_Alternate>()!;
        // Rounds the guard on his west side and ends three metres in front of him, stopping early
        // if he notices. The uniform is not collected on this route.
        yield return bot.Follow(new[] { mid + new Vector3(2, 0, 0), GuardSpot + new Vector3(-3, 0, 3), GuardSpot + new Vector3(0, 0, 3) },
            "walk round in front of the guard", 0.6f, 60f, stopWhen: () => guard.playerDetected);
        bot.Stop();
        yield return bot.Until(() => guard.playerDetected, "the guard sees the player", 10f);
    }
}

using System.Collections;
using System.Numerics;
using ShadowErrands.Content.Autoplay;
using ShadowErrands.Content.Kit;
using ShadowErrands.Level;
using ShadowErrands.Content.Prefabs;
using ShadowErrands.Npc;
using ShadowErrands.PlayerCharacter;
using ShadowErrands.WorldObjects;
using ShadowErrands.Platform;

namespace ShadowErrands.Content.Levels;

/// <summary>
/// The Watchful Lot: the gang's fenced car park by the harbour road, with the office where the
/// ledger is kept. Four minutes on the clock.
/// </summary>
public static class Level2
{
    public const int Number = 2;
    public const float TimeLimit = 240f;
    public static readonly LevelDefinition Definition = new()
    {
        Number = Number,
        Title = "The Watchful Lot",
        Goal = "Copy the gang's ledger in the car-park office. Stay out of the cameras' sight and keep low behind the guards.",
        ParTime = 105f,
        Hints = new[] { "A camera that sees you ends the errand: watch its red cone sweep and slip by behind it." },
        TimeLimit = TimeLimit,
        // Dusk over the lot, and the pressed-clay look.
        CameraFog = (Color.Hex("#6E7B93"), 0.028f),
        ClayLook = true,
        // Two smoke bombs and a few blades for when sneaking goes wrong.
        Loadout = new[] { StartingWeapon.SmokeBomb, StartingWeapon.Blades },
        Build = Build,
        Routes = new LevelRoutes
        {
            Win = CopyTheLedgerUnseen,
            Failures = new Dictionary<FailReason, BotRoute>
            {
                [FailReason.CameraSighting] = WalkIntoThePoleCamera,
                [FailReason.Timer] = WaitForTheClock,
                [FailReason.PlayerBeaten] = StandBeforeTheMiddleGuard,
            },
        },
    };
    public static readonly Vector3 PlayerStart = new(-26, 0, -18);
    /// <summary>Where Kit stands to copy the ledger (the table is just north of it).</summary>
    public static readonly Vector3 LedgerTable = new(20, 0, 14);

    public static readonly (Vector3 pos, float yaw, GuardWeapon weapon, int look)[] Guards =
    {
        (new Vector3(-14, 0, -17), 200f, GuardWeapon.Unarmed, 0),
        (new Vector3(2, 0, 0), 90f, GuardWeapon.Unarmed, 1),
        (new Vector3(12, 0, 12), 250f, GuardWeapon.Bat, 2),
    };

    static SceneObject Build(World world)
    {
        var cast = Cast.NewLevel(world, Definition, PlayerStart, 45);
        var kit = cast.Kit;

        kit.Slab(Vector3.Zero, 90, 70, Palette.GrassDark);
        kit.Skyline(Vector3.Zero, 45, 35, 2);
        kit.Slab(new Vector3(0, 0, 0), 60, 44, Palette.Asphalt, 0.03f);
        // Parking bays.
        for (int row = -1; row <= 1; row += 2)
            for (int i = 0; i < 8; i++)
                kit.Slab(new Vector3(-17 + i * 5, 0, row * 6), 0.15f, 5, Palette.LineWhite, 0.045f, 0.01f, solid: false);

        // Perimeter fence with a gap at the south-west gate.
        kit.Fence(new Vector3(-30, 0, -22), new Vector3(-22, 0, -22), Palette.Metal);
        kit.Fence(new Vector3(-16, 0, -22), new Vector3(30, 0, -22), Palette.Metal);
        kit.Fence(new Vector3(30, 0, -22), new Vector3(30, 0, 22), Palette.Metal);
        kit.Fence(new Vector3(30, 0, 22), new Vector3(-30, 0, 22), Palette.Metal);
        kit.Fence(new Vector3(-30, 0, 22), new Vector3(-30, 0, -22), Palette.Metal);

        // Parked cars as cover.
        var carColors = new[] { Color.Hex("#C0392B"), Color.Hex("#2E86C1"), Color.Hex("#F4D03F"), Color.Hex("#ECF0F1"), Color.Hex("#7D3C98") };
        for (int i = 0; i < 6; i++)
        {
            float x = -15 + i * 6.5f;
            float z = (i % 2 == 0) ? 6 : -6;
            var c = carColors[i % carColors.Length];
            kit.Block(new Vector3(x, 0.25f, z), new Vector3(2, 0.9f, 4.2f), c);
            kit.Block(new Vector3(x, 1.15f, z - 0.2f), new Vector3(1.8f, 0.7f, 2.3f), Palette.Glass, 0, solid: false);
        }

        // The office cabin in the north-east corner, open on its west side, with the ledger table.
        kit.Block(new Vector3(20, 0, 19.5f), new Vector3(12, 3, 0.3f), Palette.Walls[2]);
        kit.Block(new Vector3(26, 0, 14), new Vector3(0.3f, 3, 11), Palette.Walls[2]);
        kit.Block(new Vector3(17, 0, 8.5f), new Vector3(6, 3, 0.3f), Palette.Walls[2]);
        kit.Block(new Vector3(20, 3, 14), new Vector3(12.4f, 0.3f, 11.4f), Palette.Roofs[2], 0, solid: false);
        kit.Block(LedgerTable + new Vector3(0, 0, 2.2f), new Vector3(2.2f, 0.85f, 1.1f), Palette.Wood);

        // Lamp posts light the lot.
        for (int i = 0; i < 4; i++) kit.LampPost(new Vector3(-24 + i * 15, 0, 0));

        // The lot's guards: one by the gate, one walking the cars, one with a bat outside the office.
        var guards = new EnemyAI_Alternate[Guards.Length];
        for (int i = 0; i < Guards.Length; i++)
        {
            var (pos, yaw, weapon, look) = Guards[i];
            guards[i] = GuardPrefab.Build(world, cast.Root, pos, new GuardOptions { Yaw = yaw, Weapon = weapon, Look = look, StartAnim = "IdleWatch" }).AI;
        }
        // The two inside the lot call each other; the gate guard can be taken down quietly.
        VisionKit.LinkPartners(EnemyAI_Alternate.AlertPartnersAfter.PlayerDetected, guards[1], guards[2]);
        cast.Manager.levelEnemies = Guards.Length;

        // A pole camera at the east end of the central aisle sweeps along it; a wall camera on the
        // office watches the approach. Neither sees the gate.
        SecurityCameraPrefab.Build(world, cast.Root, new Vector3(27, 0, 0), new SecurityCameraOptions { Yaw = 270, SweepAngle = 35 });
        SecurityCameraPrefab.Build(world, cast.Root, new Vector3(17, 0, 8.3f),
            new SecurityCameraOptions { Mount = CameraMount.Wall, Height = 2.8f, Yaw = 180, SweepAngle = 40 });

        // The ledger on the office table: hold the work button for five seconds to copy it.
        var ledger = world.CreateObject("Ledger", cast.Root);
        ledger.Tag = Tags.InteractableObject;
        ledger.Transform.Position = LedgerTable + new Vector3(0, 0.9f, 2.2f);
        ledger.AddComponent(new BoxCollider { Size = new Vector3(2.4f, 1.2f, 1.6f), IsTrigger = true });
        var book = world.CreateObject("Book", ledger);
        book.Transform.LocalScale = new Vector3(0.5f, 0.08f, 0.35f);
        book.Transform.LocalPosition = new Vector3(0, 0.0f, 0);
        book.AddComponent(new MeshRenderer(PrimitiveShape.Box, Color.Hex("#7B2D26")));
        var work = ledger.AddComponent<InteractableObjectScript>();
        work.A_Type = InteractableObjectScript.ActionType.WorkingOnTable;
        var scribble = ledger.AddComponent(new AudioSource { Clip = ProceduralSounds.Get(SoundKind.UiClick), Loop = true, PlayOnAwake = false });
        work.Sound_Fx_Looped = scribble;
        // Copying it is the goal.
        var copied = ledger.AddComponent<SceneEventObjective>();
        work.InteractionEndEvents.AddListener(copied.Achieve);
        var errand = Errands.On(cast.Root);
        errand.Add(Errands.Goal("Copy the ledger: hold Space at the office table", copied, ledger));
        errand.FailHints[FailReason.Timer] = "Copying takes five seconds at the table: reach the office with time in hand.";
        errand.FailHints[FailReason.CameraSighting] = "Each camera sweeps a slice of the lot: wait for it to turn, then cross behind it.";
        // A kiosk by the way in refills the smoke bombs; a few notes lie about the lot.
        ShopPointPrefab.Build(world, cast.Root, SmokeKiosk, 0, ShopOffer.SmokeBombs(SmokeBombCost), "SmokeKiosk");
        foreach (var (pos, amount) in CashAboutTheLot) CashPickupPrefab.Build(world, cast.Root, pos, amount);
        return cast.Root;
    }

    public static readonly Vector3 SmokeKiosk = new(-20, 0, -26);
    public const float SmokeBombCost = 120f;
    public static readonly (Vector3 pos, float amount)[] CashAboutTheLot = { (new Vector3(-23, 0, -22), 40f), (new Vector3(-16, 0, -23), 60f) };

    // ---------- the bot's routes ----------

    static bool AnyoneSawThePlayer(World world)
    {
        foreach (var g in world.FindObjectsOfType<EnemyAI_Alternate>()) if (g.playerDetected) return true;
        return false;
    }

    /// <summary>Crouched round the fences, in behind the office guard, and the work button held at the table.</summary>
    static IEnumerator CopyTheLedgerUnseen(World world, ScriptedInput controls)
    {
        var bot = new Bot(world, controls);
        var player = bot.Player.GetComponent<ThirdPersonController>()!;
        bot.Press(InputActions.Crouch);
        yield return Bot.Frames(2);
        Bot.Expect(player.IsCrouching, "crouch");
        // Up the west fence, along the north fence, then in behind the guard at the office door.
        var route = new[]
        {
            new Vector3(-26, 0, 18), new Vector3(8, 0, 18), new Vector3(13, 0, 17),
            new Vector3(17, 0, 15.5f), LedgerTable,
        };
        yield return bot.Follow(route, "crouch up the west and north fences to the office", 0.5f, 90f, stopWhen: () => AnyoneSawThePlayer(world));
        Bot.Expect(!AnyoneSawThePlayer(world), "reach the office unseen");
        // Step up to the table, facing it: its work button appears; hold it while the bar fills.
        yield return bot.WalkTo(LedgerTable + new Vector3(0, 0, 1.1f), "step up to the table", 0.25f, 5f);
        yield return bot.Until(() => world.Find("InteractionButton") != null, "the work button shows at the ledger table", 3f);
        bot.Hold(InputActions.Jump);
        var copied = world.FindObjectOfType<SceneEventObjective>();
        yield return bot.Until(() => copied?.IsMet == true || AnyoneSawThePlayer(world), "holding the work button copies the ledger", 8f);
        bot.Release(InputActions.Jump);
        Bot.Expect(!AnyoneSawThePlayer(world), "copy the ledger unseen");
    }

    /// <summary>Down the south aisle into the sweep of the pole camera.</summary>
    static IEnumerator WalkIntoThePoleCamera(World world, ScriptedInput controls)
    {
        var bot = new Bot(world, controls);
        var camera = world.FindObjectsOfType<SecurityCamera>().OrderByDescending(c => c.Transform.Position.X).First();
        var route = new[] { new Vector3(-20, 0, -12), new Vector3(16, 0, -12), new Vector3(20, 0, -3) };
        yield return bot.Follow(route, "walk down the south aisle into the pole camera's sweep", 0.7f, 90f, stopWhen: () => camera.HasCaught);
        bot.Stop();
        yield return bot.Until(() => camera.HasCaught, "the camera sees the player", 5f);
    }

    /// <summary>Stands at the gate until the clock runs out.</summary>
    static IEnumerator WaitForTheClock(World world, ScriptedInput controls)
    {
        var bot = new Bot(world, controls);
        bot.Stop();
        yield return bot.Until(() => world.FindObjectOfType<GameManager>()?.allowTimer == false, "the clock runs out", TimeLimit + 5f);
    }

    /// <summary>Walks up in front of the guard in the middle of the lot, right before his eyes, and waits.</summary>
    static IEnumerator StandBeforeTheMiddleGuard(World world, ScriptedInput controls)
    {
        var bot = new Bot(world, controls);
        var guard = world.FindObjectsOfType<EnemyAI_Alternate>()
            .OrderBy(g => Vector3.Distance(g.Transform.Position, Guards[1].pos)).First();
        var inFront = guard.Transform.Position + guard.Transform.Forward * 4f;
        yield return bot.WalkTo(inFront, "walk up in front of the guard", 0.6f, 60f, stopWhen: () => guard.playerDetected);
        yield return bot.Until(() => guard.playerDetected, "the guard sees the player", 5f);
    }
}

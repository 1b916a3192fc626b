using System.Collections;
using System.Numerics;
using ShadowErrands.Content.Autoplay;
using ShadowErrands.Content.Kit;
using ShadowErrands.Content.Prefabs;
using ShadowErrands.Content.UI;
using ShadowErrands.Level;
using ShadowErrands.Platform;
using ShadowErrands.PlayerCharacter;
using ShadowErrands.WorldObjects;

namespace ShadowErrands.Content.Levels;

/// <summary>
/// The Van: the Crowbar gang's house on the quay. Kit lets himself in by the front door, pins his
/// photos to the gang's own evidence board in the office (which tells him the garage code), goes
/// through to the garage and drives the gang's van off the quay into the harbour.
/// </summary>
public static class Level8
{
    public const int Number = 8;
    public const float TimeLimit = 240f;
    public static readonly LevelDefinition Definition = new()
    {
        Number = Number,
        Title = "The Van",
        Goal = "Get into the gang's house, pin your photos to their evidence board to learn the garage code, then drive their van into the harbour before they are back.",
        ParTime = 60f,
        Hints = new[]
        {
            "Stand at a door and press E (or its button) to open it.",
            "Drag each photo onto the frame that names it; the arrows and Enter work too.",
            "At the van's door press R (or ENTER) to get in; drive with W A S D or the triggers.",
        },
        TimeLimit = TimeLimit,
        Build = Build,
        Routes = new LevelRoutes
        {
            Win = SinkTheVan,
            Failures = new Dictionary<FailReason, BotRoute> { [FailReason.Timer] = WaitForTheClock },
        },
    };

    public static readonly Vector3 PlayerStart = new(0, 0, -18);
    /// <summary>Doorways: the front door, the office door and the door from the hall to the garage.</summary>
    public static readonly Vector3 FrontDoor = new(0, 0, -8), OfficeDoor = new(-4, 0, -3), GarageDoorway = new(4, 0, -3);
    public static readonly Vector3 BoardSpot = new(-10, 0, -3);
    public static readonly Vector3 VanParked = new(8.5f, 0, -3.5f);
    const float QuayEdgeZ = 20f, HouseHeight = 3.2f;
    public const string VanName = DestroyObjectCollision.VanName;

    static SceneObject Build(World world)
    {
        var cast = Cast.NewLevel(world, Definition, PlayerStart, 0);
        var kit = cast.Kit;
        var root = cast.Root;

        // The quay: paving, the harbour beyond its edge, bollards and crates.
        kit.Slab(new Vector3(0, 0, -8), 80, 56, Palette.Pavement);
        kit.Skyline(new Vector3(0, 0, -8), 40, 28, 8);
        kit.Water(new Vector3(0, 0, 34), 90, 28, -1.2f);
        kit.Block(new Vector3(0, -4, 20.25f), new Vector3(80, 3.95f, 0.5f), Palette.Stone);   // the quay wall below the edge
        for (int i = 0; i < 6; i++) kit.Cylinder(new Vector3(-25 + i * 10, 0, QuayEdgeZ - 0.6f), 0.25f, 0.6f, Palette.WoodDark);
        kit.CrateProp(new Vector3(-14, 0, 14), 1.2f, 10);
        kit.CrateProp(new Vector3(-12.6f, 0, 14.4f), 0.9f, -15);
        kit.CrateProp(new Vector3(20, 0, 12), 1.3f, 4);
        for (int i = 0; i < 4; i++) kit.LampPost(new Vector3(-28 + i * 16, 0, 16));
        kit.Road(new Vector3(0, 0, -27), 80, alongX: true);

        BuildHouse(world, cast, out var house);
        var board = BuildEvidenceBoard(world, cast, house);

        // The gang's van in the garage, nose to the quay.
        var van = CarPrefab.Build(world, Color.Hex("#E5E1D8"), VanParked, 0, VanName);
        van.Root.Transform.SetParent(root.Transform, true);
        van.Camera.Owner.Transform.SetParent(root.Transform, true);
        var stripe = world.CreateObject("GangStripe", van.Root);
        stripe.Transform.LocalPosition = new Vector3(0, 0.25f, 0);
        stripe.Transform.LocalScale = new Vector3(2.02f, 0.18f, 3.2f);
        stripe.AddComponent(new MeshRenderer(PrimitiveShape.Box, Color.Hex("#C0392B")));
        VanEntry(world, cast, van);

        // Over the edge: the harbour takes the van; Kit stands on the quay.
        var quay = world.CreateObject("QuaySpot", root);
        quay.Transform.Position = new Vector3(VanParked.X, 0, QuayEdgeZ - 3f);
        quay.Transform.Rotation = MathX.Euler(0, 0, 0);
        var edge = world.CreateObject("HarbourEdge", root);
        edge.Transform.Position = new Vector3(0, -1.5f, QuayEdgeZ + 3f);
        edge.AddComponent(new BoxCollider { Size = new Vector3(80, 5, 4), IsTrigger = true });
        var remover = edge.AddComponent(new DestroyObjectCollision { quaySpot = quay.Transform });
        var sunk = edge.AddComponent<SceneEventObjective>();
        remover.AfterRemoved.AddListener(() =>
        {
            // Back on foot: the van's camera goes with it.
            van.Camera.Owner.SetActive(false);
            var cam = cast.PlayerCamera.GetComponent<Camera>();
            if (cam != null) cam.Enabled = true;
            world.Instantiate(SplashTemplate, new Vector3(VanParked.X, -1.2f, QuayEdgeZ + 3f));
            sunk.Achieve();
        });
        var errand = Errands.On(root);
        errand.Add(new ErrandStep
        {
            Text = "Pin your photos to the evidence board in their house",
            Done = () => board.Manager.IsComplete,
            Place = () => root.Transform.Find("EvidenceBoardSpot")?.Owner,
        });
        errand.Add(Errands.Goal("Drive their van off the quay into the harbour", sunk, edge));
        errand.FailHints[FailReason.Timer] = "The board gives the garage code: go to it first, then straight to the van.";
        return root;
    }

    static SceneObject SplashTemplate(World w)
    {
        var o = w.CreateObject("VanSplash");
        ParticlePresets.Apply(o.AddComponent<ParticleEmitter>(), ParticlePreset.WaterSplash);
        o.AddComponent(new AudioSource { Clip = ProceduralSounds.Get(SoundKind.WaterSplash), Spatial = true, MinDistance = 4f, MaxDistance = 50f });
        w.Destroy(o, 4f);
        return o;
    }

    // ---------- the house ----------

    /// <summary>Walls with three doorways, the office, the garage with its roller door, and the windows.</summary>
    static void BuildHouse(World world, LevelCast cast, out SceneObject house)
    {
        var root = cast.Root;
        house = world.CreateObject("GangHouse", root);
        var kit = new TownKit(world, house);
        var wall = Palette.Walls[3];
        float h = HouseHeight;
        // South front with the front door gap at x = 0, and the garage's south wall.
        kit.Block(new Vector3(-6.325f, 0, -8), new Vector3(11.35f, h, 0.3f), wall);
        kit.Block(new Vector3(2.325f, 0, -8), new Vector3(3.35f, h, 0.3f), wall);
        kit.Block(new Vector3(8, 0, -8), new Vector3(8, h, 0.3f), Palette.Walls[2]);
        kit.Block(new Vector3(-4, 0, 2), new Vector3(16, h, 0.3f), wall);                  // north
        kit.Block(new Vector3(-12, 0, -3), new Vector3(0.3f, h, 10), wall);                // west
        kit.Block(new Vector3(12, 0, -3), new Vector3(0.3f, h, 10), Palette.Walls[2]);     // garage east
        // The office wall (x = -4) and the garage wall (x = 4), each with a doorway at z = -3.
        foreach (float x in new[] { -4f, 4f })
        {
            kit.Block(new Vector3(x, 0, -5.825f), new Vector3(0.3f, h, 4.35f), wall);
            kit.Block(new Vector3(x, 0, -0.175f), new Vector3(0.3f, h, 4.35f), wall);
            kit.Block(new Vector3(x, 2.3f, -3), new Vector3(0.3f, h - 2.3f, 1.4f), wall, 0, solid: false, name: "Lintel");
        }
        kit.Block(new Vector3(0, 2.3f, -8), new Vector3(1.4f, h - 2.3f, 0.3f), wall, 0, solid: false, name: "Lintel");
        // Roofs (not solid, so the camera sees in from above).
        kit.Block(new Vector3(-4, h, -3), new Vector3(16.4f, 0.25f, 10.4f), Palette.Roofs[1], 0, solid: false);
        kit.Block(new Vector3(8, h, -3), new Vector3(8.4f, 0.25f, 10.4f), Palette.Roofs[2], 0, solid: false, name: "GarageRoof");
        // Inside: the office desk, the hall's shelves, an oil stain in the garage.
        kit.Block(new Vector3(-8, 0, 0.4f), new Vector3(2.4f, 0.8f, 1.1f), Palette.Wood);
        kit.Block(new Vector3(1.8f, 0, 1.3f), new Vector3(2.6f, 1.8f, 0.6f), Palette.WoodDark);
        kit.Slab(new Vector3(8.5f, 0, -3), 3, 2.5f, Color.Hex("#3A3D42"), 0.02f, 0.01f, solid: false);

        WorldPropPrefabs.Door(world, house, FrontDoor, 0);
        WorldPropPrefabs.Door(world, house, OfficeDoor, 90);
        WorldPropPrefabs.Door(world, house, GarageDoorway, 90);

        // The house parts: windows on the front, the roller door on the garage's quay side.
        var control = house.AddComponent(new ControlHouse { Bedroom2Window = 0.5f, Bedroom3Window = 0f, Bathroom1Window = 1f, GarageDoor = 0f });
        Window(world, house, ControlHouse.Bedroom2WindowClip, new Vector3(-10, 1.1f, -8.2f));
        Window(world, house, ControlHouse.Bedroom3WindowClip, new Vector3(-6.5f, 1.1f, -8.2f));
        Window(world, house, ControlHouse.Bathroom1WindowClip, new Vector3(3f, 1.3f, -8.2f));
        RollerDoor(world, house, new Vector3(8, 0, 2));
        house.AddComponent<GarageOpener>().House = control;
    }

    /// <summary>A sash window whose lower sash slides up over its clip.</summary>
    static void Window(World world, SceneObject house, string clip, Vector3 at)
    {
        var frame = world.CreateObject(clip.Replace("Up", ""), house);
        frame.Transform.LocalPosition = at;
        var glass = world.CreateObject("Glass", frame);
        glass.Transform.LocalPosition = new Vector3(0, 0.55f, 0);
        glass.Transform.LocalScale = new Vector3(1.1f, 1.1f, 0.05f);
        glass.AddComponent(new MeshRenderer(PrimitiveShape.Box, Palette.Glass));
        var sash = world.CreateObject("Sash", frame);
        sash.Transform.LocalScale = new Vector3(1.14f, 0.56f, 0.09f);
        sash.AddComponent(new MeshRenderer(PrimitiveShape.Box, Color.Hex("#F4F1EA")));
        // The frame round the opening and the sill under it, proud of the wall; the glass sits back in it.
        glass.Transform.LocalPosition = new Vector3(0, 0.55f, 0.03f);
        var trim = Color.Hex("#F4F1EA");
        foreach (var (at2, size) in new[]
        {
            (new Vector3(0, 1.14f, -0.04f), new Vector3(1.34f, 0.1f, 0.1f)), (new Vector3(0, -0.04f, -0.04f), new Vector3(1.34f, 0.1f, 0.1f)),
            (new Vector3(-0.62f, 0.55f, -0.04f), new Vector3(0.1f, 1.2f, 0.1f)), (new Vector3(0.62f, 0.55f, -0.04f), new Vector3(0.1f, 1.2f, 0.1f)),
            (new Vector3(0, -0.12f, -0.1f), new Vector3(1.5f, 0.07f, 0.24f)),
        })
        {
            var piece = world.CreateObject("Frame", frame);
            piece.Transform.LocalPosition = at2;
            piece.Transform.LocalScale = size;
            piece.AddComponent(new MeshRenderer(PrimitiveShape.Box, trim));
        }
        var player = frame.AddComponent<ClipPlayer>();
        var c = new KeyframeClip(clip);
        c.Track("Sash").Position(0, new Vector3(0, 0.28f, -0.03f)).Position(1, new Vector3(0, 0.8f, -0.08f));
        player.AddClip(c);
    }

    /// <summary>The garage's roller door: it rises and tips back under the roof over its clip.</summary>
    static void RollerDoor(World world, SceneObject house, Vector3 at)
    {
        var frame = world.CreateObject("GarageDoor", house);
        frame.Transform.LocalPosition = at;
        var panel = world.CreateObject("Panel", frame);
        // Built shut, standing on the floor: the clip only poses it once the level runs.
        panel.Transform.LocalPosition = new Vector3(0, 1.45f, 0);
        panel.Transform.LocalScale = new Vector3(7.4f, 2.9f, 0.12f);
        panel.AddComponent(new MeshRenderer(PrimitiveShape.Box, Color.Hex("#9AA3AD")));
        panel.AddComponent(new BoxCollider { Size = Vector3.One });
        for (int i = 0; i < 4; i++)
        {
            var rib = world.CreateObject("Rib", panel);
            rib.Transform.LocalPosition = new Vector3(0, -0.36f + i * 0.24f, 0.6f);
            rib.Transform.LocalScale = new Vector3(1, 0.03f, 0.3f);
            rib.AddComponent(new MeshRenderer(PrimitiveShape.Box, Color.Hex("#7D8794")));
        }
        var player = frame.AddComponent<ClipPlayer>();
        var c = new KeyframeClip(ControlHouse.GarageDoorClip);
        c.Track("Panel")
            .Position(0, new Vector3(0, 1.45f, 0)).Rotation(0, Vector3.Zero)
            // Lower while it tips, so its top edge passes under the roof rather than through it.
            .Position(0.6f, new Vector3(0, 2.1f, -0.6f)).Rotation(0.6f, new Vector3(-50, 0, 0))
            .Position(1, new Vector3(0, 3.0f, -1.6f)).Rotation(1, new Vector3(-88, 0, 0));
        player.AddClip(c);
    }

    /// <summary>Rolls the garage door up over a couple of seconds once the code is known.</summary>
    sealed class GarageOpener : Component
    {
        public ControlHouse? House;
        public const float Seconds = 2.5f;

        public void Open()
        {
            if (House == null) return;
            var house = House;
            World.Tweens.Float(house, house.GarageDoor, 1f, Seconds, f => house.GarageDoor = f).SetUnscaled(false);
            GetComponent<AudioSource>()?.Play();
        }
    }

    // ---------- the board ----------

    static EvidenceBoardParts BuildEvidenceBoard(World world, LevelCast cast, SceneObject house)
    {
        // The board on the office wall.
        var kit = new TownKit(world, house);
        kit.Block(new Vector3(-11.8f, 0.9f, -3), new Vector3(0.08f, 1.3f, 2.2f), Color.Hex("#B98B55"), 0, solid: false);
        for (int i = 0; i < 3; i++)
            kit.Block(new Vector3(-11.74f, 1.5f, -3.7f + i * 0.7f), new Vector3(0.04f, 0.4f, 0.5f), Color.Hex("#F4EEDC"), 0, solid: false);

        var canvas = Gui.Canvas(world, "EvidenceCanvas", sortOrder: 20);
        canvas.Owner.Transform.SetParent(cast.Root.Transform, false);
        var gm = cast.Manager;
        EvidenceBoardParts? parts = null;
        parts = EvidenceBoard.Build(canvas.Owner, () => Show(false));
        parts.Root.SetActive(false);

        void Show(bool on)
        {
            if (parts!.Manager.IsComplete && on) return;
            parts.Root.SetActive(on);
            gm.LockUnlockPlayerMovement(on);
        }

        var spot = world.CreateObject("EvidenceBoardSpot", cast.Root);
        spot.Transform.Position = BoardSpot + new Vector3(0, 1, 0);
        spot.AddComponent(new BoxCollider { Size = new Vector3(2.4f, 2, 2.4f), IsTrigger = true });
        var zone = spot.AddComponent<PlayerTrigger>();
        zone.Entered.AddListener(() => Show(true));
        zone.Left.AddListener(() => Show(false));

        var opener = house.GetComponent<GarageOpener>()!;
        house.AddComponent(new AudioSource { Clip = ProceduralSounds.Get(SoundKind.Door), PlayOnAwake = false });
        parts.Manager.ActivityCompleteEvents.AddListener(() =>
        {
            Show(false);
            opener.Open();
        });
        return parts;
    }

    // ---------- the van ----------

    /// <summary>The van's door volume on the driver's side: walk up to it and get in (R or the ENTER button).</summary>
    static void VanEntry(World world, LevelCast cast, CarParts van) => VehiclePrefabs.Entry(world, van, locked: false);

    // ---------- the bot's routes ----------

    static IEnumerator OpenDoorAndWalkThrough(Bot bot, Vector3 doorway, Vector3 from, Vector3 to, string which)
    {
        yield return bot.WalkTo(from, $"walk up to the {which}", 0.35f, 40f);
        yield return bot.Until(() => bot.World.Find(GameplayCanvas.OpenDoorButtonName) != null, $"the door button shows at the {which}", 3f);
        bot.Press(GameActions.Interact);
        yield return bot.Seconds(DoorButton.SwingSeconds + 0.2f);
        yield return bot.Follow(new[] { doorway, to }, $"walk through the {which}", 0.4f, 20f);
    }

    /// <summary>Doors, the board pinned by drags, into the van, off the quay.</summary>
    static IEnumerator SinkTheVan(World world, ScriptedInput controls)
    {
        var bot = new Bot(world, controls);
        yield return OpenDoorAndWalkThrough(bot, FrontDoor, FrontDoor + new Vector3(0, 0, -1.3f), FrontDoor + new Vector3(0, 0, 2.5f), "front door");
        yield return OpenDoorAndWalkThrough(bot, OfficeDoor, OfficeDoor + new Vector3(1.3f, 0, 0), OfficeDoor + new Vector3(-2.5f, 0, 0), "office door");
        // The board opens (and holds Kit still) as he steps up to it.
        yield return bot.WalkTo(BoardSpot, "walk up to the evidence board", 0.4f, 20f, stopWhen: () => world.Find("EvidenceBoard") != null);
        yield return bot.Until(() => world.Find("EvidenceBoard") != null, "the evidence board opens", 3f);
        foreach (var (_, _, name) in EvidenceBoard.Photos)
            yield return bot.Drag(EvidenceBoard.PhotoName(name), EvidenceBoard.FrameName(name));
        var house = world.FindObjectOfType<ControlHouse>()!;
        yield return bot.Until(() => world.Find("EvidenceBoard") == null, "the board is done and closes", 3f);
        yield return bot.Until(() => house.GarageDoor >= 1f, "the garage door rolls up", 5f);

        yield return bot.Follow(new[] { OfficeDoor + new Vector3(-1.5f, 0, 0) }, "back to the office door", 0.4f, 20f);
        yield return OpenDoorAndWalkThrough(bot, OfficeDoor, OfficeDoor + new Vector3(-1.3f, 0, 0), OfficeDoor + new Vector3(2.5f, 0, 0), "office door");
        yield return OpenDoorAndWalkThrough(bot, GarageDoorway, GarageDoorway + new Vector3(-1.3f, 0, 0), GarageDoorway + new Vector3(2.2f, 0, -0.4f), "garage door");

        // Round the back of the van to the driver's door.
        var gm = world.FindObjectOfType<GameManager>()!;
        var doorSpot = VanParked + new Vector3(1.9f, 0, 0.2f);
        yield return bot.Follow(new[] { VanParked + new Vector3(-2.2f, 0, -3.2f), VanParked + new Vector3(2.2f, 0, -3.2f), doorSpot },
            "walk round the van to its door", 0.35f, 20f);
        yield return bot.Until(() => world.Find("EnterCarButton") != null, "the enter button shows at the van", 3f);
        bot.Press(GameActions.EnterExit);
        var player = bot.Player;
        yield return bot.Until(() => gm.IsDriving && !gm.vehicleTransitionRunning, "get into the van", 8f);

        // Straight out of the garage and off the edge.
        var van = world.Find(VanName)!;
        yield return bot.DriveThrough(new[] { new Vector3(VanParked.X, 0, 6f), new Vector3(VanParked.X, 0, QuayEdgeZ + 8f) },
            "drive the van off the quay", 2f, 40f, stopWhen: () => !van.Alive);
        bot.Stop();
        var sunk = world.FindObjectOfType<SceneEventObjective>();
        yield return bot.Until(() => sunk?.IsMet == true, "the van is gone", 3f);
        Bot.Expect(player.ActiveSelf && player.Transform.Position.Z < QuayEdgeZ, "Kit stands on the quay");
    }

    /// <summary>Stands in the street until the clock runs out.</summary>
    static IEnumerator WaitForTheClock(World world, ScriptedInput controls)
    {
        var bot = new Bot(world, controls);
        bot.Stop();
        yield return bot.Until(() => world.FindObjectOfType<GameManager>()?.allowTimer == false, "the clock runs out", TimeLimit + 5f);
    }
}

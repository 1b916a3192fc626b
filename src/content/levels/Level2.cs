using ShadowErrands.Level;
using System.Numerics;
using ShadowErrands.Content.Kit;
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
    public static readonly Vector3 PlayerStart = new(-26, 0, -18);
    /// <summary>Where Kit stands to copy the ledger (the table is just north of it).</summary>
    public static readonly Vector3 LedgerTable = new(20, 0, 14);

    public static readonly (Vector3 pos, float yaw, GuardWeapon weapon, int look)[] Guards =
    {
        (new Vector3(-14, 0, -17), 200f, GuardWeapon.Unarmed, 0),
        (new Vector3(2, 0, 0), 90f, GuardWeapon.Unarmed, 1),
        (new Vector3(12, 0, 12), 250f, GuardWeapon.Bat, 2),
    };

    public static LevelCast Build(World world)
    {
        var cast = Cast.NewLevel(world, Number, PlayerStart, 45);
        var kit = cast.Kit;

        kit.Slab(Vector3.Zero, 90, 70, Palette.GrassDark);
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
        work.InteractionEndEvents.AddListener(() => cast.Manager.LevelComplete_Direct(1));

        // Kit brings two smoke bombs and a few blades for when sneaking goes wrong.
        var kitBag = RangedLoadout.Of(cast.Script);
        if (kitBag != null)
        {
            RangedLoadout.Give(kitBag.SmokeBomb);
            RangedLoadout.Give(kitBag.Blades);
        }

        cast.Manager.Level_clockTime = TimeLimit;
        cast.Manager.allowTimer = true;
        return cast;
    }
}

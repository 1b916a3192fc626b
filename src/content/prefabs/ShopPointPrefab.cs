/*
 * Builds market stalls that sell one offer each and cash bundles to pick up, and paints pictures
 * for the goods. A ShopOffer says what is sold; ShopPointPrefab.Build makes the stall, places a
 * separate trigger object in front of it and copies the offer into the vHealthItem there. The
 * offer holds its picture as a function, so nothing is painted until Build calls it, after which
 * the sprite is kept for later stalls. CashPickupPrefab works alike on a smaller scale, with a
 * trigger, a MoneyScript holding the amount, and visible notes that Spin turns.
 */
using System.Numerics;
using ShadowErrands.Content.Kit;
using ShadowErrands.Content.UI;
using ShadowErrands.Platform;
using ShadowErrands.WorldObjects;
using static ShadowErrands.WorldObjects.vHealthItem;

namespace ShadowErrands.Content.Prefabs;

/// <summary>What a shop point sells: its kind, price, what it gives, and how the shop panel shows it.</summary>
public sealed record ShopOffer(ItemType Kind, float Cost, float Value, int WeaponIndex, string Title, Func<Sprite> Picture)
{
    /// <summary>A drink restoring <paramref name="health"/>.</summary>
    public static ShopOffer Drink(float cost, float health) => new(ItemType.Drink_Item, cost, health, 0, "Fizzy Drink", ShopArt.Drink);
    /// <summary>
    /// The count travels in Value, the same field that holds health for a drink; WeaponIndex is 0
    /// because no weapon is named.
    /// </summary>
    public static ShopOffer LockPicks(float cost, int count) => new(ItemType.LockPick, cost, count, 0, "Lock Picks", ShopArt.LockPicks);
    /// <summary>The bat (melee slot 0).</summary>
    public static ShopOffer Bat(float cost) => new(ItemType.MeleeWeapon, cost, 0, 0, "Baseball Bat", ShopArt.Bat);
    /// <summary>
    /// Weapon offers leave Value at 0 and name the weapon by WeaponIndex, which Build copies to
    /// buyid. Guns and throwables take it from the slot constants of RangedLoadout, so use those
    /// here rather than plain numbers.
    /// </summary>
    public static ShopOffer Pistol(float cost) => new(ItemType.RangedWeapon, cost, 0, PlayerCharacter.RangedLoadout.PistolSlot, "Pistol",
        RangedLoadoutPrefab.Icons.Pistol);
    /// <summary>The knife (melee slot 1).</summary>
    public static ShopOffer Knife(float cost) => new(ItemType.MeleeWeapon, cost, 0, 1, "Knife", RangedLoadoutPrefab.Icons.Blades);
    /// <summary>Throwing blades; owned ones are refilled for half the price.</summary>
    public static ShopOffer Blades(float cost) => new(ItemType.ThrowWeapon, cost, 0, PlayerCharacter.RangedLoadout.BladesSlot, "Throwing Blades",
        RangedLoadoutPrefab.Icons.Blades);
    public static ShopOffer Grenades(float cost) => new(ItemType.ThrowWeapon, cost, 0, PlayerCharacter.RangedLoadout.GrenadeSlot, "Grenades",
        RangedLoadoutPrefab.Icons.Grenade);
    public static ShopOffer SmokeBombs(float cost) => new(ItemType.ThrowWeapon, cost, 0, PlayerCharacter.RangedLoadout.SmokeBombSlot, "Smoke Bombs",
        RangedLoadoutPrefab.Icons.SmokeBomb);
}

/// <summary>A market stall with a shop point in front of its counter.</summary>
public static class ShopPointPrefab
{
    /// <summary>The volume the player stands in to be offered the item, in front of the counter.</summary>
    public static readonly Vector3 VolumeSize = new(3f, 2f, 2.4f);

    /// <summary>
    /// Builds the stall at <paramref name="position"/> facing <paramref name="yaw"/>; the shop point's
    /// volume is 1.6 m in front of it. The shop panel on the gameplay canvas shows the offer.
    /// </summary>
    public static vHealthItem Build(World world, SceneObject parent, Vector3 position, float yaw, ShopOffer offer,
        string name = "ShopPoint")
    {
        // The stall and the shop point are siblings under the parent, so moving the stall
        // afterwards leaves the trigger behind.
        var stall = world.CreateObject(name + "Stall", parent);
        stall.Transform.Position = position;
        stall.Transform.Rotation = MathX.Euler(0, yaw, 0);
        // Only the counter gets a collider; the posts, awning, sign and wares are for show.
        Piece(world, stall, "Counter", new Vector3(0, 0.5f, 0), new Vector3(2.4f, 1f, 0.8f), PrimitiveShape.Box, Palette.Wood, solid: true);
        Piece(world, stall, "CounterTop", new Vector3(0, 1.03f, 0), new Vector3(2.6f, 0.06f, 0.95f), PrimitiveShape.Box, Palette.WoodDark);
        for (int side = -1; side <= 1; side += 2)
            Piece(world, stall, "Post", new Vector3(side * 1.2f, 1.2f, -0.35f), new Vector3(0.1f, 2.4f, 0.1f), PrimitiveShape.Box, Palette.WoodDark);
        Piece(world, stall, "Awning", new Vector3(0, 2.45f, 0.1f), new Vector3(2.9f, 0.12f, 1.5f), PrimitiveShape.Box, Palette.Awning);
        Piece(world, stall, "Sign", new Vector3(0, 2.1f, 0.42f), new Vector3(1.6f, 0.4f, 0.05f), PrimitiveShape.Box, Color.Hex("#F5E6C8"));
        // What is sold, on the counter.
        var ware = WareColour(offer.Kind);
        // The counter top ends at 1.03 + 0.03 = 1.06, and a ware 0.32 tall centred at 1.22 starts
        // at 1.06, so it stands exactly on it. Change these heights together.
        for (int i = 0; i < 3; i++)
            Piece(world, stall, "Ware", new Vector3(-0.6f + i * 0.6f, 1.22f, 0.1f), new Vector3(0.18f, 0.32f, 0.18f), PrimitiveShape.Cylinder, ware);

        var o = world.CreateObject(name, parent);
        // The offset is turned by the yaw so the volume stays before the counter: at yaw 0 it is
        // (0, 1, 1.6), at 180 degrees (0, 1, -1.6). Half the height lifts the volume's bottom to
        // the ground, and its depth of 2.4 makes it start 0.4 from the stall's centre, right at
        // the counter's front.
        o.Transform.Position = position + Vector3.Transform(new Vector3(0, VolumeSize.Y / 2, 1.6f), MathX.Euler(0, yaw, 0));
        o.Transform.Rotation = MathX.Euler(0, yaw, 0);
        o.AddComponent(new BoxCollider { Size = VolumeSize, IsTrigger = true });
        o.AddComponent(new AudioSource { Clip = ProceduralSounds.Get(SoundKind.CoinPickup), PlayOnAwake = false });
        var mat = world.CreateObject("Mat", o);
        // The parent's origin is the middle of the volume, so going down half its height reaches
        // the ground; the extra 0.03 keeps the mat's underside 0.015 above it.
        mat.Transform.LocalPosition = new Vector3(0, -VolumeSize.Y / 2 + 0.03f, 0);
        mat.Transform.LocalScale = new Vector3(VolumeSize.X * 0.8f, 0.03f, VolumeSize.Z * 0.7f);
        mat.AddComponent(new MeshRenderer(PrimitiveShape.Box, Palette.Awning with { A = 0.55f }));
        var item = o.AddComponent(new vHealthItem
        {
            Item_Type = offer.Kind,
            item_cost = offer.Cost,
            value = offer.Value,
            buyid = offer.WeaponIndex,
            Title = offer.Title,
            Picture = offer.Picture(),
        });
        return item;
    }

    /// <summary>
    /// Guns and throwables fall to the last case, as would any other kind, so a new item type needs
    /// its own line to look different.
    /// </summary>
    static Color WareColour(ItemType kind) => kind switch
    {
        ItemType.Drink_Item => Color.Hex("#E5484D"),
        ItemType.LockPick => Palette.Metal,
        ItemType.MeleeWeapon => Palette.Wood,
        _ => Color.Hex("#3A3F46"),
    };

    static void Piece(World world, SceneObject parent, string name, Vector3 local, Vector3 size, PrimitiveShape shape, Color color,
        bool solid = false)
    {
        var p = MeshPart.Add(world, parent, name, shape, color, local, size);
        // The collider is one unit in size and takes its real size from the piece's scale; giving
        // it the size again would scale it twice.
        if (solid) p.AddComponent(new BoxCollider { Size = Vector3.One });
    }
}

/// <summary>A banknote bundle on the pavement: touching it adds its cash.</summary>
public static class CashPickupPrefab
{
    public static MoneyScript Build(World world, SceneObject? parent, Vector3 position, float amount, string name = "Cash")
    {
        var o = world.CreateObject(name, parent);
        // The trigger is a 1 m cube about this point, so the lift of 0.5 rests its bottom on the
        // given position.
        o.Transform.Position = position + new Vector3(0, 0.5f, 0);
        o.AddComponent(new BoxCollider { Size = new Vector3(1f, 1f, 1f), IsTrigger = true });
        var notes = world.CreateObject("Notes", o);
        notes.Transform.LocalPosition = new Vector3(0, -0.35f, 0);
        notes.Transform.LocalScale = new Vector3(0.5f, 0.12f, 0.28f);
        notes.AddComponent(new MeshRenderer(PrimitiveShape.Box, Color.Hex("#5FAE5A")));
        var band = world.CreateObject("Band", o);
        band.Transform.LocalPosition = new Vector3(0, -0.35f, 0);
        // Slightly taller and deeper than the notes, so the band stands 0.005 proud of them on
        // each side instead of sharing their faces.
        band.Transform.LocalScale = new Vector3(0.1f, 0.13f, 0.29f);
        band.AddComponent(new MeshRenderer(PrimitiveShape.Box, Color.Hex("#F2D16B")));
        o.AddComponent<Spin>();
        return o.AddComponent(new MoneyScript { amount = amount });
    }

    /// <summary>Turns the pickup slowly so it catches the eye.</summary>
    sealed class Spin : Component
    {
        /// <summary>
        /// The angle comes from the clock, not from the last frame: time 5 gives 450 % 360 = 90
        /// degrees, and a turn takes 4 units of time. All pickups therefore turn in step, and a
        /// rotation set by other code is overwritten at the next update. The remainder is taken
        /// before the cast, so the float stays small.
        /// </summary>
        public override void Update() => Transform.Rotation = MathX.Euler(0, (float)(Time.Time * 90 % 360), 0);
    }
}

/// <summary>Pictures of what shops sell, painted once.</summary>
public static class ShopArt
{
    static readonly Lazy<Sprite> s_drink = new(() => IconArt.Paint("Drink", 96, DrinkShape));
    static readonly Lazy<Sprite> s_picks = new(() => IconArt.Paint("LockPicks", 96, PicksShape));
    static readonly Lazy<Sprite> s_bat = new(() => IconArt.Paint("Bat", 96, BatShape));

    public static Sprite Drink() => s_drink.Value;
    public static Sprite LockPicks() => s_picks.Value;
    public static Sprite Bat() => s_bat.Value;

    static bool InBox(Vector2 p, float x0, float y0, float x1, float y1) => p.X >= x0 && p.X <= x1 && p.Y >= y0 && p.Y <= y1;

    /// <summary>
    /// As in the gun icons, y grows downwards and the first match wins, so the cap comes at the
    /// smallest y.
    /// </summary>
    static Color DrinkShape(Vector2 p)
    {
        if (InBox(p, 0.44f, 0.1f, 0.56f, 0.2f)) return Color.Hex("#F2D16B");               // cap
        if (InBox(p, 0.46f, 0.2f, 0.54f, 0.34f)) return Color.Hex("#F3A6A8");               // neck
        if (InBox(p, 0.34f, 0.34f, 0.66f, 0.88f))
            return InBox(p, 0.34f, 0.52f, 0.66f, 0.68f) ? Color.White : Color.Hex("#E5484D"); // bottle and label
        // Two small circles round the shoulders. They reach up to 0.32 and the bottle starts at
        // 0.34, so only the arcs between show; the rest is already painted.
        if (Vector2.Distance(p, new Vector2(0.4f, 0.38f)) < 0.06f) return Color.Hex("#E5484D");
        if (Vector2.Distance(p, new Vector2(0.6f, 0.38f)) < 0.06f) return Color.Hex("#E5484D");
        return Color.Clear;
    }

    static Color PicksShape(Vector2 p)
    {
        // Two thin picks crossed over a ring.
        var d = p - new Vector2(0.5f, 0.5f);
        float r = d.Length();
        // The limit on y keeps just the lower half of the ring. It is tested before the picks, so
        // its colour wins where they cross.
        if (r > 0.12f && r < 0.17f && p.Y > 0.5f) return Color.Hex("#C9D0D8");
        // Distances from the two diagonals through the centre, with 1.414 standing for the square
        // root of 2. Each pick is thus 0.06 wide, and the limit on r makes it 0.8 long.
        float a = MathF.Abs(d.X - d.Y) / 1.414f, b = MathF.Abs(d.X + d.Y) / 1.414f;
        if (r < 0.4f && (a < 0.03f || b < 0.03f)) return Color.Hex("#8D9299");
        return Color.Clear;
    }

    static Color BatShape(Vector2 p)
    {
        // Along the diagonal, thin at the handle and thick at the end.
        float t = (p.X + (1 - p.Y)) / 2;
        // Distance from the diagonal that runs from bottom left, where t is 0, to top right, where
        // t is 1.
        float off = MathF.Abs(p.X - (1 - p.Y)) / 1.414f;
        if (t < 0.12f || t > 0.9f) return Color.Clear;
        // Half the thickness stays 0.02 up to t = 0.3 and grows to 0.09 at t = 0.8; halfway, at
        // 0.55, it is 0.055. The clamp keeps the handle from thinning to nothing.
        float half = 0.02f + 0.07f * MathX.Clamp01((t - 0.3f) / 0.5f);
        return off < half ? Color.Hex("#9A6B43") : Color.Clear;
    }
}

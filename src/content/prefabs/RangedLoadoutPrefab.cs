/*
 * Turns the weapon models of a built player into working guns and throwables. Arm adds two launch
 * points under the player's root, then passes each model through Gun or Throwable, which give it a
 * sound, a weapon script and a picture and hide it. The same weapon objects go to the player
 * script and to the returned RangedLoadout. Arm then readies the blast and smoke effects and hooks
 * the throw states of the animator's controller, so the player must be fully built before the
 * call. The nested icon painters run on first use and keep their sprites, which shop offers use as
 * well.
 */
using ShadowErrands.Effects;
using System.Numerics;
using ShadowErrands.Content.Figures;
using ShadowErrands.Content.UI;
using ShadowErrands.Level;
using ShadowErrands.Content.Kit;
using ShadowErrands.Platform;
using ShadowErrands.PlayerCharacter;
using static ShadowErrands.PlayerCharacter.RangedLoadout;

namespace ShadowErrands.Content.Prefabs;

/// <summary>Arms a built player with its guns and throwables, none owned and no rounds.</summary>
public static class RangedLoadoutPrefab
{
    /// <summary>Where shots leave from: chest height on the player, facing where the player faces.</summary>
    public static readonly Vector3 AimPoint = new(0, 1.35f, 0.05f);
    /// <summary>Where throws leave from: above the shoulder, clear of the player's own body.</summary>
    public static readonly Vector3 ReleasePoint = new(0, 1.55f, 0.55f);

    /// <summary>
    /// Only guns get these, through Gun; Throwable leaves enemyTags as the weapon script made it.
    /// </summary>
    static readonly string[] GunTags = { Tags.Enemy, Tags.Pedestrian, Tags.Npc };

    /// <summary>
    /// Turns the player's gun and throwable models into its ranged and throwable sets, with their
    /// sounds, flashes, projectiles and pictures, and puts the release hooks on the throw states.
    /// </summary>
    public static RangedLoadout Arm(World world, PlayerScript ps, PlayerParts parts)
    {
        RangedLoadout? loadout = null;
        // The return below reads the loadout this callback assigns, so the callback has to finish
        // before world.Build returns.
        world.Build(() =>
        {
            var root = parts.Root;
            var aim = world.CreateObject(ObjectNames.GunAim, root);
            aim.Transform.LocalPosition = AimPoint;
            var release = world.CreateObject(ObjectNames.ThrowPoint, root);
            release.Transform.LocalPosition = ReleasePoint;

            // The indexer throws if parts.Weapons has no entry for the kind; PlayerPrefab.Build
            // fills one for every WeaponKind. Both guns share one aim transform, so moving it
            // shifts the origin of both.
            var pistol = Gun(world, parts.Weapons[WeaponKind.Pistol], aim.Transform, damage: 34, rounds: 12, PistolShootId,
                SoundKind.PistolShot, Icons.Pistol);
            var rifle = Gun(world, parts.Weapons[WeaponKind.Rifle], aim.Transform, damage: 20, rounds: 30, RifleShootId,
                SoundKind.RifleShot, Icons.Rifle);
            var blades = Throwable(world, parts.Weapons[WeaponKind.Blade], release.Transform, rounds: 6, BladeThrowId,
                ThrowProjectiles.Blade, Icons.Blades);
            var grenade = Throwable(world, parts.Weapons[WeaponKind.Grenade], release.Transform, rounds: 3, LobThrowId,
                GenericExplosionTemplates.Grenade, Icons.Grenade);
            // The smoke bomb has no model taken from parts.Weapons, so one is built here on the
            // right hand. It shares LobThrowId with the grenade, so the throw id alone cannot tell
            // the two apart.
            var smoke = Throwable(world, SmokeBombModel(world, parts.RightHand), release.Transform, rounds: 3, LobThrowId,
                GenericExplosionTemplates.SmokeBomb, Icons.SmokeBomb);

            ps.RangedWeaponMeshes = new[] { pistol, rifle };
            ps.ThrowWeaponPrefabs = new[] { blades, grenade, smoke };
            loadout = new RangedLoadout(pistol, rifle, blades, grenade, smoke);
        });
        // Two grenades can be in the air at once; their blasts are ready before the first is thrown.
        ReadyEffects.Prepare(world, GenericExplosionTemplates.Blast, 2, parts.Root);
        ReadyEffects.Prepare(world, GenericExplosionTemplates.SmokeCloud, 1, parts.Root);
        // Without a controller there are no throw states to hook; the weapons are still set up and
        // returned, but without release hooks.
        var controller = parts.Animator.Controller;
        if (controller != null)
        {
            RangeThrowAttack_StateScript.AttachTo(controller, CharacterType.Player, 0.42f, 0.6f, 0.85f, "ThrowBlade");
            RangeThrowAttack_StateScript.AttachTo(controller, CharacterType.Player, 0.48f, 0.66f, 0.9f, "ThrowGrenade");
        }
        return loadout!;
    }

    static PlayerWeaponScript Gun(World w, SceneObject model, Transform aim, int damage, int rounds, int shootId,
        SoundKind sound, Func<Sprite> icon)
    {
        model.AddComponent(new AudioSource { PlayOnAwake = false, Spatial = false });
        // A model without a muzzle child carries the flash on itself, so every gun ends up with a
        // flash object.
        var muzzle = model.Transform.Find(ObjectNames.Muzzle)?.Owner ?? model;
        var flash = w.CreateObject("MuzzleFlash", muzzle);
        ParticlePresets.Apply(flash.AddComponent<ParticleEmitter>(), ParticlePreset.MuzzleFlash);
        var gun = model.AddComponent(new PlayerWeaponScript
        {
            damage = damage,
            fireSound = ProceduralSounds.Get(sound),
            maxRounds = rounds,
            muzzleFlash = flash,
            fireRaycastOrigin = aim,
            WeaponShootAnim_ID = shootId,
            weaponSprite = icon(),
        });
        gun.enemyTags.AddRange(GunTags);
        // Hidden last, once the sound, flash and script are in place. The flash sits under the
        // model and is hidden with it.
        model.SetActive(false);
        return gun;
    }

    static PlayerWeaponScript Throwable(World w, SceneObject model, Transform release, int rounds, int throwId,
        Func<World, SceneObject> projectile, Func<Sprite> icon)
    {
        // The throw state plays this as it begins.
        model.AddComponent(new AudioSource { Clip = ProceduralSounds.Get(SoundKind.Whoosh), PlayOnAwake = false, Spatial = false });
        // The shared weapon script is filled differently from a gun's: a projectile factory in
        // place of damage, fire sound and muzzle flash, and the release point as its origin.
        var t = model.AddComponent(new PlayerWeaponScript
        {
            maxRounds = rounds,
            projectileWeapon_prefab = projectile,
            fireRaycastOrigin = release,
            ThrowAnim_ID = throwId,
            weaponSprite = icon(),
        });
        model.SetActive(false);
        return t;
    }

    /// <summary>
    /// Returns the model still active; Throwable hides it. The can is 0.11 tall, so its top is at
    /// 0.055, and the cap spans 0.0525 to 0.0775, sinking in slightly so that no gap shows.
    /// </summary>
    static SceneObject SmokeBombModel(World w, Transform hand)
    {
        var o = w.CreateObject("SmokeBomb", hand.Owner);
        o.Transform.LocalPosition = new Vector3(0, -0.06f, 0.03f);
        MeshPart.Add(w, o, "SmokeBombMesh", PrimitiveShape.Cylinder, Color.Hex("#8D9299"), Vector3.Zero, new Vector3(0.08f, 0.11f, 0.08f));
        MeshPart.Add(w, o, "SmokeBombCap", PrimitiveShape.Cylinder, Color.Hex("#2E3238"), new Vector3(0, 0.065f, 0), new Vector3(0.05f, 0.025f, 0.05f));
        return o;
    }

    /// <summary>Slot pictures, painted once.</summary>
    public static class Icons
    {
        static readonly Color Metal = Color.Hex("#3A3F46"), Wood = Color.Hex("#8A5A2E"), Steel = Color.Hex("#C9D0D8"),
            Olive = Color.Hex("#5E6B43"), Ash = Color.Hex("#A3A8AF"), Smoke = Color.Hex("#E4E6EA");

        /// <summary>
        /// Lazy runs each painter at the first request and hands the same sprite to every later
        /// caller, so a change made to one sprite would show wherever it is used.
        /// </summary>
        static readonly Lazy<Sprite> s_pistol = new(() => IconArt.Paint("Pistol", 96, PistolShape));
        static readonly Lazy<Sprite> s_rifle = new(() => IconArt.Paint("Rifle", 96, RifleShape));
        static readonly Lazy<Sprite> s_blades = new(() => IconArt.Paint("Blades", 96, BladeShape));
        static readonly Lazy<Sprite> s_grenade = new(() => IconArt.Paint("Grenade", 96, GrenadeShape));
        static readonly Lazy<Sprite> s_smoke = new(() => IconArt.Paint("SmokeBomb", 96, SmokeShape));

        public static Sprite Pistol() => s_pistol.Value;
        public static Sprite Rifle() => s_rifle.Value;
        public static Sprite Blades() => s_blades.Value;
        public static Sprite Grenade() => s_grenade.Value;
        public static Sprite SmokeBomb() => s_smoke.Value;

        /// <summary>
        /// Edges count as inside, so where two boxes touch, the shape tested first takes the shared
        /// edge.
        /// </summary>
        static bool InBox(Vector2 p, float x0, float y0, float x1, float y1) => p.X >= x0 && p.X <= x1 && p.Y >= y0 && p.Y <= y1;
        static bool InCircle(Vector2 p, float x, float y, float r) => Vector2.DistanceSquared(p, new Vector2(x, y)) <= r * r;

        /// <summary>
        /// Points run from 0 to 1 with y growing downwards, so the grip at 0.46 to 0.78 hangs below
        /// the barrel. The first matching test decides the colour.
        /// </summary>
        static Color PistolShape(Vector2 p)
        {
            if (InBox(p, 0.16f, 0.3f, 0.84f, 0.46f)) return Metal;
            if (InBox(p, 0.2f, 0.46f, 0.38f, 0.78f)) return Wood;
            // The trigger guard is a box with a smaller one cut out: 0.02 is left at each side and
            // 0.03 below, while the top stays open against the barrel.
            if (InBox(p, 0.38f, 0.46f, 0.5f, 0.56f) && !InBox(p, 0.4f, 0.46f, 0.48f, 0.53f)) return Metal;
            return Color.Clear;
        }

        static Color RifleShape(Vector2 p)
        {
            if (InBox(p, 0.06f, 0.38f, 0.94f, 0.5f)) return Metal;
            if (InBox(p, 0.06f, 0.5f, 0.28f, 0.64f)) return Wood;
            if (InBox(p, 0.46f, 0.5f, 0.56f, 0.72f)) return Metal;
            if (InBox(p, 0.32f, 0.5f, 0.4f, 0.62f)) return Wood;
            return Color.Clear;
        }

        static Color BladeShape(Vector2 p)
        {
            var d = p - new Vector2(0.5f, 0.5f);
            float r = d.Length();
            if (r < 0.06f) return Color.Clear;
            // Four points: the edge of the star falls off with the angle between its points.
            float a = MathF.Atan2(d.Y, d.X);
            float point = MathF.Abs(MathF.Cos(2 * a));
            // The cube narrows the points. Along an axis the edge lies at 0.12 + 0.3 = 0.42, at
            // 22.5 degrees at about 0.23, and at 45 degrees, where the cosine is 0, at 0.12.
            return r < 0.12f + 0.3f * point * point * point ? Steel : Color.Clear;
        }

        static Color GrenadeShape(Vector2 p)
        {
            if (InCircle(p, 0.5f, 0.58f, 0.28f)) return Olive;
            // Reaches down to 0.32 because the round body curves away from its top at 0.30 to
            // about 0.31 at the neck's sides; a shorter neck would leave slivers of background.
            if (InBox(p, 0.42f, 0.2f, 0.58f, 0.32f)) return Metal;
            if (InBox(p, 0.58f, 0.22f, 0.74f, 0.27f)) return Metal;
            return Color.Clear;
        }

        static Color SmokeShape(Vector2 p)
        {
            // The puffs are tested first so they lie in front of the can: the right one covers the
            // corner of its body and cap.
            if (InCircle(p, 0.35f, 0.3f, 0.14f) || InCircle(p, 0.55f, 0.24f, 0.16f) || InCircle(p, 0.7f, 0.36f, 0.11f)) return Smoke;
            if (InBox(p, 0.36f, 0.44f, 0.64f, 0.86f)) return Ash;
            if (InBox(p, 0.4f, 0.4f, 0.6f, 0.44f)) return Metal;
            return Color.Clear;
        }
    }
}

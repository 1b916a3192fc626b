using ShadowErrands.Effects;
using System.Numerics;
using ShadowErrands.Content.Animation;
using ShadowErrands.Content.Figures;
using ShadowErrands.Level;
using ShadowErrands.Npc;
using ShadowErrands.Platform;
using ShadowErrands.PlayerCharacter;

namespace ShadowErrands.Content.Prefabs;

public enum GuardWeapon { Unarmed, Bat, Knife, Pistol, Rifle, Blades }

/// <summary>How a guard is made: its weapon, whether it sleeps until the player comes near, whether it must not be harmed.</summary>
public sealed record GuardOptions
{
    public GuardWeapon Weapon { get; init; } = GuardWeapon.Unarmed;
    /// <summary>Asleep until the player's sight volume reaches it (no animation, navigation or fight step).</summary>
    public bool Asleep { get; init; } = true;
    /// <summary>Any hit fails the level one second later.</summary>
    public bool Protected { get; init; }
    /// <summary>Begins the level already chasing the player.</summary>
    public bool StartsDetected { get; init; }
    public int Health { get; init; } = 100;
    /// <summary>Heading in degrees about the vertical axis (0 faces +Z).</summary>
    public float Yaw { get; init; }
    /// <summary>Picks one of the gang's looks.</summary>
    public int Look { get; init; }
    public string Name { get; init; } = "Guard";
    /// <summary>Clothes other than the gang's (a bystander built on the guard's body); none for <see cref="Look"/>.</summary>
    public Costume? Costume { get; init; }
    public string Tag { get; init; } = Tags.Enemy;
    /// <summary>A start animation ("IdleWatch", "Sit", "Talk", "Lean"), or none.</summary>
    public string StartAnim { get; init; } = "";
    public int PunchDamage { get; init; } = 10;
    public float PunchInterval { get; init; } = 3f;
    /// <summary>Damage of a weapon swing or shot; 0 takes the weapon's own (bat 20, knife 25, pistol 8, rifle 5).</summary>
    public int WeaponDamage { get; init; }
    public bool CountsAsKill { get; init; } = true;
    /// <summary>Front and rear vision volumes with a cone on the ground; off leaves the holder empty.</summary>
    public bool Vision { get; init; } = true;
    /// <summary>How far the guard sees, metres.</summary>
    public float FrontRange { get; init; } = 9f;
    /// <summary>Half the opening of the guard's view, degrees.</summary>
    public float FrontHalfAngle { get; init; } = 38f;
    /// <summary>How far behind the guard an upright player is heard; 0 for none.</summary>
    public float RearRange { get; init; } = 2.2f;
    public float RearWidth { get; init; } = 1.6f;
}

/// <summary>What a built guard is made of, for the level to wire events, partners and drops.</summary>
public sealed record GuardParts(
    SceneObject Root,
    EnemyAI_Alternate AI,
    HealthManager Health,
    HitCheck Fist,
    HitCheck? Weapon,
    EnemyHealthBarScript HealthBar,
    SceneObject Vision,
    GuardFigure.Parts Figure)
{
    /// <summary>The gun in hand, for a guard armed with one.</summary>
    public WeaponScript? Gun { get; init; }
    /// <summary>The vision volumes and their cone (none when built without vision).</summary>
    public PlayerDetected? Front { get; init; }
    public PlayerDetected? Rear { get; init; }
    public VisionCone? Cone { get; init; }
}

/// <summary>
/// A guard ready for a level: the figure and its animator, a capsule mover with its body, the
/// navigation agent and driver, the fight logic with its health, unarmed kit and weapon sets, a
/// punching fist on the right forearm, an optional bat, knife, pistol or rifle in the right hand, a health bar
/// over the head, blood effects and hit sounds, and its vision volumes (front and rear) under
/// their holder, with the cone drawn on the ground.
/// </summary>
public static class GuardPrefab
{
    public const float HealthBarHeight = 2.1f;
    public static readonly Vector3 HealthBarSize = new(0.7f, 0.07f, 0.02f);

    // Damage windows of the attack states: (state, opens, closes) in normalized time; movement is
    // free again at 0.9 of each.
    static readonly (string state, float start, float end)[] SwingWindows =
    {
        ("PunchA", 0.22f, 0.55f), ("PunchB", 0.22f, 0.55f), ("SwingA", 0.3f, 0.62f), ("SwingB", 0.22f, 0.55f),
    };

    static readonly Lazy<AnimatorController> SharedController = new(BuildController);

    /// <summary>The guards' graph with the melee damage windows attached and the fire animation bound to the gun kit; one graph serves every guard.</summary>
    public static AnimatorController Controller => SharedController.Value;

    static AnimatorController BuildController()
    {
        var c = GuardAnimation.Build(RangedWeapons.AnimationEvent);
        foreach (var (state, start, end) in SwingWindows)
            AnimationHooks.Attach(c, state, new MeleeAttack_StateScript { characterType = CharacterType.EnemyAlternate_AI, startDamage = start, endDamage = end, allowMovementAt = 0.9f });
        return c;
    }

    /// <summary>Builds a guard at <paramref name="position"/> under <paramref name="parent"/> (a level root).</summary>
    public static GuardParts Build(World world, SceneObject? parent, Vector3 position, GuardOptions? options = null)
    {
        var o = options ?? new GuardOptions();
        GuardParts? parts = null;
        world.Build(() =>
        {
            var figure = GuardFigure.Build(world, o.Costume ?? Costumes.Guard(o.Look), Controller, name: o.Name);
            var root = figure.Root;
            if (parent != null) root.Transform.SetParent(parent.Transform, false);
            root.Transform.Position = position;
            root.Transform.Rotation = MathX.Euler(0, o.Yaw, 0);
            root.Tag = o.Tag;

            root.AddComponent(new CharacterMover { Height = 1.8f, Radius = 0.3f, Center = new Vector3(0, 0.9f, 0) });
            root.AddComponent(new NavAgent { AngularSpeed = 540f });
            root.AddComponent(new NavDriver { Animator = figure.Animator });
            var health = root.AddComponent(new HealthManager { health = o.Health });
            root.AddComponent(new HandToHandCombat { Hand2Hand_Attack_Speed = o.PunchInterval });
            root.AddComponent<RangedWeapons>();
            root.AddComponent<MeleeWeapons>();
            root.AddComponent(new AudioSource { PlayOnAwake = false, Spatial = true, MinDistance = 2f, MaxDistance = 25f });
            var ai = root.AddComponent<EnemyAI_Alternate>();
            ai.Optimized_AI = o.Asleep ? EnemyAI_Alternate.OPTIMIZED_AI.YES : EnemyAI_Alternate.OPTIMIZED_AI.NO;
            ai.NPCState = o.StartsDetected ? EnemyAI_Alternate.NPC_STATE.Player_Detected : EnemyAI_Alternate.NPC_STATE.Idle_Watch;
            ai.levelFailIfKilled = o.Protected;
            ai.incrementEnemiesKilled = o.CountsAsKill;
            ai.startAnim = o.StartAnim;
            ai.animator = figure.Animator;
            ai.getHitAudio.Add(ProceduralSounds.Get(SoundKind.PunchHit));
            ai.getHitAudio.Add(ProceduralSounds.Create(SoundKind.PunchHit, 2));
            ai.getHitAudio.Add(ProceduralSounds.Get(SoundKind.HeavyHit));
            ai.bloodParticle = BloodBurst;
            ai.bloodSplash_Ground = BloodPool;

            var forearm = figure.RightForeArm.Owner;
            ai.rightforearm = forearm;
            ai.leftforearm = figure.Figure.ElbowL.Owner;
            var fist = forearm.AddComponent(new HitCheck
            {
                Attack_Type = HitCheck.AttackType.Hand2Hand,
                eai = ai,
                damage = o.PunchDamage,
            });

            HitCheck? weapon = null;
            WeaponScript? gun = null;
            if (o.Weapon is GuardWeapon.Bat or GuardWeapon.Knife)
            {
                weapon = MeleeWeapon(world, figure.RightHand, ai, o.Weapon, o.WeaponDamage);
                ai.Current_Attack_Type = EnemyAI_Alternate.ATTACK_TYPE.MeleeWeapon;
            }
            else if (o.Weapon is GuardWeapon.Pistol or GuardWeapon.Rifle or GuardWeapon.Blades)
            {
                gun = o.Weapon == GuardWeapon.Blades ? BladeThrower(world, figure.RightHand) : Gun(world, figure.RightHand, o.Weapon, o.WeaponDamage);
                var ranged = root.GetComponent<RangedWeapons>()!;
                ranged.enemyTags.Add(Tags.Player);
                var aim = world.CreateObject(ObjectNames.GunAim, root);
                aim.Transform.LocalPosition = GunAimPoint;
                ranged.RayCast_Pos = aim;
                ai.Current_Attack_Type = EnemyAI_Alternate.ATTACK_TYPE.RangedWeapon;
            }

            var vision = world.CreateObject(ObjectNames.EnemyVision, root);
            ai.EnemyVision = vision;
            PlayerDetected? front = null, rear = null;
            VisionCone? cone = null;
            if (o.Vision)
            {
                front = VisionKit.AddSector(vision, root.Transform, VisionType.FrontVision, o.FrontRange, o.FrontHalfAngle);
                if (o.RearRange > 0) rear = VisionKit.AddRear(vision, root.Transform, o.RearRange, o.RearWidth);
                cone = VisionKit.AddCone(root, front, ai, rear);
            }

            var holder = world.CreateObject(ObjectNames.HealthBarHolder, root);
            holder.Transform.LocalPosition = new Vector3(0, HealthBarHeight, 0);
            var bar = world.CreateObject(ObjectNames.HealthBar, holder);
            var barScript = bar.AddComponent<EnemyHealthBarScript>();
            var fill = world.CreateObject("Fill", bar);
            fill.Transform.LocalScale = HealthBarSize;
            fill.AddComponent(new MeshRenderer(PrimitiveShape.Box, Color.Hex("#D83A3A")));

            parts = new GuardParts(root, ai, health, fist, weapon, barScript, vision, figure) { Gun = gun, Front = front, Rear = rear, Cone = cone };
        });
        ReadyEffects.Prepare(world, BloodBurst, ReadyBursts, parts!.Root);
        ReadyEffects.Prepare(world, BloodPool, ReadyStains, parts.Root);
        return parts!;
    }

    static HitCheck MeleeWeapon(World world, Transform hand, EnemyAI_Alternate ai, GuardWeapon kind, int damage)
    {
        bool bat = kind == GuardWeapon.Bat;
        var model = Weapons.Build(world, bat ? WeaponKind.Bat : WeaponKind.Knife, hand, active: false);
        // The blade or barrel, from the grip out to the tip.
        model.AddComponent(new BoxCollider
        {
            IsTrigger = true,
            Center = bat ? new Vector3(0, 0, 0.45f) : new Vector3(0, 0, 0.14f),
            Size = bat ? new Vector3(0.12f, 0.12f, 0.75f) : new Vector3(0.06f, 0.08f, 0.24f),
        });
        return model.AddComponent(new HitCheck
        {
            Attack_Type = HitCheck.AttackType.MeleeWeapon,
            hasWeapon = true,
            eai = ai,
            damage = damage > 0 ? damage : bat ? 20 : 25,
            Weapon_ReHit_Time = bat ? 2.2f : 1.6f,
            Weapon_Attack_Range = bat ? 1.1f : 0.8f,
            MeleeWeapon_Animation = GuardAnimation.MeleeSwingTriggers,
        });
    }

    /// <summary>Where a guard's shots leave from: chest height, inside its own body, facing where it faces.</summary>
    public static readonly Vector3 GunAimPoint = new(0, 1.35f, 0.05f);

    static WeaponScript Gun(World world, Transform hand, GuardWeapon kind, int damage)
    {
        bool pistol = kind == GuardWeapon.Pistol;
        var model = Weapons.Build(world, pistol ? WeaponKind.Pistol : WeaponKind.Rifle, hand, active: false);
        model.AddComponent(new AudioSource { PlayOnAwake = false, Spatial = true, MinDistance = 3f, MaxDistance = 40f });
        var muzzle = model.Transform.Find(ObjectNames.Muzzle)?.Owner ?? model;
        var flash = world.CreateObject("MuzzleFlash", muzzle);
        ParticlePresets.Apply(flash.AddComponent<ParticleEmitter>(), ParticlePreset.MuzzleFlash);
        int burst = pistol ? 3 : 5;
        return model.AddComponent(new WeaponScript
        {
            hasWeapon = true,
            damage = damage > 0 ? damage : pistol ? 8 : 5,
            Weapon_Attack_Range = pistol ? 7f : 10f,
            attack_Per_Busts = burst,
            remainingBurst = burst,
            fireRate = pistol ? 0.7f : 0.22f,
            fireSound = ProceduralSounds.Get(pistol ? SoundKind.PistolShot : SoundKind.RifleShot),
            muzzleFlash = flash,
        });
    }

    /// <summary>A hand of throwing blades: thrown in threes at the player from the aim point, each a real blade in flight.</summary>
    static WeaponScript BladeThrower(World world, Transform hand)
    {
        var model = Weapons.Build(world, WeaponKind.Blade, hand, active: false);
        model.AddComponent(new AudioSource { PlayOnAwake = false, Spatial = true, MinDistance = 3f, MaxDistance = 30f });
        return model.AddComponent(new WeaponScript
        {
            hasWeapon = true,
            damage = NinjaBlades.PlayerDamage,
            Weapon_Attack_Range = 8f,
            attack_Per_Busts = 3,
            remainingBurst = 3,
            fireRate = 0.6f,
            projectile_prefab = ThrowProjectiles.Blade,
            fireSound = ProceduralSounds.Get(SoundKind.Whoosh),
        });
    }

    /// <summary>A dark stain left on the ground by a bloody hit, cleared away after a while.</summary>
    public static SceneObject BloodPool(World world)
    {
        var o = world.CreateObject("BloodPool");
        o.Transform.LocalScale = new Vector3(0.55f, 0.01f, 0.45f);
        o.AddComponent(new MeshRenderer(PrimitiveShape.Cylinder, Color.Hex("#6E1016")));
        o.AddComponent(new EffectLifetime { Seconds = 12f });
        return o;
    }

    /// <summary>The spray of a bloody hit; it goes once its drops have fallen.</summary>
    public static SceneObject BloodBurst(World world)
    {
        var o = world.CreateObject(nameof(ParticlePreset.Blood));
        ParticlePresets.Apply(o.AddComponent<ParticleEmitter>(), ParticlePreset.Blood).DestroyWhenFinished = false;
        o.AddComponent<EffectLifetime>();
        return o;
    }

    /// <summary>Blood for a fight's worth of hits, ready before the first (stains stay a while).</summary>
    public const int ReadyBursts = 3, ReadyStains = 6;
}

using System.Numerics;
using ShadowErrands.Level;
using ShadowErrands.Npc;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Npc;

/// <summary>
/// A floor, a level manager, the player and bare guards: the fight logic with its companions and a
/// graph that only holds the parameters the logic writes, so tests read what it asked for.
/// </summary>
public sealed class GuardScene
{
    public World World { get; }
    public GameManager Manager { get; }
    public SceneObject Player { get; }
    public ThirdPersonController PlayerController { get; }

    public static readonly AnimatorController Graph = BuildGraph();

    static AnimatorController BuildGraph()
    {
        var c = new AnimatorController("TestGuard");
        c.AddFloat("Speed");
        foreach (var b in new[] { "StartAnim", "FightStance", "Aim", "Dead" }) c.AddBool(b);
        foreach (var t in new[] { "GetHit", "PunchA", "PunchB", "Fire", "SwingA", "SwingB" }) c.AddTrigger(t);
        c.BaseLayer.AddState("Idle", 1f, loop: true);
        c.BaseLayer.AddState("Watch", 2f, loop: true);
        return c;
    }

    public GuardScene(Vector3? playerAt = null)
    {
        World = Harness.NewWorld();
        // The top sits a little below the characters' feet so they settle onto it.
        var floor = World.CreateObject("Floor").At(new Vector3(0, -0.52f, 0));
        floor.AddComponent(new BoxCollider { Size = new Vector3(80, 1, 80) });
        Manager = World.CreateObject(ObjectNames.GameManager).AddComponent<GameManager>();
        Player = World.CreateObject("Player").At(playerAt ?? Vector3.Zero);
        Player.Tag = "Player";
        Player.AddComponent<CharacterMover>();
        PlayerController = Player.AddComponent<ThirdPersonController>();
        Manager.player = Player;
    }

    /// <summary>An awake, unarmed guard; <paramref name="setup"/> runs before it starts.</summary>
    public EnemyAI_Alternate AddGuard(Vector3 at, Action<EnemyAI_Alternate>? setup = null, int health = 100, string name = "Guard")
    {
        EnemyAI_Alternate ai = null!;
        World.Build(() =>
        {
            var g = World.CreateObject(name).At(at);
            g.Tag = "Enemy";
            g.AddComponent<CharacterMover>();
            g.AddComponent<NavAgent>();
            g.AddComponent<NavDriver>();
            g.AddComponent(new Animator { Controller = Graph });
            g.AddComponent<HealthManager>().health = health;
            g.AddComponent<HandToHandCombat>();
            g.AddComponent<RangedWeapons>();
            g.AddComponent<MeleeWeapons>();
            g.AddComponent(new AudioSource { PlayOnAwake = false });
            ai = g.AddComponent<EnemyAI_Alternate>();
            ai.Optimized_AI = EnemyAI_Alternate.OPTIMIZED_AI.NO;
            ai.getHitAudio.Add(ProceduralSounds.Get(SoundKind.PunchHit));

            var arm = World.CreateObject("RightForeArm", g);
            arm.Transform.LocalPosition = new Vector3(-0.25f, 1.2f, 0.3f);
            arm.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(0.2f, 0.2f, 0.2f) });
            arm.AddComponent<HitCheck>().eai = ai;
            ai.rightforearm = arm;
            setup?.Invoke(ai);
        });
        return ai;
    }

    public HitCheck Fist(EnemyAI_Alternate ai) => ai.rightforearm!.GetComponent<HitCheck>()!;

    /// <summary>A melee weapon under the guard's forearm (inactive until equipped).</summary>
    public static HitCheck AddMeleeWeapon(EnemyAI_Alternate ai, string name, float reHit, float range, bool carried = true)
    {
        var w = ai.World.CreateObject(name, ai.rightforearm);
        w.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(0.1f, 0.1f, 0.8f) });
        var hitCheck = w.AddComponent<HitCheck>();
        hitCheck.Attack_Type = HitCheck.AttackType.MeleeWeapon;
        hitCheck.hasWeapon = carried;
        hitCheck.eai = ai;
        hitCheck.Weapon_ReHit_Time = reHit;
        hitCheck.Weapon_Attack_Range = range;
        hitCheck.MeleeWeapon_Animation = new[] { "SwingA", "SwingB" };
        w.SetActive(false);
        return hitCheck;
    }

    /// <summary>Lets the objects start (and the first physics step run).</summary>
    public GuardScene Settle()
    {
        World.RunFrames(2);
        return this;
    }
}

using ShadowErrands.Effects;
using System.Collections;
using System.Numerics;
using ShadowErrands.Contracts;
using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.Npc;

/// <summary>
/// The fight logic of a guard (and of a pedestrian turned fighter): sleeping until the player comes
/// near, chasing over the navigation grid once it has seen the player, punching or swinging in
/// range, taking hits, and on its first death reporting the kill, dropping its loot and firing its
/// scene events.
/// </summary>
public sealed partial class EnemyAI_Alternate : Component, IPointerDownHandler, IAnimationEventReceiver, IDamageable, IWatcher, IMeleeAttacker
{
    public enum NPC_STATE { Idle_Watch = 0, Player_Detected = 1, Patrolling = 2 }
    public enum OPTIMIZED_AI { YES = 0, NO = 1 }
    public enum ATTACK_TYPE { HandToHand = 0, MeleeWeapon = 1, RangedWeapon = 2 }
    public enum AlertPartnersAfter { Killed = 0, PlayerDetected = 1, Both = 2, None = 3 }
    public enum EnableAfter { AllEnemiesKilled = -1, ThisEnemyKilled = 0, NumberOfEnemies = 1 }

    public sealed class TriggerEvents : SceneEvent { }

    // Names shared with the guard's animation controller.
    public const string StartAnimParam = "StartAnim";
    public const string FightStanceParam = "FightStance";
    public const string AimParam = "Aim";
    public const string GetHitTrigger = "GetHit";
    public const string DeadParam = "Dead";
    public const string PunchATrigger = "PunchA";
    public const string PunchBTrigger = "PunchB";

    // Sequence names, stopped by name elsewhere.
    public const string PunchingSequence = "StartPunching";
    public const string MeleeSequence = "StartMeleeAttack";
    public const string GettingHitSequence = "StartGettingHit";
    public const string CanBeHitSequence = "CanBeHit";

    /// <summary>Stopping distance of an unarmed guard, metres.</summary>
    public const float PunchReach = 0.7f;
    /// <summary>Metres beyond the stopping distance that still count as in reach.</summary>
    public const float ReachTolerance = 0.001f;
    public const float ChaseSpeed = 0.8f;
    public const float RunSpeed = 1f;
    public const int KillingBlow = 1000;
    public static readonly Vector3 BloodOffset = new(0.007f, 1.37f, -0.13f);
    public static readonly Vector3 GroundSplashOffset = new(0, 0.1f, 0);
    public static readonly Vector3 DropOffset = new(0, 0.1f, 0);

    public GameManager? gameManager;
    public HandToHandCombat? hand2handCombat;
    public RangedWeapons? rangedWeapons;
    public MeleeWeapons? meleeWeapons;
    public NPC_STATE NPCState = NPC_STATE.Idle_Watch;
    public OPTIMIZED_AI Optimized_AI = OPTIMIZED_AI.YES;
    public bool playerDetected;
    public bool incrementEnemiesKilled = true;
    public List<AudioClip> getHitAudio = new();
    public string startAnim = "";
    public bool levelFailIfKilled;
    public bool isDead;
    public ATTACK_TYPE Current_Attack_Type = ATTACK_TYPE.HandToHand;
    public Func<World, SceneObject>? bloodParticle;
    public Func<World, SceneObject>? bloodSplash_Ground;
    public SceneObject? rightforearm;
    public SceneObject? leftforearm;
    public bool hitting;
    public SceneObject? EnemyVision;
    public Func<World, SceneObject>?[] instantiateObject = Array.Empty<Func<World, SceneObject>?>();
    public EnableAfter[] instantiateAfter = Array.Empty<EnableAfter>();
    public int[] InstantiateAfter_NoKilled = Array.Empty<int>();
    public TriggerEvents ThisKilled = new();
    public TriggerEvents AllKilled = new();
    public TriggerEvents NoOfKilled = new();
    public int NoKilled;
    public NavAgent? nma;
    public Animator? animator;
    public HealthManager? hm;
    public bool inFightingStance;
    public bool canBeHit = true;
    public SceneObject?[] partners = Array.Empty<SceneObject?>();
    public AlertPartnersAfter alertPartnersAfter = AlertPartnersAfter.None;
    public bool partnersAlerted;
    /// <summary>The renderers found under the guard when it died.</summary>
    public Renderer[] s = Array.Empty<Renderer>();
    public Transform? _transform;
    public Rigidbody? cacheRigibody;
    public NavDriver? aicc;

    AudioSource? _audio;
    SeededRandom _rng;
    bool _rngSeeded;

    /// <summary>The player's object, as the level manager names it.</summary>
    public SceneObject? Player => gameManager?.player is { Alive: true } p ? p : null;

    public override void Start()
    {
        Bind();
        if (NPCState == NPC_STATE.Player_Detected) PlayerDetected();
        if (!string.IsNullOrEmpty(startAnim) && animator != null)
        {
            animator.SetBool(StartAnimParam, true);
            animator.Play(startAnim);
        }
        if (Optimized_AI == OPTIMIZED_AI.YES)
        {
            if (cacheRigibody != null) cacheRigibody.IsKinematic = true;
            if (aicc != null) aicc.Enabled = false;
            if (nma != null) nma.Enabled = false;
            if (animator != null) animator.Enabled = false;
        }
        InitializeWeapons();
        EquipByAttackType();
    }

    /// <summary>Finds whatever is still missing: the level manager and the companions on this object.</summary>
    void Bind()
    {
        _transform ??= Transform;
        if (gameManager == null || gameManager.IsDestroyed)
            gameManager = World.Find(ObjectNames.GameManager)?.GetComponent<GameManager>();
        hand2handCombat ??= GetComponent<HandToHandCombat>();
        rangedWeapons ??= GetComponent<RangedWeapons>();
        meleeWeapons ??= GetComponent<MeleeWeapons>();
        nma ??= GetComponent<NavAgent>();
        animator ??= GetComponent<Animator>() ?? GetComponentInChildren<Animator>(true);
        hm ??= GetComponent<HealthManager>();
        cacheRigibody ??= GetComponent<Rigidbody>();
        aicc ??= GetComponent<NavDriver>();
        _audio ??= GetComponent<AudioSource>();
    }

    void EquipByAttackType()
    {
        switch (Current_Attack_Type)
        {
            case ATTACK_TYPE.RangedWeapon: rangedWeapons?.EquipRangedWeapon(); break;
            case ATTACK_TYPE.MeleeWeapon: meleeWeapons?.EquipMeleeWeapon(); break;
            default: if (nma != null) nma.StoppingDistance = PunchReach; break;
        }
    }

    /// <summary>Gathers the carried weapons from the right forearm and everything below it.</summary>
    public void InitializeWeapons()
    {
        if (rightforearm != null) Gather(rightforearm);
    }

    void Gather(SceneObject o)
    {
        var melee = o.GetComponent<HitCheck>();
        if (melee != null && melee.Attack_Type == HitCheck.AttackType.MeleeWeapon && melee.hasWeapon)
            meleeWeapons?.AvailableMeleeWeapon.Add(melee);
        var gun = o.GetComponent<WeaponScript>();
        if (gun != null && gun.hasWeapon) rangedWeapons?.AvailableRangedWeapons.Add(gun);
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) Gather(children[i].Owner);
    }

    // ---------- the fight step ----------

    public override void FixedUpdate()
    {
        var agent = nma;
        if (agent == null || !agent.IsActiveAndEnabled) return;
        if (!playerDetected || !HasDistanceToTarget(agent)) return;

        // The agent halts a hair short of its stopping distance; that still counts as arrived.
        if (agent.RemainingDistance <= agent.StoppingDistance + ReachTolerance)
        {
            switch (Current_Attack_Type)
            {
                case ATTACK_TYPE.RangedWeapon:
                    animator?.SetBool(AimParam, true);
                    FacePlayer();
                    if (rangedWeapons != null && !rangedWeapons.isFiring)
                    {
                        rangedWeapons.isFiring = true;
                        rangedWeapons.FireButton();
                    }
                    break;
                case ATTACK_TYPE.MeleeWeapon:
                    if (inFightingStance) break;
                    animator?.SetBool(FightStanceParam, true);
                    StopSequence(PunchingSequence);
                    StartMeleeAttack();
                    inFightingStance = true;
                    break;
                default:
                    if (inFightingStance) break;
                    animator?.SetBool(FightStanceParam, true);
                    StopSequence(MeleeSequence);
                    StartPunching();
                    inFightingStance = true;
                    break;
            }
        }
        else
        {
            // The attack sequence keeps running while the guard closes in again.
            if (inFightingStance)
            {
                animator?.SetBool(FightStanceParam, false);
                inFightingStance = false;
            }
            if (Current_Attack_Type == ATTACK_TYPE.RangedWeapon)
            {
                animator?.SetBool(AimParam, false);
                if (rangedWeapons != null) rangedWeapons.isFiring = false;
            }
        }
    }

    /// <summary>
    /// The agent's remaining distance means something only once it walks toward a target: without
    /// one (standing guard, knocked-out guard, path not asked yet) it reads 0, which is not "in reach".
    /// </summary>
    bool HasDistanceToTarget(NavAgent agent)
    {
        var driver = aicc;
        if (driver == null || driver.IsDestroyed || driver.Target == null) return false;
        return agent.HasPath || agent.LastPathResult != NavPathResult.Found;
    }

    /// <summary>Turns about the vertical axis to face the player.</summary>
    public void FacePlayer()
    {
        var p = Player;
        if (p == null) return;
        var t = Transform;
        var own = t.Position;
        var at = p.Transform.Position;
        t.LookAt(new Vector3(at.X, own.Y, at.Z));
    }

    // ---------- attack sequences ----------

    public void StartPunching() => StartSequence(PunchingSequence, Punching());

    public void StartMeleeAttack() => StartSequence(MeleeSequence, MeleeAttack());

    IEnumerator Punching()
    {
        if (isDead) yield break;
        if (Current_Attack_Type == ATTACK_TYPE.MeleeWeapon) yield return null;
        yield return Wait.Seconds(PunchInterval);
        animator?.SetTrigger(PunchATrigger);
        yield return Wait.Seconds(PunchInterval);
        animator?.SetTrigger(PunchBTrigger);
        StartPunching();
    }

    float PunchInterval => hand2handCombat?.Hand2Hand_Attack_Speed ?? 3f;

    IEnumerator MeleeAttack()
    {
        if (isDead) yield break;
        if (Current_Attack_Type == ATTACK_TYPE.HandToHand) yield return null;
        var weapon = meleeWeapons?.Current_Equipped_Weapon;
        if (weapon == null) yield break;
        yield return Wait.Seconds(weapon.Weapon_ReHit_Time);
        FacePlayer();
        Swing(weapon, 0);
        yield return Wait.Seconds(weapon.Weapon_ReHit_Time);
        FacePlayer();
        Swing(weapon, 1);
        StartMeleeAttack();
    }

    void Swing(HitCheck weapon, int index)
    {
        var names = weapon.MeleeWeapon_Animation;
        if (names != null && index < names.Length && !string.IsNullOrEmpty(names[index])) animator?.SetTrigger(names[index]);
    }

    /// <summary>Scripted hits for cut scenes: a hit every 4 seconds for as long as the guard is active.</summary>
    public void StartGettingHit() => StartSequence(GettingHitSequence, GettingHit());

    IEnumerator GettingHit()
    {
        yield return Wait.Seconds(4f);
        animator?.SetTrigger(GetHitTrigger);
        var h = hm ??= GetComponent<HealthManager>();
        if (h != null)
        {
            if (h.health > 0) h.health -= 50;
            if (h.health <= 0) animator?.SetBool(DeadParam, true);
        }
        StartGettingHit();
    }

    /// <summary>The damage window of the current swing (the melee attack states' hooks open and close it).</summary>
    public void SetMeleeHittingTrue() => hitting = true;
    public void SetMeleeHittingFalse() => hitting = false;

    /// <summary>
    /// Ends the attack sequences and closes the damage window as a take-down begins; a swing fading
    /// out under the take-down could still open its window, so the fist and weapon volumes go off too.
    /// </summary>
    public void StopAttacks()
    {
        StopSequence(PunchingSequence);
        StopSequence(MeleeSequence);
        SetMeleeHittingFalse();
        foreach (var volume in Owner.GetComponentsInChildren<HitCheck>(true))
        {
            var c = volume.GetComponent<Collider>();
            if (c != null) c.Enabled = false;
        }
    }

    bool IDamageable.isDead => isDead;
    bool IDamageable.canBeHit => canBeHit;
    bool IWatcher.playerDetected => playerDetected;

    // ---------- being hit ----------

    public void SetLevelFailIfKilled(bool value) => levelFailIfKilled = value;

    /// <summary>After an accepted melee hit the player's melee cannot hit this guard again for 0.4 seconds.</summary>
    public void SetCanBeHit()
    {
        canBeHit = false;
        StartSequence(CanBeHitSequence, CanBeHit());
    }

    IEnumerator CanBeHit()
    {
        yield return Wait.Seconds(0.4f);
        canBeHit = true;
    }

    public void GetHit(int damage, bool showBlood)
    {
        Bind();
        if (levelFailIfKilled) gameManager?.LevelFailed_Direct(1, FailReason.ProtectedHarmed);
        animator?.SetBool(StartAnimParam, false);
        hitting = false;
        SetSpeed(0);
        Invoke(ChaseAgain, 1f);
        animator?.ResetTrigger(GetHitTrigger);
        animator?.SetTrigger(GetHitTrigger);

        var h = hm;
        if (h != null && h.health > 0) h.health -= damage;
        if (h != null && h.health <= 0)
        {
            StopSequence(PunchingSequence);
            hitting = false;
            h.health = 0;
            if (!isDead) FirstDeath();
            SwitchOff();
        }
        else
        {
            if (showBlood) Bleed();
            PlayHitSound();
            if (!playerDetected) PlayerDetected();
        }
        if (!partnersAlerted) AlertPartners();
    }

    /// <summary>The knock-out animations end the guard with this.</summary>
    public void CallGetHitFromAnimator() => GetHit(KillingBlow, false);

    void FirstDeath()
    {
        isDead = true;
        Owner.Tag = Tags.Untagged;
        var gm = gameManager;
        if (incrementEnemiesKilled) gm?.EnemyKilled();
        PlaceDeathDrops();
        if (gm != null)
        {
            if (gm.enemiesDefeated == gm.levelEnemies) AllKilled.Invoke();
            if (gm.enemiesDefeated == NoKilled) NoOfKilled.Invoke();
        }
        ThisKilled.Invoke();
    }

    /// <summary>Places each death drop whose condition this death meets.</summary>
    void PlaceDeathDrops()
    {
        var gm = gameManager;
        for (int i = 0; i < instantiateObject.Length; i++)
        {
            if (i >= instantiateAfter.Length)
            {
                World.Log.Warn($"{Owner.Name}: death drop {i} has no condition");
                break;
            }
            bool place = instantiateAfter[i] switch
            {
                EnableAfter.ThisEnemyKilled => true,
                EnableAfter.AllEnemiesKilled => gm != null && gm.enemiesDefeated == gm.levelEnemies,
                EnableAfter.NumberOfEnemies => gm != null && i < InstantiateAfter_NoKilled.Length &&
                                               gm.enemiesDefeated == InstantiateAfter_NoKilled[i],
                _ => false,
            };
            var template = instantiateObject[i];
            if (!place || template == null) continue;
            var drop = World.Instantiate(template, Transform.Position + DropOffset);
            drop.SetActive(true);
        }
    }

    /// <summary>Everything a dead guard stops doing; repeated harmlessly by later lethal hits.</summary>
    void SwitchOff()
    {
        if (rightforearm != null)
        {
            var box = rightforearm.GetComponent<BoxCollider>();
            if (box != null) box.Enabled = false;
            var fist = rightforearm.GetComponent<HitCheck>();
            if (fist != null) fist.Enabled = false;
        }
        animator?.SetBool(DeadParam, true);
        var patrol = GetComponent<RunCirclesNavMesh>();
        if (patrol != null) patrol.Enabled = false;
        if (aicc != null) aicc.Enabled = false;
        SetSpeed(0);
        var capsule = GetComponent<CapsuleCollider>();
        if (capsule != null) capsule.Enabled = false;
        Enabled = false;
        if (cacheRigibody != null) cacheRigibody.IsKinematic = true;
        if (nma != null) nma.Enabled = false;
        s = Owner.GetComponentsInChildren<Renderer>().ToArray();
        foreach (var r in s)
            if (r.Owner.Name == ObjectNames.RadarSprite) r.Owner.SetActive(false);
        Invoke(Disable, 5f);
    }

    void Bleed()
    {
        var pos = Transform.Position;
        if (bloodParticle != null) ReadyEffects.Show(World, bloodParticle, pos + BloodOffset, Quaternion.Identity, Owner);
        if (bloodSplash_Ground != null) ReadyEffects.Show(World, bloodSplash_Ground, pos + GroundSplashOffset, Quaternion.Identity, Owner);
    }

    void PlayHitSound()
    {
        if (getHitAudio.Count == 0 || _audio == null) return;
        if (!_rngSeeded)
        {
            _rng = new SeededRandom(StableSeed());
            _rngSeeded = true;
        }
        _audio.PlayOneShot(getHitAudio[_rng.Range(0, getHitAudio.Count)]);
    }

    // The same guard in the same place picks the same sounds on every run.
    int StableSeed()
    {
        unchecked
        {
            int h = (int)2166136261;
            foreach (char c in Owner.Name) h = (h ^ c) * 16777619;
            var p = Transform.Position;
            return h ^ (int)(p.X * 73) ^ (int)(p.Z * 151);
        }
    }

    /// <summary>Deactivates the guard's object (five seconds after its death).</summary>
    public void Disable() => Owner.SetActive(false);

    public override void OnCollisionEnter(Collision collision)
    {
        var other = collision.Other;
        var body = collision.Collider.AttachedRigidbody?.Owner;
        if (IsVehicleOrDelivery(other) || (body != null && IsVehicleOrDelivery(body))) GetHit(KillingBlow, false);
    }

    static bool IsVehicleOrDelivery(SceneObject o) => o.Tag == Tags.PlayerCar || o.Tag == Tags.Delivery;

    // ---------- moving ----------

    void SetSpeed(float speed)
    {
        if (nma != null) nma.Speed = speed;
    }

    /// <summary>Back to watching: stands where it is and resumes its idle animation.</summary>
    public void IdleWatch()
    {
        if (isDead) return;
        Bind();
        NPCState = NPC_STATE.Idle_Watch;
        animator?.SetBool(StartAnimParam, true);
        if (aicc != null) aicc.Target = null;
        SetSpeed(0);
        // A guard on patrol goes back to it, from its first waypoint.
        var patrol = GetComponent<RunCirclesNavMesh>();
        if (patrol != null && !patrol.Enabled) patrol.Enabled = true;
    }

    /// <summary>Runs to a point (a watcher that raises the alarm).</summary>
    public void RunToPoint(Transform? target)
    {
        Bind();
        animator?.SetBool(StartAnimParam, false);
        if (aicc != null) aicc.Target = target;
        SetSpeed(RunSpeed);
    }

    /// <summary>Back to chasing speed after a hit.</summary>
    public void ChaseAgain()
    {
        if (!isDead) SetSpeed(ChaseSpeed);
    }

    /// <summary>A press on the guard turns the player toward it.</summary>
    public void OnPointerDown(PointerEvent e)
    {
        Bind();
        var p = Player;
        if (p == null) return;
        var at = Transform.Position;
        var controller = p.GetComponent<ThirdPersonController>();
        if (controller != null) controller.LookAtPoint(at);
        else p.Transform.LookAt(at);
    }

    public void OnAnimationEvent(string name)
    {
        if (name == nameof(CallGetHitFromAnimator)) CallGetHitFromAnimator();
    }
}

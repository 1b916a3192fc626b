using System.Collections;
using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.Npc;

public sealed partial class EnemyAI_Alternate
{
    /// <summary>Name of the blind spell a smoke bomb starts.</summary>
    public const string ResetDetectionSequence = "ResetDetection";
    /// <summary>Seconds a guard stays blind after a smoke bomb.</summary>
    public const float BlindSeconds = 7f;

    /// <summary>
    /// Turns the guard on the player: it chases over the navigation grid and fights in range. An
    /// asleep guard only gets its orders; it moves once the player's sight volume wakes it.
    /// </summary>
    public void PlayerDetected()
    {
        if (isDead || playerDetected) return;
        Bind();
        NPCState = NPC_STATE.Player_Detected;
        playerDetected = true;
        gameManager?.Figures.Spotted();
        Owner.Tag = Tags.Enemy;
        animator?.SetBool(StartAnimParam, false);
        if (cacheRigibody != null) cacheRigibody.IsKinematic = false;
        var patrol = GetComponent<RunCirclesNavMesh>();
        if (patrol != null && patrol.Enabled) patrol.Enabled = false;
        // A pedestrian stops wandering and fights.
        var walk = GetComponent<PedestrianBehaviour>();
        if (walk != null) walk.Enabled = false;
        if (aicc != null)
        {
            aicc.Enabled = true;
            aicc.Target = Player?.Transform;
        }
        SetSpeed(ChaseSpeed);
        if (!partnersAlerted) AlertPartners();
        EquipByAttackType();
    }

    /// <summary>Calls in the partners once, when this guard's setting allows it.</summary>
    public void AlertPartners()
    {
        if (alertPartnersAfter != AlertPartnersAfter.PlayerDetected && alertPartnersAfter != AlertPartnersAfter.Both) return;
        for (int i = 0; i < partners.Length; i++)
        {
            var partner = partners[i]?.GetComponent<EnemyAI_Alternate>();
            if (partner != null && !partner.isDead && !partner.playerDetected) partner.PlayerDetected();
        }
        partnersAlerted = true;
    }

    /// <summary>True while the guard sleeps: no animation, navigation or fight step.</summary>
    public bool IsAsleep => nma != null && !nma.Enabled;

    /// <summary>
    /// Wakes the guard as the player's sight volume reaches it: animation, navigation, mover and
    /// fight logic back on, the body back under physics. A dead guard stays as it is.
    /// </summary>
    public void Wake()
    {
        if (isDead) return;
        Bind();
        if (animator != null) animator.Enabled = true;
        if (nma != null) nma.Enabled = true;
        var mover = GetComponent<CharacterMover>();
        if (mover != null) mover.Enabled = true;
        if (aicc != null) aicc.Enabled = true;
        Enabled = true;
        if (cacheRigibody != null) cacheRigibody.IsKinematic = false;
    }

    /// <summary>Puts the guard to sleep as the player's sight volume leaves it behind undetected.</summary>
    public void Sleep()
    {
        if (isDead) return;
        Bind();
        // A take-down removes the guard's capsule, which reads as leaving the player's sight; the
        // take-down animation must still play out to its end, so such a guard stays awake.
        if (animator != null && Array.IndexOf(GuardStates.TakeDowns, animator.CurrentStateName()) >= 0) return;
        if (animator != null) animator.Enabled = false;
        if (nma != null) nma.Enabled = false;
        var mover = GetComponent<CharacterMover>();
        if (mover != null) mover.Enabled = false;
        if (aicc != null) aicc.Enabled = false;
        Enabled = false;
        if (cacheRigibody != null) cacheRigibody.IsKinematic = true;
    }

    /// <summary>
    /// A smoke bomb's blast: a fighting guard loses the player, stands still and sees nothing for
    /// seven seconds, then watches again. An undetected or dead guard is not affected.
    /// </summary>
    public void ResetDetection() => StartSequence(ResetDetectionSequence, ResetDetectionRoutine());

    IEnumerator ResetDetectionRoutine()
    {
        if (isDead || !playerDetected) yield break;
        Bind();
        NPCState = NPC_STATE.Idle_Watch;
        if (aicc != null) aicc.Target = null;
        var vision = EnemyVision;
        if (vision != null)
        {
            vision.SetActive(false);
            var volumes = vision.GetComponentsInChildren<PlayerDetected>(true);
            for (int i = 0; i < volumes.Count; i++)
            {
                volumes[i].castLine = false;
                volumes[i].HasCaught = false;
            }
        }
        playerDetected = false;
        hitting = false;
        StopSequence(MeleeSequence);
        StopSequence(PunchingSequence);
        animator?.SetBool(FightStanceParam, false);
        animator?.SetBool(AimParam, false);
        SetSpeed(0);
        inFightingStance = false;

        yield return Wait.Seconds(BlindSeconds);
        // Partners already called, the tag and a stopped patrol stay as they are.
        if (vision != null) vision.SetActive(true);
    }
}

using ShadowErrands.Platform;

namespace ShadowErrands.Npc;

public sealed partial class EnemyAI_Alternate
{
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
        Owner.Tag = EnemyTag;
        animator?.SetBool(StartAnimParam, false);
        if (cacheRigibody != null) cacheRigibody.IsKinematic = false;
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
        if (animator != null) animator.Enabled = false;
        if (nma != null) nma.Enabled = false;
        var mover = GetComponent<CharacterMover>();
        if (mover != null) mover.Enabled = false;
        if (aicc != null) aicc.Enabled = false;
        Enabled = false;
        if (cacheRigibody != null) cacheRigibody.IsKinematic = true;
    }
}

/*
 * Checks how a living guard fights and reacts: stance and swing timing, aiming, hits taken, sleep,
 * alerting partners, damage volumes, movement orders and weapon gathering. Each test sets up a
 * GuardScene with a player and one or more guards, and often sets the guard's state directly so
 * that no sighting is needed. Attack timing is read by Watch, which runs the world frame by frame
 * and consumes the animator triggers. Distances matter throughout, because the range of the
 * guard's attack is also the stopping distance of its agent.
 */
using System.Numerics;
using ShadowErrands.Level;
using ShadowErrands.Npc;
using ShadowErrands.Platform;
using static ShadowErrands.Npc.EnemyAI_Alternate;

namespace ShadowErrands.Tests.Npc;

public class GuardFightTests
{
    /// <summary>Times and names of the attack triggers the guard sets, read (and cleared) every frame.</summary>
    static List<(float time, string name)> Watch(GuardScene scene, EnemyAI_Alternate ai, float seconds, params string[] triggers)
    {
        var seen = new List<(float, string)>();
        // Rounded up, so a span that is not a whole number of frames is still covered to its end.
        int frames = (int)MathF.Ceiling(seconds / Harness.Frame);
        for (int i = 0; i < frames; i++)
        {
            scene.World.RunFrames(1);
            foreach (var t in triggers)
            {
                if (!ai.animator!.GetBool(t)) continue;
                seen.Add(((float)scene.World.Time.Time, t));
                // Clearing the trigger makes the next sighting a new request; left set, it would
                // be recorded again on every following frame.
                ai.animator.ResetTrigger(t);
            }
        }
        return seen;
    }

    static float FlatDistance(Vector3 a, Vector3 b) => MathX.FlatDistance(a, b);

    [Theory]
    // attack type, seconds between swings, the two triggers
    [InlineData(ATTACK_TYPE.HandToHand, 1.5f, "PunchA", "PunchB")]
    [InlineData(ATTACK_TYPE.HandToHand, 3f, "PunchA", "PunchB")]
    [InlineData(ATTACK_TYPE.MeleeWeapon, 1.2f, "SwingA", "SwingB")]
    public void In_reach_the_guard_takes_its_stance_and_alternates_its_two_swings_at_its_pace(
        ATTACK_TYPE type, float interval, string first, string second)
    {
        // At 0.65 the player is inside both the 0.7 bare-hand stopping distance and the bat's
        // range of 1.0, so the guard needs no chase first.
        var scene = new GuardScene(new Vector3(0, 0, 0.65f));
        var ai = scene.AddGuard(Vector3.Zero, g =>
        {
            g.NPCState = NPC_STATE.Player_Detected;
            g.Current_Attack_Type = type;
            g.GetComponent<HandToHandCombat>()!.Hand2Hand_Attack_Speed = interval;
            if (type == ATTACK_TYPE.MeleeWeapon) GuardScene.AddMeleeWeapon(g, "Bat", interval, 1.0f);
        });
        scene.World.RunUntil(() => ai.inFightingStance, 1f);
        // The first swing is timed from here, since it comes one full interval after the stance is
        // taken and not at once.
        float stanceAt = (float)scene.World.Time.Time;
        Assert.True(ai.animator!.GetBool(FightStanceParam));

        // The margin of 0.2 s admits the fourth swing but not a fifth: at 1.5 s per swing the
        // watch lasts 6.2 s, and a fifth would come at 7.5 s.
        var swings = Watch(scene, ai, interval * 4 + 0.2f, first, second);

        Assert.Equal(new[] { first, second, first, second }, swings.Select(x => x.name));
        float previous = stanceAt;
        foreach (var (time, _) in swings)
        {
            // Each gap is measured from the previous swing, so small delays do not add up over the
            // run. A swing may come up to two and a half frames late, but hardly early.
            Assert.InRange(time - previous, interval - 0.001f, interval + 2.5f * Harness.Frame);
            previous = time;
        }
    }

    [Fact]
    public void Coming_back_into_reach_starts_another_punching_sequence_beside_the_running_one()
    {
        var scene = new GuardScene(new Vector3(0, 0, 0.65f));
        var ai = scene.AddGuard(Vector3.Zero, g =>
        {
            g.NPCState = NPC_STATE.Player_Detected;
            g.GetComponent<HandToHandCombat>()!.Hand2Hand_Attack_Speed = 2f;
        });
        scene.World.RunUntil(() => ai.inFightingStance, 1f);
        // At one swing every 2 s, swings at about 2 s and 4 s fall inside 4.05 s, which gives the
        // expected 2.
        int alone = Watch(scene, ai, 4.05f, "PunchA", "PunchB").Count;

        scene.Player.GetComponent<CharacterMover>()!.Teleport(new Vector3(0, 0, 4f));
        scene.World.RunUntil(() => !ai.inFightingStance, 1f);
        Assert.False(ai.animator!.GetBool(FightStanceParam));
        scene.World.RunUntil(() => ai.inFightingStance, 3f);
        // Leaving reach does not end the first sequence, and the return starts another. Two
        // sequences of two swings each give 4 in the same span.
        int doubled = Watch(scene, ai, 4.05f, "PunchA", "PunchB").Count;

        Assert.Equal(2, alone);
        Assert.Equal(4, doubled);
    }

    [Fact]
    public void A_gunman_in_range_aims_faces_the_player_and_asks_for_one_burst_until_it_leaves_range()
    {
        // The player stands at distance 5, from sides 3 and 4, and so within the gun's range of 8.
        var scene = new GuardScene(new Vector3(3, 0, 4));
        WeaponScript gun = null!;
        var ai = scene.AddGuard(Vector3.Zero, g =>
        {
            var o = scene.World.CreateObject("Pistol", g.rightforearm);
            gun = o.AddComponent<WeaponScript>();
            gun.hasWeapon = true;
            gun.Weapon_Attack_Range = 8f;
            g.Current_Attack_Type = ATTACK_TYPE.RangedWeapon;
            g.NPCState = NPC_STATE.Player_Detected;
        });
        var fires = Watch(scene, ai, 1f, "Fire");

        // Watch clears the trigger whenever it sees it, so a single entry means the burst was
        // requested once, not that the trigger merely stayed set.
        Assert.Single(fires);
        Assert.True(ai.rangedWeapons!.isFiring);
        Assert.True(ai.animator!.GetBool(AimParam));
        Assert.Equal(8f, ai.nma!.StoppingDistance);
        var flat = scene.Player.Transform.Position - ai.Transform.Position;
        // Height is dropped before normalising, so only the facing on the ground is compared. A
        // dot product above 0.999 allows an error of about 2.6 degrees.
        var toPlayer = Vector3.Normalize(new Vector3(flat.X, 0, flat.Z));
        Assert.True(Vector3.Dot(ai.Transform.Forward, toPlayer) > 0.999f);

        // Moves the player to 20, far beyond the range of 8, so both the aim and the firing flag
        // must drop.
        scene.Player.GetComponent<CharacterMover>()!.Teleport(new Vector3(0, 0, 20));
        scene.World.RunUntil(() => !ai.animator.GetBool(AimParam), 1f);
        Assert.False(ai.rangedWeapons.isFiring);
    }

    [Fact]
    public void Scripted_hits_take_50_every_4_seconds_and_play_dead_without_killing()
    {
        var scene = new GuardScene(new Vector3(0, 0, 12));
        var ai = scene.AddGuard(new Vector3(2, 0, 0), health: 120);
        scene.Settle();
        ai.StartGettingHit();
        scene.World.RunFor(3.9f);
        Assert.Equal(120, ai.hm!.health);
        scene.World.RunFor(0.2f);
        Assert.Equal(70, ai.hm.health);
        scene.World.RunFor(8f);
        // Hits land at 4, 8 and 12 s, taking 120 to 70, 20 and -30. Unlike GetHit, this route does
        // not stop at zero, and it sets the dead animation without marking the guard dead or
        // counting a kill.
        Assert.Equal(-30, ai.hm.health);
        Assert.True(ai.animator!.GetBool(DeadParam));
        Assert.False(ai.isDead);
        Assert.Equal(0, scene.Manager.enemiesDefeated);
    }

    [Fact]
    public void A_guard_asleep_and_flagged_detected_stays_put_until_woken_then_chases_and_fights()
    {
        var scene = new GuardScene(new Vector3(0, 0, 5));
        var ai = scene.AddGuard(Vector3.Zero, g =>
        {
            g.NPCState = NPC_STATE.Player_Detected;
            g.Optimized_AI = OPTIMIZED_AI.YES;
        });
        var start = ai.Transform.Position;
        // Three seconds give an awake guard time to act, so the lack of punches and movement comes
        // from being asleep.
        var punches = Watch(scene, ai, 3f, "PunchA", "PunchB");

        Assert.Empty(punches);
        Assert.True(ai.IsAsleep);
        Assert.False(ai.animator!.Enabled);
        Assert.False(ai.aicc!.Enabled);
        Assert.True(ai.cacheRigibody!.IsKinematic);
        Assert.True(ai.playerDetected);
        Assert.Equal(scene.Player.Transform, ai.aicc.Target);
        Assert.True(FlatDistance(start, ai.Transform.Position) < 1e-4f);
        Assert.False(ai.inFightingStance);

        // Detection and the target were already set during sleep, so waking alone is enough to
        // start the chase.
        ai.Wake();
        scene.World.RunUntil(() => ai.inFightingStance, 4f);
        Assert.InRange(FlatDistance(ai.Transform.Position, scene.Player.Transform.Position), 0.55f, 0.75f);
        Assert.False(ai.cacheRigibody.IsKinematic);
    }

    [Fact]
    public void An_undetected_guard_does_not_fight_even_next_to_the_player()
    {
        // The player stands at the same 0.65 as in the punching tests, so only the missing
        // detection holds the guard back.
        var scene = new GuardScene(new Vector3(0, 0, 0.65f));
        var ai = scene.AddGuard(Vector3.Zero);
        var punches = Watch(scene, ai, 4f, "PunchA", "PunchB");
        Assert.Empty(punches);
        Assert.False(ai.inFightingStance);
        Assert.Equal(0.7f, ai.nma!.StoppingDistance);
    }

    [Fact]
    public void A_hit_on_a_chasing_guard_stops_it_for_one_second_then_it_chases_at_0_8()
    {
        var scene = new GuardScene(new Vector3(0, 0, 12));
        var ai = scene.AddGuard(Vector3.Zero, g => g.NPCState = NPC_STATE.Player_Detected);
        scene.World.RunFor(0.5f);
        Assert.Equal(ChaseSpeed, ai.nma!.Speed);

        ai.GetHit(10, false);
        var at = ai.Transform.Position;
        Assert.Equal(0, ai.nma.Speed);
        // The guard is still held at 0.95 s and has its speed back at 1.05 s, which brackets the
        // one-second stop.
        scene.World.RunFor(0.95f);
        Assert.Equal(at, ai.Transform.Position);
        scene.World.RunFor(0.1f);
        Assert.Equal(ChaseSpeed, ai.nma.Speed);
        scene.World.RunFor(0.5f);
        Assert.True(FlatDistance(at, ai.Transform.Position) > 1f);
        Assert.Equal(90, ai.hm!.health);
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 0)]
    public void A_non_lethal_hit_turns_an_unaware_guard_on_the_player_with_blood_when_asked_and_a_hit_sound(bool showBlood, int bloodCopies)
    {
        var scene = new GuardScene(new Vector3(0, 0, 12));
        var ai = scene.AddGuard(new Vector3(2, 0, 0), g =>
        {
            // Starts with a different tag so that the change to Enemy caused by the hit can be
            // seen.
            g.Owner.Tag = "Pedestrian";
            g.bloodParticle = w => w.CreateObject("BloodBurst");
            g.bloodSplash_Ground = w => w.CreateObject("BloodPool");
        });
        scene.Settle();
        // Taken before the hit, because both blood offsets are measured from where the guard
        // stood.
        var pos = ai.Transform.Position;

        ai.GetHit(10, showBlood);

        Assert.True(ai.playerDetected);
        Assert.Equal(NPC_STATE.Player_Detected, ai.NPCState);
        Assert.Equal("Enemy", ai.Owner.Tag);
        Assert.Equal(scene.Player.Transform, ai.aicc!.Target);
        Assert.Equal(1, ai.GetComponent<AudioSource>()!.OneShotCount);
        var burst = scene.World.Find("BloodBurst");
        var pool = scene.World.Find("BloodPool");
        // Counts the burst and the ground pool together, so the hit must create both or neither.
        Assert.Equal(bloodCopies, (burst != null ? 1 : 0) + (pool != null ? 1 : 0));
        if (burst != null) Assert.Equal(pos + BloodOffset, burst.Transform.Position);
        if (pool != null) Assert.Equal(pos + GroundSplashOffset, pool.Transform.Position);
    }

    [Theory]
    // fails the level when hit, damage, level failed a second later
    [InlineData(true, 10, true)]
    [InlineData(true, 1000, true)]
    [InlineData(false, 10, false)]
    [InlineData(false, 1000, false)]
    public void Hitting_a_protected_character_fails_the_level_one_second_later_lethal_or_not(bool protectedOne, int damage, bool fails)
    {
        var scene = new GuardScene(new Vector3(0, 0, 12));
        var ai = scene.AddGuard(new Vector3(2, 0, 0), g => g.SetLevelFailIfKilled(protectedOne));
        scene.Settle();
        // With 5 enemies, the lethal rows defeat one and not all, so an ending here comes from the
        // protection and not from clearing the level.
        scene.Manager.levelEnemies = 5;

        ai.GetHit(damage, false);
        scene.World.RunFor(0.9f);
        Assert.False(scene.Manager.LevelEnded);
        scene.World.RunFor(0.2f);
        Assert.Equal(fails, scene.Manager.LevelEnded);
        if (fails) Assert.False(scene.Manager.EndedInSuccess);
    }

    [Fact]
    public void The_players_melee_cannot_hit_again_within_0_4_seconds_of_an_accepted_hit()
    {
        var scene = new GuardScene(new Vector3(0, 0, 12));
        var ai = scene.AddGuard(new Vector3(2, 0, 0));
        scene.Settle();
        // Despite its name, the call clears canBeHit at once and lets it return later: still false
        // at 0.38 s, true by 0.43 s.
        ai.SetCanBeHit();
        Assert.False(ai.canBeHit);
        scene.World.RunFor(0.38f);
        Assert.False(ai.canBeHit);
        scene.World.RunFor(0.05f);
        Assert.True(ai.canBeHit);
    }

    /// <summary>
    /// Damage needs four things together: a volume that matches the owner's attack, an open swing,
    /// the Player tag and health above zero. Each failing row breaks one of them, and a ranged
    /// owner matches neither kind of volume.
    /// </summary>
    [Theory]
    // owner's attack, kind of volume, swing open, tag of what entered, player's health, hurts
    [InlineData(ATTACK_TYPE.HandToHand, HitCheck.AttackType.Hand2Hand, true, "Player", 100, true)]
    [InlineData(ATTACK_TYPE.HandToHand, HitCheck.AttackType.Hand2Hand, false, "Player", 100, false)]
    [InlineData(ATTACK_TYPE.HandToHand, HitCheck.AttackType.MeleeWeapon, true, "Player", 100, false)]
    [InlineData(ATTACK_TYPE.MeleeWeapon, HitCheck.AttackType.MeleeWeapon, true, "Player", 100, true)]
    [InlineData(ATTACK_TYPE.MeleeWeapon, HitCheck.AttackType.Hand2Hand, true, "Player", 100, false)]
    [InlineData(ATTACK_TYPE.RangedWeapon, HitCheck.AttackType.Hand2Hand, true, "Player", 100, false)]
    [InlineData(ATTACK_TYPE.RangedWeapon, HitCheck.AttackType.MeleeWeapon, true, "Player", 100, false)]
    [InlineData(ATTACK_TYPE.HandToHand, HitCheck.AttackType.Hand2Hand, true, "Untagged", 100, false)]
    [InlineData(ATTACK_TYPE.HandToHand, HitCheck.AttackType.Hand2Hand, true, "Player", 0, false)]
    public void A_damage_volume_hurts_a_living_target_once_per_open_swing_of_the_matching_attack(
        ATTACK_TYPE owner, HitCheck.AttackType volume, bool swingOpen, string tag, int health, bool hurts)
    {
        var scene = new GuardScene(new Vector3(0, 0, 12));
        var ai = scene.AddGuard(new Vector3(2, 0, 0));
        scene.Settle();
        var fist = scene.Fist(ai);
        fist.Attack_Type = volume;
        fist.damage = 15;
        ai.Current_Attack_Type = owner;
        ai.hitting = swingOpen;
        scene.Player.Tag = tag;
        scene.PlayerController.CurrentHealth = health;
        var body = scene.Player.GetComponent<CapsuleCollider>()!;

        fist.OnTriggerEnter(body);
        // The second entry in the same swing must do nothing, so 100 becomes 85 and not 70.
        fist.OnTriggerEnter(body);

        Assert.Equal(hurts ? health - 15 : health, scene.PlayerController.CurrentHealth);
        // A hit that lands closes the swing, while a refused entry leaves it open for a valid
        // target.
        Assert.Equal(swingOpen && !hurts, ai.hitting);
    }

    /// <summary>
    /// The guards form a chain, A to B to C, so C joins only if B passes the alert on. A kill
    /// alerts the chain under Both, but under Killed alone nobody joins.
    /// </summary>
    [Theory]
    // partner setting, how the first guard learns of the player, partners that join (B, C)
    [InlineData(AlertPartnersAfter.PlayerDetected, "sees", true, true)]
    [InlineData(AlertPartnersAfter.Both, "hit", true, true)]
    [InlineData(AlertPartnersAfter.Both, "killed", true, true)]
    [InlineData(AlertPartnersAfter.Killed, "killed", false, false)]
    [InlineData(AlertPartnersAfter.None, "sees", false, false)]
    public void Partners_join_at_the_first_detection_or_hit_and_pass_it_on_only_when_the_setting_allows(
        AlertPartnersAfter setting, string how, bool bJoins, bool cJoins)
    {
        var scene = new GuardScene(new Vector3(0, 0, 20));
        // Created from the end of the chain backwards, because each guard's partner list needs an
        // owner that already exists. The null entry in B's list must be skipped without stopping
        // the alert.
        var c = scene.AddGuard(new Vector3(6, 0, 0), g => g.alertPartnersAfter = setting, name: "C");
        var b = scene.AddGuard(new Vector3(4, 0, 0), g => { g.alertPartnersAfter = setting; g.partners = new SceneObject?[] { c.Owner, null }; }, name: "B");
        var a = scene.AddGuard(new Vector3(2, 0, 0), g => { g.alertPartnersAfter = setting; g.partners = new SceneObject?[] { b.Owner }; }, name: "A");
        scene.Settle();
        scene.Manager.levelEnemies = 3;

        switch (how)
        {
            // Detection is called directly, so the player's distance and the guard's sight play no
            // part.
            case "sees": a.PlayerDetected(); break;
            case "hit": a.GetHit(10, true); break;
            default: a.GetHit(1000, false); break;
        }

        Assert.Equal(bJoins, b.playerDetected);
        Assert.Equal(cJoins, c.playerDetected);
        Assert.Equal(bJoins, a.partnersAlerted);
        if (bJoins) Assert.Equal(scene.Player.Transform, b.aicc!.Target);
    }

    [Fact]
    public void Running_to_a_point_goes_at_run_speed_and_idle_watch_stands_the_guard_again()
    {
        var scene = new GuardScene(new Vector3(0, 0, 30));
        var ai = scene.AddGuard(Vector3.Zero);
        var point = scene.World.CreateObject("AlarmPoint").At(new Vector3(10, 0, 0));
        scene.Settle();

        ai.RunToPoint(point.Transform);
        Assert.Equal(RunSpeed, ai.nma!.Speed);
        scene.World.RunFor(1f);
        Assert.InRange(ai.Transform.Position.X, 3f, 4.2f);   // the driver's run speed is 4 m/s

        ai.IdleWatch();
        var at = ai.Transform.Position;
        scene.World.RunFor(1f);
        // Compared exactly, so the order to stand must stop the guard with no drift at all.
        Assert.Equal(at, ai.Transform.Position);
        Assert.True(ai.animator!.GetBool(StartAnimParam));
        Assert.Null(ai.aicc!.Target);

        ai.GetHit(1000, false);
        // The parameter was true before the death, so the death must clear it and this later order
        // must not set it again.
        ai.IdleWatch();
        Assert.False(ai.animator.GetBool(StartAnimParam));
    }

    [Fact]
    public void A_press_on_the_guard_turns_the_player_toward_it()
    {
        var scene = new GuardScene(Vector3.Zero);
        var ai = scene.AddGuard(new Vector3(5, 0, 0));
        // Every press is made to land on the guard, so the screen position clicked below does not
        // matter.
        scene.World.UIEvents.WorldRaycast = _ => ai.Owner;
        scene.Settle();
        // Confirms the player is not already facing the guard, so the later check proves a turn.
        Assert.True(Vector3.Dot(scene.Player.Transform.Forward, Vector3.UnitX) < 0.1f);

        scene.World.Input.Scripted!.Click(new Vector2(300, 200));
        scene.World.RunFrames(2);

        Assert.True(Vector3.Dot(scene.Player.Transform.Forward, Vector3.UnitX) > 0.999f);
    }

    [Fact]
    public void Weapons_are_gathered_from_the_right_forearm_down_and_equipping_shows_them_all_and_keeps_the_last()
    {
        var scene = new GuardScene(new Vector3(0, 0, 12));
        HitCheck bat = null!, knife = null!, spare = null!;
        WeaponScript pistol = null!;
        var ai = scene.AddGuard(new Vector3(2, 0, 0), g =>
        {
            var hand = scene.World.CreateObject("RightHand", g.rightforearm);
            bat = GuardScene.AddMeleeWeapon(g, "Bat", 2f, 1.1f);
            bat.Owner.Transform.SetParent(hand.Transform);
            spare = GuardScene.AddMeleeWeapon(g, "Spare", 2f, 3f, carried: false);
            knife = GuardScene.AddMeleeWeapon(g, "Knife", 1f, 0.8f);
            var gun = scene.World.CreateObject("Pistol", hand);
            pistol = gun.AddComponent<WeaponScript>();
            pistol.hasWeapon = true;
            // Switched off before gathering, so the search must also find inactive weapons;
            // equipping it later turns it on.
            gun.SetActive(false);
            g.leftforearm = scene.World.CreateObject("LeftForeArm", g.Owner);
            var other = GuardScene.AddMeleeWeapon(g, "LeftClub", 2f, 5f);
            other.Owner.Transform.SetParent(g.leftforearm.Transform);
            g.Current_Attack_Type = ATTACK_TYPE.MeleeWeapon;
        });
        scene.Settle();

        // Spare is left out because it is not carried, and LeftClub because it hangs under the
        // left forearm. Bat is found although it sits deeper, under the hand. Knife is last, so it
        // becomes the equipped weapon and its 0.8 sets the stopping distance, even though Bat is
        // shown as well.
        Assert.Equal(new[] { bat, knife }, ai.meleeWeapons!.AvailableMeleeWeapon);
        Assert.Equal(new[] { pistol }, ai.rangedWeapons!.AvailableRangedWeapons);
        Assert.Same(knife, ai.meleeWeapons.Current_Equipped_Weapon);
        Assert.True(bat.Owner.ActiveSelf);
        Assert.True(knife.Owner.ActiveSelf);
        Assert.False(spare.Owner.ActiveSelf);
        Assert.Equal(0.8f, ai.nma!.StoppingDistance);

        // Equipping the pistol also switches the attack type and replaces the knife's stopping
        // distance with the pistol's range.
        ai.rangedWeapons.EquipRangedWeapon();
        Assert.Equal(ATTACK_TYPE.RangedWeapon, ai.Current_Attack_Type);
        Assert.Same(pistol, ai.rangedWeapons.Current_Equipped_Weapon);
        Assert.True(pistol.Owner.ActiveSelf);
        Assert.Equal(pistol.Weapon_Attack_Range, ai.nma.StoppingDistance);
    }
}

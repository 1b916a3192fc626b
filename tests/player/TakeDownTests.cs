/*
 * Checks the player's special attack on guards: which take-down is chosen, how far the player
 * steps, how long both characters are held, and what happens when no take-down is possible. Most
 * tests build a PlayerRig without weapons, put a guard in front, and either go through the special
 * attack or call one take-down directly with Start. Times are measured against the rig's graphs,
 * where the guard dies 1.6 s into its take-down state. The last test differs: it plays the winning
 * route of a full level and watches where the dead guards lie.
 */
using ShadowErrands.Level;
using ShadowErrands.Content.Prefabs;
using System.Numerics;
using ShadowErrands.Npc;
using ShadowErrands.Platform;
using ShadowErrands.PlayerCharacter;

namespace ShadowErrands.Tests.Player;

public class TakeDownTests
{
    static Vector3 Heading(float yaw) => new(MathF.Sin(yaw * MathX.Deg2Rad), 0, MathF.Cos(yaw * MathX.Deg2Rad));

    /// <summary>
    /// Skips the choice by heading, so a test can run any take-down whatever way the guard faces.
    /// Any kind other than the first two, such as "counter2", runs the second counter.
    /// </summary>
    static void Start(PlayerScript ps, string kind)
    {
        switch (kind)
        {
            case "knock-out": ps.KnockOutAttackStart(); break;
            case "counter": ps.CounterKnockOutAttack1Start(); break;
            default: ps.CounterKnockOutAttack2Start(); break;
        }
    }

    /// <summary>
    /// The plain difference of the two yaws decides, with the limit between 89 and 91: 129 - 40 =
    /// 89 gives a knock-out and 131 - 40 = 91 a counter. For 5 and 355 the difference is 350, hence
    /// a counter.
    /// </summary>
    [Theory]
    // target yaw, player yaw after turning to it, the take-down that runs
    [InlineData(10f, 40f, "knock-out")]
    [InlineData(200f, 40f, "counter")]
    [InlineData(129f, 40f, "knock-out")]
    [InlineData(131f, 40f, "counter")]
    [InlineData(5f, 355f, "counter")]     // 10° apart, but the plain numbers do not wrap at 360
    [InlineData(350f, 355f, "knock-out")]
    public void The_headings_choose_a_knock_out_from_behind_or_a_counter_from_the_front(float targetYaw, float playerYaw, string expected)
    {
        var r = new PlayerRig(melee: "", playerYaw: playerYaw);
        // Standing straight ahead, the guard needs no turn from the player, so the player's yaw
        // stays at the case's number when the headings are compared.
        var guard = r.Guard(r.Ahead(1.2f), targetYaw);
        r.W.RunFrames(2);
        // The zone has found the guard through physics here; nothing set the target by hand.
        Assert.Same(guard.Owner, r.Zone.currentTarget);
        Assert.True(r.Special.Interactable);

        Assert.True(r.Special.Click());

        Assert.Equal(playerYaw, r.Player.Transform.LocalEulerAngles.Y, 2);
        var guardAnim = guard.GetComponent<Animator>()!;
        bool knockOut = expected == "knock-out";
        Assert.Equal(knockOut ? PlayerScript.KnockOutTargetState : PlayerScript.CounterKnockOutTargetState, guardAnim.CurrentStateName());
        Assert.Equal(knockOut, r.Anim.GetBool("KnockOut"));
        Assert.Equal(!knockOut, r.Anim.GetBool("CounterKnockOut"));
    }

    /// <summary>
    /// The horizontal distance is 3 m, the full one √(3² + 0.5²) = 3.0414 m. Knock-out and counter
    /// give 3 - 0.6 = 2.4 either way; the second counter uses the full distance, less 1 standing
    /// (2.0414) or less 0.8 crouching (2.2414).
    /// </summary>
    [Theory]
    // take-down, crouching; the target stands 3 m ahead and 0.5 m higher
    [InlineData("knock-out", false, 2.4f)]                  // horizontal distance less 0.6
    [InlineData("knock-out", true, 2.4f)]
    [InlineData("counter", false, 3f - 0.6f)]               // the gap would leave less than two bodies' widths: no closer than that
    [InlineData("counter", true, 3f - 0.6f)]
    [InlineData("counter2", false, 3.0413813f - 1f)]
    [InlineData("counter2", true, 3.0413813f - 0.8f)]
    public void The_player_steps_forward_to_the_take_downs_distance_from_the_target(string kind, bool crouching, float step)
    {
        var r = new PlayerRig(melee: "", playerYaw: 25);
        // Built far away so that the guard touches neither the zone nor the player while the
        // player settles into its pose.
        var guard = r.Guard(new Vector3(50, 0, 50));
        if (crouching)
        {
            r.Ctrl.IsCrouching = true;
            // Waits for the animation to reach the crouch state, since the flag alone changes the
            // graph a little later.
            r.W.RunUntil(() => r.PlayerState == ThirdPersonController.FreeCrouch, 1f);
        }
        r.W.RunFrames(1);
        var before = r.Player.Transform.Position;
        var forward = r.Player.Transform.Forward;
        // From here to the take-down no frame runs, so physics cannot move anyone and the zone
        // cannot replace the target set by hand.
        guard.Transform.Position = r.Ahead(3f, 0.5f);
        r.Zone.currentTarget = guard.Owner;

        Start(r.Ps, kind);

        var moved = r.Player.Transform.Position - before;
        // Measures the step along the old facing, so a step backwards would come out negative.
        Assert.Equal(step, Vector3.Dot(moved, forward), 3);
        // What remains after removing the forward part must be zero: no sideways drift, and no
        // climb toward the target's extra 0.5 m.
        Assert.Equal(0f, (moved - forward * Vector3.Dot(moved, forward)).Length(), 3);
    }

    [Theory]
    // take-down, the vision child it switches off besides the front one, the one it leaves on, its state, its length in seconds
    [InlineData("knock-out", "EnemyVision", null, PlayerScript.KnockOutTargetState, 5f)]
    [InlineData("counter", "EnemyVision", null, PlayerScript.CounterKnockOutTargetState, 3f)]
    [InlineData("counter2", "EnemyVisionFront", "EnemyVision", PlayerScript.CounterKnockOut2TargetState, 2f)]
    public void A_take_down_holds_both_characters_until_its_delayed_end_and_the_animation_ends_the_guard(
        string kind, string visionOff, string? visionOn, string state, float seconds)
    {
        var r = new PlayerRig(melee: "");
        // Off to one side and turned 90°, so the final facing can come only from the take-down
        // placing the guard.
        var guard = r.Guard(r.Ahead(1.2f) + new Vector3(0.3f, 0, 0), yaw: 90);
        r.W.RunFrames(2);
        Assert.Same(guard.Owner, r.Zone.currentTarget);
        var g = guard.Owner;
        var guardAnim = g.GetComponent<Animator>()!;
        // Switched on first, so that finding it off afterwards proves the take-down did it.
        guardAnim.ApplyRootMotion = true;

        Start(r.Ps, kind);

        Assert.False(r.Ctrl.StickInputEnabled);
        Assert.True(r.Ctrl.IsBusy);
        Assert.Equal(state, guardAnim.CurrentStateName());
        Assert.False(guardAnim.ApplyRootMotion);
        Assert.Equal(0f, g.GetComponent<NavAgent>()!.Speed);
        Assert.False(g.Transform.Find(visionOff)!.Owner.ActiveSelf);
        Assert.False(g.Transform.Find(ObjectNames.EnemyVisionFront)!.Owner.ActiveSelf);
        if (visionOn != null) Assert.True(g.Transform.Find(visionOn)!.Owner.ActiveSelf);
        // How the guard stands to the player: back turned, 30° off facing, or face to face.
        var toPlayer = Vector3.Normalize(MathX.Flat(r.Player.Transform.Position - g.Transform.Position));
        float facing = MathX.Angle(g.Transform.Forward, toPlayer);
        Assert.Equal(kind == "knock-out" ? 180f : kind == "counter" ? 30f : 0f, facing, 1);

        // The components are looked for one frame later, when their removal has taken effect. The
        // agent stays on the guard, with its speed at 0.
        r.W.RunFrames(1);
        Assert.Null(g.GetComponent<NavDriver>());
        Assert.Null(g.GetComponent<CharacterMover>());
        Assert.Null(g.GetComponent<CapsuleCollider>());
        Assert.Null(g.GetComponent<Rigidbody>());
        Assert.NotNull(g.GetComponent<NavAgent>());

        // The player side never lowers health: the take-down animation does, by its event.
        r.W.RunFor(PlayerRig.TakeDownKillAt * 2f - 0.2f);
        Assert.Equal(100, g.GetComponent<HealthManager>()!.health);
        Assert.False(guard.isDead);
        r.W.RunFor(0.4f);
        Assert.True(guard.isDead);
        Assert.Equal(0, g.GetComponent<HealthManager>()!.health);
        Assert.Equal(1, r.Gm.enemiesDefeated);

        // About 1.8 s have passed, so this wait ends 0.1 s before the release: for the 5 s
        // knock-out, 3.1 s more reach 4.9 s. The next 0.2 s cross the end at 5 s.
        r.W.RunFor(seconds - PlayerRig.TakeDownKillAt * 2f - 0.3f);
        Assert.True(r.Ctrl.IsBusy);
        Assert.False(r.Ctrl.StickInputEnabled);
        r.W.RunFor(0.2f);
        Assert.False(r.Ctrl.IsBusy);
        Assert.True(r.Ctrl.StickInputEnabled);
        Assert.Null(r.Zone.currentTarget);
        // The graph needs frames to see the cleared bool and go back to free movement.
        r.W.RunFrames(2);
        Assert.Equal(ThirdPersonController.FreeMovement, r.PlayerState);
    }

    [Theory]
    [InlineData("knock-out")]
    [InlineData("counter")]
    [InlineData("counter2")]
    public void Every_take_down_of_a_built_guard_blinds_its_front_vision_however_deep_it_sits(string kind)
    {
        var r = new PlayerRig(melee: "");
        GuardParts parts = null!;
        // Uses the game's guard prefab instead of the rig's flat guard, because there the front
        // vision is nested below another object.
        r.W.Build(() => parts = GuardPrefab.Build(r.W, null, r.Ahead(1.2f), new GuardOptions { Asleep = false, Yaw = r.Player.Transform.LocalEulerAngles.Y + 90 }));
        r.W.RunFrames(2);
        Assert.NotNull(parts.Front);
        // Guards the point of the test: were the vision a direct child of the root, a search of
        // direct children alone would also pass.
        Assert.NotSame(parts.Root.Transform, parts.Front!.Transform.Parent);   // it sits inside the vision holder
        r.Zone.currentTarget = parts.Root;
        Assert.True(parts.Front.Owner.ActiveInHierarchy);

        Start(r.Ps, kind);

        Assert.False(parts.Front.Owner.ActiveInHierarchy);
        Assert.False(parts.Front.IsActiveAndEnabled);
    }

    [Theory]
    // what stands in the way, whether the player still turns toward the target
    [InlineData("no target", false)]
    [InlineData("player dead", false)]
    [InlineData("target has no health", true)]
    [InlineData("player mid-swing", true)]
    public void A_special_attack_that_cannot_take_down_at_most_turns_the_player(string situation, bool turns)
    {
        var r = new PlayerRig(melee: "");
        // The sideways 0.5 m at 1.2 m ahead puts the guard about 22.6° off the player's facing,
        // well above the 5° that counts as a turn below.
        var guard = r.Guard(r.Ahead(1.2f) + new Vector3(0.5f, 0, 0));
        r.W.RunFrames(2);
        switch (situation)
        {
            case "no target": r.Zone.currentTarget = null; break;
            case "player dead": r.Ctrl.CustomDamage(500); break;
            case "target has no health": guard.GetComponent<HealthManager>()!.health = 0; break;
            default: r.Anim.Play(PlayerRig.Attack1State); break;
        }
        // Remembered rather than assumed to be on, because the situation set up above, such as the
        // player's death, may already have changed it.
        bool stick = r.Ctrl.StickInputEnabled;
        var yaw = r.Player.Transform.EulerAngles.Y;

        r.Ps.SpecialAttack();

        Assert.Equal(stick, r.Ctrl.StickInputEnabled);
        Assert.False(r.Anim.GetBool("KnockOut") || r.Anim.GetBool("CounterKnockOut"));
        Assert.Equal("Idle", guard.GetComponent<Animator>()!.CurrentStateName());
        // A take-down removes this collider, so its presence shows that none began.
        Assert.NotNull(guard.GetComponent<CapsuleCollider>());
        // DeltaAngle takes the short way round, so a turn across 0° is not read as nearly a full
        // circle.
        float turned = MathF.Abs(MathX.DeltaAngle(yaw, r.Player.Transform.EulerAngles.Y));
        if (turns) Assert.True(turned > 5f, $"turned {turned}°");
        else Assert.Equal(0f, turned, 3);
    }

    [Fact]
    public void A_guard_taken_down_mid_fight_stops_swinging_at_once()
    {
        var r = new PlayerRig(melee: "");
        // The guard faces the player, a heading difference of 180, which makes the special attack
        // choose the counter.
        var guard = r.Guard(r.Ahead(1.2f), yaw: 180);
        guard.GetComponent<HandToHandCombat>()!.Hand2Hand_Attack_Speed = 0.3f;
        BoxCollider fist = null!;
        // The rig's guard has no arms, so a fist with a trigger and a hit check is added for the
        // take-down to switch off.
        r.W.Build(() =>
        {
            var arm = r.W.CreateObject("RightForeArm", guard.Owner);
            arm.Transform.LocalPosition = new Vector3(-0.25f, 1.2f, 0.3f);
            fist = arm.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(0.2f, 0.2f, 0.2f) });
            arm.AddComponent<HitCheck>().eai = guard;
            guard.rightforearm = arm;
        });
        r.W.RunFrames(2);
        guard.PlayerDetected();
        guard.StartPunching();
        // Set by hand to put the guard in the middle of a blow, so that finding it cleared
        // afterwards means something.
        guard.hitting = true;
        Assert.True(guard.IsSequenceRunning(EnemyAI_Alternate.PunchingSequence));

        r.Ps.SpecialAttack();

        Assert.Equal(PlayerScript.CounterKnockOutTargetState, guard.GetComponent<Animator>()!.CurrentStateName());
        Assert.False(guard.IsSequenceRunning(EnemyAI_Alternate.PunchingSequence));
        Assert.False(guard.hitting);
        Assert.False(fist.Enabled);
        // One second stays within the guard's 2 s take-down state, so a punch still pending would
        // show up as lost player health.
        r.W.RunFor(1f);
        // No punch was asked of the guard during its take-down.
        Assert.False(guard.GetComponent<Animator>()!.GetBool("PunchA"));
        Assert.Equal(100f, r.Ctrl.CurrentHealth);
    }

    [Theory]
    [InlineData(100, "Alert")]
    [InlineData(0, "Idle")]
    public void A_guard_left_in_the_zone_of_a_dead_player_turns_alert_while_it_lives(int guardHealth, string state)
    {
        var r = new PlayerRig(melee: "");
        var guard = r.Guard(r.Ahead(1.2f));
        r.W.RunFrames(2);
        // Health is written directly, which leaves the guard without health but does not run its
        // death.
        guard.GetComponent<HealthManager>()!.health = guardHealth;
        r.Ctrl.CustomDamage(500);
        r.W.RunFrames(3);
        // The target is still the same guard, so the change to alert cannot come from the guard
        // leaving the zone.
        Assert.Same(guard.Owner, r.Zone.currentTarget);
        Assert.Equal(state, guard.GetComponent<Animator>()!.CurrentStateName());
    }

    [Fact]
    public void Knocked_out_guards_lie_clear_of_the_player_who_took_them_down()
    {
        var f = new GameplayFixture(ShadowErrands.Content.Levels.Level1.Number).StartPlaying();
        var w = f.World;
        var player = f.Manager.player!;
        var guards = w.FindObjectsOfType<EnemyAI_Alternate>();
        // Keeps the first finding as text instead of failing inside the callback, so the message
        // names the guard, the body part and the time.
        string? through = null;
        void Check()
        {
            var feet = player.Transform.Position;
            foreach (var g in guards)
            {
                // Guards still alive or switched off are passed over, as they may come near the
                // player or are not there to see.
                if (!g.isDead || !g.Owner.ActiveInHierarchy) continue;
                var rig = g.GetComponentInChildren<ShadowErrands.Content.Figures.FigureRig>()!;
                foreach (var part in new[] { rig.Head, rig.Spine, rig.Pelvis, rig.KneeL, rig.KneeR })
                {
                    // Height is ignored: a part less than 0.3 m from the player's middle, seen
                    // from above, counts as lying through the player.
                    float d = MathX.FlatDistance(part.Position, feet);
                    if (d < 0.3f) through ??= $"{g.Name}'s {part.Owner.Name} lies {d:0.00} m from the player's middle at {w.Time.Time:0.0} s";
                }
            }
        }
        var route = ShadowErrands.Content.Levels.Level1.Definition.Routes!.Win;
        f.Play((world, pad) => GameplayFixture.Watching(route(world, pad), Check));
        // Without a dead guard the position check would have had nothing to measure and would pass
        // emptily.
        Assert.True(guards.Any(g => g.isDead));
        Assert.True(through == null, through);
    }

}

/*
 * Tests built figures as the game uses them: the player's parts and costumes, the poses its
 * animator and controller lead to, the guard's animation graph, and the idle stance. Most tests
 * take a settled player from FigureTests.Standing, set input, controller or animator values, run
 * the world, and then read joint positions or the poser's current pose. The guard and idle tests
 * build their own worlds. Positions are mostly checked against ranges, because the exact value
 * depends on where in a cycle the figure is.
 */
using System.Numerics;
using ShadowErrands.Content.Animation;
using ShadowErrands.Content.Figures;
using ShadowErrands.Content.Prefabs;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Content;

public class FigureTests
{
    /// <summary>The player standing on a floor, settled.</summary>
    internal static (World w, PlayerParts p) Standing()
    {
        var w = Harness.NewWorld();
        w.Input.Device = new ScriptedInput();
        PlayerParts p = null!;
        w.Build(() =>
        {
            // The box is 1 high and centred at -0.5, so its top lies at height 0 and the heights
            // measured in the tests are heights above the floor.
            w.CreateObject("Floor").At(new Vector3(0, -0.5f, 0)).AddComponent(new BoxCollider { Size = new Vector3(50, 1, 50) });
            p = PlayerPrefab.Build(w, Costumes.Get(0, 1));
            p.Root.Transform.Position = new Vector3(0, 0.05f, 0);
        });
        // The figure starts 0.05 above the floor; these 0.3 seconds let it come down and take its
        // standing pose before a test measures it.
        w.RunFor(0.3f);
        return (w, p);
    }

    [Fact]
    public void The_player_is_a_tagged_figure_with_the_parts_game_code_finds_and_no_player_script()
    {
        var (_, p) = Standing();
        var root = p.Root;
        Assert.Equal("Player", root.Tag);
        Assert.NotNull(root.GetComponent<CharacterMover>());
        Assert.True(root.GetComponent<Rigidbody>()!.IsEffectivelyKinematic);
        Assert.NotNull(root.GetComponent<AudioSource>());
        Assert.DoesNotContain(root.Components, c => c.GetType().Name == "PlayerScript");
        Assert.Same(p.Animator, p.Controller.Animator);

        var hand = root.Transform.FindDeep("RightHand")!;
        var forearm = root.Transform.FindDeep("RightForeArm")!;
        Assert.True(hand.IsChildOf(forearm));
        // The fist's collider sits on the forearm object, not on the hand, and must be a trigger.
        var fist = forearm.Owner.GetComponent<BoxCollider>()!;
        Assert.True(fist.IsTrigger);
        Assert.NotNull(root.Transform.FindDeep("CarryPoint"));
        foreach (var kind in Enum.GetValues<WeaponKind>())
        {
            // Each WeaponKind needs an entry in Weapons, so a new enum value without a weapon in
            // the prefab fails here. All of them start hidden under the right hand.
            var weapon = p.Weapons[kind];
            Assert.True(weapon.Transform.IsChildOf(hand));
            Assert.False(weapon.ActiveSelf);
        }
        Assert.InRange(p.Figure.MeshCount, 14, 20);
    }

    [Fact]
    public void A_costume_colours_the_parts_by_its_cut()
    {
        var (_, p) = Standing();
        var rig = p.Figure;
        // Reads the colour from the part's renderer, so the checks see what is drawn and not what
        // the costume asked for.
        Color Of(string name) => rig.Transform.FindDeep(name)!.Owner.GetComponent<MeshRenderer>()!.Color;

        var frock = Costumes.Get(3, 0);
        rig.ApplyCostume(frock);
        Assert.Equal(frock.Shirt, Of("Torso"));
        // The cut decides which costume colour a part takes: this one covers the thigh in the
        // shirt's colour and leaves the shin as skin, while the next puts trousers on the shin.
        Assert.Equal(frock.Shirt, Of("LeftThighMesh"));
        Assert.Equal(frock.Skin, Of("LeftShinMesh"));
        Assert.False(rig.Transform.FindDeep("Hat")!.Owner.ActiveSelf);

        var shirt = Costumes.Get(1, 2);
        rig.ApplyCostume(shirt);
        Assert.Equal(shirt.Shirt, Of("RightForeArmMesh"));
        Assert.Equal(shirt.Trousers, Of("LeftShinMesh"));
        Assert.True(rig.Transform.FindDeep("Hat")!.Owner.ActiveSelf);
        Assert.Equal(shirt.Hat!.Value, Of("Hat"));
        // Indices wrap round instead of failing: 5 gives the same costume as 1, and -1 the same as
        // 2. Assert.Same also requires one shared object, not an equal copy.
        Assert.Same(Costumes.Get(1, 2), Costumes.Get(5, -1));
    }

    [Fact]
    public void Walking_swings_the_legs_crouching_lowers_the_hips_and_death_lays_the_figure_down()
    {
        var (w, p) = Standing();
        var input = w.Input.Scripted!;
        var rig = p.Figure;
        // Taken as a plain height because the player still stands on the floor at 0; later heights
        // are measured from the root.
        float standingHips = rig.Pelvis.Position.Y;
        Assert.InRange(standingHips, 0.9f, 1.05f);

        p.Controller.WalkOnly = true;
        input.SetAxis(PadAxis.LeftY, -1);
        float most = 0;
        for (int i = 0; i < 90; i++)
        {
            w.RunFrames(1);
            // The swing passes through zero on each step, so a single reading could catch the legs
            // together. The largest size over 90 frames gives the width of the stride.
            most = MathF.Max(most, MathF.Abs(p.Poser.Current.LegSwingL));
        }
        Assert.InRange(most, 18f, 30f);

        input.SetAxis(PadAxis.LeftY, 0);
        p.Controller.IsCrouching = true;
        w.RunFor(1f);
        float crouchHips = rig.Pelvis.Position.Y - p.Root.Transform.Position.Y;
        Assert.InRange(crouchHips, 0.55f, 0.8f);
        // The ankle must stay just above the root's height: crouching has to bend the legs, and
        // lowering the whole body would push the feet into the floor.
        Assert.InRange(rig.AnkleL.Position.Y - p.Root.Transform.Position.Y, 0.02f, 0.12f);

        p.Controller.IsCrouching = false;
        p.Controller.CustomDamage(500);
        w.RunFor(2f);
        // Low hips alone could also be a deep crouch, so the head must be at nearly the same
        // height too for the body to count as lying down.
        Assert.True(rig.Pelvis.Position.Y - p.Root.Transform.Position.Y < 0.3f);
        Assert.True(MathF.Abs(rig.Head.Position.Y - rig.Pelvis.Position.Y) < 0.35f, "the head is not down beside the hips");
    }

    [Fact]
    public void A_swim_blend_carries_the_body_down_into_the_water_and_forward_when_moving()
    {
        var (w, p) = Standing();
        p.Controller.WalkOnly = false;
        // The blend value is set on the animator directly; there is no water in this world.
        p.Animator.SetFloat("Swim", 1);
        w.Input.Scripted!.SetAxis(PadAxis.LeftY, -1);
        w.RunFor(1.5f);
        var pose = p.Poser.Current;
        Assert.True(pose.BodyPitch > 60f, $"body pitch {pose.BodyPitch}");
        Assert.True(pose.Offset.Y < -0.7f);
        // Speed is compared with RunSpeed because WalkOnly is off: swimming must hold the figure
        // below 85 percent of it.
        Assert.True(p.Controller.DesiredVelocity.Length() < p.Controller.RunSpeed * 0.85f);
    }

    [Fact]
    public void Cross_fades_blend_the_pose_between_two_states()
    {
        var (w, p) = Standing();
        p.Controller.IsCrouching = true;
        w.RunFrames(2);
        Assert.True(p.Animator.IsInTransition(0));
        // Two frames in, the hips have begun to sink but are not down yet. The later reading must
        // be at least 0.05 lower, which rules out a pose that jumps to its end at once.
        float mid = p.Poser.Current.Offset.Y;
        Assert.InRange(mid, -0.28f, -0.005f);
        w.RunFor(0.5f);
        Assert.True(p.Poser.Current.Offset.Y < mid - 0.05f);
    }

    [Fact]
    public void Posing_a_figure_allocates_nothing_frame_after_frame()
    {
        var (w, p) = Standing();
        p.Animator.SetFloat("Swim", 0.5f);
        p.Animator.SetBool("Pick", true);
        w.RunFor(0.5f);
        // One call before measuring keeps the costs of a first call out of the count.
        p.Poser.LateUpdate();
        // The limit of 256 bytes over 500 poses is about half a byte each. Even one small object
        // per pose would come to thousands of bytes and fail.
        long bytes = Allocations.LeastOver(3, () => { for (int i = 0; i < 500; i++) p.Poser.LateUpdate(); });
        Assert.True(bytes < 256, $"{bytes} bytes over 500 poses");
    }

    [Fact]
    public void A_guard_figure_runs_the_guard_graph_and_its_take_downs_end_with_the_kill_event()
    {
        var w = Harness.NewWorld();
        var heard = new List<string>();
        // The events argument is called with an event name and returns the handler for it. This
        // one ignores the handler's own argument and notes the name, so the list shows what fired
        // and how often.
        var guard = GuardFigure.Build(w, Costumes.Guard(2), events: name => a => heard.Add(name));
        w.RunFrames(2);
        var a = guard.Animator;
        Assert.Equal("Locomotion", a.CurrentStateName(0));
        foreach (var state in new[] { "FightStance", "Aim", "GetHit", "Dead", "PunchA", "PunchB", "Fire", "Alert" })
            Assert.True(a.HasState(state, 0), state);

        a.SetBool("FightStance", true);
        w.RunFor(0.3f);
        Assert.Equal("FightStance", a.CurrentStateName(0));
        a.SetTrigger("PunchA");
        w.RunFor(0.2f);
        Assert.Equal("PunchA", a.CurrentStateName(0));
        // FightStance is still set, so once the punch has played out the graph must return there
        // and not to Locomotion.
        w.RunFor(1f);
        Assert.Equal("FightStance", a.CurrentStateName(0));

        foreach (var takeDown in GuardAnimation.TakeDownStates)
        {
            // The list is emptied for each take-down, so the comparison below demands exactly one
            // kill event from each: none would leave the guard unhurt, and two would hit him
            // twice.
            heard.Clear();
            a.Play(takeDown, 0);
            w.RunFor(3f);
            Assert.Equal(new[] { "CallGetHitFromAnimator" }, heard);
        }
        a.SetBool("Dead", true);
        w.RunFor(0.3f);
        Assert.Equal("Dead", a.CurrentStateName(0));
        // Dead is still set, so a hit that comes afterwards must not bring the guard back out of
        // that state.
        a.SetTrigger("GetHit");
        w.RunFor(0.3f);
        Assert.Equal("Dead", a.CurrentStateName(0));
    }

    [Fact]
    public void A_pose_applied_over_the_last_one_turns_the_rig_as_applying_it_whole_does()
    {
        var (_, p) = Standing();
        var rig = p.Root.GetComponentInChildren<FigureRig>()!;
        var joints = new[] { rig.Pelvis, rig.Spine, rig.Head, rig.ShoulderL, rig.ShoulderR, rig.ElbowL, rig.ElbowR,
                             rig.HipL, rig.HipR, rig.KneeL, rig.KneeR, rig.AnkleL, rig.AnkleR };
        var last = FigurePose.Stand;
        // The rig must hold the pose named by last before the loop starts, because the
        // two-argument ApplyTo is told that this is what it is changing from.
        last.ApplyTo(rig);
        // A fixed seed repeats the same run of changes each time, so a failure can be reproduced.
        var rng = new Random(7);
        for (int step = 0; step < 40; step++)
        {
            // Each step changes a few angles only, as frames of an animation do.
            var next = last;
            for (int k = 0; k < 3; k++)
                switch (rng.Next(6))
                {
                    case 0: next.ArmSwingR = rng.NextSingle() * 90; break;
                    case 1: next.KneeL = rng.NextSingle() * 60; break;
                    case 2: next.BodyPitch = rng.NextSingle() * 20; break;
                    case 3: next.HeadYaw = rng.NextSingle() * 40 - 20; break;
                    case 4: next.FootLevel = rng.NextSingle(); break;
                    default: next.Offset = new Vector3(0, rng.NextSingle() * 0.1f, 0); break;
                }
            next.ApplyTo(rig, last);
            // The joints are recorded after the partial apply and before the full one overwrites
            // them. The two results are compared for exact equality, so an angle that the partial
            // apply skipped wrongly shows up as a difference.
            var partial = joints.Select(j => (j.LocalRotation, j.LocalPosition)).ToArray();
            next.ApplyTo(rig);
            Assert.Equal(joints.Select(j => (j.LocalRotation, j.LocalPosition)).ToArray(), partial);
            last = next;
        }
    }
}

/// <summary>
/// Uses a bare figure with a one-state animator, not the player prefab, so that no controller or
/// input can disturb the idle pose.
/// </summary>
public class FigureIdleTests
{
    /// <summary>A figure standing in one looping state of <paramref name="state"/>.</summary>
    static (World w, FigureRig rig) Standing(string state)
    {
        var w = Harness.NewWorld();
        FigureRig rig = null!;
        w.Build(() =>
        {
            var o = w.CreateObject("Figure holder");
            var animator = o.AddComponent<Animator>();
            var c = new AnimatorController("idle");
            c.AddFloat("Speed");
            // The state loops and is the only one, so the figure stays in it however long a test
            // runs.
            c.BaseLayer.DefaultState = c.BaseLayer.AddState(state, 4f, loop: true);
            animator.Controller = c;
            rig = Humanoid.Build(w, o, Costumes.Default);
            o.AddComponent(new FigurePoser { Rig = rig, Animator = animator, SpeedParameter = "Speed" });
        });
        w.RunFor(0.5f);
        return (w, rig);
    }

    [Fact]
    public void Standing_at_ease_the_hands_hang_by_the_hips_and_the_body_breathes()
    {
        var (w, rig) = Standing("Idle");
        var spine = rig.Spine.Position;
        foreach (var hand in new[] { rig.HandL, rig.HandR })
        {
            // Below the waist and beside the body, nowhere near the chin.
            Assert.True(hand.Position.Y < spine.Y + 0.1f, $"hand at {hand.Position.Y:0.00} m, waist at {spine.Y:0.00} m");
            // The hand must be more than 0.2 out to either side of the spine; the absolute value
            // lets one check serve both hands.
            Assert.True(MathF.Abs(hand.Position.X - spine.X) > 0.2f);
        }
        var head = rig.Head.Position;
        float lowest = head.Y, highest = head.Y;
        // Forty samples 0.1 seconds apart cover 4 seconds, the same number AddState was given, so
        // both the top and the bottom of the breath should be caught.
        for (int i = 0; i < 40; i++)
        {
            w.RunFor(0.1f);
            lowest = MathF.Min(lowest, rig.Head.Position.Y);
            highest = MathF.Max(highest, rig.Head.Position.Y);
        }
        // The breath lifts and lowers the head a few millimetres; the pose is never frozen.
        Assert.InRange(highest - lowest, 0.002f, 0.05f);
    }
}

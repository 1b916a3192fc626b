/*
 * Tests the raft's physics, rowing and goal in a small world built from a flat river bed and the
 * raft prefab, without loading a level. River gives the plain setup and RiverWithGoal adds a level
 * manager and a goal trigger on the raft's path. A raft starts with its Rower inactive, and
 * activating that object is how a test puts someone aboard; only then does the scripted stick push
 * or turn it. Results are read from the body's velocity, the controller's last push and turn, and
 * the manager's ending.
 */
using System.Numerics;
using ShadowErrands.Content.Prefabs;
using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Vehicles;

public class RaftTests
{
    /// <summary>
    /// Height of the water line, shared by the raft, the goal and the expected floating range, so
    /// they move together if it changes.
    /// </summary>
    const float Water = 0.5f;

    /// <summary>
    /// The bed is 1 thick and centred at -4, so its top lies at -3.5, 4 below the water line, and a
    /// floating raft does not rest on it. The raft variable is filled inside the Build callback and
    /// returned afterwards.
    /// </summary>
    static (World w, ScriptedInput input, RaftParts raft) River(GameManager? manager = null)
    {
        var w = Harness.NewWorld();
        var input = new ScriptedInput();
        w.Input.Device = input;
        RaftParts raft = null!;
        w.Build(() =>
        {
            var bed = w.CreateObject("Bed").At(new Vector3(0, -4, 0));
            bed.AddComponent(new BoxCollider { Size = new Vector3(200, 1, 200) });
            raft = RaftPrefab.Build(w, Water, new Vector3(0, 0, 0), manager: manager);
        });
        return (w, input, raft);
    }

    /// <summary>A river with a bare level manager and the raft's goal straddling its path ahead.</summary>
    static (World w, ScriptedInput input, RaftParts raft, GameManager gm, SceneObject goal) RiverWithGoal(float goalZ)
    {
        var w = Harness.NewWorld();
        GameManager gm = null!;
        // The manager is built in a step of its own, before the raft that is handed a reference to
        // it.
        w.Build(() => gm = w.CreateObject(GameManager.ObjectName).AddComponent<GameManager>());
        var input = new ScriptedInput();
        w.Input.Device = input;
        RaftParts raft = null!;
        SceneObject goal = null!;
        w.Build(() =>
        {
            var bed = w.CreateObject("Bed").At(new Vector3(0, -4, 0));
            bed.AddComponent(new BoxCollider { Size = new Vector3(200, 1, 200) });
            raft = RaftPrefab.Build(w, Water, Vector3.Zero, manager: gm);
            // The trigger is 2 deep and centred on goalZ: a goalZ of 4 covers z from 3 to 5.
            goal = w.CreateObject("FarBank").At(new Vector3(0, Water, goalZ));
            goal.Tag = Tags.LevelCompleteTarget;
            goal.AddComponent(new BoxCollider { Size = new Vector3(12, 3, 2), IsTrigger = true });
        });
        return (w, input, raft, gm, goal);
    }

    [Fact]
    public void The_raft_floats_at_the_water_line_and_stays_level()
    {
        var (w, _, raft) = River();
        raft.Root.Transform.Position = new Vector3(0, Water + 1.5f, 0);   // dropped in from above
        w.RunFor(6f);
        float y = raft.Root.Transform.Position.Y;
        // With the water at 0.5 the raft's origin must settle between 0.2 and 0.6. The Up check
        // then allows a tilt of about 11 degrees.
        Assert.InRange(y, Water - 0.3f, Water + 0.1f);
        Assert.True(raft.Root.Transform.Up.Y > 0.98f);
        Assert.True(raft.Body.Velocity.Length() < 0.1f);
        Assert.True(raft.Floating.Submerged > 0);
    }

    [Fact]
    public void The_stick_rows_it_forward_only_while_someone_rows()
    {
        var (w, input, raft) = River();
        w.RunFor(2f);
        var at = raft.Root.Transform.Position;
        // The stick is held forward while nobody is aboard, and stays held when the rower appears
        // below, so the rower is the only thing that changes between the two halves.
        input.SetAxis(PadAxis.LeftY, -1);
        w.RunFor(3f);
        Assert.True(MathX.FlatDistance(raft.Root.Transform.Position, at) < 0.3f, "drifted with nobody aboard");
        Assert.Equal(0f, raft.Controller.LastPush);

        raft.Rower.SetActive(true);
        w.RunFor(4f);
        var p = raft.Root.Transform.Position;
        Assert.True(p.Z - at.Z > 2f, $"at {p}");
        Assert.InRange(p.Y, Water - 0.3f, Water + 0.1f);
        Assert.Equal(1f, raft.RowerAnimator.GetFloat("Speed"), 3);
    }

    [Theory]
    [InlineData(-1f)]   // stick left
    [InlineData(1f)]    // stick right
    public void It_turns_the_way_the_stick_points(float stickX)
    {
        var (w, input, raft) = River();
        raft.Rower.SetActive(true);
        w.RunFor(1f);
        // Captured before the stick moves, since the raft's own right turns along with it.
        var right = raft.Root.Transform.Right;
        input.SetAxis(PadAxis.LeftX, stickX);
        w.RunFor(3f);
        var heading = raft.Root.Transform.Forward;
        // With height left out, the dot product is about the sine of the angle turned toward the
        // starting right: positive for right, negative for left. Fifteen degrees gives about 0.26,
        // the least swing accepted below.
        float towardRight = Vector3.Dot(new Vector3(heading.X, 0, heading.Z), right);
        // Its nose swings at least 15 degrees toward the side the stick points to.
        Assert.True(MathF.Sign(towardRight) == MathF.Sign(stickX) && MathF.Abs(towardRight) > MathF.Sin(15 * MathX.Deg2Rad),
            $"stick {stickX}: nose moved {towardRight:F2} toward the starting right");
    }

    [Theory]
    [InlineData(30)]
    [InlineData(120)]
    public void Rowing_reaches_the_same_speed_at_any_frame_rate(int framesPerSecond)
    {
        // Builds a fresh river for each call, so the two runs share no state and differ in frame
        // length alone.
        float SpeedAfterRowing(float frame)
        {
            var (w, input, raft) = River();
            raft.Rower.SetActive(true);
            w.RunFor(1f, frame);
            input.SetAxis(PadAxis.LeftY, -1);
            w.RunFor(4f, frame);
            return raft.Body.Velocity.Length();
        }
        float reference = SpeedAfterRowing(1f / 60f);
        float speed = SpeedAfterRowing(1f / framesPerSecond);
        Assert.True(reference > 1f, $"rows at {reference} m/s");
        // The band is 3 percent either way: a reference of 2 m/s accepts 1.94 to 2.06.
        Assert.InRange(speed, reference * 0.97f, reference * 1.03f);
    }

    [Fact]
    public void Half_stick_pushes_half_and_a_released_stick_pushes_nothing_and_splashes_no_more()
    {
        var (w, input, raft) = River();
        raft.Rower.SetActive(true);
        input.SetAxis(PadAxis.LeftY, -0.5f);
        w.RunFor(0.5f);
        // Half stick gives 0.5 * 120 * 100 = 6000, scaled by one fixed step; full stick would give
        // twice that. The last argument compares to three decimal places.
        Assert.Equal(0.5f * 120 * 100 * GameTime.FixedStep, raft.Controller.LastPush, 3);
        Assert.Equal(0.5f, raft.RowerAnimator.GetFloat("Speed"), 3);
        Assert.True(raft.Audio.IsPlaying);

        input.SetAxis(PadAxis.LeftY, 0);
        w.RunFor(3f);   // the last splash has died away
        Assert.Equal(0f, raft.Controller.LastPush);
        Assert.Equal(0f, raft.Controller.LastTurn);
        Assert.Equal(0f, raft.RowerAnimator.GetFloat("Speed"));
        Assert.False(raft.Audio.IsPlaying);
    }

    [Fact]
    public void Without_splash_clips_rowing_is_silent()
    {
        var (w, input, raft) = River();
        // The list is empty, not null: rowing must cope with having no clip to pick and still move
        // the raft.
        raft.Controller.splashAudio = Array.Empty<AudioClip?>();
        raft.Rower.SetActive(true);
        input.SetAxis(PadAxis.LeftY, -1);
        w.RunFor(2f);
        Assert.False(raft.Audio.IsPlaying);
        Assert.True(raft.Body.Velocity.Length() > 0.3f);
    }

    [Fact]
    public void An_empty_raft_drifting_into_its_goal_wins_nothing_until_someone_rows_it()
    {
        var (w, _, raft, gm, goal) = RiverWithGoal(4f);
        int ends = 0;
        // Counts endings across the whole test, so a second one shows up in the final check even
        // though the level is already over.
        gm.Ended += _ => ends++;
        // Speed is given straight to the body because the stick does nothing without a rower.
        raft.Body.Velocity = new Vector3(0, 0, 3.5f);   // the current carries it over the line
        w.RunFor(4f);
        Assert.True(raft.Root.Transform.Position.Z > 2.5f, $"at {raft.Root.Transform.Position}");
        Assert.False(gm.LevelEnded);
        Assert.True(goal.ActiveSelf);

        // The raft is already inside the trigger, so the goal has to count when the rower appears
        // and not only at the moment of crossing into it.
        raft.Rower.SetActive(true);   // someone climbs aboard in the goal
        w.RunFor(1.5f);
        Assert.True(gm.EndedInSuccess);
        Assert.False(goal.ActiveSelf);
        Assert.True(raft.Controller.GoalReached);

        // Reaching the goal switched it off, so it is switched on again to give the raft something
        // to re-enter; the count must still be 1.
        goal.SetActive(true);         // drifting out and back in
        raft.Body.Velocity = new Vector3(0, 0, -3.5f);
        w.RunFor(3f);
        raft.Body.Velocity = new Vector3(0, 0, 3.5f);
        w.RunFor(3f);
        Assert.Equal(1, ends);
    }

    [Fact]
    public void A_rowed_raft_completes_the_level_once_when_it_reaches_the_goal()
    {
        var (w, input, raft, gm, goal) = RiverWithGoal(6f);
        raft.Rower.SetActive(true);
        input.SetAxis(PadAxis.LeftY, -1);
        // The goal disappears on contact while the ending follows about a second later, so the
        // level must still be open here and won after another 1.1 s.
        w.RunUntil(() => !goal.ActiveSelf, 15f);
        Assert.False(gm.LevelEnded);   // a second later
        w.RunFor(1.1f);
        Assert.True(gm.EndedInSuccess);
    }

    [Fact]
    public void The_raft_offers_the_cameras_their_follow_point()
    {
        var (_, _, raft) = River();
        Assert.Same(raft.Root.Transform, raft.CameraFollow.Parent);
        Assert.Equal("CameraFollowTransform", raft.CameraFollow.Owner.Name);
    }
}

/*
 * Exercises NavAgent in a world whose clock the tests drive by hand. Most tests bake a grid into
 * w.Navigation.Grid, create a walker through Spawn, set a destination and run frames before
 * comparing position, velocity and remaining distance. The grid has to be in place before the
 * destination is set, because the path is planned during that assignment, with no frame in
 * between. FakeMotor lets the agent be held up by something the grid does not contain.
 */
using System.Numerics;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Platform.Navigation;

public class NavAgentTests
{
    /// <summary>Moves its transform as asked, except that it never goes past <see cref="StopAtX"/>
    /// (a crate the grid does not know about).</summary>
    sealed class FakeMotor : Component, ICharacterMotor
    {
        /// <summary>
        /// Lets a test tell that the agent walked through the motor and did not write the transform
        /// itself.
        /// </summary>
        public int Moves;
        public float StopAtX = float.PositiveInfinity;
        public Vector3 LastVelocity;
        public void Move(Vector3 d)
        {
            Moves++;
            var p = Transform.Position + d;
            if (p.X > StopAtX) p.X = StopAtX;
            // Taken from the distance really covered, after the clamp and before the transform is
            // written; held at the limit it gives zero along x.
            LastVelocity = (p - Transform.Position) / Time.DeltaTime;
            Transform.Position = p;
        }
        public bool IsGrounded => true;
        public Vector3 Velocity => LastVelocity;
    }

    static NavGrid OpenGround(float size = 20) =>
        NavGrid.Bake(Vector3.Zero, new Vector3(size, 0, size), 0.5f, 0.3f, (_, _) => false);

    static NavAgent Spawn(World w, Vector3 at, bool withMotor = false)
    {
        var o = w.CreateObject("walker").At(at);
        if (withMotor) o.AddComponent<FakeMotor>();
        return o.AddComponent<NavAgent>();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Agent_walks_at_its_speed_and_stops_at_the_stopping_distance(bool withMotor)
    {
        var w = Harness.NewWorld();
        w.Navigation.Grid = OpenGround();
        var agent = Spawn(w, new Vector3(2, 0, 5), withMotor);
        agent.Speed = 2;
        agent.StoppingDistance = 1.5f;
        w.RunFrames(1);

        agent.Destination = new Vector3(12, 0, 5);
        Assert.True(agent.HasPath);
        Assert.False(agent.PathPending);
        Assert.Equal(10f, agent.RemainingDistance, 3);

        w.RunFor(1f);
        Assert.Equal(4f, agent.Transform.Position.X, 1);   // 2 m/s for one second
        Assert.Equal(2f, agent.Velocity.Length(), 2);
        Assert.Equal(8f, agent.RemainingDistance, 1);

        w.RunFor(6f);
        // From x = 2 the stop at 10.5 is 8.5 m away, 4.25 s at 2 m/s, so the 7 s run so far leave
        // time to come to rest.
        Assert.Equal(12f - 1.5f, agent.Transform.Position.X, 2);
        // Remaining distance runs to the destination itself, so the stopping distance is left
        // over, and arriving does not drop the path.
        Assert.Equal(1.5f, agent.RemainingDistance, 2);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.True(agent.HasPath);
        if (withMotor) Assert.True(agent.GetComponent<FakeMotor>()!.Moves > 100);
    }

    [Fact]
    public void Agent_follows_the_path_round_a_wall_facing_where_it_goes()
    {
        var w = Harness.NewWorld();
        w.Navigation.Grid = NavGridTests.WallGrid();
        var agent = Spawn(w, new Vector3(2, 0, 2));
        agent.Speed = 3;
        agent.Destination = new Vector3(2, 0, 8);
        float startRemaining = agent.RemainingDistance;
        // Straight through the wall it is 6 m; the detour past x = 8.3 is about 14.4 m, so this
        // rules out a straight line.
        Assert.True(startRemaining > 14f);

        float last = startRemaining;
        bool crossedWall = false;
        var facing = new List<(Vector3 forward, Vector3 leg)>();
        // The stop condition also does the checking along the way; 14.4 m at 3 m/s is about 4.8 s,
        // inside the timeout.
        w.RunUntil(() =>
        {
            var p = agent.Transform.Position;
            Assert.True(agent.RemainingDistance <= last + 1e-3f, "remaining distance went up");
            last = agent.RemainingDistance;
            Assert.False(p.X < 8f && p.Z > 4.9f && p.Z < 5.1f, $"walked through the wall at {p}");
            if (p.Z > 5) crossedWall = true;
            // Mid-way along the first and the last leg the turn is long done.
            if (p.Z < 4 && p.X > 4 && p.X < 6) facing.Add((agent.Transform.Forward, agent.Corners[1] - agent.Corners[0]));
            if (p.Z > 6.5f && p.X > 4 && p.X < 6) facing.Add((agent.Transform.Forward, agent.Corners[^1] - agent.Corners[^2]));
            return agent.RemainingDistance < 0.01f;
        }, timeout: 10f);

        // Without this an empty list would let the loop below pass unchecked.
        Assert.NotEmpty(facing);
        foreach (var (forward, leg) in facing) Assert.True(MathX.Angle(forward, MathX.Flat(leg)) < 5f, "not facing its motion");
        Assert.True(crossedWall);
        Assert.Equal(2f, agent.Transform.Position.X, 2);
        Assert.Equal(8f, agent.Transform.Position.Z, 2);
    }

    [Fact]
    public void Unreachable_destination_leaves_the_agent_standing_with_the_straight_distance()
    {
        var w = Harness.NewWorld();
        w.Navigation.Grid = NavGridTests.FromMap(
            "..........",
            "....######",
            "....#....#",
            "....######");
        var agent = Spawn(w, new Vector3(0.25f, 0, 0.25f));

        // The target cell is open but ringed by walls, so the refusal comes from the missing
        // connection and not from a blocked end point.
        Assert.False(agent.SetDestination(new Vector3(3.5f, 0, 1.25f)));
        w.RunFor(1f);

        Assert.False(agent.HasPath);
        Assert.Equal(NavPathResult.Unreachable, agent.LastPathResult);
        Assert.Equal(new Vector3(0.25f, 0, 0.25f), agent.Transform.Position);
        // There is no path length to give, so the straight line is reported: 3.25 m by 1 m gives
        // about 3.40.
        Assert.Equal(MathX.FlatDistance(new Vector3(0.25f, 0, 0.25f), new Vector3(3.5f, 0, 1.25f)), agent.RemainingDistance, 3);
    }

    [Fact]
    public void Stopped_agent_keeps_its_path_and_a_motor_that_is_held_up_does_not_fool_it()
    {
        var w = Harness.NewWorld();
        w.Navigation.Grid = OpenGround();
        var agent = Spawn(w, new Vector3(2, 0, 5), withMotor: true);
        agent.GetComponent<FakeMotor>()!.StopAtX = 6;
        agent.Speed = 4;
        agent.Destination = new Vector3(12, 0, 5);

        agent.IsStopped = true;
        w.RunFor(0.5f);
        Assert.Equal(2f, agent.Transform.Position.X, 3);
        Assert.True(agent.HasPath);

        agent.IsStopped = false;
        // Three seconds at 4 m/s would cover 12 m, more than the 10 m to the destination, so an
        // agent that counted its own intended steps would believe it had arrived.
        w.RunFor(3f);
        // Pressed against the crate: remaining distance and velocity tell the truth.
        Assert.Equal(6f, agent.Transform.Position.X, 3);
        Assert.Equal(6f, agent.RemainingDistance, 2);
        Assert.Equal(0f, agent.Velocity.Length(), 3);
    }

    [Fact]
    public void Warp_moves_at_once_and_repaths_to_the_same_destination()
    {
        var w = Harness.NewWorld();
        w.Navigation.Grid = OpenGround();
        var agent = Spawn(w, new Vector3(2, 0, 5));
        agent.Destination = new Vector3(12, 0, 5);

        // No frame runs after this, so the checks below hold for what Warp does before it returns.
        agent.Warp(new Vector3(10, 0, 15));

        Assert.Equal(new Vector3(10, 0, 15), agent.Transform.Position);
        Assert.True(agent.HasPath);
        Assert.Equal(MathX.FlatDistance(new Vector3(10, 0, 15), new Vector3(12, 0, 5)), agent.RemainingDistance, 2);
    }

    [Fact]
    public void Without_a_grid_the_agent_walks_a_straight_line_and_reset_stands_it_still()
    {
        var w = Harness.NewWorld();
        var agent = Spawn(w, new Vector3(0, 1, 0));
        agent.Speed = 5;
        agent.Destination = new Vector3(0, 1, 3);
        w.RunFor(0.4f);
        Assert.Equal(2f, agent.Transform.Position.Z, 1);
        Assert.Equal(1f, agent.Transform.Position.Y, 3);

        agent.ResetPath();
        var at = agent.Transform.Position;
        w.RunFor(0.5f);
        Assert.Equal(at, agent.Transform.Position);
        Assert.False(agent.HasPath);
        // A reset clears the distance to zero, unlike an unreachable destination, which keeps
        // reporting the straight line.
        Assert.Equal(0f, agent.RemainingDistance);
    }

    [Fact]
    public void A_scene_without_a_grid_does_not_inherit_the_last_level_s_grid()
    {
        var w = Harness.NewWorld();
        w.Scenes.Register(0, world => world.Navigation.Grid = OpenGround());
        w.Scenes.Register(1, world => world.CreateObject("menu"));

        w.Scenes.LoadNow(0);
        // Scene 0 must really have a grid first, or the null after the second load would prove
        // nothing.
        Assert.NotNull(w.Navigation.Grid);
        w.Scenes.LoadNow(1);
        Assert.Null(w.Navigation.Grid);
    }
}

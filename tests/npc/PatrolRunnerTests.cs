/*
 * Drives a guard with a RunCirclesNavMesh runner round a few waypoints and checks which ones it
 * reaches, where it stops and what interrupts it. Each test creates a Patrol, which builds the
 * guard, its waypoints and the runner in a GuardScene and lets them start. Run then steps the
 * world frame by frame and adds each arrival to Reached. The interruption tests call the guard or
 * the runner directly and compare the runner's Enabled flag, waypoint index and target afterwards.
 */
using System.Numerics;
using ShadowErrands.Npc;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Npc;

/// <summary>Guards walking their waypoints: loops, single passes, stop points, and being stopped and started.</summary>
public class PatrolRunnerTests
{
    /// <summary>
    /// Three corners only: two legs of 6 m, then a diagonal of about 8.5 m back to the first.
    /// </summary>
    static readonly Vector3[] Square = { new(0, 0, 0), new(6, 0, 0), new(6, 0, 6) };

    sealed class Patrol
    {
        /// <summary>
        /// The player stands about 42 m from the origin, well away from the route.
        /// </summary>
        public readonly GuardScene Scene = new(playerAt: new Vector3(-30, 0, -30));
        public EnemyAI_Alternate Guard = null!;
        public RunCirclesNavMesh Runner = null!;
        /// <summary>Waypoints reached, in order, as the runner reports them.</summary>
        public readonly List<int> Reached = new();

        public Patrol(IReadOnlyList<Vector3> points, Action<RunCirclesNavMesh>? setup = null)
        {
            // A few metres short of the first waypoint, so reaching it is seen too.
            Guard = Scene.AddGuard((points.Count > 0 ? points[0] : Vector3.Zero) + new Vector3(-3, 0, 0), ai =>
            {
                // This callback runs inside World.Build, so the speed, the waypoints and whatever
                // setup changes are in place before the runner starts.
                Runner = ai.Owner.AddComponent<RunCirclesNavMesh>();
                Runner.speed = 1f;
                Runner.waypoint = points.Select((p, i) => (SceneObject?)Scene.World.CreateObject("Waypoint" + i).At(p)).ToArray();
                setup?.Invoke(Runner);
            });
            Scene.Settle();
        }

        /// <summary>Runs, noting each arrival by the waypoint it was at.</summary>
        public void Run(float seconds)
        {
            // Counting from the current total leaves out arrivals made before this call, such as
            // those during a RunUntil.
            int seen = Runner.Arrivals;
            for (float t = 0; t < seconds; t += Harness.Frame)
            {
                // The index is read before the frame, because the runner may move on to the next
                // waypoint during the same frame that counts the arrival.
                int at = Runner.currentWaypoint;
                Scene.World.RunFrames(1);
                if (Runner.Arrivals != seen) { seen = Runner.Arrivals; Reached.Add(at); }
            }
        }

        public Vector3 Position => Guard.Transform.Position;
    }

    [Fact]
    public void A_looping_patrol_walks_its_waypoints_round_and_round()
    {
        var p = new Patrol(Square);
        p.Run(40f);
        // Seven arrivals read 0,1,2,0,1,2,0, which takes two full laps and a third wrap back to
        // the start.
        Assert.True(p.Reached.Count >= 7, string.Join(",", p.Reached));
        for (int i = 0; i < p.Reached.Count; i++) Assert.Equal(i % 3, p.Reached[i]);
    }

    [Fact]
    public void A_single_pass_stands_still_at_its_last_waypoint()
    {
        var p = new Patrol(Square, r => r.repeatWaypoints = false);
        p.Run(30f);
        Assert.Equal(new[] { 0, 1, 2 }, p.Reached);
        // After the last arrival the runner switches itself off, drops its target and leaves the
        // body kinematic, so nothing carries the guard on.
        Assert.False(p.Runner.Enabled);
        Assert.Null(p.Runner.aicc!.Target);
        Assert.True(p.Guard.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.True(Vector3.Distance(p.Position, Square[2]) < 1.2f, p.Position.ToString());
    }

    [Fact]
    public void A_single_pass_told_to_stop_heads_for_its_stop_point_at_the_next_arrival()
    {
        var p = new Patrol(Square, r => { r.repeatWaypoints = false; r.SetStopPoint(2); });
        // The request comes before any arrival and does not turn the guard at once; it is acted on
        // at waypoint 0, from where the guard goes to point 2 without visiting point 1.
        p.Runner.isStop(true);
        p.Run(20f);
        Assert.False(p.Runner.Enabled);
        Assert.Same(p.Runner.waypoint[2]!.Transform, p.Runner.aicc!.Target);
        Assert.Equal(new[] { 0 }, p.Reached);         // the next arrival was the first waypoint...
        Assert.Equal(0, p.Runner.currentWaypoint);   // ...and it was not advanced past it
        Assert.True(Vector3.Distance(p.Position, Square[2]) < 1.5f, p.Position.ToString());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_patrol_switched_off_inside_its_arrival_wait_still_counts_arrivals_when_switched_on(bool wholeGuard)
    {
        var p = new Patrol(Square);
        // triggerHit goes up on arrival and stays up during the wait, so this stops the run just
        // as the wait begins.
        p.Scene.World.RunUntil(() => p.Runner.triggerHit, 10f, step: "arrive at the first waypoint");
        p.Run(0.5f);                       // inside the two-second wait
        // Deactivating the guard's object ends the wait's sequence before it could clear the flag.
        if (wholeGuard) p.Guard.Owner.SetActive(false); else p.Runner.Enabled = false;
        p.Scene.World.RunFrames(2);
        if (wholeGuard) p.Guard.Owner.SetActive(true); else p.Runner.Enabled = true;
        // A flag left up would keep later arrivals from being counted. The index is still 0
        // because the wait was cut short before it could advance.
        Assert.False(p.Runner.triggerHit);
        Assert.Equal(0, p.Runner.currentWaypoint);
        // Earlier arrivals are dropped, so waypoints 1 and 2 can only appear if the patrol really
        // went on after the switch.
        p.Reached.Clear();
        p.Run(20f);
        Assert.Contains(1, p.Reached);
        Assert.Contains(2, p.Reached);
    }

    [Fact]
    public void A_patrol_without_waypoints_does_nothing()
    {
        var p = new Patrol(Array.Empty<Vector3>());
        p.Run(3f);
        Assert.Empty(p.Reached);
        // With an empty array the runner stays enabled but idle, and must not index into the
        // waypoints.
        Assert.True(p.Runner.Enabled);
        Assert.Null(p.Runner.aicc!.Target);
    }

    [Fact]
    public void Detection_stops_the_patrol_watching_again_restarts_it_from_the_first_waypoint_and_death_ends_it()
    {
        var p = new Patrol(Square);
        // Being on the way to index 2 makes a restart at 0 distinguishable from a patrol that
        // simply resumes.
        p.Scene.World.RunUntil(() => p.Runner.currentWaypoint == 2, 20f, step: "on the way to the third waypoint");
        p.Guard.PlayerDetected();
        Assert.False(p.Runner.Enabled);
        Assert.Same(p.Scene.Player.Transform, p.Runner.aicc!.Target);

        p.Guard.IdleWatch();
        Assert.True(p.Runner.Enabled);
        Assert.Equal(0, p.Runner.currentWaypoint);
        Assert.Same(p.Runner.waypoint[0]!.Transform, p.Runner.aicc.Target);
        // The chase may have changed the agent's speed, so the restart has to put the patrol's own
        // speed back.
        Assert.Equal(p.Runner.speed, p.Runner.nma!.Speed);

        p.Guard.GetHit(1000, false);
        Assert.False(p.Runner.Enabled);
        p.Guard.IdleWatch();               // the dead stay down
        Assert.False(p.Runner.Enabled);
    }

    [Fact]
    public void The_players_sight_volume_neither_wakes_nor_sleeps_a_patrol()
    {
        var p = new Patrol(Square);
        var sight = p.Scene.World.CreateObject("Sight").AddComponent<enemyInSight>();
        var capsule = p.Guard.GetComponent<CapsuleCollider>()!;
        // The trigger callback is called by hand, so no physics overlap is needed. AddGuard sets
        // Optimized_AI to NO, and such a guard must keep running when the sight volume leaves it.
        sight.OnTriggerExit(capsule);
        Assert.True(p.Guard.Enabled);
        Assert.True(p.Runner.nma!.Enabled);
        p.Run(10f);
        Assert.NotEmpty(p.Reached);
    }
}

/*
 * Checks the ways a level can end: a scripted event, a tagged body reaching a place, an explicit
 * failure and the level timer. A test first creates a Scene, which owns a fresh world and a
 * GameManager and collects the result of each Ended call in a list. It then adds objectives or
 * failures, advances simulated time and checks that list, the objective's Reached flag or the
 * manager's FailedBy. In the list, true stands for success and false for failure.
 */
using System.Numerics;
using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Level;

public class ObjectiveTests
{
    sealed class Scene
    {
        public readonly World W = Harness.NewWorld();
        public readonly GameManager Gm;
        public readonly List<bool> Ends = new();

        public Scene()
        {
            Gm = W.CreateObject(GameManager.ObjectName).AddComponent<GameManager>();
            // Subscribed before the first frame runs, so an ending raised as early as that frame
            // would still be recorded.
            Gm.Ended += Ends.Add;
            W.RunFrames(1);
        }

        /// <summary>A body tagged <paramref name="tag"/> that walks in and out of places.</summary>
        public SceneObject Body(string tag, Vector3 at)
        {
            SceneObject body = null!;
            W.Build(() =>
            {
                body = W.CreateObject("Body");
                body.Tag = tag;
                body.Transform.Position = at;
                body.AddComponent(new BoxCollider { Size = Vector3.One });
                // Kinematic, so the body stays where a test puts it and moves only when its
                // position is written.
                body.AddComponent(new Rigidbody { IsKinematic = true });
            });
            return body;
        }

        public ReachPlaceObjective Place(Vector3 at, string tag = "Player", Func<bool>? condition = null)
        {
            ReachPlaceObjective goal = null!;
            W.Build(() =>
            {
                var o = W.CreateObject("Exit");
                o.Transform.Position = at;
                // The box reaches 1.5 from its centre and a body 0.5 from its own, so a body 10
                // away starts with a gap of 8 and is clearly outside.
                o.AddComponent(new BoxCollider { Size = new Vector3(3, 3, 3), IsTrigger = true });
                goal = o.AddComponent<ReachPlaceObjective>();
                goal.ArrivingTag = tag;
                goal.Condition = condition;
            });
            return goal;
        }
    }

    [Fact]
    public void A_scene_event_objective_completes_the_level_after_its_delay_and_only_once()
    {
        var s = new Scene();
        var goal = s.Gm.Owner.AddComponent<SceneEventObjective>();
        goal.CompletionDelay = 2;
        // Waits longer than the 2 s delay before Achieve, which shows that the delay counts from
        // Achieve and not from the start of the level.
        s.W.RunFor(3f);
        Assert.Empty(s.Ends);
        goal.Achieve();
        goal.Achieve();
        s.W.RunFor(1.9f);
        Assert.Empty(s.Ends);
        s.W.RunFor(0.2f);
        Assert.Equal(new[] { true }, s.Ends);
        s.Gm.AddCash(10);   // a later check finds it met again, but the level has ended
        s.W.RunFor(3f);
        Assert.Single(s.Ends);
    }

    [Theory]
    // who arrives, is the condition true on arrival, becomes true while standing there, reached
    [InlineData("Player", true, false, true)]
    [InlineData("Player", false, false, false)]
    [InlineData("Player", false, true, true)]
    [InlineData("PlayerCar", true, false, false)]
    public void A_place_is_reached_by_its_tag_with_its_condition_holding(string arriving, bool condition, bool laterTrue, bool reached)
    {
        var s = new Scene();
        bool holds = condition;
        var goal = s.Place(new Vector3(10, 0, 0), "Player", () => holds);
        var body = s.Body(arriving, new Vector3(0, 0, 0));
        s.W.RunFor(0.2f);
        body.Transform.Position = new Vector3(10, 0, 0);
        s.W.RunFor(0.3f);
        // The objective's condition reads this captured variable, so the change reaches it while
        // the body is already inside. The third row passes only if the condition is checked again
        // after entry.
        if (laterTrue) holds = true;
        s.W.RunFor(1.5f);
        Assert.Equal(reached, goal.Reached);
        Assert.Equal(reached ? new[] { true } : Array.Empty<bool>(), s.Ends);
    }

    [Fact]
    public void Leaving_the_place_before_the_condition_holds_does_not_count()
    {
        var s = new Scene();
        bool holds = false;
        var goal = s.Place(new Vector3(10, 0, 0), condition: () => holds);
        var body = s.Body("Player", new Vector3(10, 0, 0));
        s.W.RunFor(0.3f);
        body.Transform.Position = new Vector3(-10, 0, 0);
        s.W.RunFor(0.3f);
        // The condition turns true with the body 20 away from the place, so the earlier visit must
        // not be remembered.
        holds = true;
        s.W.RunFor(0.5f);
        Assert.False(goal.Reached);
    }

    [Fact]
    public void A_vehicle_goal_counts_the_car_and_not_the_player_on_foot()
    {
        var s = new Scene();
        var goal = s.Place(new Vector3(10, 0, 0), "PlayerCar");
        s.Body("Player", new Vector3(10, 0, 0));
        s.W.RunFor(0.5f);
        Assert.False(goal.Reached);
        // The player is still standing in the place when the car arrives, so the tag alone decides
        // the result.
        s.Body("PlayerCar", new Vector3(10, 0, 0));
        s.W.RunFor(0.5f);
        Assert.True(goal.Reached);
    }

    [Theory]
    [InlineData(FailReason.Dropped)]
    [InlineData(FailReason.ProtectedHarmed)]
    public void A_failure_ends_the_level_with_its_reason_and_a_later_goal_changes_nothing(FailReason reason)
    {
        var s = new Scene();
        var goal = s.Gm.Owner.AddComponent<SceneEventObjective>();
        var failure = s.Gm.Owner.AddComponent<LevelFailure>();
        failure.Reason = reason;
        failure.Fail();
        s.W.RunFor(1.1f);
        // Achieved 1.1 s after the failure, with 2 s more for any completion to show; the list
        // must still hold just the one false.
        goal.Achieve();
        s.W.RunFor(2f);
        Assert.Equal(new[] { false }, s.Ends);
        Assert.Equal(reason, s.Gm.FailedBy);
    }

    [Fact]
    public void The_level_timer_fails_with_the_timer_as_its_reason()
    {
        var s = new Scene();
        s.Gm.Level_clockTime = 1.2f;
        s.Gm.allowTimer = true;
        // Runs well past the 1.2 set on the clock.
        s.W.RunFor(3f);
        Assert.Equal(FailReason.Timer, s.Gm.FailedBy);
    }
}

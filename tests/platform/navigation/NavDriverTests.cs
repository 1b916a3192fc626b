/*
 * Tests how NavDriver steers a NavAgent towards a target transform and passes the resulting speed
 * to an Animator. SpawnGuard builds the three together; a test then sets Agent.Speed and
 * Driver.Target, runs frames and reads the agent and the animator's Speed parameter. Agent.Speed
 * acts here as a fraction of RunSpeed: 0.8 with a run speed of 4 gives 3.2 m/s.
 */
using System.Numerics;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Platform.Navigation;

public class NavDriverTests
{
    sealed class Guard
    {
        public NavAgent Agent = null!;
        public NavDriver Driver = null!;
        public Animator Animator = null!;
    }

    static Guard SpawnGuard(World w, Vector3 at)
    {
        var g = new Guard();
        // The callback fills the guard's fields, so they can be used only after Build has run it.
        w.Build(() =>
        {
            var o = w.CreateObject("guard").At(at);
            g.Agent = o.AddComponent<NavAgent>();
            g.Driver = o.AddComponent<NavDriver>();
            // The animator sits on the model below the guard's root, as content builds it.
            var model = w.CreateObject("model", o);
            g.Animator = model.AddComponent<Animator>();
            var c = new AnimatorController("guard");
            c.AddFloat("Speed");
            c.BaseLayer.AddState("Locomotion", 1f, loop: true);
            g.Animator.Controller = c;
        });
        g.Driver.RunSpeed = 4;
        // No damping, so the parameter shows the current speed and the tests can compare it
        // without waiting for it to settle.
        g.Driver.SpeedDampTime = 0;
        return g;
    }

    static NavGrid OpenGround() =>
        NavGrid.Bake(new Vector3(-20, 0, -20), new Vector3(20, 0, 20), 0.5f, 0.3f, (_, _) => false);

    [Fact]
    public void Without_a_target_the_character_stands_still_and_animates_as_standing()
    {
        var w = Harness.NewWorld();
        w.Navigation.Grid = OpenGround();
        var g = SpawnGuard(w, Vector3.Zero);
        var waypoint = w.CreateObject("waypoint").At(new Vector3(10, 0, 0));
        g.Agent.Speed = 1;
        g.Driver.Target = waypoint.Transform;
        // Half a second at 1 x 4 m/s covers about 2 of the 10 m, so the guard is still in full
        // walk when checked.
        w.RunFor(0.5f);
        Assert.True(g.Agent.HasPath);
        Assert.Equal(1f, g.Animator.GetFloat("Speed"), 2);

        g.Driver.Target = null;             // IdleWatch: target none, speed 0
        g.Agent.Speed = 0;
        // Two frames let the driver take in the change before the resting position is sampled.
        w.RunFrames(2);
        var at = g.Agent.Transform.Position;
        w.RunFor(2f);

        Assert.Equal(at, g.Agent.Transform.Position);
        Assert.False(g.Agent.HasPath);
        Assert.Equal(0f, g.Animator.GetFloat("Speed"));
    }

    [Fact]
    public void Follows_a_moving_target_repathing_a_few_times_a_second_at_most()
    {
        var w = Harness.NewWorld();
        w.Navigation.Grid = OpenGround();
        var g = SpawnGuard(w, new Vector3(-10, 0, 0));
        g.Agent.Speed = 0.8f;              // chasing
        g.Agent.StoppingDistance = 0.7f;
        var player = w.CreateObject("player").At(new Vector3(0, 0, 0));
        g.Driver.Target = player.Transform;

        // The player walks away along z at 1 m/s for 3 s.
        for (int i = 0; i < 180; i++)
        {
            player.Transform.Position += new Vector3(0, 0, 1f / 60f);
            w.RunFrames(1);
        }

        Assert.InRange(g.Agent.PathRequests, 6, 13);   // RepathInterval 0.25 s: at most 4 a second, plus the first
        // At 3.2 m/s the guard has covered at most 9.6 m of a chase longer than 10 m, so it is
        // still at full speed.
        Assert.Equal(0.8f * 4f, g.Agent.Velocity.Length(), 1);
        Assert.Equal(0.8f, g.Animator.GetFloat("Speed"), 2);   // relative to the run speed

        w.RunFor(5f);
        // The player now stands still, so the guard closes in to its stopping distance of 0.7 m.
        Assert.InRange(MathX.FlatDistance(g.Agent.Transform.Position, player.Transform.Position), 0.6f, 0.8f);
        Assert.Equal(0f, g.Animator.GetFloat("Speed"));
    }

    [Fact]
    public void Target_switch_repaths_at_once()
    {
        var w = Harness.NewWorld();
        w.Navigation.Grid = OpenGround();
        var g = SpawnGuard(w, Vector3.Zero);
        var a = w.CreateObject("a").At(new Vector3(5, 0, 0));
        var b = w.CreateObject("b").At(new Vector3(-5, 0, 0));
        g.Driver.Target = a.Transform;
        w.RunFrames(3);
        Assert.Equal(a.Transform.Position, g.Agent.Destination);

        g.Driver.Target = b.Transform;     // the next waypoint of a patrol
        // Two frames are about 0.03 s, far less than the 0.25 s repath interval, so a change of
        // target must not wait for it.
        w.RunFrames(2);                    // one physics step
        Assert.Equal(b.Transform.Position, g.Agent.Destination);
    }

    [Fact]
    public void Speed_parameter_can_carry_metres_per_second()
    {
        var w = Harness.NewWorld();
        var g = SpawnGuard(w, Vector3.Zero);
        g.Driver.SpeedParameterRelative = false;
        g.Agent.Speed = 0.5f;
        g.Driver.Target = w.CreateObject("far").At(new Vector3(30, 0, 0)).Transform;
        w.RunFor(1f);
        // 0.5 x 4 = 2 m/s; a relative parameter would read 0.5.
        Assert.Equal(2f, g.Animator.GetFloat("Speed"), 2);
    }
}

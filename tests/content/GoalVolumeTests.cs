/*
 * Counts a goal's enter events while a tagged player is moved onto it, away and back again, with
 * three frames run after each move so that the world can notice the change.
 */
using System.Numerics;
using ShadowErrands.Content.Kit;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Content;

public class GoalVolumeTests
{
    [Fact]
    public void Only_the_players_body_reaches_a_goal_not_the_triggers_it_carries()
    {
        var w = Harness.NewWorld();
        var root = w.CreateObject("Level");
        var goal = GoalVolume.Build(w, root, "Goal", new Vector3(10, 0, 0), new Vector3(2, 2, 2));
        int reached = 0;
        goal.OnPlayerEnter.AddListener(() => reached++);

        var player = w.CreateObject("Player");
        player.Tag = "Player";
        player.AddComponent(new Rigidbody { IsKinematic = true });
        player.AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0) });
        var sight = w.CreateObject("Sight", player);
        // The goal is 10 away from the player, so a radius of 12 reaches into it while the 0.3
        // capsule stays well outside; an event at this point could come from this trigger alone.
        sight.AddComponent(new SphereCollider { Radius = 12f, IsTrigger = true });
        w.RunFrames(3);
        Assert.Equal(0, reached);       // the sight sphere already overlaps the goal

        player.Transform.Position = new Vector3(10, 0, 0);
        w.RunFrames(3);
        Assert.Equal(1, reached);
        player.Transform.Position = Vector3.Zero;
        w.RunFrames(3);
        player.Transform.Position = new Vector3(10, 0, 0);
        w.RunFrames(3);
        Assert.Equal(1, reached);       // a goal is reached once
    }
}

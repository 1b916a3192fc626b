/*
 * Puts a guard into a named animator state and calls Sleep directly, to check that the knock-out
 * states keep both the AI and the animator running while a watching guard does go to sleep.
 */
using ShadowErrands.Content.Prefabs;
using System.Numerics;
using ShadowErrands.Npc;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Npc;

public class TakeDownSleepTests
{
    [Theory]
    [InlineData("GetKnockOutAnim1", true)]
    [InlineData("GetCounterKnockOutAnim1", true)]
    [InlineData("IdleWatch", false)]
    public void A_guard_in_a_take_down_is_not_put_to_sleep_when_it_leaves_the_players_sight(string state, bool staysAwake)
    {
        var scene = new GuardScene(new Vector3(-10, 0, 0));
        var guard = GuardPrefab.Build(scene.World, null, new Vector3(0, 0.02f, 0), new GuardOptions { Asleep = false, Vision = false });
        scene.World.RunFrames(2);
        var animator = guard.Root.GetComponent<Animator>()!;
        animator.Play(state);
        // One frame lets the animator settle in the state before Sleep is called.
        scene.World.RunFrames(1);
        guard.AI.Sleep();
        Assert.Equal(staysAwake, animator.Enabled);
        Assert.Equal(staysAwake, guard.AI.Enabled);
    }
}

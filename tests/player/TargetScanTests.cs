/*
 * Checks how PlayerScript picks the enemy to shoot at from enemiesInSight. The tests fill that
 * list by hand, then scan either by calling CheckDistance directly or by letting FixedUpdate do it
 * while isFiring is set. The result is read from currentFireTarget, which outlives a scan, and
 * closestDistance, which has to be back at NoTargetDistance once a scan ends.
 */
using System.Numerics;
using ShadowErrands.Platform;
using ShadowErrands.PlayerCharacter;

namespace ShadowErrands.Tests.Player;

public class TargetScanTests
{
    [Fact]
    public void While_firing_the_player_turns_about_the_vertical_axis_to_the_nearest_enemy_in_sight()
    {
        var r = new PlayerRig(melee: "");
        // Listed first but 30 m away. The other guard is 12 m off on the level and 4 m up, about
        // 12.65 m in a straight line, so it must win despite coming later in the list.
        var far = r.Guard(new Vector3(0, 0, -30), name: "Far");
        // Nearer, off to one side and standing on a roof 4 m up.
        var near = r.Guard(new Vector3(12 * MathF.Sin(1f), 4, 12 * MathF.Cos(1f)), name: "Near");
        r.Ps.enemiesInSight.Add(far.Owner);
        r.Ps.enemiesInSight.Add(near.Owner);

        r.Ps.isFiring = true;
        // Called directly, so exactly one scan and turn take place and no world frame moves
        // anyone.
        r.Ps.FixedUpdate();

        Assert.Same(near.Owner, r.Ps.currentFireTarget);
        // Back at its starting value, so the next scan compares against the full range and not
        // against this scan's winner.
        Assert.Equal(PlayerScript.NoTargetDistance, r.Ps.closestDistance);
        var fwd = r.Player.Transform.Forward;
        // No tilt toward the roof: the player's forward direction stays level and matches the
        // level direction to the target.
        Assert.Equal(0f, fwd.Y, 4);
        var flatToNear = Vector3.Normalize(near.Transform.Position with { Y = 0 } - r.Player.Transform.Position with { Y = 0 });
        Assert.Equal(1f, Vector3.Dot(fwd, flatToNear), 4);
    }

    /// <summary>
    /// Both the limit and the ties follow from a strict comparison: 100 is not under 100, so there
    /// is no target, and a second enemy at 20 m does not beat the first at 20 m.
    /// </summary>
    [Theory]
    // distances of the enemies in list order, index expected as the target (-1 none)
    [InlineData(new[] { 100f }, -1)]
    [InlineData(new[] { 99.9f }, 0)]
    [InlineData(new[] { 100f, 99.9f }, 1)]
    [InlineData(new[] { 20f, 20f }, 0)]     // a tie keeps the earlier enemy
    [InlineData(new[] { 30f, 12f, 12f }, 1)]
    public void The_nearest_enemy_under_100_m_wins_and_ties_keep_the_earlier_one(float[] distances, int expected)
    {
        var r = new PlayerRig(melee: "");
        var guards = new List<SceneObject>();
        for (int i = 0; i < distances.Length; i++)
        {
            // Spread round the player so no two stand in the same place.
            float angle = i * 2.1f;
            // Sine and cosine of one angle scaled by the distance keep the guard exactly that far
            // from the origin, whatever its bearing.
            var g = r.Guard(new Vector3(MathF.Sin(angle) * distances[i], 0, MathF.Cos(angle) * distances[i]), name: "G" + i);
            guards.Add(g.Owner);
            r.Ps.enemiesInSight.Add(g.Owner);
        }
        r.W.RunFrames(1);
        r.Ps.CheckDistance();
        Assert.Same(expected < 0 ? null : guards[expected], r.Ps.currentFireTarget);
        Assert.Equal(PlayerScript.NoTargetDistance, r.Ps.closestDistance);
    }

    [Fact]
    public void A_dead_enemy_is_dropped_from_sight_and_clears_the_target_for_that_scan_only()
    {
        var r = new PlayerRig(melee: "");
        var near = r.Guard(new Vector3(0, 0, 5), name: "Near");
        var dead = r.Guard(new Vector3(0, 0, -8), name: "Dead");
        r.W.RunFrames(1);
        dead.GetHit(1000, false);
        Assert.True(dead.isDead);
        r.Ps.enemiesInSight.Add(near.Owner);
        r.Ps.enemiesInSight.Add(dead.Owner);

        // Meeting the dead enemy removes it from the list and leaves the target null, even though
        // a living one at 5 m was listed before it. The next scan finds just the living one and
        // takes it.
        r.Ps.CheckDistance();
        Assert.Null(r.Ps.currentFireTarget);
        Assert.Equal(new[] { near.Owner }, r.Ps.enemiesInSight);

        r.Ps.CheckDistance();
        Assert.Same(near.Owner, r.Ps.currentFireTarget);
    }

    [Fact]
    public void An_enemy_that_left_sight_stays_the_target_and_no_scan_runs_unless_firing()
    {
        var r = new PlayerRig(melee: "");
        var g = r.Guard(new Vector3(3, 0, 4));
        r.W.RunFrames(1);
        r.Ps.enemiesInSight.Add(g.Owner);
        // An enemy is in sight but isFiring is off, so these frames must leave the target unset.
        r.W.RunFor(0.2f);
        Assert.Null(r.Ps.currentFireTarget);

        r.Ps.isFiring = true;
        r.W.RunFrames(2);
        Assert.Same(g.Owner, r.Ps.currentFireTarget);
        // With the list empty a scan has nothing to compare, and it must leave the old target in
        // place instead of clearing it.
        r.Ps.enemiesInSight.Clear();
        r.W.RunFrames(2);
        Assert.Same(g.Owner, r.Ps.currentFireTarget);
    }
}

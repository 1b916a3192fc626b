/*
 * Checks what a guard's death does: the kill count, drops, events, the switching off of its parts
 * and the delayed deactivation of its object. Tests configure a guard in the AddGuard callback,
 * let the scene settle, and only then write the manager's levelEnemies and enemiesDefeated, so the
 * values in a test row are the ones in force when the hit lands. The kill is counted before drop
 * conditions and events are judged, and most expected values depend on that order.
 */
using System.Numerics;
using ShadowErrands.Level;
using ShadowErrands.Npc;
using ShadowErrands.Platform;
using static ShadowErrands.Npc.EnemyAI_Alternate;

namespace ShadowErrands.Tests.Npc;

public class GuardDeathTests
{
    static readonly Vector3 GuardAt = new(4, 0, 2);

    /// <summary>
    /// Returns a factory, so the object is made only when the factory is called with a world.
    /// </summary>
    static Func<World, SceneObject> DropTemplate(string name) => w =>
    {
        var o = w.CreateObject(name);
        o.SetActive(false);   // a template is stored inactive; placing it activates the copy
        return o;
    };

    /// <summary>
    /// Rows give the counts before the kill, but the condition is judged after it. With 3 enemies
    /// and 2 already defeated, AllEnemiesKilled sees 3 of 3 and places the drop. NumberOfEnemies
    /// needs an exact match: naming 2, it places at 1 + 1 but not at 2 + 1. The value 7 matches no
    /// condition and places nothing.
    /// </summary>
    [Theory]
    // condition, level's enemies, defeated before this kill, count named by the drop, placed
    [InlineData(EnableAfter.ThisEnemyKilled, 5, 0, 0, true)]
    [InlineData(EnableAfter.AllEnemiesKilled, 3, 2, 0, true)]
    [InlineData(EnableAfter.AllEnemiesKilled, 3, 1, 0, false)]
    [InlineData(EnableAfter.NumberOfEnemies, 5, 1, 2, true)]
    [InlineData(EnableAfter.NumberOfEnemies, 5, 2, 2, false)]
    [InlineData((EnableAfter)7, 1, 0, 1, false)]
    public void A_death_drop_is_placed_at_the_feet_when_its_condition_holds_after_this_kill(
        EnableAfter when, int levelEnemies, int defeatedBefore, int namedCount, bool placed)
    {
        var scene = new GuardScene(new Vector3(-10, 0, 0));
        var ai = scene.AddGuard(GuardAt, g =>
        {
            g.instantiateObject = new Func<World, SceneObject>?[] { DropTemplate("Drop") };
            g.instantiateAfter = new[] { when };
            g.InstantiateAfter_NoKilled = new[] { namedCount };
        });
        scene.Settle();
        scene.Manager.levelEnemies = levelEnemies;
        scene.Manager.enemiesDefeated = defeatedBefore;
        // Read before the hit, because the expected drop position is this point raised by 0.1.
        var feet = ai.Transform.Position;

        ai.GetHit(1000, true);

        var drop = scene.World.Find("Drop");
        Assert.Equal(placed, drop != null);
        // Rows that expect no drop are finished here, as there is no object to examine.
        if (drop == null) return;
        Assert.True(drop.ActiveInHierarchy);
        Assert.Equal(feet + new Vector3(0, 0.1f, 0), drop.Transform.Position);
    }

    [Fact]
    public void Several_drops_each_follow_their_own_condition_in_order()
    {
        var scene = new GuardScene(new Vector3(-10, 0, 0));
        var ai = scene.AddGuard(GuardAt, g =>
        {
            g.instantiateObject = new Func<World, SceneObject>?[] { DropTemplate("Cash"), DropTemplate("Key"), DropTemplate("Map") };
            g.instantiateAfter = new[] { EnableAfter.NumberOfEnemies, EnableAfter.AllEnemiesKilled, EnableAfter.NumberOfEnemies };
            // The three arrays are matched by index. One earlier kill plus this one makes 2, so
            // Cash, naming 2, is placed; Key needs all 4; Map names 1, which has already been
            // passed.
            g.InstantiateAfter_NoKilled = new[] { 2, 0, 1 };
        });
        scene.Settle();
        scene.Manager.levelEnemies = 4;
        scene.Manager.enemiesDefeated = 1;

        ai.GetHit(1000, false);

        Assert.NotNull(scene.World.Find("Cash"));
        Assert.Null(scene.World.Find("Key"));
        Assert.Null(scene.World.Find("Map"));
    }

    /// <summary>
    /// In the first row 1 + 1 = 2 meets both the level's total and NoKilled, so all three events
    /// fire. When the kill is not counted the total stays as it was, yet 1 of 1 still satisfies
    /// both conditions, so those events fire with the old count.
    /// </summary>
    [Theory]
    // counts the kill, level's enemies, defeated before, NoKilled, events seen (name:defeated count at that moment)
    [InlineData(true, 2, 1, 2, "AllKilled:2 NoOfKilled:2 ThisKilled:2")]
    [InlineData(true, 3, 0, 2, "ThisKilled:1")]
    [InlineData(true, 3, 1, 2, "NoOfKilled:2 ThisKilled:2")]
    [InlineData(false, 1, 1, 1, "AllKilled:1 NoOfKilled:1 ThisKilled:1")]
    [InlineData(false, 2, 1, 2, "ThisKilled:1")]
    public void The_first_death_fires_all_killed_then_number_killed_then_this_killed_with_counts_that_include_it(
        bool counts, int levelEnemies, int defeatedBefore, int noKilled, string expected)
    {
        var scene = new GuardScene(new Vector3(-10, 0, 0));
        var seen = new List<string>();
        var ai = scene.AddGuard(GuardAt, g =>
        {
            g.incrementEnemiesKilled = counts;
            g.NoKilled = noKilled;
            // Each listener notes the count at the moment it runs, so one string proves both the
            // order of the events and that counting comes before them.
            g.ThisKilled.AddListener(() => seen.Add("ThisKilled:" + scene.Manager.enemiesDefeated));
            g.AllKilled.AddListener(() => seen.Add("AllKilled:" + scene.Manager.enemiesDefeated));
            g.NoOfKilled.AddListener(() => seen.Add("NoOfKilled:" + scene.Manager.enemiesDefeated));
        });
        scene.Settle();
        scene.Manager.levelEnemies = levelEnemies;
        scene.Manager.enemiesDefeated = defeatedBefore;

        ai.GetHit(500, true);

        Assert.Equal(expected, string.Join(" ", seen));
        Assert.Equal(defeatedBefore + (counts ? 1 : 0), scene.Manager.enemiesDefeated);
    }

    [Fact]
    public void Further_lethal_hits_count_no_second_kill_place_no_drop_and_fire_no_event()
    {
        var scene = new GuardScene(new Vector3(-10, 0, 0));
        int events = 0;
        var ai = scene.AddGuard(GuardAt, g =>
        {
            g.instantiateObject = new Func<World, SceneObject>?[] { DropTemplate("Drop") };
            g.instantiateAfter = new[] { EnableAfter.ThisEnemyKilled };
            g.InstantiateAfter_NoKilled = new[] { 0 };
            g.ThisKilled.AddListener(() => events++);
            g.AllKilled.AddListener(() => events++);
        });
        scene.Settle();
        scene.Manager.levelEnemies = 1;

        ai.GetHit(1000, false);
        ai.GetHit(1000, true);
        // The same death is attempted by a second direct hit, by the animation route and, three
        // frames later, by a smaller hit; none may repeat its effects.
        ai.CallGetHitFromAnimator();
        scene.World.RunFrames(3);
        ai.GetHit(40, true);

        Assert.Equal(1, scene.Manager.enemiesDefeated);
        Assert.Equal(2, events);   // ThisKilled and AllKilled, once each
        int drops = 0;
        // Inactive objects are counted too, so a second copy that was placed but left switched off
        // would still be noticed.
        scene.World.Visit(o => { if (o.Name == "Drop") drops++; }, includeInactive: true);
        Assert.Equal(1, drops);
        Assert.Equal(0, ai.hm!.health);
        Assert.True(ai.isDead);
        Assert.Equal("Untagged", ai.Owner.Tag);
    }

    /// <summary>
    /// Health is held at zero and not allowed to go negative: 30 less 20 leaves 10, and the next 20
    /// leaves 0, not -10. One point left, as with 10 + 10 + 9, keeps the guard alive.
    /// </summary>
    [Theory]
    // health, damage of each hit, dead afterwards, health afterwards
    [InlineData(30, new[] { 30 }, true, 0)]
    [InlineData(30, new[] { 29 }, false, 1)]
    [InlineData(30, new[] { 20, 20 }, true, 0)]
    [InlineData(30, new[] { 10, 10, 9 }, false, 1)]
    public void Damage_is_taken_while_health_is_above_zero_and_a_lethal_hit_leaves_exactly_zero(
        int health, int[] hits, bool dead, int healthAfter)
    {
        var scene = new GuardScene(new Vector3(-10, 0, 0));
        var ai = scene.AddGuard(GuardAt, health: health);
        scene.Settle();
        scene.Manager.levelEnemies = 1;
        foreach (var d in hits) ai.GetHit(d, false);
        Assert.Equal(dead, ai.isDead);
        Assert.Equal(healthAfter, ai.hm!.health);
        Assert.Equal(dead ? 1 : 0, scene.Manager.enemiesDefeated);
        Assert.Equal(dead, ai.animator!.GetBool("Dead"));
    }

    [Fact]
    public void The_take_down_animation_event_kills_through_the_animation_driven_hit()
    {
        var scene = new GuardScene(new Vector3(-10, 0, 0));
        var ai = scene.AddGuard(GuardAt, health: 999);
        scene.Settle();
        // Dispatch finds the method by name and returns how many receivers it reached, so renaming
        // the method without updating the animation event would break this route. The hit must be
        // enough for a guard with 999 health.
        int told = AnimationEvents.Dispatch(ai.animator!, nameof(EnemyAI_Alternate.CallGetHitFromAnimator));
        Assert.Equal(1, told);
        Assert.True(ai.isDead);
        Assert.Equal(1, scene.Manager.enemiesDefeated);
    }

    [Fact]
    public void A_dead_guard_switches_off_at_once_and_its_object_goes_inactive_five_seconds_later()
    {
        var scene = new GuardScene(new Vector3(-10, 0, 0));
        var ai = scene.AddGuard(GuardAt);
        // The marker and the badge are both child objects with mesh renderers, but only the one
        // named radarSprite may be hidden by the death. They are added before Settle, and the
        // guard's list s must contain the marker's renderer.
        var marker = scene.World.CreateObject("radarSprite", ai.Owner);
        marker.AddComponent(new MeshRenderer(PrimitiveShape.Plane, Color.White));
        var other = scene.World.CreateObject("Badge", ai.Owner);
        other.AddComponent(new MeshRenderer(PrimitiveShape.Box, Color.White));
        scene.Settle();

        ai.GetHit(1000, false);

        var g = ai.Owner;
        Assert.False(ai.Enabled);
        Assert.False(ai.nma!.Enabled);
        Assert.Equal(0, ai.nma.Speed);
        Assert.False(ai.aicc!.Enabled);
        Assert.False(g.GetComponent<CapsuleCollider>()!.Enabled);
        Assert.False(ai.rightforearm!.GetComponent<BoxCollider>()!.Enabled);
        Assert.False(scene.Fist(ai).Enabled);
        Assert.True(ai.cacheRigibody!.IsKinematic);
        Assert.False(marker.ActiveSelf);
        Assert.True(other.ActiveSelf);
        Assert.Contains(ai.s, r => r.Owner == marker);

        // The two runs add up to 4.9 and then 5.1 seconds, which brackets the five-second delay.
        scene.World.RunFor(4.9f);
        Assert.True(g.ActiveSelf);
        scene.World.RunFor(0.2f);
        Assert.False(g.ActiveSelf);
    }

    [Theory]
    [InlineData("PlayerCar", true)]
    [InlineData("Delivery", true)]
    [InlineData("Untagged", false)]
    public void A_car_or_delivery_that_strikes_the_guard_kills_it_whatever_its_health(string tag, bool kills)
    {
        var scene = new GuardScene(new Vector3(-10, 0, 0));
        var ai = scene.AddGuard(GuardAt, health: 300);
        // The car's front is 4 - 1.9 = 2.1 from the guard's centre at the start. Sixty steps of
        // 0.1 carry the car 6 units, right through the guard to z = -2 relative to it.
        var car = scene.World.CreateObject("Car").At(GuardAt + new Vector3(0, 0.8f, 4));
        car.Tag = tag;
        car.AddComponent(new Rigidbody { IsKinematic = true });
        car.AddComponent(new BoxCollider { Size = new Vector3(1.8f, 1.4f, 3.8f) });
        scene.Settle();

        for (int i = 0; i < 60; i++)
        {
            car.Transform.Position += new Vector3(0, 0, -0.1f);
            // A frame runs after each small step, so contact is found on the way through and not
            // skipped by one large jump.
            scene.World.RunFrames(1);
        }

        Assert.Equal(kills, ai.isDead);
        // The strike takes all 300 health at once, while the untagged car must leave it untouched.
        Assert.Equal(kills ? 0 : 300, ai.hm!.health);
    }
}

/*
 * Builds guards with GuardPrefab.Build and checks how they fight, sleep, bleed and die.
 * GuardPrefabTests puts each guard in a GuardScene with only a floor, a manager and a player,
 * while GuardInLevelTests puts one in a level started by GameplayFixture, so waking, pathing and
 * kill counting run together. The tests move simulated time on with Step, RunFor and RunUntil, so
 * a check placed straight after GetHit sees what that call did by itself. RecordDamage has to
 * subscribe before the fight runs, because it notes only the hits raised from then on.
 */
using ShadowErrands.Content.Prefabs;
using System.Numerics;
using ShadowErrands.Level;
using ShadowErrands.Npc;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Npc;

public class GuardPrefabTests
{
    /// <summary>Each damage the player takes, with the guard's state at that moment.</summary>
    static List<(float time, int amount, string state)> RecordDamage(ThirdPersonController player, GuardParts guard)
    {
        // The list is handed back while still empty and fills as the world runs. The handler reads
        // the animator during the Damaged event, so the state belongs to that very hit.
        var hits = new List<(float, int, string)>();
        player.Damaged += d => hits.Add(((float)player.World.Time.Time, d, guard.Figure.Animator.CurrentStateName()));
        return hits;
    }

    [Fact]
    public void A_guard_chases_the_player_and_its_fist_hurts_once_per_landing_punch()
    {
        var scene = new GuardScene(new Vector3(0, 0, 6));
        // Awake and already detected, the guard needs neither waking nor sight of the player,
        // which leaves only the approach and the punches under test.
        var guard = GuardPrefab.Build(scene.World, null, Vector3.Zero,
            new GuardOptions { Asleep = false, StartsDetected = true, PunchInterval = 1.5f, PunchDamage = 12 });
        var hits = RecordDamage(scene.PlayerController, guard);

        scene.World.RunUntil(() => guard.AI.inFightingStance, 4f);
        Assert.InRange(MathX.FlatDistance(guard.Root.Transform.Position, scene.Player.Transform.Position), 0.6f, 0.71f);
        Assert.Empty(hits);

        // Right straight punches (PunchA) land; the left hook (PunchB) swings the other arm.
        scene.World.RunFor(6.4f);
        // Punches come 1.5 s apart and alternate arms, so 6.4 s holds four of them, two being
        // PunchA. For the same reason the two hits lie 2 x 1.5 = 3 s apart.
        Assert.Equal(2, hits.Count);
        Assert.All(hits, h => Assert.Equal(12, h.amount));
        Assert.All(hits, h => Assert.Equal("PunchA", h.state));
        Assert.InRange(hits[1].time - hits[0].time, 2.9f, 3.1f);
        Assert.Equal(100 - 24, scene.PlayerController.CurrentHealth);
    }

    [Theory]
    [InlineData(GuardWeapon.Bat, 20)]
    [InlineData(GuardWeapon.Knife, 25)]
    public void An_armed_guard_swings_its_weapon_and_its_fist_deals_nothing(GuardWeapon kind, int damage)
    {
        // No damage is passed in the options, so the expected 20 and 25 must come from what the
        // prefab sets up for each weapon.
        var scene = new GuardScene(new Vector3(0, 0, 6));
        var guard = GuardPrefab.Build(scene.World, null, Vector3.Zero, new GuardOptions { Asleep = false, StartsDetected = true, Weapon = kind });
        var hits = RecordDamage(scene.PlayerController, guard);

        scene.World.RunUntil(() => guard.AI.inFightingStance, 4f);
        Assert.Same(guard.Weapon, guard.AI.meleeWeapons!.Current_Equipped_Weapon);
        Assert.True(guard.Weapon!.Owner.ActiveInHierarchy);
        // The agent has to stop at the weapon's own range; a stopping distance kept from bare
        // fists would not match a longer or shorter reach.
        Assert.Equal(guard.Weapon.Weapon_Attack_Range, guard.AI.nma!.StoppingDistance);
        scene.World.RunFor(guard.Weapon.Weapon_ReHit_Time * 2 + 1f);

        Assert.NotEmpty(hits);
        // A fist that still dealt damage would show up here as another amount, or below as a state
        // that is not a swing.
        Assert.All(hits, h => Assert.Equal(damage, h.amount));
        Assert.All(hits, h => Assert.StartsWith("Swing", h.state));
    }

    [Fact]
    public void An_asleep_guard_costs_nothing_until_woken()
    {
        var scene = new GuardScene(new Vector3(0, 0, 4));
        // Asleep is left at its default while detection is on, so the test shows that sleep holds
        // back even a guard that already knows of the player.
        var guard = GuardPrefab.Build(scene.World, null, Vector3.Zero, new GuardOptions { StartsDetected = true });
        scene.World.RunFor(2f);
        Assert.True(guard.AI.IsAsleep);
        Assert.False(guard.Figure.Animator.Enabled);
        Assert.Equal(0f, MathX.FlatDistance(guard.Root.Transform.Position, Vector3.Zero), 3);
        guard.AI.Wake();
        // Nothing detects the player again after the wake, so the detection given at build time
        // must have outlasted the sleep.
        scene.World.RunUntil(() => guard.AI.inFightingStance, 3f);
    }

    [Fact]
    public void The_health_bar_follows_the_guards_health_and_goes_one_step_after_the_death()
    {
        var scene = new GuardScene(new Vector3(0, 0, 8));
        var cam = scene.World.CreateObject("Camera").At(new Vector3(0, 3, 8));
        cam.Tag = Camera.MainCameraTag;
        var guard = GuardPrefab.Build(scene.World, null, Vector3.Zero, new GuardOptions { Asleep = false, Health = 80 });
        var bar = guard.HealthBar;
        scene.World.RunFor(0.1f);
        Assert.Equal(new Vector3(1, 1, 1), bar.guu);
        // Both vectors have unit length, so a dot product above 0.999 means the bar faces the
        // camera to within about 2.6 degrees.
        Assert.True(Vector3.Dot(bar.Transform.Forward, Vector3.Normalize(cam.Transform.Position - bar.Transform.Position)) > 0.999f);

        guard.AI.GetHit(20, false);
        scene.World.RunFor(0.05f);
        // The bar shows the share of the starting health: (80 - 20) / 80 = 0.75. Measured against
        // 100 it would be 0.6.
        Assert.Equal(new Vector3(0.75f, 1, 1), bar.guu);
        Assert.Equal(bar.guu, bar.Transform.LocalScale);

        // Only 60 health is left, so this hit kills with damage to spare. The bar then needs two
        // steps, one to show zero and one to be removed.
        guard.AI.GetHit(100, false);
        scene.World.Step(GameTime.FixedStep);   // reads 0
        Assert.True(bar.Owner.Alive);
        scene.World.Step(GameTime.FixedStep);   // gone
        Assert.False(bar.Owner.Alive);
    }

    [Fact]
    public void A_bar_over_a_guard_that_starts_with_no_health_goes_at_the_first_step()
    {
        var scene = new GuardScene(new Vector3(0, 0, 8));
        // This guard is asleep by default, so the bar must do its own check without the AI
        // running. With no health from the outset it skips the extra step that a death takes.
        var guard = GuardPrefab.Build(scene.World, null, Vector3.Zero, new GuardOptions { Health = 0 });
        scene.World.Step(GameTime.FixedStep);
        Assert.False(guard.HealthBar.Owner.Alive);
    }

    [Fact]
    public void A_bloody_hit_sprays_a_blood_burst_and_leaves_a_stain_and_every_hit_makes_a_sound()
    {
        var scene = new GuardScene(new Vector3(0, 0, 8));
        var guard = GuardPrefab.Build(scene.World, null, new Vector3(3, 0, 0), new GuardOptions { Asleep = false });
        scene.World.RunFor(0.1f);

        // The second argument asks for blood; the burst, the stain and the sound must all exist
        // before another step runs.
        guard.AI.GetHit(10, true);
        var burst = scene.World.FindObjectOfType<ParticleEmitter>();
        Assert.NotNull(burst);
        Assert.True(burst!.IsPlaying);
        Assert.NotNull(scene.World.Find("BloodPool"));
        Assert.Equal(1, guard.Root.GetComponent<AudioSource>()!.OneShotCount);
        scene.World.RunFor(13f);
        Assert.Null(scene.World.Find("BloodPool"));
    }
}

public class GuardInLevelTests
{
    [Fact]
    public void In_a_real_level_a_woken_guard_paths_to_the_player_punches_and_its_kill_is_counted()
    {
        var f = new GameplayFixture(1).StartPlaying();
        var gm = f.Manager;
        var player = gm.player!;
        var level = gm.Owner.Transform.Parent!.Owner;
        var start = player.Transform.Position + new Vector3(9, 0, 3);
        // Asleep stays at its default here, so the guard can only start fighting once something in
        // the level has woken it.
        var guard = GuardPrefab.Build(f.World, level, start, new GuardOptions { StartsDetected = true, PunchInterval = 1f });
        gm.levelEnemies = 1;
        int killed = 0;
        guard.AI.ThisKilled.AddListener(() => killed++);

        // The player's sight volume reaches the guard and wakes it; it comes for the player.
        f.World.RunUntil(() => guard.AI.inFightingStance, 6f);
        // The guard starts 9 m further along X than the player, so a drop of more than 1 m in X
        // means it walked towards them.
        Assert.True(guard.Root.Transform.Position.X < start.X - 1f);
        float before = gm.PlayerController!.CurrentHealth;
        f.World.RunFor(2.5f);
        Assert.True(gm.PlayerController.CurrentHealth < before);

        // The count and the ThisKilled listener are both checked before time moves, so the kill
        // must be reported inside GetHit, and once only.
        guard.AI.GetHit(1000, true);
        Assert.Equal(1, gm.enemiesDefeated);
        Assert.Equal(1, killed);
        // The body stays for a while after the death and is then switched off, not removed, so its
        // ActiveSelf can still be read.
        f.World.RunFor(5.1f);
        Assert.False(guard.Root.ActiveSelf);
    }
}

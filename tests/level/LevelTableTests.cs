/*
 * Checks levels both as definitions and as running worlds: what a gameplay scene holds, whether
 * two worlds stay apart, whether a started level matches its definition, and which lists a
 * registry accepts. The first three tests start fixtures and read back what was built; the last
 * works on registries alone, with small made-up definitions. Everything supports the scene check
 * by pairing each object with the level root above it, so that objects belonging to no level can
 * be listed separately.
 */
using ShadowErrands.Content;
using ShadowErrands.Content.Levels;
using ShadowErrands.Level;
using ShadowErrands.Platform;
using ShadowErrands.PlayerCharacter;

namespace ShadowErrands.Tests.Level;

public class LevelTableTests
{
    /// <summary>Every object in the world, active or not, with the level root it sits under (if any).</summary>
    static List<(SceneObject obj, string? level)> Everything(World w)
    {
        var all = new List<(SceneObject, string?)>();
        w.Visit(o =>
        {
            string? level = null;
            // Climbs to the top of the hierarchy. Only a parentless object can count as a level
            // root, so a child whose own name starts with "Level" is still listed under its real
            // root.
            for (var t = o.Transform; t != null; t = t.Parent)
                if (t.Parent == null && t.Owner.Name.StartsWith("Level", StringComparison.Ordinal)) level = t.Owner.Name;
            all.Add((o, level));
        }, includeInactive: true);
        return all;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_gameplay_scene_holds_only_the_level_being_played(int level)
    {
        var f = new GameplayFixture(level);
        f.World.RunFrames(2);
        var all = Everything(f.World);
        // Comparing the distinct roots with a one-entry array checks two things at once: there is
        // a single level, and it is the one asked for.
        var levelRoots = all.Where(e => e.level != null).Select(e => e.level).Distinct().ToList();
        Assert.Equal(new[] { "Level" + level }, levelRoots);
        // Besides the level, only the shared scene (the level table and the interface) and the run's single instances.
        var outside = all.Where(e => e.level == null && e.obj.Transform.Parent == null).Select(e => e.obj.Name).ToList();
        // Works one way only: each name found must be on the list, but a listed object may be
        // absent. A new shared root object has to be added here.
        Assert.All(outside, name => Assert.Contains(name,
            new[] { "ControllerScript", "GameplayCanvas", "UIController", "EventSystem", "AdsManager", "SC_Manager", "RewardedAdManager" }));
        var table = f.World.FindObjectOfType<ControllerScript>()!;
        Assert.Equal(Levels.All.Max(l => l.Number), table._levelNo.Length);
        // Slot i belongs to level i + 1, so for level 2 only index 1 may hold a level object and
        // the other slots must be null.
        for (int i = 0; i < table._levelNo.Length; i++)
            Assert.Equal(i == level - 1, table._levelNo[i]._go_level != null);
    }

    [Fact]
    public void Two_worlds_in_one_process_play_different_levels_side_by_side()
    {
        var one = new GameplayFixture(1);
        var two = new GameplayFixture(2);
        one.StartPlaying();
        two.StartPlaying();
        // The worlds are stepped in turn, frame by frame, so state shared between them by mistake
        // would have the chance to show.
        for (int i = 0; i < 30; i++)
        {
            one.World.Step(Harness.Frame);
            two.World.Step(Harness.Frame);
        }
        Assert.Equal((1, 2), (PlayState.Of(one.World).LevelNo, PlayState.Of(two.World).LevelNo));
        Assert.Equal(("Level 1", "Level 2"), (one.UI.levelTitle!.GetComponent<Text>()!.Value, two.UI.levelTitle!.GetComponent<Text>()!.Value));
        Assert.NotNull(one.World.Find("Level1"));
        Assert.Null(one.World.Find("Level2"));
        Assert.NotNull(two.World.Find("Level2"));
        Assert.Null(two.World.Find("Level1"));
        // Level 2 runs its timer and level 1 does not, which makes this flag a good sign that the
        // managers are separate.
        Assert.True(two.Manager.allowTimer);
        Assert.False(one.Manager.allowTimer);

        // Leaving one for the menu sets that world's flag only.
        one.UI.GoToMainMenu();
        Assert.True(PlayState.Of(one.World).IsGPtoMM);
        Assert.False(PlayState.Of(two.World).IsGPtoMM);
    }

    [Fact]
    public void Each_level_starts_with_the_cash_clock_and_loadout_of_its_definition()
    {
        // Goes through the table itself, so a newly added level is checked without a change here.
        foreach (var definition in Levels.All)
        {
            var f = new GameplayFixture(definition.Number).StartPlaying();
            Assert.Equal(definition.StartingCash, f.Manager.cashEarned);
            // A level may hold its clock until its first task, but the clock and its box are there.
            Assert.Equal(definition.TimeLimit > 0, f.World.Find("TimerBox") != null);
            // The clock may already have lost up to a second by the time play has started.
            if (definition.TimeLimit > 0) Assert.InRange(f.Manager.Level_clockTime, definition.TimeLimit - 1, definition.TimeLimit);
            var intro = f.UI.Tutorial_Intro_Panel!.Transform;
            Assert.Equal($"{definition.Number}. {definition.Title}", intro.Find("Title")!.Owner.GetComponent<Text>()!.Value);
            Assert.Equal(definition.Goal, intro.Find("Goal")!.Owner.GetComponent<Text>()!.Value);
            Assert.NotEmpty(f.Manager.Objectives);
            var ps = f.World.FindObjectOfType<PlayerScript>()!;
            var bag = RangedLoadout.Of(ps)!;
            // Gathers what the player really has available. Any available melee check whose attack
            // is not 3 is taken for the knife, so a third melee weapon would need its own case.
            var owned = new List<StartingWeapon>();
            // The bat and the knife are the melee checks with attacks 3 and 4.
            foreach (var check in ps.MeleeWeaponMeshes)
                if (check is { isAvailable: true }) owned.Add(check.MeleeAttack_ID == 3 ? StartingWeapon.Bat : StartingWeapon.Knife);
            if (bag.Pistol.isAvailable) owned.Add(StartingWeapon.Pistol);
            if (bag.Rifle.isAvailable) owned.Add(StartingWeapon.Rifle);
            if (bag.Blades.isAvailable) owned.Add(StartingWeapon.Blades);
            if (bag.Grenade.isAvailable) owned.Add(StartingWeapon.Grenade);
            if (bag.SmokeBomb.isAvailable) owned.Add(StartingWeapon.SmokeBomb);
            // Both sides are sorted, so order is ignored, but a missing, extra or repeated weapon
            // fails.
            Assert.Equal(definition.Loadout.OrderBy(x => x), owned.OrderBy(x => x));
        }
    }

    [Fact]
    public void A_registry_refuses_repeated_or_unnumbered_levels_and_finds_levels_by_number_across_gaps()
    {
        var def = (int n) => new LevelDefinition { Number = n, Title = "T" + n, Goal = "G", Build = w => w.CreateObject("L") };
        // A repeated number and a number of 0 are both refused by the constructor, before any
        // lookup can be made.
        Assert.Throws<ArgumentException>(() => new LevelRegistry(new[] { def(1), def(1) }));
        Assert.Throws<ArgumentException>(() => new LevelRegistry(new[] { def(0), def(1) }));
        // Passed in as 2, 1 and read back as 1, 2: the registry orders levels by number.
        var ok = new LevelRegistry(new[] { def(2), def(1) });
        Assert.Equal(new[] { 1, 2 }, ok.Levels.Select(l => l.Number));
        Assert.Null(ok.Get(0));
        Assert.Null(ok.Get(3));
        // With levels 1 and 5 the count is 2 but the highest number is 5, so the count must not
        // serve as an upper limit for numbers. Get gives null inside the gap rather than a
        // neighbouring level.
        var gap = new LevelRegistry(new[] { def(5), def(1) });
        Assert.Equal(2, gap.Count);
        Assert.Equal(5, gap.HighestNumber);
        Assert.Equal("T5", gap.Get(5)!.Title);
        Assert.Null(gap.Get(3));
    }
}

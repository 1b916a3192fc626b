using ShadowErrands.Content.Autoplay;
using ShadowErrands.Content.Levels;
using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Playthrough;

/// <summary>
/// The routes of levels built ahead of the ones before them, played as the registered levels' are,
/// in a registry whose missing numbers are filled by stand-ins until those levels land.
/// </summary>
public class WaitingLevelRouteTests
{
    public static IEnumerable<object[]> Routes()
    {
        foreach (var level in Levels.Waiting)
        {
            Assert.NotNull(level.Routes);
            yield return new object[] { level.Number, "win" };
            foreach (var reason in level.Routes!.Failures.Keys) yield return new object[] { level.Number, FailReasons.Name(reason) };
        }
    }

    /// <summary>The game's levels, then stand-ins up to the waiting one, then it.</summary>
    public static LevelRegistry RegistryWith(LevelDefinition waiting)
    {
        var all = Levels.All.ToList();
        for (int n = all.Count + 1; n < waiting.Number; n++)
            all.Add(new LevelDefinition { Number = n, Title = "Stand-in", Goal = "", Build = Level1.Definition.Build });
        all.Add(waiting);
        return new LevelRegistry(all);
    }

    [Theory]
    [MemberData(nameof(Routes))]
    public void The_route_ends_the_level_the_way_it_is_named(int level, string way)
    {
        FailReason? expected = way == "win" ? null : FailReasons.TryParse(way, out var r) ? r : throw new ArgumentException(way);
        var definition = Levels.Waiting.Single(l => l.Number == level);
        var f = new GameplayFixture(level, registry: RegistryWith(definition));
        var pilot = Autopilot.Begin(f.World, level, expected);
        f.World.RunUntil(() => pilot.Finished, Autopilot.LevelTimeout, step: $"level {level} ({way})");
        Assert.True(pilot.AsAsked, pilot.Outcome);
        Assert.Equal("Level" + level, f.Manager.Owner.Transform.Parent!.Owner.Name);
        if (expected == null) Assert.True(f.UI.LevelCompletePanel!.ActiveSelf);
        else
        {
            Assert.Equal(expected, f.Manager.FailedBy);
            Assert.True(f.UI.LevelFailedPanel!.ActiveSelf);
        }
    }
}

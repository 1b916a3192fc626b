/*
 * Checks how a build stamp such as 0.3.0+1a2b3c4 is split into a release number and a commit, and
 * how the two are shown to a player. Parse does the splitting and Describe the wording, so the
 * first test feeds the result of one into the other. The second test reads the real stamps of
 * three assemblies and compares them with GameVersion's own values.
 */
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Platform.Core;

public class GameVersionTests
{
    [Theory]
    [InlineData("0.3.0+1a2b3c4", "0.3.0", "1a2b3c4", "0.3.0 (commit 1a2b3c4)")]
    [InlineData("0.3.0+9514956acfe7b5b8154bb88c7749a86d9dd15979", "0.3.0", "9514956", "0.3.0 (commit 9514956)")]   // the SDK's full hash, shortened
    [InlineData("0.3.0", "0.3.0", null, "0.3.0 (commit unknown)")]                                                 // built without git
    [InlineData("0.3.0+", "0.3.0", null, "0.3.0 (commit unknown)")]
    [InlineData("1.0.0-beta.2+abc1234", "1.0.0-beta.2", "abc1234", "1.0.0-beta.2 (commit abc1234)")]
    [InlineData(null, "0.3.0", null, "0.3.0 (commit unknown)")]                                                    // no stamp at all: the assembly version
    [InlineData("", "0.3.0", null, "0.3.0 (commit unknown)")]
    public void The_stamp_splits_into_the_release_and_the_commit_that_a_player_reads(string? informational, string number,
        string? commit, string shown)
    {
        // The second argument is the fallback release, used when the stamp is null or empty.
        // Nothing after the plus sign gives a null commit, and a long hash is cut to seven
        // characters.
        var stamp = GameVersion.Parse(informational, "0.3.0");
        Assert.Equal((number, commit), stamp);
        Assert.Equal(shown, GameVersion.Describe(stamp.number, stamp.commit));
    }

    [Fact]
    public void Every_assembly_of_the_game_carries_the_one_release()
    {
        var stamps = new[] { typeof(GameVersion), typeof(ShadowErrands.App.Program), typeof(ShadowErrands.Content.Levels.Levels) }
            .Select(t => t.Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
                .Cast<System.Reflection.AssemblyInformationalVersionAttribute>().Single().InformationalVersion)
            .Distinct().ToArray();
        Assert.Single(stamps);
        // With no fallback given, the number has to come from the stamp itself.
        Assert.Equal((GameVersion.Number, GameVersion.Commit), GameVersion.Parse(stamps[0], null));
    }
}

using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Platform.Core;

public class GameVersionTests
{
    [Theory]
    [InlineData("0.3.0+1a2b3c4", "0.3.0", "1a2b3c4")]
    [InlineData("0.3.0+9514956acfe7b5b8154bb88c7749a86d9dd15979", "0.3.0", "9514956")]   // the SDK's full hash, shortened
    [InlineData("0.3.0", "0.3.0", null)]                                                 // built without git
    [InlineData("0.3.0+", "0.3.0", null)]
    [InlineData("1.0.0-beta.2+abc1234", "1.0.0-beta.2", "abc1234")]
    [InlineData(null, "0.3.0", null)]                                                    // no stamp at all: the assembly version
    [InlineData("", "0.3.0", null)]
    public void The_stamp_splits_into_the_release_and_the_commit(string? informational, string number, string? commit)
    {
        Assert.Equal((number, commit), GameVersion.Parse(informational, "0.3.0"));
    }

    [Fact]
    public void Every_assembly_of_the_game_carries_the_one_release()
    {
        var stamps = new[] { typeof(GameVersion), typeof(ShadowErrands.App.Program), typeof(ShadowErrands.Content.Levels.Levels) }
            .Select(t => t.Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
                .Cast<System.Reflection.AssemblyInformationalVersionAttribute>().Single().InformationalVersion)
            .Distinct().ToArray();
        Assert.Single(stamps);
        Assert.Equal((GameVersion.Number, GameVersion.Commit), GameVersion.Parse(stamps[0], null));
        Assert.Equal($"{GameVersion.Number} (commit {GameVersion.Commit ?? "unknown"})", GameVersion.Text);
    }
}

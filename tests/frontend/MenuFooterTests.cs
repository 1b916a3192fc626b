/*
 * Ties the version shown in the main menu's footer to the one in the build settings, so that
 * GameVersion.Number and the project file cannot drift apart unnoticed.
 */
using System.Text.RegularExpressions;
using ShadowErrands.Frontend;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Frontend;

public class MenuFooterTests
{
    [Fact]
    public void The_main_menus_footer_names_the_version_the_build_carries()
    {
        var f = new MenuFixture();
        f.Open();
        var footer = f.Named("Version").GetComponent<Caption>()!.Value;
        // The version the project is built as, read from its own build settings.
        var props = File.ReadAllText(Path.Combine(ShadowErrands.Tests.Architecture.ProjectFolderTests.RepositoryRoot(), "Directory.Build.props"));
        var built = Regex.Match(props, "<Version>([^<]+)</Version>").Groups[1].Value;
        Assert.Equal(built, GameVersion.Number);
        // Only the ending is compared, leaving the words before it free.
        Assert.EndsWith("version " + built, footer);
    }
}

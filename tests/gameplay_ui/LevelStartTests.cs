/*
 * Checks how a level opens and how it is left: number and name over a half-dark view of the level,
 * then a fully dark fade on the way out. The theory builds a fresh fixture for each level that has
 * no cut scenes.
 */
using ShadowErrands.Content.Levels;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.GameplayUI;

public class LevelStartTests
{
    public static IEnumerable<object[]> LevelNumbers() => Levels.All.Where(l => !l.HasCutScenes).Select(l => new object[] { l.Number });

    [Theory]
    [MemberData(nameof(LevelNumbers))]
    public void The_title_shows_over_the_dimmed_level_with_its_name_and_leaving_fades_fully_dark(int level)
    {
        var f = new GameplayFixture(level);
        f.World.RunFor(1f);
        var title = f.UI.levelTitle!;
        Assert.True(title.ActiveInHierarchy);
        Assert.Equal("Level " + level, title.GetComponent<Text>()!.Value);
        // Single throws unless exactly one level carries this number.
        var def = Levels.All.Single(l => l.Number == level);
        Assert.Equal($"{level}. {def.Title}", title.Transform.Find("LevelName")!.Owner.GetComponent<Text>()!.Value);

        // The level is drawn behind the title, under a shade that lets it show.
        Assert.True(f.Manager.player_Cam!.GetComponent<Camera>()!.Enabled, "the player's camera draws the level during the title");
        var shade = f.UI.FadePanel!.GetComponent<Image>()!;
        Assert.True(f.UI.FadePanel.ActiveInHierarchy);
        Assert.InRange(shade.Color.A, 0.3f, 0.9f);

        f.StartPlaying();
        var ui = f.UI;
        ui.LoadNextLevel();   // leaving for the level list fades out first
        f.World.RunFor(0.5f);
        Assert.True(ui.FadePanel.ActiveInHierarchy);
        // The same image is title shade and leaving fade, so its alpha must go from partial to
        // exactly 1 within the half second.
        Assert.Equal(1f, shade.Color.A);
    }
}

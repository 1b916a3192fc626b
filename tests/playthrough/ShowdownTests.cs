/*
 * Wins level 12 by its own route and checks that the closing cut scene plays before the success
 * screen. Both tests wait for the scene to start, then for an end screen, each wait with a time
 * limit.
 */
using ShadowErrands.Content.Levels;
using ShadowErrands.GameplayUI;

namespace ShadowErrands.Tests.Playthrough;

public class ShowdownTests
{
    [Fact]
    public void The_last_thug_down_starts_the_closing_cut_scene_and_its_end_completes_the_level()
    {
        var f = new GameplayFixture(Level12.Number).StartPlaying();
        var closing = f.Manager.Owner.GetComponent<CutSceneManager_New>()!;
        Assert.False(closing.hasCutscene);   // the level opened with its intro panel
        f.Play(Level12.Definition.Routes!.Win);
        // Either event ends the wait, so an end screen that comes without the scene fails the next
        // assertion rather than timing out.
        f.World.RunUntil(() => closing.IsPlaying || f.UI.EndScreenShown != null, 5f, step: "the closing scene starts");
        Assert.True(closing.IsPlaying);
        Assert.Null(f.UI.EndScreenShown);
        f.World.RunUntil(() => f.UI.EndScreenShown != null, CutSceneManager_New.SceneLength + 5f, step: "the closing scene ends the level");
        // Null means no end screen yet; true is the success one.
        Assert.True(f.UI.EndScreenShown);
        Assert.True(closing.HasPlayed);
    }

    [Fact]
    public void Seconds_left_on_the_clock_as_the_last_thug_goes_down_still_end_in_success()
    {
        var f = new GameplayFixture(Level12.Number).StartPlaying();
        var closing = f.Manager.Owner.GetComponent<CutSceneManager_New>()!;
        f.Play(Level12.Definition.Routes!.Win);
        // The clock is cut only once the scene plays, so the route itself keeps its full time.
        f.World.RunUntil(() => closing.IsPlaying, 5f, step: "the closing scene starts");
        // Far less time left than the closing scene takes to play.
        f.Manager.Level_clockTime = 3f;
        f.World.RunUntil(() => f.UI.EndScreenShown != null, CutSceneManager_New.SceneLength + 5f, step: "the level ends");
        Assert.True(f.UI.EndScreenShown);
        Assert.Null(f.Manager.FailedBy);
    }
}

/*
 * Runs a chosen level on the autopilot and writes when each watched event is first seen, then the
 * pilot's outcome. The condition given to RunUntil doubles as a probe made before each step.
 * Nothing is asserted, so a run fails only by an exception or by passing 300 simulated seconds.
 */
using ShadowErrands.Content.Levels;
using ShadowErrands.GameplayUI;
using ShadowErrands.Level;
using ShadowErrands.Platform;
using ShadowErrands.WorldObjects;
using Xunit.Abstractions;
namespace ShadowErrands.Tests;
public class DebugTmp(ITestOutputHelper o)
{
    [Theory]
    [InlineData(5)]
    [InlineData(9)]
    public void Dbg(int level)
    {
        var f = new GameplayFixture(level);
        var w = f.World;
        var seen = new HashSet<string>();
        var holder = w.CreateObject("Watch");
        // Add returns false for a text already noted, so a repeated event is written once.
        void Note(string what) { if (seen.Add(what)) o.WriteLine($"{what} at {w.Time.UnscaledTime:F1}"); }
        var def = LevelRegistry.Of(w).Get(level)!;
        var pilot = ShadowErrands.Content.Autoplay.Autopilot.Begin(w, level, null);
        w.RunUntil(() =>
        {
            if (ConversationPanel.Find(w)!.ActiveSelf) Note("conversation open");
            foreach (var i in w.FindObjectsOfType<InteractableObjectScript>()) if (i.IsActing) Note(i.Owner.Name + " acting");
            var fr = w.FindObjectOfType<Level9.Freed>();
            if (fr != null && fr.IsFreed) Note("freed");
            if (w.FindObjectOfType<UIController>()!.WaitingForIntro) Note("intro");
            return pilot.Finished;
        }, 300f);
        o.WriteLine(pilot.Outcome);
    }
}

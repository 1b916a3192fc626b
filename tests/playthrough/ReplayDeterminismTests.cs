using System.Globalization;
using ShadowErrands.App;
using ShadowErrands.Content;
using ShadowErrands.Content.Autoplay;
using ShadowErrands.Content.Levels;
using ShadowErrands.GameplayUI;
using ShadowErrands.Level;
using ShadowErrands.Npc;
using ShadowErrands.Platform;

using ShadowErrands.Tests.Platform.Storage;

namespace ShadowErrands.Tests.Playthrough;

/// <summary>
/// A level played by its bot while recording, and the recording played back in a fresh world,
/// end in exactly the same state: every position, health, objective and clock bit for bit.
/// </summary>
public class ReplayDeterminismTests
{
    public const string Version = "test-build";

    public static IEnumerable<object[]> WinningRoutes() => Levels.All.Select(l => new object[] { l.Number, "win" });

    // One way to lose each level: the first its bots know.
    public static IEnumerable<object[]> FailureRoutes() =>
        Levels.All.Select(l => new object[] { l.Number, FailReasons.Name(l.Routes!.Failures.Keys.OrderBy(k => k).First()) });

    [Theory]
    [MemberData(nameof(WinningRoutes))]
    [MemberData(nameof(FailureRoutes))]
    public void A_replayed_attempt_ends_exactly_as_it_was_played(int level, string way)
    {
        FailReason? expected = way == "win" ? null : FailReasons.TryParse(way, out var r) ? r : throw new ArgumentException(way);
        using var dir = new TempDir();
        var (played, file) = Record(level, expected, dir.Path);
        var replay = ReplayFile.Load(file, out var error) ?? throw new Xunit.Sdk.XunitException($"the recorded file is refused: {error}");
        Assert.Equal(expected == null ? ReplayEnd.Won : ReplayEnd.Failed, replay.End);

        var replayed = Replay(replay);
        Assert.Equal(played, replayed);
    }

    [Fact]
    public void An_attempt_that_begins_under_an_advert_replays_under_the_same_advert()
    {
        using var dir = new TempDir();
        // As on the way in from the menu: the interstitial shown just before the level loads is still up.
        var (played, file) = Record(1, null, dir.Path, before: w =>
        {
            var ads = w.Services.Get<SimulatedAdvertising>()!;
            ads.FirstAdAfterPlaySeconds = 0;
            ads.Initialize(false);
            w.RunFor(1f);
            ads.LoadInterstitial();
            w.RunFor(2f);
            Assert.True(ads.ShowInterstitial(0));
        });
        var replay = ReplayFile.Load(file, out _)!;
        Assert.Equal(played, Replay(replay));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void An_attempt_after_a_restart_replays_in_a_fresh_game(int level)
    {
        using var dir = new TempDir();
        // What the first try leaves in the game (grids baked, pools filled, clocks run on) must not reach the second.
        var (played, file) = Record(level, null, dir.Path, before: w =>
        {
            w.Scenes.LoadNow(GameScenes.Gameplay);
            w.Input.Scripted!.SetAxis(PadAxis.LeftY, -1f);
            w.RunFor(8f);
            w.Input.Scripted.SetAxis(PadAxis.LeftY, 0f);
            w.RunFrames(2);
        });
        Assert.Equal(played, Replay(ReplayFile.Load(file, out _)!));
    }

    /// <summary>Plays the level's route with the recorder on; the end state and the file it wrote.</summary>
    public static (List<string> state, string file) Record(int level, FailReason? expected, string dataDir, Action<World>? before = null)
    {
        var w = Harness.NewWorld();
        GameScenes.SelectLevel(w, level);
        PlatformServices.Install(w, null);
        GameScenes.Register(w);
        var recorder = AttemptRecorder.Install(w, dataDir, Version);
        before?.Invoke(w);
        w.Scenes.LoadNow(GameScenes.Gameplay);
        var pilot = Autopilot.Begin(w, level, expected);
        w.RunUntil(() => pilot.Finished, Autopilot.LevelTimeout, frame: expected == FailReason.Timer ? 0.05f : Harness.Frame, step: $"level {level}");
        Assert.True(pilot.AsAsked, pilot.Outcome);
        var state = EndState(w);
        Assert.NotNull(recorder.LastSaved);
        return (state, recorder.LastSaved!);
    }

    /// <summary>
    /// Plays the file as <c>--headless --replay</c> does, in a world the game makes for it; its end
    /// state, once the run has reported the end it was recorded with.
    /// </summary>
    public static List<string> Replay(ReplayFile replay)
    {
        using var dir = new TempDir();
        var options = Options.Parse(new[] { "--headless", "--replay", dir.File("attempt" + ReplayFile.Extension), "--data-dir", dir.Path }, out var usage)
                      ?? throw new Xunit.Sdk.XunitException(usage);
        var output = new StringWriter();
        var errors = new StringWriter();
        var (w, device) = ReplayRunner.Prepare(options, replay, new NullHost(), output, errors)
                          ?? throw new Xunit.Sdk.XunitException(errors.ToString());
        ReplayRunner.Play(w, device);
        var state = EndState(w);
        GameSetup.Shutdown(w);
        Assert.True(ReplayRunner.Report(w, replay, output) == 0, output.ToString());
        return state;
    }

    static string Bits(float v) => BitConverter.SingleToInt32Bits(v).ToString("x8", CultureInfo.InvariantCulture);
    static string Bits(System.Numerics.Vector3 v) => $"{Bits(v.X)},{Bits(v.Y)},{Bits(v.Z)}";

    /// <summary>The state a level ends in, written out so that two runs compare line by line.</summary>
    public static List<string> EndState(World w)
    {
        var m = ReplayStart.Manager(w)!;
        var lines = new List<string>
        {
            $"time {BitConverter.DoubleToInt64Bits(w.Time.Time):x16} frame {w.Time.FrameCount}",
            $"ended {m.LevelEnded} success {m.EndedInSuccess} by {m.FailedBy}",
            $"line {m.Figures.EndLine(PlayState.Of(w).LevelNo, w.Time.Time)}",
            $"cash {Bits(m.cashEarned)} defeated {m.enemiesDefeated} lockpicks {m.lockpickCount} clock {Bits(m.Level_clockTime)}",
            $"spotted {m.Figures.TimesSpotted} knock-outs {m.Figures.KnockOuts}",
        };
        if (m.player != null)
        {
            lines.Add($"player {Bits(m.player.Transform.Position)} health {Bits(m.PlayerController?.CurrentHealth ?? -1)}");
        }
        foreach (var o in m.Objectives) lines.Add($"objective {o.GetType().Name} met {o.IsMet}");
        foreach (var guard in w.FindObjectsOfType<EnemyAI_Alternate>(includeInactive: true))
        {
            var h = guard.GetComponent<HealthManager>();
            lines.Add($"guard {guard.Owner.Name} at {Bits(guard.Transform.Position)} health {h?.health} dead {guard.isDead} saw {guard.playerDetected}");
        }
        return lines;
    }
}

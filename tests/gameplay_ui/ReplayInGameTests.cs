using ShadowErrands.Content;
using ShadowErrands.GameplayUI;
using ShadowErrands.Level;
using ShadowErrands.Platform;
using ShadowErrands.Tests.Platform.Storage;
using ShadowErrands.Tests.Playthrough;

namespace ShadowErrands.Tests.GameplayUI;

/// <summary>Replays met inside the game: saving the attempt from the pause screen, and watching a best run from the menu.</summary>
public class ReplayInGameTests
{
    static World NewGame(string dataDir, int level)
    {
        var w = Harness.NewWorld();
        GameScenes.SelectLevel(w, level);
        PlatformServices.Install(w, null);
        GameScenes.Register(w);
        AttemptRecorder.Install(w, dataDir, ReplayDeterminismTests.Version);
        BestRunWatch.Install(w, ReplayDeterminismTests.Version);
        return w;
    }

    static GameManager Manager(World w) => ReplayStart.Manager(w)!;
    static UIController UI(World w) => w.Find(UIController.ObjectName)!.GetComponent<UIController>()!;

    [Fact]
    public void Save_replay_keeps_the_attempt_so_far_and_says_where()
    {
        using var dir = new TempDir();
        var w = NewGame(dir.Path, 1);
        w.Scenes.LoadNow(GameScenes.Gameplay);
        w.RunUntil(() => w.Time.TimeScale == 1 && !UI(w).WaitingForIntro, 30f);
        w.Input.Scripted!.SetAxis(PadAxis.LeftY, -1f);
        w.RunFor(2f);
        w.Input.Scripted.SetAxis(PadAxis.LeftY, 0f);
        w.RunFor(0.5f);
        var ui = UI(w);
        ui.PauseGame();
        w.RunFrames(2);
        var atSave = ReplayDeterminismTests.EndState(w);
        ui.SaveReplay();

        Assert.StartsWith("Replay saved to " + Path.Combine(dir.Path, AttemptRecorder.FolderName, "saved-level1-"), ui.LastReplayNotice);
        string path = ui.LastReplayNotice!["Replay saved to ".Length..];
        var saved = ReplayFile.Load(path, out var error);
        Assert.True(saved != null, error);
        Assert.Equal(ReplayEnd.Unfinished, saved!.End);
        // Played back, it stops where the player stood when it was saved.
        Assert.Equal(atSave, ReplayDeterminismTests.Replay(saved));
    }

    [Fact]
    public void Watch_best_plays_the_kept_run_in_the_running_game_and_hands_back_the_players_own_saves()
    {
        using var dir = new TempDir();
        var (played, _) = ReplayDeterminismTests.Record(6, null, dir.Path);
        var best = ReplayFile.Load(AttemptRecorder.BestPath(Path.Combine(dir.Path, AttemptRecorder.FolderName), 6), out _)!;

        // A game that has been running a while, on another level, with saves of its own.
        var w = NewGame(dir.Path, 1);
        var own = (MemoryPreferences)w.Prefs;
        own.SetInt(StoredKeys.LevelsUnlocked, 9);
        w.Scenes.LoadNow(GameScenes.Gameplay);
        w.RunFor(4f);
        var watch = (BestRunWatch)w.Services.Get<Contracts.IBestRunPlayer>()!;
        Assert.True(watch.HasBest(6));
        Assert.False(watch.HasBest(2));
        Assert.True(watch.WatchBest(6));
        w.Scenes.Load(GameScenes.Gameplay);
        w.RunUntil(() => ReplayStart.Manager(w) is { LevelEnded: true } m && m.Figures.Won != null, 120f, step: "the best run ends");

        Assert.Equal(played.First(l => l.StartsWith("line ")), ReplayDeterminismTests.EndState(w).First(l => l.StartsWith("line ")));
        Assert.Equal(best.Seconds, Manager(w).Figures.Seconds(w.Time.Time), 6);
        w.RunFrames(3);
        // The watch is over: the player's own store and no new attempt of its own.
        Assert.Same(own, w.Prefs);
        Assert.Equal(9, own.GetInt(StoredKeys.LevelsUnlocked));
        Assert.Null(LevelRecords.Read(own, 6).BestSeconds);
        Assert.Single(Directory.GetFiles(Path.Combine(dir.Path, AttemptRecorder.FolderName), "attempt-*level6*"));
    }
}

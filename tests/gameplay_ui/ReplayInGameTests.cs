/*
 * Checks what becomes of recorded attempts: copies saved from the pause card, attempts kept when a
 * level is left, and best runs that are kept and watched again. The tests build games over a
 * temporary folder, play the gameplay scene, and then look at the files, the preferences and the
 * end state. Where one test builds several games, they share the folder but not the preferences,
 * so a run won in the first can be watched in the second. WinAsThePlayer makes such a run, and
 * Idle helps find the frame after which a recording no longer touches the controls.
 */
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
    /// <summary>
    /// The caller loads the scene, after the level is chosen and everything is installed. The
    /// recorder and the watch get the same version, and dataDir decides where attempts are kept.
    /// </summary>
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
        // Read while paused and before the save, so it is the state the replay has to reach.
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
    public void A_saved_copy_never_replaces_an_earlier_copy_a_kept_attempt_or_a_best_run()
    {
        using var dir = new TempDir();
        string folder = Path.Combine(dir.Path, AttemptRecorder.FolderName);
        Directory.CreateDirectory(folder);
        // Both files get a single known byte instead of a replay, so any overwriting shows when
        // they are read back below.
        string best = AttemptRecorder.BestPath(folder, 3), attempt = Path.Combine(folder, "attempt-20200101-000000-000-level1.sereplay");
        File.WriteAllBytes(best, new byte[] { 2 });
        File.WriteAllBytes(attempt, new byte[] { 1 });

        var w = NewGame(dir.Path, 1);
        w.Scenes.LoadNow(GameScenes.Gameplay);
        w.RunFor(1f);
        var recorder = AttemptRecorder.Of(w)!;
        // The best run's own name in two letter cases, the kept attempt's name, one name twice, a
        // path that climbs out of the folder, and nothing at all. Each must still give a new file
        // inside the folder.
        var names = new[] { "best-level3", "BEST-LEVEL3", "attempt-20200101-000000-000-level1", "saved-level1-x", "saved-level1-x", "../..", "" };
        var paths = names.Select(n => recorder.SaveCopy(n, out var error) ?? throw new Xunit.Sdk.XunitException(error)).ToList();
        // Two saves from the pause screen in the same second.
        var ui = UI(w);
        ui.SaveReplay();
        paths.Add(ui.LastReplayNotice!["Replay saved to ".Length..]);
        ui.SaveReplay();
        paths.Add(ui.LastReplayNotice!["Replay saved to ".Length..]);

        // Seven named copies and two from the pause card make nine paths, and no two may be equal.
        Assert.Equal(paths.Count, paths.Distinct().Count());
        Assert.All(paths, p =>
        {
            Assert.Equal(folder, Path.GetDirectoryName(p));
            Assert.StartsWith("saved-", Path.GetFileName(p));
            Assert.NotNull(ReplayFile.Load(p, out _));
        });
        Assert.Equal(new byte[] { 2 }, File.ReadAllBytes(best));
        Assert.Equal(new byte[] { 1 }, File.ReadAllBytes(attempt));
        // Attempts are trimmed to a fixed count, so a copy must not be listed among them.
        Assert.DoesNotContain(recorder.Attempts(), a => Path.GetFileName(a).StartsWith("saved-"));
    }

    [Fact]
    public void A_level_left_part_way_is_kept_as_an_unfinished_attempt_and_only_the_newest_twenty_stay()
    {
        using var dir = new TempDir();
        string folder = Path.Combine(dir.Path, AttemptRecorder.FolderName);
        Directory.CreateDirectory(folder);
        // Older attempts than any this run makes, a kept best and a saved copy beside them.
        for (int i = 0; i < 25; i++) File.WriteAllBytes(Path.Combine(folder, $"attempt-20200101-000000-{i:000}-level1.sereplay"), new byte[] { 1 });
        File.WriteAllBytes(AttemptRecorder.BestPath(folder, 3), new byte[] { 2 });
        File.WriteAllBytes(Path.Combine(folder, "saved-level2-x.sereplay"), new byte[] { 3 });

        var w = NewGame(dir.Path, 2);
        w.Scenes.LoadNow(GameScenes.Gameplay);
        w.RunFor(3f);
        // Reloading leaves the level in mid-play, and that is what makes the recorder write the
        // attempt.
        w.Scenes.Reload();
        w.RunFrames(1);

        var recorder = AttemptRecorder.Of(w)!;
        var attempts = recorder.Attempts();
        // 25 old files and the new one make 26; with twenty kept, the six oldest go, 000 to 005.
        // The list starts with the newest, so the new attempt is at 0.
        Assert.Equal(AttemptRecorder.KeptAttempts, attempts.Count);
        Assert.Equal(recorder.LastSaved, attempts[0]);
        Assert.Equal(ReplayEnd.Unfinished, ReplayFile.Load(attempts[0], out _)!.End);
        Assert.DoesNotContain(attempts, a => a.EndsWith("-000-level1.sereplay"));
        Assert.True(File.Exists(AttemptRecorder.BestPath(folder, 3)) && File.Exists(Path.Combine(folder, "saved-level2-x.sereplay")));
    }

    /// <summary>Level 6 won through the player's controls by its route, with no bot of the demo at them: a run of the player's.</summary>
    static List<string> WinAsThePlayer(string dataDir)
    {
        var w = NewGame(dataDir, 6);
        w.Scenes.LoadNow(GameScenes.Gameplay);
        w.RunUntil(() => w.Time.TimeScale == 1 && !UI(w).WaitingForIntro, 30f);
        // The route is fed to the controls without an Autopilot, so the win counts as the player's
        // and is kept as a best run.
        GameplayFixture.Play(w, ShadowErrands.Content.Levels.Levels.All.First(l => l.Number == 6).Routes!.Win);
        w.RunUntil(() => Manager(w).LevelEnded, 30f);
        Assert.True(Manager(w).EndedInSuccess);
        return ReplayDeterminismTests.EndState(w);
    }

    [Fact]
    public void A_bots_win_is_watched_but_kept_as_no_record_and_no_best_run()
    {
        using var dir = new TempDir();
        // The bot's win and the player's go to the same folder. The check after the player's win
        // shows that the path is right, so the missing file after the bot's means something.
        ReplayDeterminismTests.Record(6, null, dir.Path);
        Assert.False(File.Exists(AttemptRecorder.BestPath(Path.Combine(dir.Path, AttemptRecorder.FolderName), 6)));

        WinAsThePlayer(dir.Path);
        Assert.True(File.Exists(AttemptRecorder.BestPath(Path.Combine(dir.Path, AttemptRecorder.FolderName), 6)));
    }

    [Fact]
    public void A_demo_the_player_takes_over_just_before_its_win_is_no_record_or_best_run()
    {
        using var dir = new TempDir();
        string folder = Path.Combine(dir.Path, AttemptRecorder.FolderName);
        // Both demos are built in the same way, so a frame number learned from the first fits the
        // second.
        World Demo(out ShadowErrands.Content.Autoplay.Autopilot pilot, out ScriptedInput player)
        {
            var w = NewGame(dir.Path, 6);
            w.Scenes.LoadNow(GameScenes.Gameplay);
            player = w.Input.Scripted!;
            pilot = ShadowErrands.Content.Autoplay.Autopilot.Begin(w, 6, handBackOnInput: true);
            return w;
        }
        // Played out once to learn when the bot lets go of its last control.
        var first = Demo(out var firstPilot, out _);
        first.RunUntil(() => firstPilot.Finished, 300f, step: "the demo wins");
        first.RunFrames(2);
        var demo = ReplayFile.Load(AttemptRecorder.Of(first)!.LastSaved!, out _)!;
        int lastHeld = demo.Frames.FindLastIndex(f => !Idle(f));
        // At least three idle frames must follow the last held one, or there would be no room to
        // press a key before the win. With 1000 frames, lastHeld may be 996 at most.
        Assert.True(lastHeld < demo.Frames.Count - 3, $"the demo holds a control until frame {lastHeld} of {demo.Frames.Count}");

        var w = Demo(out var pilot, out var player);
        // Frames count from 0, so lastHeld + 1 frames play everything up to and including the last
        // held one.
        w.RunFrames(lastHeld + 1);
        Assert.False(pilot.Finished);
        player.Press(Key.F7);
        w.RunFrames(2);
        Assert.True(pilot.HandedBack);
        // No more input is given: what the bot did has already settled the win, and only the
        // controls have changed hands.
        w.RunUntil(() => Manager(w).LevelEnded, 30f, step: "the level ends with the player at the controls");
        Assert.True(Manager(w).EndedInSuccess);
        w.RunFrames(3);
        Assert.Null(LevelRecords.Read(w.Prefs, 6).BestSeconds);
        Assert.False(File.Exists(AttemptRecorder.BestPath(folder, 6)));
    }

    [Fact]
    public void Watch_best_plays_the_kept_run_in_the_running_game_and_hands_back_the_players_own_saves()
    {
        using var dir = new TempDir();
        var played = WinAsThePlayer(dir.Path);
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
        // The watch is asked for first and begins with the scene load that follows.
        Assert.True(watch.WatchBest(6));
        w.Scenes.Load(GameScenes.Gameplay);
        w.RunUntil(() => ReplayStart.Manager(w) is { LevelEnded: true } m && m.Figures.Won != null, 120f, step: "the best run ends");

        // Compares one line of the end state, the first that starts with "line ", so other
        // differences between the two runs pass unnoticed here.
        Assert.Equal(played.First(l => l.StartsWith("line ")), ReplayDeterminismTests.EndState(w).First(l => l.StartsWith("line ")));
        Assert.Equal(best.Seconds, Manager(w).Figures.Seconds(w.Time.Time), 6);
        w.RunFrames(3);
        // The watch is over: the player's own store and no new attempt of its own.
        Assert.Same(own, w.Prefs);
        Assert.Equal(9, own.GetInt(StoredKeys.LevelsUnlocked));
        Assert.Null(LevelRecords.Read(own, 6).BestSeconds);
        // The single level 6 attempt is the one from WinAsThePlayer; a recorded watch would make
        // it two.
        Assert.Single(Directory.GetFiles(Path.Combine(dir.Path, AttemptRecorder.FolderName), "attempt-*level6*"));
    }

    /// <summary>
    /// True only when nothing is held or newly pressed on keys, mouse or pad, no text is typed and
    /// every axis is exactly 0, so a stick at 0.01 counts as in use.
    /// </summary>
    static bool Idle(InputFrame f) =>
        (f.KeysDown0 | f.KeysDown1 | f.KeysPressed0 | f.KeysPressed1) == 0 && (f.MouseDown | f.MousePressed | f.PadDown | f.PadPressed) == 0
        && f.Axes.All(a => a == 0) && f.Text.Length == 0;

    [Fact]
    public void A_press_of_the_players_hands_back_the_controls_and_the_run_they_finish_is_no_record_of_theirs()
    {
        using var dir = new TempDir();
        WinAsThePlayer(dir.Path);
        string folder = Path.Combine(dir.Path, AttemptRecorder.FolderName);
        var best = ReplayFile.Load(AttemptRecorder.BestPath(folder, 6), out _)!;
        // The run's last control is let go some frames before the level ends: a press after that leaves the player to finish it.
        int lastHeld = best.Frames.FindLastIndex(f => !Idle(f));
        Assert.True(lastHeld < best.Frames.Count - 3, $"the best run holds a control until frame {lastHeld} of {best.Frames.Count}");

        var w = NewGame(dir.Path, 1);
        var own = (MemoryPreferences)w.Prefs;
        var player = w.Input.Scripted!;
        w.Scenes.LoadNow(GameScenes.Gameplay);
        w.RunFor(2f);
        var watch = (BestRunWatch)w.Services.Get<Contracts.IBestRunPlayer>()!;
        Assert.True(watch.WatchBest(6));
        w.Scenes.Load(GameScenes.Gameplay);
        w.RunUntil(() => w.Input.Device is DemoInput, 10f, step: "the watch begins");
        var replaying = ((DemoInput)w.Input.Device).Driver;
        int played = 0;
        // The condition counts its own calls, starting only now that the replay has the device.
        // With lastHeld at 100 it ends on call 102, past the last held frame.
        w.RunUntil(() => { played++; return played > lastHeld + 1; }, 300f, step: "the run lets go of its last control");
        // The same driver shows that the replay still has the controls, so the press below
        // interrupts it rather than coming after it.
        Assert.Same(replaying, ((DemoInput)w.Input.Device).Driver);

        player.Press(Key.F7);
        w.RunFrames(2);
        Assert.Same(player, w.Input.Device);
        Assert.Same(own, w.Prefs);
        w.RunUntil(() => Manager(w).LevelEnded, 30f, step: "the level ends with the player at the controls");
        Assert.True(Manager(w).EndedInSuccess);
        w.RunFrames(3);
        Assert.Null(LevelRecords.Read(own, 6).BestSeconds);
        // The kept best run still has its own time, whatever the player finished.
        Assert.Equal(best.Seconds, ReplayFile.Load(AttemptRecorder.BestPath(folder, 6), out _)!.Seconds);
    }
}

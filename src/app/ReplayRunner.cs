using ShadowErrands.GameplayUI;
using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.App;

/// <summary>Plays a recorded attempt back, headless or in the window, and reports how it ended.</summary>
public static class ReplayRunner
{
    /// <summary>Reads and checks the file; null with the message to print when it cannot be played.</summary>
    public static ReplayFile? Open(string path, out string? refused)
    {
        var replay = ReplayFile.Load(path, out var error);
        if (replay == null) { refused = Unplayable(path, error); return null; }
        var why = ReplayStart.Refusal(replay, GameVersion.Text, Content.Levels.Levels.Registry());
        refused = why != null ? Unplayable(path, why) : null;
        return why != null ? null : replay;
    }

    // The path, and what the file says of itself, come from outside: one line, no terminal controls.
    static string Unplayable(string? path, string? why) => LogText.Escape($"--replay {path} cannot be played: {why}");

    /// <summary>
    /// Builds the world for <paramref name="replay"/>; null, with the message printed, when the
    /// level this build has is not the one the attempt was played on.
    /// </summary>
    public static (World world, ReplayDevice device)? Prepare(Options options, ReplayFile replay, IHost host, TextWriter output, TextWriter errors)
    {
        var world = GameSetup.CreateWorld(options, host, output, replay, out _);
        var device = ReplayStart.AfterLevel(world, replay, out var error);
        if (device == null)
        {
            errors.WriteLine(Unplayable(options.Replay, error));
            GameSetup.Shutdown(world);
            return null;
        }
        return (world, device);
    }

    public static int RunHeadless(Options options, ReplayFile replay, TextWriter output, TextWriter errors)
    {
        var prepared = Prepare(options, replay, new NullHost(), output, errors);
        if (prepared is not var (world, device)) return 2;
        Play(world, device);
        GameSetup.Shutdown(world);
        return Report(world, replay, output);
    }

    /// <summary>Steps the world through every recorded frame, each as long as it was when played.</summary>
    public static void Play(World world, ReplayDevice device)
    {
        while (!device.Finished && !world.Host.QuitRequested) world.Step(device.NextDelta);
    }

    /// <summary>Prints the end line of the replayed run; 0 when it ended as the recorded one did.</summary>
    public static int Report(World world, ReplayFile replay, TextWriter output)
    {
        var figures = ReplayStart.Manager(world)?.Figures;
        if (figures == null) { output.WriteLine($"replay of level {replay.Level} did not reach play"); return 1; }
        string secondsText(double s) => s.ToString("F1", System.Globalization.CultureInfo.InvariantCulture);
        if (figures.Won == null)
        {
            output.WriteLine($"level {replay.Level} left unfinished after {secondsText(figures.Seconds(world.Time.Time))} s");
            return replay.End == ReplayEnd.Unfinished ? 0 : Diverged(replay, output);
        }
        output.WriteLine(figures.EndLine(replay.Level, world.Time.Time));
        bool same = (figures.Won == true ? ReplayEnd.Won : ReplayEnd.Failed) == replay.End
                    && secondsText(figures.Seconds(world.Time.Time)) == secondsText(replay.Seconds);
        return same ? 0 : Diverged(replay, output);
    }

    static int Diverged(ReplayFile replay, TextWriter output)
    {
        string s = replay.Seconds.ToString("F1", System.Globalization.CultureInfo.InvariantCulture);
        string recorded = replay.End switch
        {
            ReplayEnd.Won => $"complete in {s} s",
            ReplayEnd.Failed => $"failed ({LogText.Escape(replay.FailReason)}) in {s} s",
            _ => "unfinished",
        };
        output.WriteLine($"the replay did not end as the attempt did (recorded: {recorded})");
        return 1;
    }
}

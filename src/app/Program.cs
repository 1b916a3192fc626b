/*
 * Turns the command line into one run of the game and an exit code. Main prepares the process and
 * hands over to Run, which answers requests that need no world (help, version, icons, level list)
 * and returns at the first that applies. Run then refuses unusable options, replay files or
 * displays, and only after that starts a headless, windowed or replay runner. Code 2 means the
 * request was refused, 1 that the display or the work itself failed.
 */
using ShadowErrands.Platform;

namespace ShadowErrands.App;

public static class Program
{
    public static int Main(string[] args)
    {
        // The Windows release has no console of its own; started from one, it prints there (--version, --help, the log).
        if (OperatingSystem.IsWindows()) AttachConsole(AttachParentProcess);
        // Must come before Run: StartupJit.Begin does nothing while this is off, so callers of Run
        // alone record no profile.
        StartupJit.Enabled = true;
        return Run(args, Console.Out, Console.Error);
    }

    const int AttachParentProcess = -1;
    [System.Runtime.InteropServices.DllImport("kernel32.dll")]
    static extern bool AttachConsole(int processId);

    /// <param name="detectDisplay">What the window would open on; this machine's display unless a test supplies it.</param>
    public static int Run(string[] args, TextWriter output, TextWriter errors, Func<DisplayFacts>? detectDisplay = null)
    {
        var options = Options.Parse(args, out var error);
        if (options == null)
        {
            errors.WriteLine($"{error}\n{Options.Usage}");
            return 2;
        }
        if (options.Help)
        {
            output.WriteLine(Options.HelpText);
            return 0;
        }
        if (options.Version)
        {
            output.WriteLine($"Shadow Errands {GameVersion.Text}");
            return 0;
        }
        if (options.WriteIcons is { } iconFolder)
        {
            try
            {
                foreach (var file in GameIcon.WriteForPackages(iconFolder)) output.WriteLine(file);
                return 0;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                errors.WriteLine($"--write-icons {iconFolder}: {e.Message}");
                return 1;
            }
        }
        if (options.ListLevels)
        {
            foreach (var level in ShadowErrands.Content.Levels.Levels.All) output.WriteLine(level.Number);
            return 0;
        }
        if (Options.CheckUsable(options, GameSetup.PlayableLevels()) is { } refused)
        {
            errors.WriteLine(refused);
            return 2;
        }
        // Comparing with true refuses an unknown level, a level without routes and a reason its
        // routes lack alike, since each gives null or false. Without a level number the check is
        // skipped.
        if (options.AutoplayFailure is { } reason && options.Level is int n &&
            ShadowErrands.Content.Levels.Levels.All.FirstOrDefault(l => l.Number == n)?.Routes?.Failures.ContainsKey(reason) != true)
        {
            errors.WriteLine($"level {n} cannot be lost by \"{ShadowErrands.Level.FailReasons.Name(reason)}\"\n{Options.Usage}");
            return 2;
        }
        ReplayFile? replay = null;
        // Opened before the display check, so a bad replay file returns 2 without a window.
        if (options.Replay != null && (replay = ReplayRunner.Open(options.Replay, out var unplayable)) == null)
        {
            errors.WriteLine(unplayable);
            return 2;
        }
        // Headless runs short-circuit here and never call the display detection.
        if (!options.Headless && DisplayCheck.Problem((detectDisplay ?? DisplayCheck.Detect)()) is { } missing)
        {
            errors.WriteLine(missing);
            return 1;
        }
        try
        {
            // A replay takes precedence over an ordinary run; either runner's exit code is passed
            // on unchanged.
            if (replay != null)
                return options.Headless ? ReplayRunner.RunHeadless(options, replay, output, errors) : WindowRunner.RunReplay(options, replay);
            return options.Headless ? HeadlessRunner.Run(options, output) : WindowRunner.Run(options);
        }
        catch (Exception e)
        {
            errors.WriteLine($"Shadow Errands stopped: {e.Message}");
            errors.WriteLine(e);
            return 1;
        }
    }
}

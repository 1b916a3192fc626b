using ShadowErrands.Content.Autoplay;
using ShadowErrands.Platform;

namespace ShadowErrands.App;

/// <summary>Runs the game loop with no window on a simulated 60 fps clock.</summary>
public static class HeadlessRunner
{
    /// <summary>How long a demo may take from the splash (the menus, then the level) unless --seconds says otherwise.</summary>
    public const float AutoplaySeconds = Autopilot.LevelTimeout + 120f;

    public static int Run(Options options, TextWriter output)
    {
        var world = GameSetup.CreateWorld(options, new NullHost(), output, out var pilot);
        float seconds = options.Seconds ?? (pilot != null ? AutoplaySeconds : 10f);
        const float frame = 1f / 60f;
        var bench = options.BenchFrames is int counted ? new BenchReport(world, counted, options.WarmupFrames) : null;
        int frames = bench != null ? options.WarmupFrames + options.BenchFrames!.Value : (int)MathF.Round(seconds / frame);
        var clicks = new ScriptedClicks(world, options);
        for (int i = 0; i < frames && !world.Host.QuitRequested && pilot?.Finished != true; i++)
        {
            world.Step(frame);
            clicks.Update();
            bench?.FrameDone(null);
        }
        GameSetup.Shutdown(world);
        bench?.Print(output, null, frame);
        // A measured demo may be cut short by its frames: that is what was asked for.
        if (pilot != null && bench != null && !pilot.Finished) return 0;
        return pilot == null ? 0 : Report(pilot, seconds, output);
    }

    /// <summary>Prints how the demo ended; 0 when it ended the way that was asked for.</summary>
    public static int Report(Autopilot pilot, float seconds, TextWriter output)
    {
        if (!pilot.Finished)
        {
            output.WriteLine($"autoplay did not finish within {seconds:0.#} s");
            return 1;
        }
        output.WriteLine(pilot.Outcome);
        return pilot.AsAsked ? 0 : 1;
    }
}

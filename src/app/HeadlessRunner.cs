using ShadowErrands.Platform;

namespace ShadowErrands.App;

/// <summary>Runs the game loop with no window on a simulated 60 fps clock.</summary>
public static class HeadlessRunner
{
    public static int Run(Options options, TextWriter output)
    {
        var world = GameSetup.CreateWorld(options, new NullHost(), output);
        float seconds = options.Seconds ?? 10f;
        const float frame = 1f / 60f;
        int frames = (int)MathF.Round(seconds / frame);
        var clicks = new ScriptedClicks(world, options);
        for (int i = 0; i < frames && !world.Host.QuitRequested; i++)
        {
            world.Step(frame);
            clicks.Update();
        }
        GameSetup.Shutdown(world);
        return 0;
    }
}

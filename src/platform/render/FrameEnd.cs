using System.Diagnostics;
using Raylib_cs;

namespace ShadowErrands.Platform;

/// <summary>
/// Ends a drawn frame: shows it, holds the frame rate and reads the new input. The window
/// library's own end of frame also saves a screenshotNNN.png into the working folder whenever F12
/// goes down, and cannot be told not to; the game takes its own pictures, where it says, so it
/// ends its frames itself.
/// </summary>
public static class FrameEnd
{
    static readonly Stopwatch s_clock = Stopwatch.StartNew();
    static double s_previous;

    /// <summary>Most frames a second; 0 for no cap (the display's wait, if any, still holds).</summary>
    public static int TargetFps { get; set; }

    /// <summary>Seconds from the end of the frame before to the end of the last one.</summary>
    public static float FrameTime { get; private set; }

    public static void Finish()
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.SwapScreenBuffer();
        double now = s_clock.Elapsed.TotalSeconds;
        if (TargetFps > 0)
        {
            double left = 1.0 / TargetFps - (now - s_previous);
            if (left > 0)
            {
                Raylib.WaitTime(left);
                now = s_clock.Elapsed.TotalSeconds;
            }
        }
        FrameTime = (float)(now - s_previous);
        s_previous = now;
        Raylib.PollInputEvents();
    }
}

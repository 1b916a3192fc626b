using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests;

/// <summary>Steps that read like a test script, on a headless world with a driven clock.</summary>
public static class Harness
{
    public const float Frame = 1f / 60f;

    /// <summary>A world with the game's input actions whose callback failures fail the test.</summary>
    public static World NewWorld()
    {
        var w = new World { RethrowErrors = true };
        GameActions.Install(w);
        return w;
    }

    public static void RunFor(this World w, float seconds, float frame = Frame)
    {
        int n = Math.Max(1, (int)MathF.Ceiling(seconds / frame - 1e-4f));
        for (int i = 0; i < n; i++) w.Step(frame);
    }

    public static void RunFrames(this World w, int frames, float frame = Frame)
    {
        for (int i = 0; i < frames; i++) w.Step(frame);
    }

    /// <summary>Lifts the network's pacing, for tests of what an advert does once it is shown.</summary>
    public static SimulatedAdvertising Unpaced(this SimulatedAdvertising ads)
    {
        ads.FirstAdAfterPlaySeconds = 0;
        ads.MinSecondsBetweenInterstitials = 0;
        return ads;
    }

    /// <summary>Closes a full-screen advert as a player does: waits for its close control and presses it.</summary>
    public static void CloseAdverts(this World w, float timeout = 30f)
    {
        var ads = w.Services.Get<SimulatedAdvertising>();
        if (ads == null) return;
        float t = 0;
        while (ads.CoversScreen)
        {
            if (t > timeout) throw new Xunit.Sdk.XunitException($"the advert offered no close control within {timeout} s");
            if (ads.CanClose && ads.ControlRect is RectF r) w.Input.Scripted!.Click(r.Center);
            w.Step(Frame);
            t += Frame;
        }
    }

    /// <summary>Steps until the condition holds; fails the test after <paramref name="timeout"/> simulated seconds.</summary>
    public static float RunUntil(this World w, Func<bool> condition, float timeout, float frame = Frame, string? step = null)
    {
        float t = 0;
        while (!condition())
        {
            if (t > timeout) throw new Xunit.Sdk.XunitException($"{step ?? "condition"} not met within {timeout} s");
            w.Step(frame);
            t += frame;
        }
        return t;
    }
}

/// <summary>Named steps of a playthrough, so a failure says which step it was.</summary>
public static class Steps
{
    /// <summary>Fails the test with <paramref name="what"/> when the step reports false.</summary>
    public static void Do(string what, Func<bool> step)
    {
        if (!Run(what, step)) throw new Xunit.Sdk.XunitException($"step failed: {what}");
    }

    /// <summary>Runs a step; an assertion failing inside it names the step.</summary>
    public static void Do(string what, Action step) => Run(what, () => { step(); return true; });

    static bool Run(string what, Func<bool> step)
    {
        try { return step(); }
        catch (Xunit.Sdk.XunitException e) { throw new Xunit.Sdk.XunitException($"step failed: {what}: {e.Message}"); }
    }
}

/// <summary>Allocation checks that a stray allocation of the runtime itself cannot fail.</summary>
public static class Allocations
{
    /// <summary>
    /// Bytes allocated on this thread by <paramref name="body"/>, the least over several rounds. Work
    /// that allocates every time shows in every round; the runtime's occasional own allocations
    /// (re-compiling hot code) do not.
    /// </summary>
    public static long LeastOver(int rounds, Action body)
    {
        long least = long.MaxValue;
        for (int r = 0; r < rounds; r++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            body();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}

using System.Collections;
using ShadowErrands.Platform;

namespace ShadowErrands.Content.Autoplay;

/// <summary>
/// Runs a bot's route as a timed sequence and catches a step that fails anywhere inside it, so the
/// failure is reported as the route's result instead of stopping the game.
/// </summary>
public sealed class RouteRunner : Component
{
    public const string SequenceName = "Route";

    public bool Done { get; private set; }
    /// <summary>The step that failed, if one did.</summary>
    public string? Failure { get; private set; }
    /// <summary>What the route's own steps allocated (the bot, not the game it plays), so a benchmark can leave it out.</summary>
    public long OwnBytes { get; private set; }

    public void Run(IEnumerator route)
    {
        Done = false;
        Failure = null;
        StartSequence(SequenceName, Guard(route));
    }

    // The sequence runner would log and drop an exception thrown deep in a nested routine, so the
    // routines are stepped here, one stack per route.
    IEnumerator Guard(IEnumerator route)
    {
        var stack = new Stack<IEnumerator>(32);
        stack.Push(route);
        while (stack.Count > 0)
        {
            var top = stack.Peek();
            bool more;
            long before = GC.GetAllocatedBytesForCurrentThread();
            try { more = top.MoveNext(); }
            catch (BotStepFailed e) { Failure = e.Message; break; }
            catch (Exception e) { Failure = $"{e.GetType().Name}: {e.Message}"; break; }
            finally { OwnBytes += GC.GetAllocatedBytesForCurrentThread() - before; }
            if (!more) { stack.Pop(); continue; }
            if (top.Current is IEnumerator nested) { stack.Push(nested); continue; }
            yield return top.Current;
        }
        Done = true;
    }
}

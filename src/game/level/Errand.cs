using System.Globalization;
using System.Text;
using ShadowErrands.Platform;

namespace ShadowErrands.Level;

/// <summary>One step of an errand: what to do, how far along it is, and where.</summary>
public sealed class ErrandStep
{
    public required string Text { get; init; }
    /// <summary>The step is done; the first step not done is the one shown.</summary>
    public required Func<bool> Done { get; init; }
    /// <summary>How many of <see cref="Of"/> are done (knock-outs, crates); none for a step without a count.</summary>
    public Func<int>? Count { get; init; }
    public int Of { get; init; }
    /// <summary>Named parts done in any order (chores): the line names the first not done.</summary>
    public IReadOnlyList<string> Parts { get; init; } = Array.Empty<string>();
    public Func<int, bool>? PartDone { get; init; }
    /// <summary>Where the player should head; the goal marker and the minimap point there. None for no one place.</summary>
    public Func<SceneObject?>? Place { get; init; }
}

/// <summary>
/// A level's errand as the heads-up line states it, step by step, with its progress, and what its
/// failure card says for each way to lose it. The level's content adds it to the level root and
/// fills it; the interface only reads it.
/// </summary>
public sealed class Errand : Component
{
    public readonly List<ErrandStep> Steps = new();
    /// <summary>The failure card's hint for a reason, where this level has a better one than the general.</summary>
    public readonly Dictionary<FailReason, string> FailHints = new();

    // A step once done stays done (lock picks spent on the lock do not send the player back to the shop).
    readonly List<bool> _done = new();
    readonly StringBuilder _sb = new();
    string _line = "";
    int _lineStep = -2, _lineCount = -1, _linePart = -1;

    public ErrandStep Add(ErrandStep step)
    {
        Steps.Add(step);
        return step;
    }

    /// <summary>The step shown now; -1 once every step is done.</summary>
    public int CurrentIndex
    {
        get
        {
            while (_done.Count < Steps.Count) _done.Add(false);
            for (int i = 0; i < Steps.Count; i++)
            {
                if (_done[i]) continue;
                if (!Steps[i].Done()) return i;
                _done[i] = true;
            }
            return -1;
        }
    }

    public ErrandStep? Current => CurrentIndex is int i and >= 0 ? Steps[i] : null;

    /// <summary>Where the current step is done, when it has one place.</summary>
    public SceneObject? CurrentPlace => Current?.Place?.Invoke() is { } o && o.Alive ? o : null;

    /// <summary>
    /// The line under the timer: "Knock out both thugs  1/2", "Chores 3/9 · next: Water the beans".
    /// Made again only when the step or its progress changes, so reading it each frame costs nothing.
    /// </summary>
    public string Line
    {
        get
        {
            int i = CurrentIndex;
            var step = i >= 0 ? Steps[i] : null;
            int count = step?.Count?.Invoke() ?? -1;
            int part = -1;
            if (step != null && step.PartDone != null)
                for (int p = 0; p < step.Parts.Count; p++) if (!step.PartDone(p)) { part = p; break; }
            if (i == _lineStep && count == _lineCount && part == _linePart) return _line;
            _lineStep = i; _lineCount = count; _linePart = part;
            _line = Compose(step, count, part);
            return _line;
        }
    }

    string Compose(ErrandStep? step, int count, int part)
    {
        if (step == null) return Steps.Count == 0 ? "" : "Errand done!";
        _sb.Clear().Append(step.Text);
        if (count >= 0 && step.Of > 0)
            _sb.Append("  ").Append(Math.Min(count, step.Of).ToString(CultureInfo.InvariantCulture)).Append('/').Append(step.Of.ToString(CultureInfo.InvariantCulture));
        if (part >= 0) _sb.Append("  \u00B7  next: ").Append(step.Parts[part]);
        return _sb.ToString();
    }

    /// <summary>The errand of the level a manager runs: on its level root.</summary>
    public static Errand? Of(GameManager? gm) => gm?.Owner.Transform.Parent?.Owner.GetComponent<Errand>();
}

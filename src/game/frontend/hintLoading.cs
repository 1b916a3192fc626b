using System.Collections;
using ShadowErrands.Platform;

namespace ShadowErrands.Frontend;

/// <summary>Rotates hints on the loading screen, one every 3 s, in list order or at random.</summary>
public sealed class hintLoading : Component
{
    public const string ShowHintsSequence = "ShowHints";
    public const float Period = 3f;

    public string[] hints = Array.Empty<string>();
    public SceneObject? hint_text;
    /// <summary>Number of the hint last chosen; −1 after the end of the list in list order.</summary>
    public int hintsIndex;
    public bool isLinear = true;
    /// <summary>Source of the random order.</summary>
    public Random Random { get; set; } = new();

    public void StartHints() => StartSequence(ShowHintsSequence, ShowHints());

    string[]? _general;

    /// <summary>Puts the tips of the level about to load first, then the general ones, and shows the first.</summary>
    public void UseLevelHints(IReadOnlyList<string> levelHints)
    {
        _general ??= hints;
        if (levelHints.Count == 0) { hints = _general; return; }
        hints = levelHints.Concat(_general).ToArray();
        hintsIndex = 0;
        var label = hint_text?.GetComponent<Text>();
        if (label != null) label.Value = hints[0];
    }

    public IEnumerator ShowHints()
    {
        if (isLinear) hintsIndex++;
        else hintsIndex = hints.Length > 0 ? Random.Next(hints.Length) : 0;
        // A paused game would never finish a scaled wait.
        yield return World.Time.TimeScale == 0 ? Wait.Realtime(Period) : Wait.Seconds(Period);
        if (hintsIndex >= 0 && hintsIndex < hints.Length)
        {
            var label = hint_text?.GetComponent<Text>();
            if (label != null) label.Value = hints[hintsIndex];
        }
        else
        {
            hintsIndex = -1;
        }
        StartHints();
    }
}

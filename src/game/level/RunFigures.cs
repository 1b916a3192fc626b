namespace ShadowErrands.Level;

/// <summary>
/// The figures of one attempt at a level: how long it was played, how often the player was seen,
/// how many guards were knocked out, and how it ended. The end line, the win card and the records
/// all read them from here.
/// </summary>
public sealed class RunFigures
{
    /// <summary>Scaled time at which play began (the intro closed); null before.</summary>
    public double? StartedAt { get; private set; }
    public double? EndedAt { get; private set; }
    public int KnockOuts { get; private set; }
    /// <summary>Times a guard, camera or lookout caught sight of the player.</summary>
    public int TimesSpotted { get; private set; }
    /// <summary>True when won, false when lost, null while the level runs.</summary>
    public bool? Won { get; private set; }
    public FailReason? FailedBy { get; private set; }
    /// <summary>
    /// A bot or a replay played some of it: watched and kept as an attempt, but never the player's
    /// record or best run, even when the player took the controls before the end.
    /// </summary>
    public bool Assisted { get; private set; }

    public void Assist() => Assisted = true;

    public void Begin(double now) { StartedAt ??= now; }

    public void End(double now, bool won, FailReason? reason)
    {
        if (Won != null) return;
        EndedAt = now;
        Won = won;
        FailedBy = won ? null : reason;
    }

    public void KnockedOut() { if (Won == null) KnockOuts++; }

    public void Spotted()
    {
        if (Won == null) TimesSpotted++;
    }

    /// <summary>Seconds played: from the start of play to the end, or to <paramref name="now"/> while it runs.</summary>
    public double Seconds(double now) => StartedAt is double s ? Math.Max(0, (EndedAt ?? now) - s) : 0;

    /// <summary>The line a finished attempt is reported with ("level 2 complete in 81.4 s").</summary>
    public string EndLine(int level, double now)
    {
        string seconds = Seconds(now).ToString("F1", System.Globalization.CultureInfo.InvariantCulture);
        return Won == true
            ? $"level {level} complete in {seconds} s"
            : $"level {level} failed ({(FailedBy is { } r ? FailReasons.Name(r) : "unknown")}) in {seconds} s";
    }
}

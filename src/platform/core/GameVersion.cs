using System.Reflection;

namespace ShadowErrands.Platform;

/// <summary>The release this build is and the commit it was made from, as the build stamped them.</summary>
public static class GameVersion
{
    static readonly (string number, string? commit) s_stamp =
        Parse(typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion,
              typeof(GameVersion).Assembly.GetName().Version?.ToString(3));

    /// <summary>The release, e.g. "0.3.0".</summary>
    public static string Number => s_stamp.number;
    /// <summary>The short commit hash, or null when the build could not tell.</summary>
    public static string? Commit => s_stamp.commit;
    /// <summary>What a person reads: "0.3.0 (commit 1a2b3c4)".</summary>
    public static string Text => Describe(Number, Commit);
    /// <summary>One token for records that machines read: "0.3.0+1a2b3c4".</summary>
    public static string Token => Commit == null ? Number : Number + "+" + Commit;

    public static string Describe(string number, string? commit) => $"{number} (commit {commit ?? "unknown"})";

    /// <summary>
    /// Splits an informational version ("0.3.0+1a2b3c4") into the release and the commit. A full 40-digit hash
    /// (the SDK's own when git could not be asked) is shortened as git would; a missing stamp falls back.
    /// </summary>
    public static (string number, string? commit) Parse(string? informational, string? fallback)
    {
        if (string.IsNullOrWhiteSpace(informational)) return (string.IsNullOrWhiteSpace(fallback) ? "unknown" : fallback, null);
        int plus = informational.IndexOf('+');
        if (plus < 0) return (informational.Trim(), null);
        string number = informational[..plus].Trim();
        string commit = informational[(plus + 1)..].Trim();
        if (number.Length == 0) number = string.IsNullOrWhiteSpace(fallback) ? "unknown" : fallback;
        if (commit.Length == 40 && commit.All(Uri.IsHexDigit)) commit = commit[..7];
        return (number, commit.Length == 0 ? null : commit);
    }
}

namespace ShadowErrands.Platform;

/// <summary>Where the game keeps its files: preferences, analytics, screenshots.</summary>
public static class DataPaths
{
    public const string GameFolder = "ShadowErrands";

    /// <summary>
    /// The data directory: <paramref name="overrideDir"/> when given (the --data-dir flag), else
    /// $XDG_DATA_HOME/ShadowErrands, else ~/.local/share/ShadowErrands. The directory is created;
    /// when that fails the path is still returned and the stores fall back to memory.
    /// </summary>
    public static string Resolve(string? overrideDir, Log? log = null) =>
        Resolve(overrideDir, Environment.GetEnvironmentVariable, log);

    /// <summary>As <see cref="Resolve(string?, Log?)"/> with the environment supplied (tests).</summary>
    public static string Resolve(string? overrideDir, Func<string, string?> environment, Log? log = null)
    {
        string dir;
        if (!string.IsNullOrWhiteSpace(overrideDir))
        {
            dir = Path.GetFullPath(overrideDir);
        }
        else
        {
            string? xdg = environment("XDG_DATA_HOME");
            // A relative XDG_DATA_HOME is invalid and is to be ignored.
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg))
            {
                dir = Path.Combine(xdg, GameFolder);
            }
            else
            {
                string? home = environment("HOME");
                if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
                if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
                dir = Path.Combine(home, ".local", "share", GameFolder);
            }
        }
        try { Directory.CreateDirectory(dir); }
        catch (Exception e) { log?.Warn($"cannot create the data directory {dir}: {e.Message}"); }
        return dir;
    }
}

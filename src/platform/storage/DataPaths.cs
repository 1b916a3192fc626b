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

    /// <summary>
    /// Why <paramref name="dir"/> cannot keep the game's files (it cannot be made a folder, or a
    /// file cannot be written in it), or null when it can. A trial file is written and removed.
    /// </summary>
    public static string? ProblemWith(string dir)
    {
        string full;
        try
        {
            full = Path.GetFullPath(dir);
            if (LinkProblem(full) is { } link) return link;
            if (File.Exists(full)) return "it is a file, not a folder";
            Directory.CreateDirectory(full);
        }
        catch (Exception e) { return e.Message; }
        string probe = Path.Combine(full, $".write-test-{Environment.ProcessId}");
        try
        {
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception e) { return "nothing can be written in it (" + e.Message + ")"; }
    }

    // A symbolic link that leads nowhere looks like a file to the checks that follow; say what it is.
    static string? LinkProblem(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget == null) return null;
        FileSystemInfo? target;
        try { target = info.ResolveLinkTarget(returnFinalTarget: true); }
        catch (IOException) { return "it is a symbolic link loop, not a folder"; }
        if (target == null || !target.Exists) return $"it is a symbolic link to {info.LinkTarget}, which does not exist";
        return null;
    }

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

namespace ShadowErrands.Platform;

/// <summary>Where the game keeps its files: preferences, analytics, screenshots.</summary>
public static class DataPaths
{
    public const string GameFolder = "ShadowErrands";

    /// <summary>
    /// The data directory: <paramref name="overrideDir"/> when given (the --data-dir flag), else the system's own
    /// folder for it (<see cref="DefaultFolder"/>). The directory is created; when that fails the path is still
    /// returned and the stores fall back to memory.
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
        string dir = !string.IsNullOrWhiteSpace(overrideDir) ? Path.GetFullPath(overrideDir) : DefaultFolder(CurrentOS, environment);
        try { Directory.CreateDirectory(dir); }
        catch (Exception e) { log?.Warn(LogText.Escape($"cannot create the data directory {dir}: {e.Message}")); }
        return dir;
    }

    /// <summary>The system the game runs on, as far as where its files go is concerned.</summary>
    public static DesktopOS CurrentOS =>
        OperatingSystem.IsWindows() ? DesktopOS.Windows : OperatingSystem.IsMacOS() ? DesktopOS.MacOS : DesktopOS.Linux;

    /// <summary>
    /// Where that system keeps an application's own data, with the game's folder under it: $XDG_DATA_HOME or
    /// ~/.local/share on Linux, %APPDATA% (else the profile's AppData\Roaming) on Windows, ~/Library/Application
    /// Support on macOS. A variable that is not an absolute path is ignored, as those conventions ask.
    /// </summary>
    public static string DefaultFolder(DesktopOS os, Func<string, string?> environment)
    {
        string Home() => HomeFolder(os, environment);
        return os switch
        {
            DesktopOS.Windows => SystemPath.Join(os, Absolute(os, environment("APPDATA")) ?? SystemPath.Join(os, Home(), "AppData", "Roaming"), GameFolder),
            DesktopOS.MacOS => SystemPath.Join(os, Home(), "Library", "Application Support", GameFolder),
            _ => SystemPath.Join(os, Absolute(os, environment("XDG_DATA_HOME")) ?? SystemPath.Join(os, Home(), ".local", "share"), GameFolder),
        };
    }

    /// <summary>The user's home (HOME, or USERPROFILE on Windows), else the process's idea of it, else the temp folder.</summary>
    public static string HomeFolder(DesktopOS os, Func<string, string?> environment)
    {
        string? home = Absolute(os, environment(os == DesktopOS.Windows ? "USERPROFILE" : "HOME"));
        if (home == null) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        return home;
    }

    static string? Absolute(DesktopOS os, string? path) => !string.IsNullOrEmpty(path) && SystemPath.IsAbsolute(os, path) ? path : null;
}

public enum DesktopOS { Linux, Windows, MacOS }

/// <summary>
/// Paths as the given system writes them, whatever system this process runs on, so the choice of folder for each
/// system can be checked on any of them.
/// </summary>
public static class SystemPath
{
    public static char Separator(DesktopOS os) => os == DesktopOS.Windows ? '\\' : '/';

    /// <summary>A drive-rooted (C:\) or network (\\server) path on Windows; one from the root elsewhere.</summary>
    public static bool IsAbsolute(DesktopOS os, string path)
    {
        if (os != DesktopOS.Windows) return path.StartsWith('/');
        if (path.Length >= 3 && char.IsAsciiLetter(path[0]) && path[1] == ':' && path[2] is '\\' or '/') return true;
        return path.StartsWith(@"\\", StringComparison.Ordinal) || path.StartsWith("//", StringComparison.Ordinal);
    }

    public static string Join(DesktopOS os, string first, params string[] rest)
    {
        char sep = Separator(os);
        var s = new System.Text.StringBuilder(first);
        foreach (var part in rest)
        {
            if (s.Length > 0 && s[^1] != sep && !(os == DesktopOS.Windows && s[^1] == '/')) s.Append(sep);
            s.Append(part);
        }
        return s.ToString();
    }

    /// <summary>The path without a separator at its end (the root itself kept).</summary>
    public static string TrimEnd(DesktopOS os, string path)
    {
        int end = path.Length;
        while (end > 1 && (path[end - 1] == Separator(os) || path[end - 1] == '/')) end--;
        if (os == DesktopOS.Windows && end == 2 && path.Length > 2 && path[1] == ':') end = 3;
        return path[..end];
    }
}

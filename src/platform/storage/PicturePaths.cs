using System.Diagnostics;

namespace ShadowErrands.Platform;

/// <summary>Where the game saves screenshots: the user's pictures folder, in the game's own folder.</summary>
public static class PicturePaths
{
    /// <summary>
    /// The pictures folder as <c>xdg-user-dir PICTURES</c> names it, else ~/Pictures, with
    /// "ShadowErrands" under it. An answer that is the home folder itself means none is set.
    /// </summary>
    public static string Resolve(Func<string, string?> environment, Func<string?> xdgPictures)
    {
        string? home = environment("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        string? pictures = xdgPictures()?.Trim();
        // A control character (a line break most of all) is never part of a folder someone chose:
        // it is a damaged setting, and taking it as it is would make a folder nobody asked for.
        bool usable = !string.IsNullOrEmpty(pictures) && !pictures.Any(char.IsControl) && Path.IsPathFullyQualified(pictures) &&
                      Path.TrimEndingDirectorySeparator(pictures) != Path.TrimEndingDirectorySeparator(home);
        return Path.Combine(usable ? pictures! : Path.Combine(home, "Pictures"), DataPaths.GameFolder);
    }

    public static string Resolve() => Resolve(Environment.GetEnvironmentVariable, AskXdgUserDir);

    /// <summary>What <c>xdg-user-dir PICTURES</c> prints, or null when it cannot be run or does not answer soon.</summary>
    public static string? AskXdgUserDir()
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("xdg-user-dir", "PICTURES")
            {
                RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            });
            if (p == null) return null;
            var output = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(2000)) { try { p.Kill(); } catch (InvalidOperationException) { } return null; }
            return p.ExitCode == 0 ? output.Result.Trim() : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    /// <summary>
    /// The first "Screenshot" N ".png" in <paramref name="folder"/> from <paramref name="from"/> on
    /// that does not exist yet, and its number.
    /// </summary>
    public static (string path, int number) NextFree(string folder, int from)
    {
        int n = Math.Max(1, from);
        while (true)
        {
            string path = Path.Combine(folder, "Screenshot" + n.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".png");
            if (!File.Exists(path) && !Directory.Exists(path)) return (path, n);
            if (n == int.MaxValue) return (path, n);
            n++;
        }
    }
}

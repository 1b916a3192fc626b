using System.Diagnostics;

namespace ShadowErrands.Platform;

/// <summary>Where the game saves screenshots: the user's pictures folder, in the game's own folder.</summary>
public static class PicturePaths
{
    /// <summary>
    /// The pictures folder as <c>xdg-user-dir PICTURES</c> names it, else ~/Pictures, with
    /// "ShadowErrands" under it. An answer that is the home folder itself means none is set.
    /// </summary>
    public static string Resolve(Func<string, string?> environment, Func<string?> xdgPictures) =>
        Resolve(DesktopOS.Linux, environment, xdgPictures);

    /// <summary>
    /// The pictures folder of that system, with "ShadowErrands" under it: what <paramref name="systemPictures"/>
    /// answers (xdg-user-dir on Linux, the known Pictures folder on Windows and macOS) when it names a folder other
    /// than the home itself, else Pictures in the home.
    /// </summary>
    public static string Resolve(DesktopOS os, Func<string, string?> environment, Func<string?> systemPictures)
    {
        string home = DataPaths.HomeFolder(os, environment);
        string? pictures = systemPictures()?.Trim();
        // A control character (a line break most of all) is never part of a folder someone chose:
        // it is a damaged setting, and taking it as it is would make a folder nobody asked for.
        bool usable = !string.IsNullOrEmpty(pictures) && !pictures.Any(char.IsControl) && SystemPath.IsAbsolute(os, pictures) &&
                      SystemPath.TrimEnd(os, pictures) != SystemPath.TrimEnd(os, home);
        return SystemPath.Join(os, usable ? pictures! : SystemPath.Join(os, home, "Pictures"), DataPaths.GameFolder);
    }

    public static string Resolve()
    {
        var os = DataPaths.CurrentOS;
        return Resolve(os, Environment.GetEnvironmentVariable,
                       os == DesktopOS.Linux ? AskXdgUserDir : () => Environment.GetFolderPath(Environment.SpecialFolder.MyPictures));
    }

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

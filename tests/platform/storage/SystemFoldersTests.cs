/*
 * Checks which folders saves and screenshots go to on each desktop system, whichever one the tests
 * run on. The system, its environment and, for pictures, the system's own answer are passed in as
 * arguments, and the result is compared as text. Paths must therefore follow the rules of the
 * system named in the case, such as backslashes for Windows on a Linux machine.
 */
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Platform.Storage;

/// <summary>Each system's own folders for saves and pictures, with its environment given rather than this process's.</summary>
public class SystemFoldersTests
{
    /// <summary>
    /// Turns "A=x|B=y" into a lookup that returns null for a name not listed, like an unset
    /// variable. Only the first equals sign splits a pair, so a value may contain more of them; a
    /// pair without one, or a name given twice, throws.
    /// </summary>
    static Func<string, string?> Env(string pairs)
    {
        var vars = pairs.Split('|', StringSplitOptions.RemoveEmptyEntries).Select(p => p.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
        return name => vars.GetValueOrDefault(name);
    }

    /// <summary>
    /// A variable counts only if it holds a full path: "data", "Roaming" and "\Roaming", which
    /// lacks a drive, fall back to the folder under the user's home. A closing separator must not
    /// be doubled, a network path is accepted, and variables that belong to another system are
    /// ignored.
    /// </summary>
    [Theory]
    [InlineData(DesktopOS.Linux, "HOME=/home/kit|XDG_DATA_HOME=/data/kit", "/data/kit/ShadowErrands")]
    [InlineData(DesktopOS.Linux, "HOME=/home/kit|XDG_DATA_HOME=/data/kit/", "/data/kit/ShadowErrands")]
    [InlineData(DesktopOS.Linux, "HOME=/home/kit", "/home/kit/.local/share/ShadowErrands")]
    [InlineData(DesktopOS.Linux, "HOME=/home/kit|XDG_DATA_HOME=data", "/home/kit/.local/share/ShadowErrands")]
    [InlineData(DesktopOS.Linux, "HOME=/home/kit|APPDATA=C:\\Roaming", "/home/kit/.local/share/ShadowErrands")]
    [InlineData(DesktopOS.Windows, "USERPROFILE=C:\\Users\\kit|APPDATA=C:\\Users\\kit\\AppData\\Roaming", "C:\\Users\\kit\\AppData\\Roaming\\ShadowErrands")]
    [InlineData(DesktopOS.Windows, "USERPROFILE=C:\\Users\\kit|APPDATA=D:\\Roaming\\", "D:\\Roaming\\ShadowErrands")]
    [InlineData(DesktopOS.Windows, "USERPROFILE=C:\\Users\\kit|APPDATA=\\\\server\\profiles\\kit", "\\\\server\\profiles\\kit\\ShadowErrands")]
    [InlineData(DesktopOS.Windows, "USERPROFILE=C:\\Users\\kit", "C:\\Users\\kit\\AppData\\Roaming\\ShadowErrands")]
    [InlineData(DesktopOS.Windows, "USERPROFILE=C:\\Users\\kit|APPDATA=Roaming", "C:\\Users\\kit\\AppData\\Roaming\\ShadowErrands")]
    [InlineData(DesktopOS.Windows, "USERPROFILE=C:\\Users\\kit|APPDATA=\\Roaming", "C:\\Users\\kit\\AppData\\Roaming\\ShadowErrands")]   // rooted, no drive
    [InlineData(DesktopOS.Windows, "USERPROFILE=C:\\Users\\kit|HOME=/home/kit|XDG_DATA_HOME=/data", "C:\\Users\\kit\\AppData\\Roaming\\ShadowErrands")]
    [InlineData(DesktopOS.MacOS, "HOME=/Users/kit", "/Users/kit/Library/Application Support/ShadowErrands")]
    [InlineData(DesktopOS.MacOS, "HOME=/Users/kit|XDG_DATA_HOME=/data/kit", "/Users/kit/Library/Application Support/ShadowErrands")]
    public void Saves_go_to_each_systems_folder_for_application_data(DesktopOS os, string environment, string expected)
    {
        Assert.Equal(expected, DataPaths.DefaultFolder(os, Env(environment)));
    }

    /// <summary>
    /// The third argument is the system's answer for the pictures folder. Null, empty and relative
    /// answers fall back to Pictures under the home folder, and so does an answer that is the home
    /// folder itself: "/home/kit/" gives "/home/kit/Pictures/ShadowErrands", so that screenshots do
    /// not land directly in the home folder.
    /// </summary>
    [Theory]
    [InlineData(DesktopOS.Windows, "USERPROFILE=C:\\Users\\kit", "D:\\Photos", "D:\\Photos\\ShadowErrands")]            // a moved Pictures folder
    [InlineData(DesktopOS.Windows, "USERPROFILE=C:\\Users\\kit", "C:\\Users\\kit\\Pictures", "C:\\Users\\kit\\Pictures\\ShadowErrands")]
    [InlineData(DesktopOS.Windows, "USERPROFILE=C:\\Users\\kit", "", "C:\\Users\\kit\\Pictures\\ShadowErrands")]         // the system has none
    [InlineData(DesktopOS.Windows, "USERPROFILE=C:\\Users\\kit", "C:\\Users\\kit\\", "C:\\Users\\kit\\Pictures\\ShadowErrands")]
    [InlineData(DesktopOS.Windows, "USERPROFILE=C:\\Users\\kit", "Photos", "C:\\Users\\kit\\Pictures\\ShadowErrands")]
    [InlineData(DesktopOS.MacOS, "HOME=/Users/kit", "/Users/kit/Pictures", "/Users/kit/Pictures/ShadowErrands")]
    [InlineData(DesktopOS.MacOS, "HOME=/Users/kit", null, "/Users/kit/Pictures/ShadowErrands")]
    [InlineData(DesktopOS.Linux, "HOME=/home/kit", "/home/kit/Bilder", "/home/kit/Bilder/ShadowErrands")]
    [InlineData(DesktopOS.Linux, "HOME=/home/kit", "/home/kit/", "/home/kit/Pictures/ShadowErrands")]
    public void Screenshots_go_to_each_systems_pictures_folder(DesktopOS os, string environment, string? systemAnswer, string expected)
    {
        Assert.Equal(expected, PicturePaths.Resolve(os, Env(environment), () => systemAnswer));
    }
}

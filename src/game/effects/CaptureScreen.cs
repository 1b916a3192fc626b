using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.Effects;

/// <summary>
/// Saves a numbered screenshot at four times the screen resolution when the screenshot key (F12)
/// is pressed. Numbers carry on across runs and a file already there is never written over.
/// </summary>
public sealed class CaptureScreen : Component
{
    public const int SuperSize = 4;

    public int num;
    /// <summary>Where the pictures go; the user's pictures folder when unset.</summary>
    public string? Folder;

    public string? LastSaved { get; private set; }
    /// <summary>Shown for a moment after each picture is saved; it hides itself.</summary>
    public SceneObject? savedNotice;

    public override void Start() => num = World.Prefs.GetInt(StoredKeys.Screenshot, StoredKeys.ScreenshotDefault);

    public override void Update()
    {
        if (World.Input.Pressed(GameActions.Screenshot)) Capture();
    }

    /// <summary>Asks the host for the next picture; false when the host cannot draw or the folder cannot be made.</summary>
    public bool Capture()
    {
        string folder = Folder ??= PicturePaths.Resolve();
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            World.Log.Warn(LogText.Escape($"cannot make the screenshot folder {folder}: {e.Message}"));
            return false;
        }
        var (path, n) = PicturePaths.NextFree(folder, num);
        if (!World.Host.CaptureScreenshot(path, SuperSize)) return false;
        LastSaved = path;
        num = n == int.MaxValue ? n : n + 1;
        World.Prefs.SetInt(StoredKeys.Screenshot, num);
        if (savedNotice != null)
        {
            // Off and on again, so a second picture restarts its time on screen.
            savedNotice.SetActive(false);
            savedNotice.SetActive(true);
        }
        return true;
    }
}

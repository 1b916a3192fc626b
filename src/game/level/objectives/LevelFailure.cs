using ShadowErrands.Platform;

namespace ShadowErrands.Level;

/// <summary>Why a level ended in failure.</summary>
public enum FailReason
{
    /// <summary>A scene event of the level ended it.</summary>
    SceneEvent,
    Timer,
    CameraSighting,
    WatcherSighting,
    /// <summary>A character the level protects was harmed.</summary>
    ProtectedHarmed,
    /// <summary>Something that must not be dropped was dropped.</summary>
    Dropped,
    /// <summary>The player was beaten.</summary>
    PlayerBeaten,
}

/// <summary>The short names of the failure reasons, as a player asks for a losing demo ("fail:camera").</summary>
public static class FailReasons
{
    static readonly (FailReason reason, string name)[] Names =
    {
        (FailReason.SceneEvent, "event"), (FailReason.Timer, "timer"), (FailReason.CameraSighting, "camera"),
        (FailReason.WatcherSighting, "watcher"), (FailReason.ProtectedHarmed, "protected"), (FailReason.Dropped, "dropped"),
        (FailReason.PlayerBeaten, "beaten"),
    };

    public static string Name(FailReason reason)
    {
        foreach (var (r, n) in Names) if (r == reason) return n;
        return reason.ToString();
    }

    public static bool TryParse(string name, out FailReason reason)
    {
        foreach (var (r, n) in Names)
            if (string.Equals(n, name, StringComparison.OrdinalIgnoreCase)) { reason = r; return true; }
        reason = default;
        return false;
    }

    public static IEnumerable<string> All => Names.Select(n => n.name);
}

/// <summary>A way to lose the level that a scene event triggers (a dropped baby, a broken promise).</summary>
public sealed class LevelFailure : Component
{
    public GameManager? Manager;
    public FailReason Reason = FailReason.SceneEvent;
    /// <summary>Whole seconds from the failure to the failure screen.</summary>
    public int Delay = 1;

    public override void Awake() => Manager ??= World.Find(GameManager.ObjectName)?.GetComponent<GameManager>();

    public void Fail() => Manager?.LevelFailed_Direct(Delay, Reason);
}

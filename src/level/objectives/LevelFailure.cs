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

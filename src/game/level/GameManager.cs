using ShadowErrands.Contracts;
using System.Collections;
using System.Globalization;
using System.Numerics;
using ShadowErrands.Platform;

namespace ShadowErrands.Level;

/// <summary>
/// The manager of one level: cash, lock picks, defeated enemies, the level timer, the interactable
/// in reach, and the delayed success and failure of the level.
/// </summary>
public sealed partial class GameManager : Component
{
    public const string ObjectName = ObjectNames.GameManager;
    public const float CashCeiling = 999f;
    public const int LockPickCeiling = 100;
    public const float StartingCash = 500f;
    public const float NoInteractableDistance = 100f;

    /// <summary>Number of the level being played, counted from 1 (the world's play state).</summary>
    public int LevelNo { get => PlayState.Of(World).LevelNo; set => PlayState.Of(World).LevelNo = value; }

    // Scene-set references.
    public SceneObject? minimapCam;
    public SceneObject? player;
    public SceneObject? player_Cam;
    public SceneObject? car_Cam;
    public SceneObject? currentCar;
    public ILevelScreens? uicontroller;
    public AudioSource?[] audioManager = Array.Empty<AudioSource?>();

    // Level state.
    public int enemiesDefeated;
    public int levelEnemies;
    public float cashEarned = StartingCash;
    /// <summary>The cash the level starts with.</summary>
    public float startingCash = StartingCash;
    public int lockpickCount;
    public bool allKilledComplete;
    public readonly List<IInteractable> InteractableObjectsInRange = new();
    public IInteractable? CurrentInteractableObject;
    public float ClosestDistance = NoInteractableDistance;
    public float Level_clockTime;
    public bool allowTimer;
    public Text? timertext;

    /// <summary>Set once an end screen has been shown; later end requests change nothing.</summary>
    public bool LevelEnded { get; private set; }
    /// <summary>Which end was shown first.</summary>
    public bool? EndedInSuccess { get; private set; }
    /// <summary>What ended the level in failure, once it has.</summary>
    public FailReason? FailedBy { get; private set; }

    readonly List<LevelObjective> _objectives = new();
    /// <summary>The goals of this level; any one met completes it.</summary>
    public IReadOnlyList<LevelObjective> Objectives => _objectives;

    /// <summary>This attempt's time, sightings and knock-outs.</summary>
    public RunFigures Figures { get; } = new();

    /// <summary>Told when an end sequence has reached its screen (true: success).</summary>
    public event Action<bool>? Ended;

    public ThirdPersonController? PlayerController => player != null && player.Alive ? player.GetComponent<ThirdPersonController>() : null;

    public override void Start()
    {
        World.Host.SetReferenceResolution(1200, 720);
        cashEarned = startingCash;
        ShowCash();
        // The labels for the whole countdown, before the clock starts.
        if (timertext != null) TimerText(Math.Max(0, (int)Level_clockTime));
    }

    int _timerShown = int.MinValue;
    object? _timerShownOn;

    // Every label a countdown shows, made once for the game (a level started again makes none), so counting down makes no garbage.
    static string[] s_timerTexts = Array.Empty<string>();

    static string TimerText(int shown)
    {
        var table = s_timerTexts;
        if (shown >= table.Length)
        {
            table = new string[Math.Max(shown + 1, 2 * table.Length)];
            for (int i = 0; i < table.Length; i++) table[i] = FormatTimer(i);
            s_timerTexts = table;
        }
        return table[shown];
    }

    public override void Update()
    {
        if (!allowTimer) return;
        if (Level_clockTime > 0) Level_clockTime -= Time.DeltaTime;
        // The label shows whole seconds: make its text only when that number changes.
        int shown = Math.Max(0, (int)Level_clockTime);
        if (timertext != null && (shown != _timerShown || timertext != _timerShownOn))
        {
            _timerShown = shown;
            _timerShownOn = timertext;
            timertext.Value = TimerText(shown);
        }
        if (Level_clockTime < 1)
        {
            World.Log.Write("level timer ran out");
            LevelFailed_Direct(2, FailReason.Timer);
            allowTimer = false;
        }
    }

    // ---------- text formats ----------

    public static string FormatCash(float cash) => cash.ToString("G7", CultureInfo.InvariantCulture) + "$";

    public static string FormatTimer(float secondsLeft)
    {
        int whole = (int)secondsLeft;
        if (whole < 0) whole = 0;
        return (whole / 60).ToString("00", CultureInfo.InvariantCulture) + ":" +
               (whole % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    public static string FormatEnemies(int defeated, int counted) =>
        defeated.ToString(CultureInfo.InvariantCulture) + " / " + counted.ToString(CultureInfo.InvariantCulture);

    void ShowCash() => SetText(uicontroller?.cash_text_UI, FormatCash(cashEarned));
    void ShowLockPicks() => SetText(uicontroller?.lockPick_Count_UI, lockpickCount.ToString(CultureInfo.InvariantCulture));
    void ShowEnemies() => SetText(uicontroller?.people_text_UI, FormatEnemies(enemiesDefeated, levelEnemies));

    static void SetText(SceneObject? o, string value)
    {
        var t = o?.GetComponent<Text>();
        if (t != null) t.Value = value;
    }

    // ---------- cash and lock picks ----------

    public void AddCash(float amount)
    {
        if (cashEarned > CashCeiling) return;
        if (audioManager.Length > 0) audioManager[0]?.Play();
        cashEarned += amount;
        ShowCash();
        World.Prefs.SetFloat(StoredKeys.CashEarned, cashEarned);
        CheckObjectives();
    }

    public void RemoveCash(float amount)
    {
        if (cashEarned <= 0) return;
        // Never below nothing, whatever a caller asks for.
        cashEarned = MathF.Max(0, cashEarned - amount);
        ShowCash();
        World.Prefs.SetFloat(StoredKeys.CashEarned, cashEarned);
    }

    public void AddLockPick(int amount)
    {
        if (lockpickCount >= LockPickCeiling) return;
        lockpickCount += amount;
        ShowLockPicks();
    }

    public void RemoveLockPick(int amount)
    {
        if (lockpickCount <= 0) return;
        lockpickCount -= amount;
        ShowLockPicks();
    }

    // ---------- objectives and ends ----------

    public void EnemyKilled()
    {
        enemiesDefeated += 1;
        ShowEnemies();
        CheckObjectives();
    }

    public void CheckObjectives()
    {
        // Each check that finds a goal met starts another completion; the first to finish wins.
        for (int i = 0; i < _objectives.Count; i++)
        {
            if (!_objectives[i].IsMet) continue;
            // A goal met is met: the clock must not fail the level while the completion waits out its delay.
            allowTimer = false;
            StartSequence("LevelComplete", LevelComplete(_objectives[i].CompletionDelay));
        }
    }

    public void AddObjective(LevelObjective objective)
    {
        if (!_objectives.Contains(objective)) _objectives.Add(objective);
    }

    public void RemoveObjective(LevelObjective objective) => _objectives.Remove(objective);

    public void LevelComplete_Direct(int delay) => StartSequence("LevelComplete", LevelComplete(delay));
    public void LevelFailed_Direct(int delay) => LevelFailed_Direct(delay, FailReason.SceneEvent);
    public void LevelFailed_Direct(int delay, FailReason reason) => StartSequence("LevelFailed", LevelFailed(delay, reason));

    IEnumerator LevelComplete(int delay)
    {
        yield return Wait.Seconds(delay);
        if (LevelEnded) yield break;
        var c = PlayerController;
        if (c != null) c.ControllerTimeScale = 0;
        MarkEnded(true);
        uicontroller?.LevelComplete();
    }

    IEnumerator LevelFailed(int delay, FailReason reason)
    {
        yield return Wait.Seconds(delay);
        if (LevelEnded) yield break;
        var c = PlayerController;
        if (player != null && player.Alive)
        {
            if (c != null) c.ControllerTimeScale = 0;
        }
        else
        {
            World.Time.TimeScale = 0;
        }
        FailedBy = reason;
        MarkEnded(false);
        uicontroller?.LevelFailed();
    }

    void MarkEnded(bool success)
    {
        LevelEnded = true;
        EndedInSuccess = success;
        Figures.End(World.Time.Time, success, FailedBy);
        World.Log.Write(success ? "level complete" : $"level failed ({FailedBy})");
        Ended?.Invoke(success);
    }

    public void AllowLevelTimer(bool val) => allowTimer = val;

    // ---------- player relays ----------

    public void PauseGame(int val) => PlayerController?.PauseGame(val);

    public void LockUnlockPlayerMovement(bool val)
    {
        var c = PlayerController;
        if (c != null) c.LockMovement = val;
    }

    public void WalkRun()
    {
        var c = PlayerController;
        if (c != null) c.WalkOnly = !c.WalkOnly;
    }

    public void PickItemAndWalk(bool isActive) => PlayerAnimator?.SetBool("Pick", isActive);

    Animator? PlayerAnimator => player != null && player.Alive ? player.GetComponentInChildren<Animator>() : null;

    // ---------- interactables ----------

    public void InteractWithObject()
    {
        var cur = CurrentInteractableObject;
        if (cur == null) return;
        if (!cur.IsHeld) cur.ObjectInteraction();
    }

    public void InteractWithObject_LB(bool isLoading)
    {
        var cur = CurrentInteractableObject;
        if (cur == null) return;
        if (cur.IsHeld) cur.WorkingOnTable_LB_Start(isLoading);
    }

    public void SetCurrentInteractableObject()
    {
        if (InteractableObjectsInRange.Count == 0)
        {
            CurrentInteractableObject = null;
            return;
        }
        Vector3 playerPos = player?.Transform.Position ?? Vector3.Zero;
        foreach (var entry in InteractableObjectsInRange)
        {
            if (entry == null || entry.IsDestroyed) continue;
            float d = Vector3.Distance(entry.Transform.Position, playerPos);
            if (d < ClosestDistance)
            {
                ClosestDistance = d;
                CurrentInteractableObject = entry;
            }
        }
        if (CurrentInteractableObject != null && player != null)
        {
            var p = CurrentInteractableObject.Transform.Position;
            var c = PlayerController;
            var target = new Vector3(p.X, player.Transform.Position.Y, p.Z);
            if (c != null) c.LookAtPoint(target);
            else player.Transform.LookAt(target);
        }
        ClosestDistance = NoInteractableDistance;
    }

    // ---------- thunder ----------

    /// <summary>Starts the storm flashes; they repeat until the level goes away.</summary>
    public void StartThunder() => StartSequence("Thunder", Thunder());

    // The storm flashes for as long as the level lasts: one sequence with its waits made once.
    static readonly Wait ThunderGap = Wait.Realtime(5f), ThunderFlicker = Wait.Realtime(0.1f);

    IEnumerator Thunder()
    {
        var white = new Color(1, 1, 1, 1);
        var grey = new Color(0.5f, 0.5f, 0.5f, 1);
        while (true)
        {
            yield return ThunderGap;
            World.Render.AmbientColor = white;
            ThunderFlash?.Invoke();
            yield return ThunderFlicker;
            World.Render.AmbientColor = grey;
            yield return ThunderFlicker;
            World.Render.AmbientColor = white;
            yield return ThunderFlicker;
            World.Render.AmbientColor = grey;
        }
    }

    /// <summary>Told at the first flash of each thunder (for its sound).</summary>
    public event Action? ThunderFlash;
}

using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.GameServices;

/// <summary>
/// Asks once whether play data may be kept, stores the answer and holds the game's clock at 0
/// while the question is open. The answer also decides whether analytics reach the disk.
/// </summary>
public sealed class ConsentScript : Component
{
    /// <summary>Address of the privacy policy page.</summary>
    public string PrivacyPolicy = "";
    /// <summary>The dialog itself; shown at start while the question is open.</summary>
    public SceneObject? dialog;

    Action? _quitting;

    /// <summary>The question is still open: never answered, or the stored answer is neither yes nor no.</summary>
    public static bool showConsent(IPreferences prefs) => prefs.GetInt(StoredKeys.ShowConsent, 0) != 1 || !AnswerReadable(prefs);

    // A hand-edited or damaged answer is no answer: asking again is the only way to know.
    static bool AnswerReadable(IPreferences prefs) =>
        !prefs.HasKey(StoredKeys.SetConsent) || prefs.GetInt(StoredKeys.SetConsent, -1) is 0 or 1;

    /// <summary>The consent dialog is on screen now.</summary>
    public static bool IsAsking(World world)
    {
        foreach (var c in world.FindObjectsOfType<ConsentScript>())
            if (c.dialog != null && c.dialog.ActiveInHierarchy) return true;
        return false;
    }

    /// <summary>This scene will ask (or is asking) the open question: its answer is not known yet.</summary>
    public static bool QuestionPending(World world) =>
        showConsent(world.Prefs) && world.FindObjectOfType<ConsentScript>(includeInactive: true) != null;

    /// <summary>The player said yes; only an explicit 1 is a yes.</summary>
    public static bool getuserconsent(IPreferences prefs) => prefs.GetInt(StoredKeys.SetConsent, 0) == 1;

    public override void OnEnable()
    {
        _quitting ??= OnApplicationQuit;
        World.Quitting += _quitting;
    }

    public override void OnDisable()
    {
        if (_quitting != null) World.Quitting -= _quitting;
    }

    public override void Start()
    {
        var prefs = World.Prefs;
        ApplyToAnalytics();
        bool open = showConsent(prefs);
        World.Time.TimeScale = open ? 0 : 1;
        if (prefs.GetInt(StoredKeys.ComingFromOtherScene, 0) == 0)
        {
            dialog?.SetActive(open);
            if (!open) World.Log.Write(getuserconsent(prefs) ? "Consent Given as True" : "Consent Given as False");
            World.Log.Write("Initailizing start called...");
        }
        else
        {
            prefs.SetInt(StoredKeys.ComingFromOtherScene, 0);
            // The clock is held at 0 for an open question: without the dialog nothing could ever answer it.
            if (open) dialog?.SetActive(true);
        }
    }

    public void ShowConsentDialog() => dialog?.SetActive(true);

    public void Yes() => Answer(1, markAnswered: true, "Yes");
    public void No() => Answer(0, markAnswered: true, "No");
    /// <summary>Refuses for now; the question comes back at the next start.</summary>
    public void Decline() => Answer(0, markAnswered: false, "Decline");

    void Answer(int consent, bool markAnswered, string button)
    {
        var prefs = World.Prefs;
        World.Time.TimeScale = 1;
        dialog?.SetActive(false);
        if (markAnswered) prefs.SetInt(StoredKeys.ShowConsent, 1);
        prefs.SetInt(StoredKeys.SetConsent, consent);
        ApplyToAnalytics();
        World.Log.Write($"Consent: {button} pressed Consent Given {prefs.GetInt(StoredKeys.SetConsent, 0)}");
    }

    /// <summary>Opens the policy; reading it answers nothing, so the question stays open until a button is pressed.</summary>
    public void openPrivacyPolicy() => World.Host.OpenUrl(PrivacyPolicy);

    /// <summary>Clears the one-time skip if it is still set when the game exits.</summary>
    public void OnApplicationQuit()
    {
        var prefs = World.Prefs;
        if (prefs.GetInt(StoredKeys.ComingFromOtherScene, 0) == 1) prefs.SetInt(StoredKeys.ComingFromOtherScene, 0);
    }

    void ApplyToAnalytics() => ApplyToAnalytics(World);

    /// <summary>
    /// Puts the stored answer into effect: with consent events reach the disk; without it they stay
    /// in memory and whatever was written before is deleted.
    /// </summary>
    public static void ApplyToAnalytics(World world)
    {
        var recorder = world.Services.Get<AnalyticsRecorder>();
        if (recorder == null) return;
        bool given = getuserconsent(world.Prefs);
        recorder.WriteToDisk = given;
        if (!given) recorder.DeleteStoredEvents();
    }

    /// <summary>The settings' switch: gives or withdraws consent, which settles the question too.</summary>
    public static void ChangeConsent(World world, bool given)
    {
        world.Prefs.SetInt(StoredKeys.ShowConsent, 1);
        world.Prefs.SetInt(StoredKeys.SetConsent, given ? 1 : 0);
        ApplyToAnalytics(world);
        world.Services.Get<IAdvertisingService>()?.SetUserConsent(given);
        world.Log.Write($"Consent: changed in settings, Consent Given {(given ? 1 : 0)}");
    }
}

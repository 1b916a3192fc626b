using System.Collections;
using ShadowErrands.GameplayUI;
using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.Content.Autoplay;

/// <summary>
/// Plays a level with its bot: through the opening, along the level's winning route (or the route
/// that loses it the way asked for), until an end screen opens. It lives across scene loads, so a
/// demo can start at the splash or in the menu. A watched demo gives control back at the player's
/// first press.
/// </summary>
public sealed class Autopilot : Component
{
    public const string ObjectName = "Autopilot";
    /// <summary>The longest a level is played before the demo gives up.</summary>
    public const float LevelTimeout = 900f;

    /// <summary>The level to play; 0 starts at the splash and goes through the menus into level 1.</summary>
    public int Level;
    /// <summary>The way to lose the level; none plays to win.</summary>
    public FailReason? Expected;
    /// <summary>A key, click or pad press of the player's ends the demo there.</summary>
    public bool HandBackOnInput;

    public bool Finished { get; private set; }
    /// <summary>The level ended the way that was asked for.</summary>
    public bool AsAsked { get; private set; }
    /// <summary>The line that reports the end ("level 2 complete in 81.4 s").</summary>
    public string Outcome { get; private set; } = "";
    public bool HandedBack { get; private set; }

    ScriptedInput _pad = null!;
    DemoInput? _demo;
    RouteRunner _runner = null!;
    GameManager? _manager;
    int _levelNo;

    /// <summary>Starts a demo in this world.</summary>
    public static Autopilot Begin(World world, int level, FailReason? expected = null, bool handBackOnInput = false)
    {
        Autopilot pilot = null!;
        world.Build(() =>
        {
            var o = world.CreateObject(ObjectName);
            world.KeepAcrossLoads(o);
            o.AddComponent<RouteRunner>();
            pilot = o.AddComponent(new Autopilot { Level = level, Expected = expected, HandBackOnInput = handBackOnInput });
        });
        return pilot;
    }

    public override void Awake() => _runner = GetComponent<RouteRunner>() ?? Owner.AddComponent<RouteRunner>();

    // At the first frame, not before: the window host hands the world its device after the world is made.
    public override void Start()
    {
        // A watched demo keeps listening to the player's own device; otherwise a script may drive the bot directly.
        if (!HandBackOnInput && World.Input.Scripted is { } scripted) _pad = scripted;
        else
        {
            _pad = new ScriptedInput();
            _demo = new DemoInput(World.Input.Device, _pad);
            World.Input.Device = _demo;
        }
        _runner.Run(Play());
    }

    public override void Update()
    {
        if (Finished) return;
        if (HandBackOnInput && _demo != null && _demo.Interrupted) { HandBack(); return; }
        if (_runner.Done && _runner.Failure != null) Finish(false, $"autoplay stopped at level {_levelNo}: {_runner.Failure}");
    }

    IEnumerator Play()
    {
        var bot = new Bot(World, _pad);
        if (Level == 0) yield return MenuJourney.IntoLevel(bot, 1);
        else yield return bot.Until(() => World.Scenes.ActiveIndex == GameScenes.Gameplay, "the level loads", 60f);
        yield return bot.Until(() => FindManager() != null && FindUI() != null, "the level's manager and interface start", 10f);
        _manager = FindManager()!;
        // From here the run is the bot's, whoever ends it.
        _manager.Figures.Assist();
        _manager.Ended += OnEnded;
        _levelNo = PlayState.Of(World).LevelNo;
        var ui = FindUI()!;

        // A level opening with cut scenes runs its clock while they play; play begins after them.
        yield return bot.Until(() => (ui.WaitingForIntro || World.Time.TimeScale == 1) && !ui.CutScenePlaying, "the opening reaches play", 60f);
        if (ui.WaitingForIntro) _pad.Press(Key.Enter);
        yield return bot.Until(() => !ui.WaitingForIntro && World.Time.TimeScale == 1, "play begins", 10f);
        // The advert shown on the way into the level has every press until it is closed.
        yield return bot.DismissAdverts();

        var routes = LevelRegistry.Of(World).Get(_levelNo)?.Routes;
        Bot.Expect(routes != null, $"level {_levelNo} has a bot");
        BotRoute? route = Expected is { } reason
            ? routes!.Failures.TryGetValue(reason, out var r) ? r : null
            : routes!.Win;
        Bot.Expect(route != null, $"level {_levelNo} has no way to fail by \"{FailReasons.Name(Expected ?? default)}\"");
        yield return route!(World, _pad);
        yield return bot.Until(() => Finished, "the level ends", LevelTimeout);
    }

    GameManager? FindManager() => World.Find(GameManager.ObjectName)?.GetComponent<GameManager>();
    UIController? FindUI() => World.Find(UIController.ObjectName)?.GetComponent<UIController>();

    void OnEnded(bool success)
    {
        if (Finished || _manager == null) return;
        var reason = _manager.FailedBy;
        bool asAsked = Expected is { } expected ? !success && reason == expected : success;
        // Timed by the level itself, so a replay of this run reports the very same line.
        Finish(asAsked, _manager.Figures.EndLine(_levelNo, World.Time.Time));
    }

    void Finish(bool asAsked, string outcome)
    {
        Finished = true;
        AsAsked = asAsked;
        Outcome = outcome;
        _pad.ReleaseAll();
        _runner.StopSequence(RouteRunner.SequenceName);
        if (HandBackOnInput) HandBack();
    }

    /// <summary>Stops the bot and gives the controls back to the player as they are now.</summary>
    public void HandBack()
    {
        HandedBack = true;
        Finished = true;
        _runner.StopSequence(RouteRunner.SequenceName);
        _pad.ReleaseAll();
        if (_demo != null && World.Input.Device == _demo) World.Input.Device = _demo.Real;
        World.Destroy(Owner);
    }

    public override void OnDestroy()
    {
        if (_manager != null) _manager.Ended -= OnEnded;
    }
}

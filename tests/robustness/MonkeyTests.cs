using System.Globalization;
using System.Numerics;
using ShadowErrands.Content;
using ShadowErrands.Frontend;
using ShadowErrands.Level;
using ShadowErrands.Platform;
using Xunit.Abstractions;

namespace ShadowErrands.Tests.Robustness;

/// <summary>Where a monkey run starts and keeps coming back to.</summary>
public enum MonkeyScreen { Splash, Menu, CharacterScreen, DailyReward, Settings, Rebinding, Level }

/// <summary>
/// Random presses of every bound action, random holds of the movement and random clicks (on the
/// buttons in view and anywhere on the screen), on a fixed step from a fixed seed, on every screen
/// of the front end and in every level. A run fails on any exception, on a position that is not a
/// number, on a player below the world, and on a trap: 30 s in which nothing that a click or a key
/// reaches has responded (see <see cref="Monkey"/>). SE_MONKEY_SECONDS sets the simulated seconds per
/// screen (longer runs than the suite's) and SE_MONKEY_SEED shifts the seeds.
/// </summary>
public class MonkeyTests
{
    readonly ITestOutputHelper _out;
    public MonkeyTests(ITestOutputHelper output) { _out = output; }

    [Theory]
    // the screen the run starts on, the level (for a level), the seed
    [InlineData(MonkeyScreen.Splash, 0, 11)]
    [InlineData(MonkeyScreen.Menu, 0, 12)]
    [InlineData(MonkeyScreen.CharacterScreen, 0, 15)]
    [InlineData(MonkeyScreen.DailyReward, 0, 16)]
    [InlineData(MonkeyScreen.Settings, 0, 17)]
    [InlineData(MonkeyScreen.Rebinding, 0, 18)]
    public void Random_input_on_the_front_end_never_breaks_or_traps_the_game(MonkeyScreen screen, int level, int seed) =>
        Monkey.RunAndReport(_out, screen, level, seed);

    [Fact]
    public void The_watch_catches_a_screen_that_no_input_gets_out_of()
    {
        // A trap on purpose: one button that does nothing and nothing else to press.
        var monkey = new Monkey(7, MonkeyScreen.Level, 0, w =>
        {
            var canvas = Gui.Canvas(w, "TrapCanvas");
            Gui.Button(canvas, "DeadButton", "Nothing", UIPlace.Center(300, 80));
        }, trapScene: 9);
        var e = Assert.ThrowsAny<Xunit.Sdk.XunitException>(() => monkey.Run(60f));
        Assert.Contains($"nothing a click or key reaches has responded for {Monkey.StuckSeconds:0} s in scene 9", e.Message);
        Assert.Contains("DeadButton", e.Message);
    }

    [Fact]
    public void The_watch_catches_a_cover_that_only_lets_the_exit_panel_through()
    {
        // The menus' soft-lock in its plainest form: a full-screen cover takes every click, and the
        // back key only opens and closes the exit panel. The exit panel coming and going is no way out.
        var monkey = new Monkey(8, MonkeyScreen.Level, 0, w =>
        {
            var canvas = Gui.Canvas(w, "CoverCanvas");
            Gui.Button(canvas, "Under", "Play", UIPlace.Center(300, 80)).OnClick.AddListener(() => w.Log.Write("never"));
            Gui.Panel(canvas, "Cover", UIPlace.Fill, new Color(0, 0, 0, 1));
            ShadowErrands.Content.UI.SingleInstances.Ensure(w);
        }, trapScene: 9);
        var e = Assert.ThrowsAny<Xunit.Sdk.XunitException>(() => monkey.Run(60f));
        Assert.Contains("has responded for", e.Message);
        Assert.True(monkey.ExitPanelOpenings > 0);
    }
}

/// <summary>The levels, in two halves so that they run beside each other.</summary>
public class MonkeyLevelTests
{
    readonly ITestOutputHelper _out;
    public MonkeyLevelTests(ITestOutputHelper output) { _out = output; }

    [Theory]
    [InlineData(1, 13)]
    [InlineData(2, 14)]
    [InlineData(3, 21)]
    [InlineData(4, 22)]
    [InlineData(5, 23)]
    [InlineData(6, 24)]
    public void Random_input_in_a_level_never_breaks_or_traps_the_game(int level, int seed) =>
        Monkey.RunAndReport(_out, MonkeyScreen.Level, level, seed);
}

public class MonkeyLaterLevelTests
{
    readonly ITestOutputHelper _out;
    public MonkeyLaterLevelTests(ITestOutputHelper output) { _out = output; }

    [Theory]
    [InlineData(7, 25)]
    [InlineData(8, 26)]
    [InlineData(9, 27)]
    [InlineData(10, 28)]
    [InlineData(11, 29)]
    [InlineData(12, 30)]
    public void Random_input_in_a_level_never_breaks_or_traps_the_game(int level, int seed) =>
        Monkey.RunAndReport(_out, MonkeyScreen.Level, level, seed);
}

/// <summary>
/// One seeded run. "Responding" is what a player sees change because of what they did: the scene,
/// the set of interface elements shown (panels, windows, markers), the focused control, a slider or
/// a switch, the key bindings, and where the player and the camera are. The exit panel answers the
/// back key from anywhere, so its own coming and going (and the clock it stops) is not counted: a
/// screen where only it responds is a trap.
/// </summary>
public sealed class Monkey
{
    public const float Frame = 1f / 60f;
    public const float StuckSeconds = 30f;
    const float AwaySeconds = 15f;

    readonly Random _rng;
    readonly World _w;
    readonly ScriptedInput _pad;
    readonly MonkeyScreen _screen;
    readonly int _level, _trapScene;
    readonly List<InputBinding> _bindings = new();
    readonly Key[] _moves = { Key.W, Key.A, Key.S, Key.D };
    long _lastPrint;
    float _unchangedFor, _awayFor;
    bool _exitWasOpen;
    string? _lastFocused;
    // The last inputs, for the message of a trap.
    readonly Queue<string> _recent = new();

    void Note(string what)
    {
        if (_recent.Count >= 40) _recent.Dequeue();
        _recent.Enqueue($"{Frames}:{what}");
    }

    public int Frames, Presses, Clicks, Restarts, ExitPanelOpenings;
    /// <summary>Called after every frame, for a test that watches something of its own.</summary>
    public Action<World>? OnFrame;
    public string RecentInputs => string.Join(" ", _recent);
    /// <summary>Seconds spent in each scene, for the output.</summary>
    public readonly SortedDictionary<int, float> SecondsIn = new();
    /// <summary>The longest time without a response, for the output.</summary>
    public float LongestQuiet;

    public static float SecondsPerScreen =>
        float.TryParse(Environment.GetEnvironmentVariable("SE_MONKEY_SECONDS"), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0
            ? s : 90f;

    /// <summary>SE_MONKEY_SEED shifts every seed, for other runs than the suite's.</summary>
    public static int SeedOffset =>
        int.TryParse(Environment.GetEnvironmentVariable("SE_MONKEY_SEED"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;

    public static void RunAndReport(ITestOutputHelper output, MonkeyScreen screen, int level, int seed)
    {
        var monkey = new Monkey(seed + SeedOffset, screen, level);
        var wall = System.Diagnostics.Stopwatch.StartNew();
        monkey.Run(SecondsPerScreen);
        output.WriteLine($"{screen}{(screen == MonkeyScreen.Level ? " " + level : "")} seed {seed + SeedOffset}: {monkey.Frames} frames " +
                         $"({monkey.Frames * Frame:0} s simulated, {wall.Elapsed.TotalSeconds:0.0} s wall), {monkey.Presses} presses, {monkey.Clicks} clicks, " +
                         $"{monkey.Restarts} restarts, {monkey.ExitPanelOpenings} exit panels, longest quiet {monkey.LongestQuiet:0} s, " +
                         $"seconds per scene: {string.Join(", ", monkey.SecondsIn.Select(kv => $"{kv.Key}: {kv.Value:0}"))}");
        Assert.True(monkey.Presses > 0 && monkey.Clicks > 0);
    }

    public Monkey(int seed, MonkeyScreen screen, int level, Action<World>? extraScene = null, int trapScene = -1)
    {
        _rng = new Random(seed);
        _screen = screen;
        _level = level;
        _trapScene = trapScene;
        _w = Harness.NewWorld();
        PlatformServices.Install(_w, null);
        GameScenes.Register(_w);
        _w.Prefs.SetInt(StoredKeys.LevelsUnlocked, StoredProgress.UnlockCeiling(_w));
        if (extraScene != null) _w.Scenes.Register(trapScene, extraScene);
        _pad = _w.Input.Scripted!;
        foreach (var action in _w.Input.Bindings.Actions)
            foreach (var b in _w.Input.Bindings.Get(action)) _bindings.Add(b);
        Start();
    }

    MainMenuController? Menu => _w.FindObjectOfType<MainMenuController>();

    void Start()
    {
        if (_trapScene >= 0) { _w.Scenes.LoadNow(_trapScene); return; }
        switch (_screen)
        {
            case MonkeyScreen.Splash: _w.Scenes.LoadNow(GameScenes.Splash); break;
            case MonkeyScreen.Level:
                GameScenes.SelectLevel(_w, _level);
                _w.Scenes.LoadNow(GameScenes.Gameplay);
                break;
            case MonkeyScreen.DailyReward:
                // A prize waiting, every time the run comes back.
                _w.Prefs.SetString(StoredKeys.LastRewardTime, "");
                _w.Scenes.LoadNow(GameScenes.Menu);
                _w.RunFor(3f);
                break;
            default:
                _w.Scenes.LoadNow(GameScenes.Menu);
                _w.RunFor(6f);
                var menu = Menu!;
                if (_screen == MonkeyScreen.CharacterScreen) { menu.PlayButton(); _w.RunFor(6f); }
                else if (_screen is MonkeyScreen.Settings or MonkeyScreen.Rebinding)
                {
                    menu.Settings();
                    _w.RunFor(1f);
                    if (_screen == MonkeyScreen.Rebinding)
                    {
                        _w.FindObjectOfType<DesktopSettingsScreen>(includeInactive: true)!.OpenRebinding();
                        _w.RunFor(0.5f);
                    }
                }
                break;
        }
    }

    /// <summary>The run is on the screen it is about.</summary>
    bool AtHome()
    {
        if (_trapScene >= 0) return _w.Scenes.ActiveIndex == _trapScene;
        return _screen switch
        {
            MonkeyScreen.Splash => _w.Scenes.ActiveIndex == GameScenes.Splash,
            MonkeyScreen.Menu => _w.Scenes.ActiveIndex == GameScenes.Menu,
            MonkeyScreen.Level => _w.Scenes.ActiveIndex == GameScenes.Gameplay,
            MonkeyScreen.CharacterScreen => Menu?.CSPanel?.ActiveInHierarchy == true,
            MonkeyScreen.DailyReward => _w.FindObjectOfType<DailyRewardsInterface>()?.WindowShown == true,
            MonkeyScreen.Settings => Menu?.SettingsPanel?.ActiveInHierarchy == true,
            MonkeyScreen.Rebinding => Menu?.RebindPanel?.ActiveInHierarchy == true,
            _ => true,
        };
    }

    public void Run(float seconds)
    {
        int frames = (int)(seconds / Frame);
        for (int i = 0; i < frames; i++)
        {
            Act();
            try { _w.Step(Frame); }
            catch (Exception e) { throw new Xunit.Sdk.XunitException($"frame {Frames} in scene {_w.Scenes.ActiveIndex}: {e}"); }
            Frames++;
            OnFrame?.Invoke(_w);
            SecondsIn[_w.Scenes.ActiveIndex] = SecondsIn.GetValueOrDefault(_w.Scenes.ActiveIndex) + Frame;
            var exit = SC_Manager.SC_Instance(_w);
            bool exitOpen = exit?.IsExitPanelOpen == true;
            if (exitOpen && !_exitWasOpen) ExitPanelOpenings++;
            _exitWasOpen = exitOpen;
            if (_w.Host.QuitRequested)
            {
                // The exit control did its job; a player would start the game again. Quitting and coming back
                // to the very same screen is no way on, so the quiet goes on counting.
                _w.Host = new NullHost();
                Restart(keepQuiet: true);
            }
            if (Frames % 30 == 0) Check();
            // Each run is about its own screen: after a while elsewhere the player comes back to it.
            _awayFor = AtHome() ? 0 : _awayFor + Frame;
            if (_awayFor > AwaySeconds) Restart();
        }
    }

    void Restart(bool keepQuiet = false)
    {
        _awayFor = 0;
        if (!keepQuiet) _unchangedFor = 0;
        Restarts++;
        _pad.ReleaseAll();
        Start();
    }

    void Act()
    {
        double r = _rng.NextDouble();
        if (r < 0.06)
        {
            var b = _bindings[_rng.Next(_bindings.Count)];
            switch (b.Source)
            {
                case InputSource.Key: _pad.Press((Key)b.Code); break;
                case InputSource.Mouse: _pad.Press((MouseButton)b.Code); break;
                default: _pad.Press((PadButton)b.Code); break;
            }
            Note(b.ToString());
            Presses++;
        }
        else if (r < 0.065)
        {
            // The menus' own keys, which no action is bound to.
            var key = _rng.Next(3) switch { 0 => Key.Enter, 1 => Key.Up, _ => Key.Down };
            _pad.Press(key);
            Note(key.ToString());
            Presses++;
        }
        else if (r < 0.085)
        {
            var k = _moves[_rng.Next(_moves.Length)];
            if (_rng.Next(2) == 0) _pad.Hold(k); else _pad.Release(k);
            if (_rng.Next(4) == 0) _pad.Hold(Key.LeftShift); else if (_rng.Next(4) == 0) _pad.Release(Key.LeftShift);
        }
        else if (r < 0.105 && _w.Services.Get<SimulatedAdvertising>() is { CoversScreen: true } ads && _rng.Next(4) != 0)
        {
            // A full-screen advert takes every click; its Close (or Skip) control is the one to aim at.
            Note(ads.Close() ? "click:AdvertClose" : ads.Skip() ? "click:AdvertSkip" : "click:Advert");
            Clicks++;
        }
        else if (r < 0.105)
        {
            var buttons = _w.FindObjectsOfType<Button>();
            buttons.RemoveAll(b => !b.IsInteractable());
            var aimed = buttons.Count > 0 && _rng.Next(4) != 0 ? buttons[_rng.Next(buttons.Count)] : null;
            var at = aimed?.Owner.GetComponent<UIRect>()?.ScreenRect.Center;
            Note(aimed != null ? "click:" + aimed.Owner.Name : "click");
            _pad.Click(at ?? new Vector2(_rng.NextSingle() * _w.Host.ScreenWidth, _rng.NextSingle() * _w.Host.ScreenHeight));
            Clicks++;
        }
        else if (r < 0.11)
        {
            _pad.SetAxis(PadAxis.LeftX, _rng.NextSingle() * 2 - 1);
            _pad.SetAxis(PadAxis.LeftY, _rng.NextSingle() * 2 - 1);
        }
    }

    void Check()
    {
        var exitRoot = SC_Manager.SC_Instance(_w)?.Owner;
        var h = new HashCode();
        bool inLevel = _w.Scenes.ActiveIndex == GameScenes.Gameplay;
        h.Add(_w.Scenes.ActiveIndex);
        // The focus moving on to another control; a click on nothing clearing it, or the exit panel taking it, is no way on.
        var selected = _w.UIEvents.Selected?.Owner;
        if (selected != null && (exitRoot == null || !IsWithin(selected, exitRoot))) _lastFocused = selected.Name;
        h.Add(_lastFocused);
        h.Add(_w.Input.Bindings.Version);
        // A full-screen advert coming, letting itself be closed or skipped, and going.
        if (_w.Services.Get<SimulatedAdvertising>() is { } ads) h.Add((ads.Showing, ads.CanClose, ads.CanSkip));
        _w.Visit(o =>
        {
            var p = o.Transform.Position;
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
                throw new Xunit.Sdk.XunitException($"frame {Frames}: {o.Name} is at {p}");
            if (o.Tag == "Player" && p.Y < _w.Physics.FallLimit)
                throw new Xunit.Sdk.XunitException($"frame {Frames}: the player fell below the world to {p}");
            if (exitRoot != null && IsWithin(o, exitRoot)) return;
            if (o.GetComponent<UIRect>() != null)
            {
                h.Add(o.Name);
                if (o.GetComponent<Slider>() is { } slider) h.Add(MathF.Round(slider.Value * 100));
                if (o.GetComponent<Toggle>() is { } toggle) h.Add(toggle.IsOn);
            }
            // A level's camera follows the player, or the player looks around; the menus' cameras turn by themselves.
            else if (o.Tag == "Player" || (inLevel && o.GetComponent<Camera>() is { Enabled: true }))
            {
                h.Add(o.Name);
                h.Add(Quantised(p));
            }
        }, includeInactive: false);
        long print = h.ToHashCode();
        if (print == _lastPrint) _unchangedFor += 30 * Frame;
        else _unchangedFor = 0;
        _lastPrint = print;
        LongestQuiet = Math.Max(LongestQuiet, _unchangedFor);
        if (_unchangedFor >= StuckSeconds)
            throw new Xunit.Sdk.XunitException($"frame {Frames}: nothing a click or key reaches has responded for {StuckSeconds:0} s in scene {_w.Scenes.ActiveIndex} " +
                $"(time scale {_w.Time.TimeScale}, exit panel opened {ExitPanelOpenings} times); shown: {Shown()}; last inputs: {string.Join(" ", _recent)}");
    }

    static bool IsWithin(SceneObject o, SceneObject root)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
            if (ReferenceEquals(t.Owner, root)) return true;
        return false;
    }

    static Vector3 Quantised(Vector3 p) => new(MathF.Round(p.X * 10), MathF.Round(p.Y * 10), MathF.Round(p.Z * 10));

    string Shown()
    {
        var names = new List<string>();
        _w.Visit(o => { if (o.GetComponent<PanelTween>() != null || o.GetComponent<Button>() != null) names.Add(o.Name); }, includeInactive: false);
        return string.Join(", ", names);
    }
}

using System.Globalization;
using System.Numerics;
using ShadowErrands.Content;
using ShadowErrands.Level;
using ShadowErrands.Platform;
using Xunit.Abstractions;

namespace ShadowErrands.Tests.Robustness;

/// <summary>
/// Random presses of every bound action, random holds of the movement and random clicks (on the
/// buttons in view and anywhere on the screen), on a fixed step from a fixed seed. A run fails on
/// any exception, on a position that is not a number, on a player below the world, and on a state that no input has changed for
/// a minute. SE_MONKEY_SECONDS sets the simulated seconds per scene (longer runs than the suite's)
/// and SE_MONKEY_SEED shifts the seeds.
/// </summary>
public class MonkeyTests
{
    const float Frame = 1f / 60f;
    const float StuckSeconds = 60f;
    readonly ITestOutputHelper _out;

    public MonkeyTests(ITestOutputHelper output) { _out = output; }

    static float SecondsPerScene =>
        float.TryParse(Environment.GetEnvironmentVariable("SE_MONKEY_SECONDS"), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0
            ? s : 180f;

    /// <summary>SE_MONKEY_SEED shifts every seed, for other runs than the suite's.</summary>
    static int SeedOffset =>
        int.TryParse(Environment.GetEnvironmentVariable("SE_MONKEY_SEED"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;

    [Theory]
    // the scene the run starts in (the level for the gameplay scene), the seed
    [InlineData(GameScenes.Splash, 0, 11)]
    [InlineData(GameScenes.Menu, 0, 12)]
    [InlineData(GameScenes.Gameplay, 1, 13)]
    [InlineData(GameScenes.Gameplay, 2, 14)]
    public void Random_input_never_breaks_or_traps_the_game(int scene, int level, int seed)
    {
        var monkey = new Monkey(seed + SeedOffset, scene, level);
        monkey.Run(SecondsPerScene);
        _out.WriteLine($"seed {seed + SeedOffset}: {monkey.Frames} frames, {monkey.Presses} presses, {monkey.Clicks} clicks, seconds per scene: {string.Join(", ", monkey.SecondsIn.Select(kv => $"{kv.Key}: {kv.Value:0}"))}");
        Assert.True(monkey.Presses > 0 && monkey.Clicks > 0);
    }

    [Fact]
    public void The_watch_catches_a_screen_that_no_input_gets_out_of()
    {
        // A trap on purpose: one button that does nothing and nothing else to press.
        var monkey = new Monkey(7, 9, 0, w =>
        {
            var canvas = Gui.Canvas(w, "TrapCanvas");
            Gui.Button(canvas, "DeadButton", "Nothing", UIPlace.Center(300, 80));
        });
        var e = Assert.ThrowsAny<Xunit.Sdk.XunitException>(() => monkey.Run(90f));
        Assert.Contains("nothing has changed for 60 s in scene 9", e.Message);
        Assert.Contains("DeadButton", e.Message);
    }

    sealed class Monkey
    {
        readonly Random _rng;
        // Seconds spent in each scene, for the output.
        public readonly SortedDictionary<int, float> SecondsIn = new();
        readonly World _w;
        readonly ScriptedInput _pad;
        readonly int _scene, _level;
        readonly List<InputBinding> _bindings = new();
        readonly Key[] _moves = { Key.W, Key.A, Key.S, Key.D };
        long _lastPrint;
        float _unchangedFor, _awayFor;
        const float AwaySeconds = 15f;

        public int Frames, Presses, Clicks;
        public readonly SortedSet<int> ScenesSeen = new();

        public Monkey(int seed, int scene, int level, Action<World>? extraScene = null)
        {
            _rng = new Random(seed);
            _scene = scene;
            _level = level;
            _w = Harness.NewWorld();
            _w.Prefs.SetInt(StoredKeys.LevelsUnlocked, 2);
            PlatformServices.Install(_w, null);
            GameScenes.Register(_w);
            if (extraScene != null) _w.Scenes.Register(scene, extraScene);
            _pad = _w.Input.Scripted!;
            foreach (var action in _w.Input.Bindings.Actions)
                foreach (var b in _w.Input.Bindings.Get(action)) _bindings.Add(b);
            Start();
        }

        void Start()
        {
            if (_scene == GameScenes.Gameplay) GameScenes.SelectLevel(_w, _level);
            _w.Scenes.LoadNow(_scene);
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
                ScenesSeen.Add(_w.Scenes.ActiveIndex);
                SecondsIn[_w.Scenes.ActiveIndex] = SecondsIn.GetValueOrDefault(_w.Scenes.ActiveIndex) + Frame;
                if (_w.Host.QuitRequested)
                {
                    // The exit control did its job; a player would start the game again.
                    _w.Host = new NullHost();
                    _pad.ReleaseAll();
                    Start();
                }
                if (Frames % 30 == 0) Check();
                // Each run is about its own scene: after a while elsewhere the player comes back to it.
                _awayFor = _w.Scenes.ActiveIndex == _scene ? 0 : _awayFor + Frame;
                if (_awayFor > AwaySeconds)
                {
                    _awayFor = 0;
                    _pad.ReleaseAll();
                    Start();
                }
            }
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
                Presses++;
            }
            else if (r < 0.08)
            {
                var k = _moves[_rng.Next(_moves.Length)];
                if (_rng.Next(2) == 0) _pad.Hold(k); else _pad.Release(k);
                if (_rng.Next(4) == 0) _pad.Hold(Key.LeftShift); else if (_rng.Next(4) == 0) _pad.Release(Key.LeftShift);
            }
            else if (r < 0.10)
            {
                var buttons = _w.FindObjectsOfType<Button>();
                buttons.RemoveAll(b => !b.IsInteractable());
                var at = buttons.Count > 0 && _rng.Next(4) != 0
                    ? buttons[_rng.Next(buttons.Count)].Owner.GetComponent<UIRect>()?.ScreenRect.Center
                    : null;
                _pad.Click(at ?? new Vector2(_rng.NextSingle() * _w.Host.ScreenWidth, _rng.NextSingle() * _w.Host.ScreenHeight));
                Clicks++;
            }
            else if (r < 0.105)
            {
                _pad.SetAxis(PadAxis.LeftX, _rng.NextSingle() * 2 - 1);
                _pad.SetAxis(PadAxis.LeftY, _rng.NextSingle() * 2 - 1);
            }
        }

        void Check()
        {
            var h = new HashCode();
            h.Add(_w.Scenes.ActiveIndex);
            h.Add(_w.Time.TimeScale);
            _w.Visit(o =>
            {
                var p = o.Transform.Position;
                if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
                    throw new Xunit.Sdk.XunitException($"frame {Frames}: {o.Name} is at {p}");
                if (o.Tag == "Player" && p.Y < _w.Physics.FallLimit)
                    throw new Xunit.Sdk.XunitException($"frame {Frames}: the player fell below the world to {p}");
                h.Add(o.Name);
                if (o.GetComponent<UIRect>() == null) h.Add(Quantised(p));
            }, includeInactive: false);
            long print = h.ToHashCode();
            if (print == _lastPrint) _unchangedFor += 30 * Frame;
            else _unchangedFor = 0;
            _lastPrint = print;
            if (_unchangedFor >= StuckSeconds)
                throw new Xunit.Sdk.XunitException($"frame {Frames}: nothing has changed for {StuckSeconds} s in scene {_w.Scenes.ActiveIndex} " +
                    $"(time scale {_w.Time.TimeScale}); active panels: {ActivePanels()}");
        }

        static Vector3 Quantised(Vector3 p) => new(MathF.Round(p.X * 10), MathF.Round(p.Y * 10), MathF.Round(p.Z * 10));

        string ActivePanels()
        {
            var names = new List<string>();
            _w.Visit(o => { if (o.GetComponent<PanelTween>() != null || o.GetComponent<Button>() != null) names.Add(o.Name); }, includeInactive: false);
            return string.Join(", ", names);
        }
    }
}

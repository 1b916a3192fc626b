using System.Numerics;
using ShadowErrands.Content;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Content;

/// <summary>
/// Walks every canvas the game builds (splash, menu, each registered level's gameplay interface,
/// and every panel or control group in them that starts hidden) at the desktop sizes, in each
/// heads-up layout, and finds texts wider than their box and interactive controls on top of each other.
/// </summary>
public class LayoutFitTests
{
    public static readonly (int w, int h)[] Screens = { (1280, 720), (1920, 1080), (1024, 768) };
    static readonly HudLayout[] Layouts = { HudLayout.Touch, HudLayout.Keyboard, HudLayout.Gamepad };

    public static IEnumerable<object[]> LevelNumbers() => ShadowErrands.Content.Levels.Levels.All.Select(l => new object[] { l.Number });

    [Fact]
    public void The_splash_and_menu_screens_fit_at_every_desktop_size()
    {
        // The set gathers faults from both scenes and all sizes before the assert, so one failing
        // run reports everything, sorted and without duplicates.
        var faults = new SortedSet<string>();
        foreach (int scene in new[] { GameScenes.Splash, GameScenes.Menu })
        {
            var w = Harness.NewWorld();
            PlatformServices.Install(w, null);
            GameScenes.Register(w);
            w.Scenes.LoadNow(scene);
            // The menu's entry and the daily reward settle which of their controls show.
            w.RunFor(scene == GameScenes.Menu ? 8f : 0.1f);
            foreach (var (sw, sh) in Screens) LayoutAudit.Run(w, sw, sh, $"scene {scene}", faults);
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory]
    [MemberData(nameof(LevelNumbers))]
    public void Every_levels_interface_fits_at_every_desktop_size_in_every_layout(int level)
    {
        var f = new GameplayFixture(level).StartPlaying();
        f.World.RunFor(1f);   // the intro panel's closing animation ends
        var faults = new SortedSet<string>();
        foreach (var layout in Layouts)
        {
            f.World.Input.Layout = layout;
            // Run a frame after the switch, so that the interface can follow the new layout before
            // it is measured.
            f.World.RunFrames(1);
            foreach (var (sw, sh) in Screens) LayoutAudit.Run(f.World, sw, sh, $"level {level} {layout}", faults);
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    // The row is laid out when what it shows changes; a window resized under it (the stored size put back after
    // the first frame, fullscreen left) must wrap it again, or the chips on the left run off the screen.
    [Theory]
    [InlineData(1920, 1080, 1024, 768)]
    [InlineData(1280, 720, 1024, 768)]
    [InlineData(1024, 768, 1920, 1080)]
    public void The_key_prompts_wrap_again_when_the_window_changes_size(int fromW, int fromH, int toW, int toH)
    {
        var f = new GameplayFixture(10).StartPlaying();
        var input = new ScriptedInput();
        f.World.Input.Device = input;
        f.World.Input.Layout = HudLayout.Keyboard;
        input.Hold(Key.F1);   // every control's chip: the longest row there is
        ShadowErrands.Tests.Platform.UI.UiFixture.SetScreen(f.World, fromW, fromH);
        f.World.RunFrames(2);
        var row = f.World.FindObjectOfType<PromptRow>()!;
        Assert.True(row.ShowingAll);
        ShadowErrands.Tests.Platform.UI.UiFixture.SetScreen(f.World, toW, toH);
        f.World.RunFrames(1);
        var chips = new List<RectF>();
        row.ChipRects(chips);
        Assert.True(chips.Count >= 8, $"{chips.Count} chips");
        for (int i = 0; i < chips.Count; i++)
        {
            var r = chips[i];
            Assert.True(r.X >= 0 && r.Right <= toW && r.Y >= 0 && r.Bottom <= toH, $"chip {i} at {r} leaves the {toW}x{toH} screen");
            for (int j = i + 1; j < chips.Count; j++)
                Assert.False(MathF.Min(r.Right, chips[j].Right) > MathF.Max(r.X, chips[j].X) && MathF.Min(r.Bottom, chips[j].Bottom) > MathF.Max(r.Y, chips[j].Y),
                    $"chips {i} and {j} overlap");
        }
    }

    [Fact]
    public void No_label_of_the_settings_or_key_bindings_window_runs_into_a_control_at_any_desktop_size()
    {
        var w = Harness.NewWorld();
        PlatformServices.Install(w, null);
        GameScenes.Register(w);
        w.Scenes.LoadNow(GameScenes.Menu);
        w.RunFor(8f);
        var menu = w.FindObjectOfType<ShadowErrands.Frontend.MainMenuController>()!;
        // Only the window itself: nothing of the menu behind it is drawn.
        menu.MMPanel!.SetActive(false);
        menu.dailyRewardPanel!.SetActive(false);
        var settings = menu.SettingsPanel!;
        settings.SetActive(true);
        var window = settings.Transform.GetChild(0).Owner;
        window.GetComponent<PanelTween>()!.SetOpenImmediate(true);
        window.SetActive(true);
        w.RunFrames(1);
        var faults = new SortedSet<string>();
        foreach (var (sw, sh) in Screens) LayoutAudit.LabelsClearOfControls(w, window, sw, sh, "settings", faults);
        window.SetActive(false);
        menu.RebindPanel!.SetActive(true);
        w.RunFrames(1);
        var bindings = menu.RebindPanel.Transform.GetChild(0).Owner;
        foreach (var (sw, sh) in Screens) LayoutAudit.LabelsClearOfControls(w, bindings, sw, sh, "key bindings", faults);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void The_audit_finds_a_text_too_wide_and_two_controls_on_each_other()
    {
        var w = Harness.NewWorld();
        var canvas = Gui.Canvas(w, "Canvas");
        Gui.Button(canvas, "Wide", "A FAR TOO LONG LABEL FOR THIS", UIPlace.At(Anchor.Center, -300, 0, 120, 60));
        Gui.Button(canvas, "A", "A", UIPlace.At(Anchor.Center, 200, 0, 100, 60));
        Gui.Button(canvas, "B", "B", UIPlace.At(Anchor.Center, 260, 0, 100, 60));
        // This one fits its label and touches no other button, so the audit must leave it out;
        // without it, an audit that reported everything would pass.
        Gui.Button(canvas, "Apart", "C", UIPlace.At(Anchor.Center, 0, 200, 100, 60));
        var hidden = Gui.Panel(canvas, "HiddenPanel", UIPlace.Center(400, 300));
        // With a tween on the panel, Show and Hide take their PanelTween branch here instead of
        // plain activation.
        hidden.WithPanelTween(fade: true);
        Gui.Button(hidden, "Inner", "ALSO MUCH TOO LONG", UIPlace.At(Anchor.Center, 0, 0, 80, 40));
        hidden.Owner.SetActive(false);
        w.RunFrames(1);

        var faults = new SortedSet<string>();
        LayoutAudit.Run(w, 1280, 720, "test", faults);
        Assert.Contains(faults, f => f.Contains("'A FAR TOO LONG LABEL FOR THIS'"));
        // Which of the two is named first depends on the order in which the components are found,
        // so either wording is accepted.
        Assert.Contains(faults, f => f.Contains("A and B overlap") || f.Contains("B and A overlap"));
        Assert.Contains(faults, f => f.Contains("'ALSO MUCH TOO LONG'") && f.Contains("HiddenPanel"));
        Assert.DoesNotContain(faults, f => f.Contains("Apart"));
        // The panel goes back to hidden.
        Assert.False(hidden.Owner.ActiveSelf);
    }
}

/// <summary>Checks the canvases of a world as they are now and with each hidden part shown in turn.</summary>
public static class LayoutAudit
{
    /// <summary>
    /// Must stay above Bold, whose initializer falls back to this field; static fields are
    /// initialized in the order they are written.
    /// </summary>
    static readonly TtfMetrics Regular = TtfMetrics.ForInterface(false) ?? throw new InvalidOperationException("interface font missing");
    static readonly TtfMetrics Bold = TtfMetrics.ForInterface(true) ?? Regular;
    const float Slack = 2f;   // pixels: rounding of glyph advances at the drawn size

    public static void Run(World w, int width, int height, string where, SortedSet<string> faults)
    {
        var host = (NullHost)w.Host;
        host.ScreenWidth = width;
        host.ScreenHeight = height;
        where = $"{where} {width}x{height}";
        RefreshPrompts(w);
        var canvases = w.FindObjectsOfType<Canvas>().Where(c => c.IsActiveAndEnabled).ToList();
        Check(w, canvases, null, where, faults);

        foreach (var canvas in canvases)
        {
            var hidden = new List<SceneObject>();
            Collect(canvas.Owner, hidden);
            foreach (var o in hidden)
            {
                var opened = Show(o);
                if (opened.Count == 0) continue;
                // A screen whose parts slide or grow in as it opens is judged once they are in place.
                if (opened.Any(x => x.GetComponent<ShadowErrands.UIAnim.OnEnableUIAnimation>() != null && x.GetComponent<FocusPanel>() != null))
                    w.RunFor(2.5f);
                RefreshPrompts(w);
                Check(w, canvases, opened[0], $"{where} with {Path(opened[0])} shown", faults);
                for (int i = opened.Count - 1; i >= 0; i--) Hide(opened[i]);
                RefreshPrompts(w);
            }
        }
    }

    static void RefreshPrompts(World w)
    {
        foreach (var row in w.FindObjectsOfType<PromptRow>()) row.Refresh();
    }

    // Hidden parts worth showing: anything with something drawn in it. Pooled prompt chips are the row's own.
    static void Collect(SceneObject o, List<SceneObject> into)
    {
        // Goes on below a hidden object too, so a hidden part nested in another gets a round of
        // its own. A prompt chip is skipped together with its children.
        foreach (var t in o.Transform._children)
        {
            var c = t.Owner;
            if (c.GetComponent<PromptChip>() != null) continue;
            if (!c.ActiveSelf && c.GetComponentsInChildren<Graphic>(includeInactive: true).Count > 0) into.Add(c);
            Collect(c, into);
        }
    }

    /// <summary>Shows an object and any hidden parents, outermost first; returns what it opened.</summary>
    static List<SceneObject> Show(SceneObject o)
    {
        var chain = new List<SceneObject>();
        // Walks from the object up to the root and inserts at the front, which puts the outermost
        // hidden parent first. Parents already active are left out, so Hide will not close them.
        for (var t = o.Transform; t != null; t = t.Parent) if (!t.Owner.ActiveSelf) chain.Insert(0, t.Owner);
        foreach (var x in chain)
        {
            var tween = x.GetComponent<PanelTween>();
            // A panel with a tween is opened through it at once; no frames run before the check,
            // so an animation would have no time to finish.
            if (tween != null) tween.SetOpenImmediate(true); else x.SetActive(true);
        }
        return chain;
    }

    static void Hide(SceneObject o)
    {
        var tween = o.GetComponent<PanelTween>();
        if (tween != null) tween.SetOpenImmediate(false);
        // Deactivated even after the tween has closed, so the object ends up hidden whichever way
        // it was opened.
        o.SetActive(false);
    }

    static string Path(SceneObject o)
    {
        // Built from the object upwards with names put in front, giving for example
        // Canvas/HiddenPanel/Inner.
        var parts = new List<string>();
        for (var t = o.Transform; t != null; t = t.Parent) parts.Insert(0, t.Owner.Name);
        return string.Join("/", parts);
    }

    static bool Under(SceneObject o, SceneObject root)
    {
        // The walk starts at the object itself, so an object counts as under itself. Scope tests
        // and cover tests rely on that.
        for (var t = o.Transform; t != null; t = t.Parent) if (t.Owner == root) return true;
        return false;
    }

    static void Check(World w, List<Canvas> canvases, SceneObject? scope, string where, SortedSet<string> faults)
    {
        var host = w.Host;
        // Texts, as the canvases draw them.
        foreach (var canvas in canvases)
        {
            var rec = new TextRecorder { ScreenWidth = host.ScreenWidth, ScreenHeight = host.ScreenHeight };
            canvas.Draw(rec);
            foreach (var (text, r, size, wrap, bold, _) in rec.Texts)
            {
                if (text.Trim().Length > 0 && !Inside(r, host)) faults.Add($"{where}: '{text.Replace("\n", "\\n")}' leaves the screen ({Rect(r)})");
                else if (text.Trim().Length > 0 && BannerCovers(w, canvas.Owner, scope, r))
                    faults.Add($"{where}: '{text.Replace("\n", "\\n")}' lies under the banner's strip ({Rect(r)})");
                var m = bold ? Bold : Regular;
                var lines = new List<TextLine>();
                TextLayout.Lines(text, size, wrap, r.W, m, lines);
                float widest = lines.Count == 0 ? 0 : lines.Max(l => l.Width);
                if (widest > r.W + Slack)
                    faults.Add($"{where}: '{text.Replace("\n", "\\n")}' is {widest:0} px wide in a {r.W:0} px box");
                else if (wrap && lines.Count * TextLayout.LineHeight(size) > r.H + size * 0.3f + Slack)
                    faults.Add($"{where}: '{text.Replace("\n", "\\n")}' needs {lines.Count} lines, more than its {r.H:0} px box holds");
            }
        }

        // Interactive controls on screen now.
        var controls = new List<(Component s, RectF r)>();
        foreach (var canvas in canvases)
            foreach (var s in canvas.Owner.GetComponentsInChildren<Component>())
            {
                if (s is not (Selectable or TouchStick)) continue;
                if (!s.IsActiveAndEnabled || !Visible(s.Owner)) continue;
                var rect = s.Owner.GetComponent<UIRect>();
                if (rect == null) continue;
                var r = rect.ScreenRect;
                if (r.W <= 1 || r.H <= 1) continue;
                controls.Add((s, r));
                if (!Inside(r, host)) faults.Add($"{where}: {Path(s.Owner)} leaves the screen ({Rect(r)})");
                else if (BannerCovers(w, s.Owner, scope, r)) faults.Add($"{where}: {Path(s.Owner)} lies under the banner's strip ({Rect(r)})");
            }
        bool modal = scope != null && (scope.GetComponent<PanelTween>() != null || Area(scope) >= 0.5f * host.ScreenWidth * host.ScreenHeight);
        for (int i = 0; i < controls.Count; i++)
            for (int j = i + 1; j < controls.Count; j++)
            {
                var (a, ra) = controls[i];
                var (b, rb) = controls[j];
                if (scope != null)
                {
                    bool ina = Under(a.Owner, scope), inb = Under(b.Owner, scope);
                    if (modal ? !(ina && inb) : !(ina || inb)) continue;
                    // Two in the very same place are alternatives the game shows one at a time (claim or close).
                    if (ina != inb && Same(ra, rb)) continue;
                }
                // So are two controls for one action (punch or swing, the wheel's or the buttons' brake).
                if (a is ControlButton ca && b is ControlButton cb && ca.Action != null && ca.Action == cb.Action) continue;
                float ox = MathF.Min(ra.X + ra.W, rb.X + rb.W) - MathF.Max(ra.X, rb.X);
                float oy = MathF.Min(ra.Y + ra.H, rb.Y + rb.H) - MathF.Max(ra.Y, rb.Y);
                if (ox <= 1 || oy <= 1) continue;
                // Under a panel that takes the pointer, the two cannot be confused.
                if (UnderCover(canvases, ra, a.Owner, b.Owner, host) || UnderCover(canvases, rb, a.Owner, b.Owner, host)) continue;
                faults.Add($"{where}: {a.Owner.Name} and {b.Owner.Name} overlap ({Path(a.Owner)} / {Path(b.Owner)})");
            }
    }

    /// <summary>
    /// Labels of a window that run into its controls: each label's words as drawn (not its box)
    /// against every control of the window but the one whose caption it is.
    /// </summary>
    public static void LabelsClearOfControls(World w, SceneObject window, int width, int height, string where, SortedSet<string> faults)
    {
        var host = (NullHost)w.Host;
        host.ScreenWidth = width;
        host.ScreenHeight = height;
        where = $"{where} {width}x{height}";
        var area = window.Rect()!.ScreenRect;
        var controls = window.GetComponentsInChildren<Selectable>()
            .Where(s => s.IsActiveAndEnabled && Visible(s.Owner)).Select(s => (s, r: s.Owner.Rect()!.ScreenRect)).ToList();
        var canvas = window.GetComponentInParent<Canvas>()!;
        var rec = new TextRecorder { ScreenWidth = width, ScreenHeight = height };
        canvas.Draw(rec);
        foreach (var (text, r, size, wrap, bold, align) in rec.Texts)
        {
            if (text.Trim().Length == 0) continue;
            var ink = Ink(text, r, size, wrap, bold, align);
            var centre = new Vector2(ink.X + ink.W / 2, ink.Y + ink.H / 2);
            if (!Contains(area, centre)) continue;
            foreach (var (s, cr) in controls)
            {
                if (Contains(cr, centre)) continue;   // the control's own caption
                float ox = MathF.Min(ink.Right, cr.Right) - MathF.Max(ink.X, cr.X);
                float oy = MathF.Min(ink.Bottom, cr.Bottom) - MathF.Max(ink.Y, cr.Y);
                if (ox > 1 && oy > 1) faults.Add($"{where}: '{text.Replace("\n", "\\n")}' runs into {Path(s.Owner)} ({Rect(ink)} / {Rect(cr)})");
            }
        }
    }

    static bool Contains(RectF r, Vector2 p) => p.X >= r.X && p.X <= r.Right && p.Y >= r.Y && p.Y <= r.Bottom;

    /// <summary>The part of a text's box its words cover, by its alignment.</summary>
    static RectF Ink(string text, RectF r, float size, bool wrap, bool bold, TextAlign align)
    {
        var lines = new List<TextLine>();
        TextLayout.Lines(text, size, wrap, r.W, bold ? Bold : Regular, lines);
        float iw = MathF.Min(r.W, lines.Count == 0 ? 0 : lines.Max(l => l.Width));
        float ih = MathF.Min(r.H, lines.Count * TextLayout.LineHeight(size));
        int col = (int)align % 3, row = (int)align / 3;
        float x = col == 0 ? r.X : col == 1 ? r.X + (r.W - iw) / 2 : r.Right - iw;
        float y = row == 0 ? r.Y : row == 1 ? r.Y + (r.H - ih) / 2 : r.Bottom - ih;
        return new RectF(x, y, iw, ih);
    }

    static bool Inside(RectF r, IHost host) =>
        r.X >= -Slack && r.Y >= -Slack && r.X + r.W <= host.ScreenWidth + Slack && r.Y + r.H <= host.ScreenHeight + Slack;

    static string Rect(RectF r) => $"{r.X:0},{r.Y:0} {r.W:0}x{r.H:0}";

    // Banners show in the menus and over a level's cards (pause, end, the exit question); never over play itself.
    static bool BannerCovers(World w, SceneObject o, SceneObject? scope, RectF r)
    {
        bool inLevel = w.Find(ShadowErrands.GameplayUI.UIController.ObjectName) != null;
        // The splash shows none: the service starts once the consent question is answered, and the menu asks for the first.
        if (!inLevel && w.Find("MainMenuController") == null) return false;
        if (inLevel)
        {
            if (scope == null || !Under(o, scope)) return false;
            bool card = false;
            for (var t = scope.Transform; t != null && !card; t = t.Parent) card = t.Owner.GetComponent<FocusPanel>() != null;
            for (var t = o.Transform; t != null && !card; t = t.Parent) card = t.Owner.GetComponent<FocusPanel>() != null;
            if (!card) return false;
        }
        var banner = SimulatedAdvertising.BannerRect(BannerPosition.Bottom, w.Host.ScreenWidth, w.Host.ScreenHeight);
        float ox = MathF.Min(r.X + r.W, banner.X + banner.W) - MathF.Max(r.X, banner.X);
        float oy = MathF.Min(r.Y + r.H, banner.Y + banner.H) - MathF.Max(r.Y, banner.Y);
        return ox > 1 && oy > 1;
    }

    /// <summary>
    /// The tolerance of under 1 px in position and size absorbs rounding from the layout.
    /// </summary>
    static bool Same(RectF a, RectF b) =>
        MathF.Abs(a.X - b.X) < 1 && MathF.Abs(a.Y - b.Y) < 1 && MathF.Abs(a.W - b.W) < 1 && MathF.Abs(a.H - b.H) < 1;

    /// <summary>Whether a panel or cover (a quarter of the screen or more) takes the pointer somewhere in this rectangle.</summary>
    static bool UnderCover(List<Canvas> canvases, RectF r, SceneObject a, SceneObject b, IHost host)
    {
        // Probes the centre and four points a fifth of the way in from the sides; a 100x60
        // rectangle is probed 20 and 12 px from its edges. One covered point is enough.
        float ix = r.W * 0.2f, iy = r.H * 0.2f;
        Span<Vector2> points = stackalloc Vector2[]
        {
            new(r.X + r.W / 2, r.Y + r.H / 2), new(r.X + ix, r.Y + iy), new(r.X + r.W - ix, r.Y + iy),
            new(r.X + ix, r.Y + r.H - iy), new(r.X + r.W - ix, r.Y + r.H - iy),
        };
        foreach (var p in points)
        {
            var hit = TopHit(canvases, p);
            // A hit on either control, or on something inside it, is not a cover, and neither is
            // empty space.
            if (hit == null || Under(hit.Owner, a) || Under(hit.Owner, b)) continue;
            if (Area(hit.Owner) >= 0.25f * host.ScreenWidth * host.ScreenHeight) return true;
        }
        return false;
    }

    /// <summary>
    /// The canvas with the highest sort order is asked first and the first hit wins, so a graphic
    /// on a lower canvas is found just where the higher ones let the pointer through.
    /// </summary>
    static Graphic? TopHit(List<Canvas> canvases, Vector2 screen)
    {
        foreach (var c in canvases.OrderByDescending(c => c.SortOrder))
        {
            var g = c.Raycast(screen);
            if (g != null) return g;
        }
        return null;
    }

    static float Area(SceneObject o)
    {
        // Without a UIRect the area is 0, so such an object can be neither modal by size nor a
        // cover.
        var r = o.GetComponent<UIRect>();
        return r == null ? 0 : r.ScreenRect.W * r.ScreenRect.H;
    }

    // Drawn and hit: no group above it fades it out or lets the pointer through.
    static bool Visible(SceneObject o)
    {
        // The object's own groups count as well as its parents'. A disabled group is ignored,
        // whatever its alpha.
        for (var t = o.Transform; t != null; t = t.Parent)
            foreach (var c in t.Owner.Components)
                if (c is CanvasGroup g && g.Enabled && (g.Alpha <= 0 || !g.BlocksRaycasts)) return false;
        return true;
    }

    internal sealed class TextRecorder : IDraw2D
    {
        public int ScreenWidth { get; init; }
        public int ScreenHeight { get; init; }
        public readonly List<(string text, RectF r, float size, bool wrap, bool bold, TextAlign align)> Texts = new();
        public void Rect(RectF r, Color c, float rotationDegrees = 0) { }
        public void RoundedRect(RectF r, float radius, Color c) { }
        public void RectOutline(RectF r, float thickness, Color c) { }
        public void Circle(Vector2 center, float radius, Color c) { }
        public void Line(Vector2 a, Vector2 b, float thickness, Color c) { }
        public void Image(Sprite sprite, RectF r, Color tint, FillMethod fill = FillMethod.None, float fillAmount = 1, float rotationDegrees = 0) { }
        public void Target(RenderTarget target, RectF r, Color tint) { }
        public void Text(string text, RectF r, float size, Color c, TextAlign align = TextAlign.MiddleCenter, bool wrap = false) =>
            Text(text, r, size, c, align, wrap, false);
        public void Text(string text, RectF r, float size, Color c, TextAlign align, bool wrap, bool bold)
        {
            // Shadows and outlines draw the same words again, offset; the first drawing is enough.
            if (c.A > 0 && !Texts.Exists(t => t.text == text && MathF.Abs(t.r.X - r.X) < 6 && MathF.Abs(t.r.Y - r.Y) < 6))
                Texts.Add((text, r, size, wrap, bold, align));
        }
        public Vector2 MeasureText(string text, float size) => TextLayout.Measure(text, size, Regular, _scratch);
        readonly List<TextLine> _scratch = new();
        public void PushClip(RectF r) { }
        public void PopClip() { }
    }
}

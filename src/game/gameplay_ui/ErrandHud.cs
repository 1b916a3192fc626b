using System.Globalization;
using System.Numerics;
using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.GameplayUI;

/// <summary>
/// Keeps the errand in sight: the line under the timer with the current step and its progress, and
/// a marker over the place the step is done, pinned to the screen's edge (pointing the way) while
/// that place is off screen or behind the camera.
/// </summary>
public sealed class ErrandHud : Component, IDrawable2D
{
    public Text? line;
    /// <summary>The line's pill; hidden while the level has no errand to state.</summary>
    public SceneObject? lineBox;
    public UIController? ui;
    /// <summary>The key prompts: the marker never covers a chip.</summary>
    public PromptRow? prompts;
    public Color markerColour = new(1f, 0.82f, 0.25f, 1f);
    /// <summary>Metres above the place the marker floats.</summary>
    public float markerHeight = 2.2f;

    GameManager? _gm;
    Errand? _errand;
    static readonly List<string> s_metres = new();
    readonly List<RectF> _keepClear = new();

    // Over the minimap (a place can lie under its corner), under the interface and its panels.
    public int SortOrder => 7;

    public override void OnEnable() => World.Drawables.Add(this);
    public override void OnDisable() => World.Drawables.Remove(this);

    public Errand? Errand => _errand;

    public override void Update()
    {
        if (_gm == null || !_gm.IsActiveAndEnabled)
        {
            _gm = World.Find(GameManager.ObjectName)?.GetComponent<GameManager>();
            _errand = Errand.Of(_gm);
        }
        string text = _errand?.Line ?? "";
        if (line != null && !ReferenceEquals(line.Value, text)) line.Value = text;
        bool show = text.Length > 0;
        if (lineBox != null && lineBox.ActiveSelf != show) lineBox.SetActive(show);
    }

    bool Playing => ui != null && !ui.IsPaused && ui.EndScreenShown == null && !ui.WaitingForIntro && !ui.CutScenePlaying
                    && (ui.InGameUI == null || ui.InGameUI.ActiveInHierarchy) && World.Time.TimeScale > 0;

    public void Draw(IDraw2D g)
    {
        if (!IsActiveAndEnabled || _errand == null || !Playing) return;
        var place = _errand.CurrentPlace;
        var cam = _gm?.player_Cam?.GetComponent<Camera>();
        if (place == null || cam == null || !cam.IsActiveAndEnabled) return;
        var target = place.Transform.Position + Vector3.UnitY * markerHeight;
        int w = g.ScreenWidth, h = g.ScreenHeight;
        var p = cam.WorldToGuiPoint(target, w, h);
        float k = MathF.Max(0.75f, h / 720f);
        float r = 13f * k, margin = 40f * k;
        var (at, onScreen, dir) = Place(p, w, h, margin);
        _keepClear.Clear();
        prompts?.ChipRects(_keepClear);
        float labelTop = r + (onScreen ? 12 : 4) * k;
        var moved = KeepClear(at, new MarkerExtent(40 * k, r + 17 * k, labelTop + 22 * k), _keepClear, 6 * k, margin);
        if (moved != at)
        {
            // Lifted off the prompts, it points down at the place instead of standing on it.
            if (onScreen) dir = new Vector2(p.X, p.Y) - moved;
            if (dir.LengthSquared() < 1e-4f) dir = new Vector2(0, 1);
            at = moved;
            onScreen = false;
            labelTop = r + 4 * k;
        }
        var dark = new Color(0.05f, 0.06f, 0.09f, 0.85f);
        g.Circle(at, r + 3 * k, dark);
        g.Circle(at, r, markerColour);
        if (onScreen)
        {
            // A pin: the point under the disc marks the spot.
            g.Line(at + new Vector2(0, r), at + new Vector2(0, r + 12 * k), 3 * k, markerColour);
        }
        else
        {
            var d = Vector2.Normalize(dir);
            var side = new Vector2(-d.Y, d.X);
            var tip = at + d * (r + 14 * k);
            g.Line(tip, at + d * (r + 2 * k) + side * 8 * k, 3 * k, markerColour);
            g.Line(tip, at + d * (r + 2 * k) - side * 8 * k, 3 * k, markerColour);
        }
        var player = _gm?.player;
        if (player != null)
        {
            int metres = (int)MathF.Round(Vector3.Distance(player.Transform.Position, place.Transform.Position));
            g.Text(Metres(metres), new RectF(at.X - 40 * k, at.Y + labelTop, 80 * k, 22 * k), 18 * k, Color.White);
        }
    }

    /// <summary>
    /// Where the marker goes for a place projected to <paramref name="gui"/> (pixels from the top left, z the
    /// depth in front of the camera): on it while it is on screen, else pinned to the screen's inner frame
    /// on the line from the centre towards it, with the way to point.
    /// </summary>
    public static (Vector2 at, bool onScreen, Vector2 towards) Place(Vector3 gui, int w, int h, float margin)
    {
        var centre = new Vector2(w / 2f, h / 2f);
        var at = new Vector2(gui.X, gui.Y);
        bool behind = gui.Z <= 0.1f;
        // Behind the camera the projection comes out mirrored: turn it round so the arrow points the right way.
        if (behind) at = centre - (at - centre);
        bool onScreen = !behind && at.X >= margin && at.X <= w - margin && at.Y >= margin && at.Y <= h - margin;
        var dir = at - centre;
        if (onScreen) return (at, true, dir);
        // Straight behind: point down, the way to turn round.
        if (dir.LengthSquared() < 1e-4f) dir = new Vector2(0, 1);
        float sx = dir.X == 0 ? float.MaxValue : (w / 2f - margin) / MathF.Abs(dir.X);
        float sy = dir.Y == 0 ? float.MaxValue : (h / 2f - margin) / MathF.Abs(dir.Y);
        return (centre + dir * MathF.Min(sx, sy), false, dir);
    }

    /// <summary>How far the marker reaches from its centre: either side (its distance), above (an arrow) and below (the distance).</summary>
    public readonly record struct MarkerExtent(float Half, float Above, float Below)
    {
        public RectF At(Vector2 c) => new(c.X - Half, c.Y - Above, 2 * Half, Above + Below);
    }

    /// <summary>
    /// Where the marker goes so that none of it lies within <paramref name="gap"/> of a rectangle to keep clear:
    /// straight up over any it would cover (the prompts sit along the bottom, so it keeps to its side of
    /// the screen and the way it points), never above the top margin.
    /// </summary>
    public static Vector2 KeepClear(Vector2 at, MarkerExtent extent, IReadOnlyList<RectF> clear, float gap, float topMargin)
    {
        // Each pass lifts it over one more rectangle; once over them all it can meet none again.
        for (int pass = 0; pass <= clear.Count; pass++)
        {
            var box = extent.At(at);
            bool lifted = false;
            for (int i = 0; i < clear.Count; i++)
            {
                var c = clear[i];
                if (box.X >= c.X + c.W + gap || box.X + box.W <= c.X - gap || box.Y >= c.Y + c.H + gap || box.Y + box.H <= c.Y - gap) continue;
                at.Y = MathF.Max(topMargin, c.Y - gap - extent.Below);
                lifted = true;
                break;
            }
            if (!lifted) break;
        }
        return at;
    }

    // "12 m", made once per distance so drawing it every frame makes nothing new.
    static string Metres(int m)
    {
        m = Math.Clamp(m, 0, 9999);
        while (s_metres.Count <= m) s_metres.Add(s_metres.Count.ToString(CultureInfo.InvariantCulture) + " m");
        return s_metres[m];
    }
}

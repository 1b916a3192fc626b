using System.Numerics;
using ShadowErrands.GameplayUI;
using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.GameplayUI;

/// <summary>The errand on screen: the line under the timer, the goal marker and what it points at.</summary>
public class ErrandTests
{
    static Errand NewErrand(out World w)
    {
        w = Harness.NewWorld();
        return w.CreateObject("Root").AddComponent<Errand>();
    }

    [Fact]
    public void The_line_follows_the_current_step_its_count_and_the_first_part_not_done()
    {
        var errand = NewErrand(out _);
        int crates = 0;
        bool lifted = false;
        var chores = new bool[3];
        errand.Add(new ErrandStep { Text = "Lift the cover", Done = () => lifted });
        errand.Add(new ErrandStep { Text = "Carry the crates", Count = () => crates, Of = 4, Done = () => crates >= 4 });
        errand.Add(new ErrandStep
        {
            Text = "Chores", Count = () => chores.Count(c => c), Of = 3, Parts = new[] { "rake", "weed", "water" },
            PartDone = i => chores[i], Done = () => chores.All(c => c),
        });

        Assert.Equal("Lift the cover", errand.Line);
        lifted = true;
        Assert.Equal("Carry the crates  0/4", errand.Line);
        crates = 2;
        Assert.Equal("Carry the crates  2/4", errand.Line);
        // A step once done stays done, even if what it counted goes back.
        lifted = false;
        Assert.Equal("Carry the crates  2/4", errand.Line);
        crates = 4;
        Assert.Equal("Chores  0/3  \u00B7  next: rake", errand.Line);
        chores[0] = chores[2] = true;
        Assert.Equal("Chores  2/3  \u00B7  next: weed", errand.Line);
        chores[1] = true;
        Assert.Equal("Errand done!", errand.Line);
    }

    [Fact]
    public void Reading_an_unchanged_line_gives_the_same_string_every_frame()
    {
        var errand = NewErrand(out _);
        int n = 1;
        errand.Add(new ErrandStep { Text = "Knock out both", Count = () => n, Of = 2, Done = () => n >= 2 });
        var first = errand.Line;
        Assert.Same(first, errand.Line);
        n = 1;
        Assert.Same(first, errand.Line);
    }

    // Screen 1280x720, margin 40: the marker sits on a place it can see, and otherwise on the inner frame.
    [Theory]
    [InlineData(640, 300, 10, 640, 300, true)]      // ahead, on screen
    [InlineData(2000, 360, 10, 1240, 360, false)]   // far to the right: pinned to the right edge
    [InlineData(640, -500, 10, 640, 40, false)]     // above the top
    [InlineData(900, 360, -10, 40, 360, false)]     // behind: the projection comes out mirrored, so it lies to the left
    [InlineData(640, 360, -10, 640, 680, false)]    // straight behind: pinned at the bottom, pointing down
    public void The_goal_marker_is_on_its_place_or_pinned_to_the_edge_towards_it(float x, float y, float z, float ax, float ay, bool onScreen)
    {
        var (at, shown, towards) = ErrandHud.Place(new Vector3(x, y, z), 1280, 720, 40);
        Assert.Equal(onScreen, shown);
        Assert.Equal(ax, at.X, 1);
        Assert.Equal(ay, at.Y, 1);
        if (!shown) Assert.True(towards.LengthSquared() > 0);
    }

    // A marker 80 wide, 27 over its centre and 43 under it, kept 6 px from a chip at 600..800 x 680..720 (and one row over it at 630..670).
    [Theory]
    [InlineData(400, 690, 400, 690)]   // beside the chips: stays
    [InlineData(600, 690, 600, 631)]   // on the lower chip only: lifted over it
    [InlineData(700, 690, 700, 581)]   // lifted over the lower chip onto the upper one: over that too
    [InlineData(700, 650, 700, 581)]   // on the upper one
    [InlineData(700, 560, 700, 560)]   // already over them: stays
    public void The_goal_marker_is_lifted_over_the_key_prompts_it_would_cover(float x, float y, float ex, float ey)
    {
        var extent = new ErrandHud.MarkerExtent(40, 27, 43);
        var chips = new[] { new RectF(600, 680, 200, 40), new RectF(650, 630, 150, 40) };
        var at = ErrandHud.KeepClear(new Vector2(x, y), extent, chips, 6, 40);
        Assert.Equal(ex, at.X, 1);
        Assert.Equal(ey, at.Y, 1);
        var box = extent.At(at);
        foreach (var c in chips) Assert.True(box.Bottom + 6 <= c.Y + 0.01f || box.Y >= c.Bottom + 6 || box.Right + 6 <= c.X || box.X >= c.Right + 6);
    }

    // Round every heading, at each desktop size and with keys or a pad: the marker (disc, arrow, distance) never lies on a chip.
    [Theory]
    [InlineData(10, HudLayout.Keyboard)]
    [InlineData(10, HudLayout.Gamepad)]
    [InlineData(3, HudLayout.Keyboard)]
    public void The_goal_marker_never_covers_a_key_prompt_at_any_heading_or_desktop_size(int level, HudLayout layout)
    {
        var f = new GameplayFixture(level).StartPlaying();
        f.World.Input.Layout = layout;
        f.World.RunFor(1f);
        var hud = f.World.FindObjectOfType<ErrandHud>()!;
        var cam = f.Manager.player_Cam!.GetComponent<Camera>()!;
        var place = Errand.Of(f.Manager)!.CurrentPlace!.Transform.Position + Vector3.UnitY * hud.markerHeight;
        var host = (NullHost)f.World.Host;
        var chips = new List<RectF>();
        int drawn = 0;
        foreach (var (w, h) in ShadowErrands.Tests.Content.LayoutFitTests.Screens)
        {
            host.ScreenWidth = w;
            host.ScreenHeight = h;
            f.World.FindObjectOfType<PromptRow>()!.Refresh();
            chips.Clear();
            hud.prompts!.ChipRects(chips);
            Assert.NotEmpty(chips);
            for (int yaw = 0; yaw < 360; yaw += 5)
                foreach (float pitch in new[] { -25f, 0f, 20f })
                {
                    var look = Vector3.Transform(Vector3.UnitZ, MathX.Euler(pitch, yaw, 0));
                    cam.Transform.Position = place - look * 8f + Vector3.UnitY * 3f;
                    cam.Transform.Forward = look;
                    var rec = new MarkRecorder(w, h);
                    hud.Draw(rec);
                    Assert.NotEmpty(rec.Boxes);
                    drawn++;
                    foreach (var m in rec.Boxes)
                        foreach (var c in chips)
                        {
                            float ox = MathF.Min(m.Right, c.Right) - MathF.Max(m.X, c.X), oy = MathF.Min(m.Bottom, c.Bottom) - MathF.Max(m.Y, c.Y);
                            Assert.False(ox > 0 && oy > 0, $"{w}x{h} yaw {yaw} pitch {pitch}: the marker at {m} covers a chip at {c}");
                        }
                }
        }
        Assert.Equal(3 * 72 * 3, drawn);
    }

    // What the marker draws, as boxes on screen.
    sealed class MarkRecorder(int w, int h) : IDraw2D
    {
        public readonly List<RectF> Boxes = new();
        public int ScreenWidth => w;
        public int ScreenHeight => h;
        public void Circle(Vector2 c, float r, Color col) => Boxes.Add(new RectF(c.X - r, c.Y - r, 2 * r, 2 * r));
        public void Line(Vector2 a, Vector2 b, float t, Color c) =>
            Boxes.Add(new RectF(MathF.Min(a.X, b.X) - t / 2, MathF.Min(a.Y, b.Y) - t / 2, MathF.Abs(a.X - b.X) + t, MathF.Abs(a.Y - b.Y) + t));
        public void Text(string text, RectF r, float size, Color c, TextAlign align = TextAlign.MiddleCenter, bool wrap = false)
        {
            // The words' own width, centred in their box.
            float tw = text.Length * size * 0.6f;
            Boxes.Add(new RectF(r.X + (r.W - tw) / 2, r.Y, tw, r.H));
        }
        public void Rect(RectF r, Color c, float rotationDegrees = 0) => Boxes.Add(r);
        public void RoundedRect(RectF r, float radius, Color c) => Boxes.Add(r);
        public void RectOutline(RectF r, float thickness, Color c) => Boxes.Add(r);
        public void Image(Sprite sprite, RectF r, Color tint, FillMethod fill = FillMethod.None, float fillAmount = 1, float rotationDegrees = 0) => Boxes.Add(r);
        public void Target(RenderTarget target, RectF r, Color tint) { }
        public Vector2 MeasureText(string text, float size) => new(text.Length * size * 0.6f, size);
        public void PushClip(RectF r) { }
        public void PopClip() { }
    }

    public static IEnumerable<object[]> LevelNumbers() => LayoutFitTestsLevels();
    static IEnumerable<object[]> LayoutFitTestsLevels() => ShadowErrands.Content.Levels.Levels.All.Select(l => new object[] { l.Number });

    [Theory]
    [MemberData(nameof(LevelNumbers))]
    public void Every_level_states_its_errand_under_the_timer_and_marks_where_to_go(int level)
    {
        var f = new GameplayFixture(level).StartPlaying();
        f.World.RunFrames(2);
        var errand = Errand.Of(f.Manager);
        Assert.NotNull(errand);
        Assert.NotEmpty(errand!.Steps);
        var line = f.World.Find("ErrandLine")!.GetComponent<Text>()!;
        Assert.Equal(errand.Line, line.Value);
        Assert.NotEqual("", line.Value);
        Assert.True(line.Owner.ActiveInHierarchy);
        // The first step says where it is done, and that place is in the level.
        Assert.NotNull(errand.CurrentPlace);
        // The minimap's radar tracks it.
        var radar = f.Manager.player!.GetComponent<Radar>()!;
        Assert.Contains(errand.CurrentPlace!, radar.Tracked);
    }

    [Fact]
    public void The_line_counts_each_knock_out_as_it_happens()
    {
        var f = new GameplayFixture(1).StartPlaying();
        f.World.RunFrames(2);
        var line = f.World.Find("ErrandLine")!.GetComponent<Text>()!;
        Assert.EndsWith("0/2", line.Value);
        var errand = Errand.Of(f.Manager)!;
        var first = errand.CurrentPlace!;
        f.Manager.EnemyKilled();
        first.Tag = Tags.Untagged;   // a downed guard is no longer an enemy
        f.World.RunFrames(1);
        Assert.EndsWith("1/2", line.Value);
        // The marker moves on to the thug still standing.
        Assert.NotSame(first, errand.CurrentPlace);
    }

    [Fact]
    public void The_win_card_says_what_the_win_earned_and_the_failure_card_why_it_failed()
    {
        var win = new GameplayFixture(1, prefs => prefs.SetInt(StoredKeys.EarnedCoins, 500)).StartPlaying();
        win.UI.LevelComplete();
        Assert.Equal(1000, win.UI.CoinsEarned);
        Assert.Equal("+1,000 coins   (1,500 in all)", win.UI.winCoinsText!.Value);

        // Level 1 has its own word for being beaten, and none of its own for the clock.
        var beaten = new GameplayFixture(1).StartPlaying();
        beaten.Manager.LevelFailed_Direct(0, FailReason.PlayerBeaten);
        beaten.World.RunFor(0.2f);
        Assert.Equal(EndCardWords.Reason(FailReason.PlayerBeaten), beaten.UI.failReasonText!.Value);
        Assert.Equal(Errand.Of(beaten.Manager)!.FailHints[FailReason.PlayerBeaten], beaten.UI.failHintText!.Value);
        var late = new GameplayFixture(1).StartPlaying();
        late.Manager.LevelFailed_Direct(0, FailReason.Timer);
        late.World.RunFor(0.2f);
        Assert.Equal(EndCardWords.Hint(FailReason.Timer), late.UI.failHintText!.Value);
        Assert.NotEqual(beaten.UI.failReasonText.Value, late.UI.failReasonText!.Value);
    }
}

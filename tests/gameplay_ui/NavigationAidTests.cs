/*
 * Covers the aids that help the player find the way: the radar, the minimap camera and the
 * on-screen target markers. Radar and marker tests mostly build small worlds with objects at known
 * places, so the expected positions can be worked out by hand; the minimap test and one radar test
 * use level 1. The marker tests draw into a recorder and read the images by their order, while a
 * counting drawer serves the allocation test. Vector3Comparer, at the end, gives the position
 * checks their tolerance.
 */
using System.Numerics;
using ShadowErrands.Content.Prefabs;
using ShadowErrands.GameplayUI;
using ShadowErrands.Level;
using ShadowErrands.Npc;
using ShadowErrands.Platform;
using ShadowErrands.Tests.Platform.UI;

namespace ShadowErrands.Tests.GameplayUI;

public class RadarTests
{
    static (World w, Radar radar, SceneObject[] tracked) Scene(params Vector3[] at)
    {
        var w = Harness.NewWorld();
        Radar radar = null!;
        var tracked = new SceneObject[at.Length];
        w.Build(() =>
        {
            for (int i = 0; i < at.Length; i++) tracked[i] = w.CreateObject("Tracked" + i).At(at[i]);
            var help = w.CreateObject("Help");
            // The radar stays at the origin unless a test moves it, so a tracked object's position
            // is also its offset from the radar.
            radar = w.CreateObject("Radar").AddComponent(new Radar
            {
                trackedObjects = tracked, radarPrefab = NavigationAids.Marker, switchDistance = 20, helpTransform = help.Transform,
            });
        });
        w.RunFrames(2);
        return (w, radar, tracked);
    }

    /// <summary>
    /// A marker's sprite is a child with a layer of its own, so tests check it apart from the
    /// marker's layer.
    /// </summary>
    static int LayerOf(SceneObject marker) => marker.Transform.Find(ObjectNames.RadarSprite)!.Owner.Layer;

    [Fact]
    public void Beyond_its_range_an_object_is_shown_pinned_to_the_edge_and_within_it_on_itself()
    {
        var (w, radar, tracked) = Scene(new Vector3(30, 0, 0));
        // Both lists are parallel to the tracked objects: one marker rides on the object, the
        // other sits at the edge. Which of the two shows is decided by layer, and the hidden one
        // stays in its list.
        var riding = radar.radarObjects[0];
        var border = radar.borderObjects[0];
        Assert.Equal(new Vector3(20, 0, 0), border.Transform.Position, new Vector3Comparer(1e-3f));
        Assert.Equal((Layers.Invisible, Layers.Invisible), (riding.Layer, LayerOf(riding)));
        Assert.Equal((Layers.Radar, Layers.Radar), (border.Layer, LayerOf(border)));

        // Off the axis, the edge marker stays on the line to the object.
        tracked[0].Transform.Position = new Vector3(-18, 0, 24);   // 30 m away
        w.RunFrames(2);
        // The offset is cut from 30 m to the range of 20: (-18, 0, 24) times 20/30 is (-12, 0,
        // 16).
        Assert.Equal(new Vector3(-12, 0, 16), border.Transform.Position, new Vector3Comparer(1e-3f));

        // The offset is now (-8, 0, 4), about 8.9 m, so the markers swap roles although the object
        // has not moved.
        radar.Transform.Position = new Vector3(-10, 0, 20);       // within range now
        w.RunFrames(2);
        Assert.Equal(Layers.Radar, LayerOf(riding));
        Assert.Equal(Layers.Invisible, LayerOf(border));
        Assert.Equal(new Vector3(-18, 0, 24), riding.Transform.Position, new Vector3Comparer(1e-3f));
    }

    [Fact]
    public void A_tracked_object_destroyed_between_steps_loses_its_markers_and_the_others_keep_theirs()
    {
        var (w, radar, tracked) = Scene(new Vector3(30, 0, 0), new Vector3(5, 0, 0));
        // Taken before the removal, to show below that the second object's marker moves to index 0
        // and is not made anew.
        var keptBorder = radar.borderObjects[1];
        w.Destroy(tracked[0]);
        // Stepped by hand before another frame runs, so the radar meets an object whose
        // destruction has just been asked for.
        radar.Step();   // the same frame: the object is going, its markers with it
        w.RunFrames(2);
        Assert.Single(radar.radarObjects);
        Assert.Same(keptBorder, radar.borderObjects[0]);
        Assert.Same(tracked[1], radar.Tracked[0]);
        // The remaining object is 5 m away, within range, so its riding marker is the one showing.
        Assert.Equal(Layers.Radar, LayerOf(radar.radarObjects[0]));
    }

    [Fact]
    public void In_a_level_the_radar_tracks_the_enemies_of_its_all_enemies_goal()
    {
        var f = new GameplayFixture(1).StartPlaying();
        var radar = f.Manager.player!.GetComponent<Radar>()!;
        Assert.Equal(2, radar.Tracked.Count);
        Assert.All(radar.Tracked, o => Assert.Equal(Tags.Enemy, o.Tag));
    }
}

public class MinimapCameraTests
{
    /// <summary>
    /// The rotation is compared by the absolute dot product, because a quaternion and its negative
    /// describe the same rotation; 1 means equal.
    /// </summary>
    [Fact]
    public void The_minimap_camera_stays_above_its_target_turning_with_it_and_falls_back_to_the_player()
    {
        var f = new GameplayFixture(1).StartPlaying();
        var cam = f.Manager.minimapCam!.GetComponent<miniCameraScript>()!;
        var car = f.World.CreateObject("Car").At(new Vector3(10, 1, 5));
        car.Transform.Rotation = MathX.Euler(0, 90, 0);
        cam.MiniMapTarget = car.Transform;
        f.World.RunFrames(2);
        Assert.Equal(new Vector3(10, 1 + cam.Height, 5), cam.Transform.Position, new Vector3Comparer(1e-3f));
        // Looking straight down, turned with the car's heading.
        Assert.Equal(1f, MathF.Abs(Quaternion.Dot(MathX.Euler(90, 90, 0), cam.Transform.Rotation)), 3);

        // With its target gone, the camera must move over the player within two frames, at the
        // same height.
        f.World.Destroy(car);
        f.World.RunFrames(2);
        var player = f.Manager.player!.Transform.Position;
        Assert.Equal(player + new Vector3(0, cam.Height, 0), cam.Transform.Position, new Vector3Comparer(1e-3f));
    }
}

public class IndicatorTests
{
    sealed class Scene
    {
        public readonly World W = Harness.NewWorld();
        public readonly Indicator Ind;
        public readonly Camera Cam;
        public readonly RecordingDraw G = new();
        /// <summary>
        /// The sizes feed the expected numbers: half of the 32-wide marker is the offset of 16, and
        /// a fifth of the 300-wide bar is 60.
        /// </summary>
        static readonly Sprite Nav = new("nav", 32, 32), Flag = new("flag", 20, 20), Back = new("back", 300, 40), Fill = new("fill", 300, 40);

        public Scene()
        {
            // The camera stands 4 m behind the player, who is at the origin, so a target can be
            // ahead of one and behind the other.
            var camObj = W.CreateObject("MainCam").At(new Vector3(0, 2, -4));
            Cam = camObj.AddComponent<Camera>();
            var me = W.CreateObject("Player");
            Ind = me.AddComponent(new Indicator
            {
                maincamera = camObj, TargetTag = new[] { Tags.Enemy }, NavTexture = new Sprite?[] { Nav }, NavTextureflag = Flag,
                helthbar = new Sprite?[] { Back, Fill }, Crosshair = Nav,
            });
            W.RunFrames(1);
        }

        public HealthManager Enemy(Vector3 at, int health)
        {
            var o = W.CreateObject("Enemy").At(at);
            o.Tag = Tags.Enemy;
            var h = o.AddComponent<HealthManager>();
            // Runs the new component's first frame before the health is set, so nothing done at
            // start-up can overwrite the values.
            W.RunFrames(1);
            h.maxHealth = 100;
            h.health = health;
            return h;
        }

        /// <summary>The images drawn this frame, four per marked target.</summary>
        public List<RecordingDraw.Call> Draw()
        {
            // New targets are found by a periodic rescan, so a full interval is run before
            // drawing. The list returned is the recorder's own, and the next Draw clears it.
            W.RunFrames(Indicator.RescanFrames);
            G.Calls.Clear();
            Ind.Draw(G);
            return G.Calls;
        }
    }

    [Theory]
    // health, fill width (the background is 300 / 5 = 60 wide)
    [InlineData(100, 60f)]
    [InlineData(50, 30f)]
    [InlineData(150, 60f)]   // more than the maximum: a full bar, not a longer one
    [InlineData(-20, 0f)]
    public void The_health_bar_fills_with_the_share_of_full_health(int health, float fillWidth)
    {
        var s = new Scene();
        s.Enemy(new Vector3(0, 0, 10), health);
        var calls = s.Draw();
        Assert.Equal(60f, calls[2].Rect.W);
        // An empty bar leaves its fill image out, so the target has three images instead of four.
        if (fillWidth == 0) { Assert.Equal(3, calls.Count); return; }
        Assert.Equal(4, calls.Count);
        Assert.Equal(fillWidth, calls[3].Rect.W, 3);
        // Fill and background share their left edge, so the bar shrinks towards the left.
        Assert.Equal(calls[2].Rect.X, calls[3].Rect.X);
    }

    [Fact]
    public void Two_enemies_ahead_are_marked_where_they_stand_with_their_own_health()
    {
        var s = new Scene();
        s.Enemy(new Vector3(-2, 0, 12), 100);
        s.Enemy(new Vector3(3, 0, 12), 40);
        var calls = s.Draw();
        Assert.Equal(8, calls.Count);
        var left = s.Cam.WorldToGuiPoint(new Vector3(-2, 0, 12), s.G.ScreenWidth, s.G.ScreenHeight);
        // The marker is centred on the projected point: its left edge lies 16, half its width,
        // before it.
        Assert.Equal(left.X - 16, calls[0].Rect.X, 2);
        Assert.Equal(left.Y - 16, calls[0].Rect.Y, 2);
        // Index 3 is the first target's fill and index 7, four images later, the second's: 40 of
        // 100 health gives 24 of 60.
        Assert.Equal(new[] { 60f, 24f }, new[] { calls[3].Rect.W, calls[7].Rect.W });
        var right = s.Cam.WorldToGuiPoint(new Vector3(3, 0, 12), s.G.ScreenWidth, s.G.ScreenHeight);
        Assert.Equal(right.X - 16, calls[4].Rect.X, 2);
    }

    [Theory]
    [InlineData(0, 0, -10)]     // behind the camera and the player: a projection would come out mirrored
    [InlineData(0, 0, 900)]     // beyond sight
    [InlineData(9.4f, 0, 3.4f)] // 70 degrees off the heading
    public void Targets_out_of_view_get_no_marker(float x, float y, float z)
    {
        // The last case is only about 10 m away, so it must be refused for its angle and not for
        // its distance.
        var s = new Scene();
        s.Enemy(new Vector3(x, y, z), 100);
        Assert.Empty(s.Draw());
    }

    [Fact]
    public void A_target_ahead_of_the_player_but_behind_the_camera_gets_no_marker()
    {
        var s = new Scene();
        s.Cam.Transform.Position = new Vector3(0, 2, 8);
        s.Cam.Transform.Rotation = MathX.Euler(0, 90, 0);   // looking across, the target a little behind its plane
        // Seen from the player at the origin, the target is barely 6 degrees off straight ahead,
        // so the player's view would allow it; it lies 1 m behind the camera's plane.
        var enemy = s.Enemy(new Vector3(-1, 2, 10), 100);
        var p = s.Cam.WorldToScreenPoint(enemy.Transform.Position, 1280, 720);
        // Confirms the setup first: a negative depth means the point really is behind the camera.
        Assert.True(p.Z < 0);
        Assert.Empty(s.Draw());
    }

    [Fact]
    public void Nothing_is_drawn_while_a_hit_camera_shows_nor_for_dead_or_untracked_targets()
    {
        var s = new Scene();
        var enemy = s.Enemy(new Vector3(0, 0, 10), 100);
        var hitcam = s.W.CreateObject(Indicator.HitCamName);
        Assert.Empty(s.Draw());
        s.W.Destroy(hitcam);
        Assert.Equal(4, s.Draw().Count);
        enemy.Owner.Tag = Tags.Untagged;
        s.W.RunFrames(1);
        // Draws by hand, because the Draw helper would run a whole rescan interval and so hide the
        // case being tested.
        s.G.Calls.Clear();
        s.Ind.Draw(s.G);   // before the next rescan, too
        Assert.Empty(s.G.Calls);
    }

    [Fact]
    public void Drawing_the_markers_allocates_nothing()
    {
        var s = new Scene();
        s.Enemy(new Vector3(0, 0, 10), 100);
        s.Enemy(new Vector3(2, 0, 14), 30);
        // The recorder stores its calls and could allocate by doing so, which would spoil the
        // measurement.
        var quiet = new CountingDraw();
        // Lets start-up work finish, so that one-time allocations stay out of the measured runs.
        s.W.RunFrames(20);
        long bytes = Allocations.LeastOver(5, () =>
        {
            // One frame more than the interval, so a measured run includes a rescan as well as the
            // drawing.
            s.W.RunFrames(Indicator.RescanFrames + 1);
            s.Ind.Draw(quiet);
        });
        Assert.Equal(0, bytes);
        // Without this, drawing nothing would pass as allocating nothing.
        Assert.True(quiet.Images > 0);
    }

    /// <summary>
    /// Counts images and ignores other drawing, with a fixed screen of 1280 by 720.
    /// </summary>
    sealed class CountingDraw : IDraw2D
    {
        public int Images;
        public int ScreenWidth => 1280;
        public int ScreenHeight => 720;
        public void Rect(RectF r, Color c, float rotationDegrees = 0) { }
        public void RoundedRect(RectF r, float radius, Color c) { }
        public void RectOutline(RectF r, float thickness, Color c) { }
        public void Circle(Vector2 center, float radius, Color c) { }
        public void Line(Vector2 a, Vector2 b, float thickness, Color c) { }
        public void Image(Sprite sprite, RectF r, Color tint, FillMethod fill = FillMethod.None, float fillAmount = 1, float rotationDegrees = 0) => Images++;
        public void Target(RenderTarget target, RectF r, Color tint) { }
        public void Text(string text, RectF r, float size, Color c, TextAlign align = TextAlign.MiddleCenter, bool wrap = false) { }
        public Vector2 MeasureText(string text, float size) => Vector2.Zero;
        public void PushClip(RectF r) { }
        public void PopClip() { }
    }
}

sealed class Vector3Comparer : IEqualityComparer<Vector3>
{
    readonly float _eps;
    public Vector3Comparer(float eps) => _eps = eps;
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= _eps;
    /// <summary>
    /// Vectors within the tolerance count as equal and equal items must share a hash code, so a
    /// constant is the simple value that keeps this rule.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}

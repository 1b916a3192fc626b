/*
 * Exercises the small effect components: camera fog, the clay shader, screenshots, colour pickers,
 * mesh hiding, lit footprints and the axis mover. A typical test builds a world with
 * Harness.NewWorld, adds the component, runs a frame so it starts, and then reads what it did to
 * the renderer, the host or the scene. Fog and clay are driven by calling their hooks directly,
 * while screenshots and the mover are driven by scripted keys. The screenshot tests use a
 * temporary folder of their own, and picture numbers pass between worlds only through a shared
 * preferences object.
 */
using System.Numerics;
using ShadowErrands.Effects;
using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Effects;

public class CameraFogTests
{
    [Fact]
    public void Each_camera_draws_with_its_own_fog_and_the_scene_fog_is_back_after_it()
    {
        var w = Harness.NewWorld();
        var r = w.Render;
        (r.Fog, r.FogColor, r.FogDensity, r.FogMode) = (true, new Color(0.7f, 0.8f, 0.9f), 0.01f, FogMode.Linear);
        // The night camera differs from the scene in colour, density and mode, so a value that
        // leaks from one to the other shows up in the checks below.
        var night = w.CreateObject("NightCam");
        var nightCam = night.AddComponent<Camera>();
        var own = night.AddComponent(new FogDensity
        {
            fog = true, fogColor = new Color(0.1f, 0.1f, 0.2f), fogDensity = 0.05f, fogMode = FogDensity.FogModes.ExponentialSquared,
        });
        var plain = w.CreateObject("PlainCam");
        var plainCam = plain.AddComponent<Camera>();
        // With fog off, the odd density of 0.9 must never reach the renderer. The component leaves
        // the scene's fog as it is; it does not turn fog off for its camera.
        var off = plain.AddComponent(new FogDensity { fog = false, fogDensity = 0.9f });
        w.RunFrames(1);

        // The renderer's order: each camera is told before and after it draws.
        own.OnPreRender(nightCam);
        Assert.Equal((true, 0.05f, FogMode.ExponentialSquared), (r.Fog, r.FogDensity, r.FogMode));
        Assert.Equal(new Color(0.1f, 0.1f, 0.2f), r.FogColor);
        own.OnPostRender(nightCam);
        off.OnPreRender(plainCam);
        // This covers two steps at once: the night camera's OnPostRender put back 0.01 and Linear,
        // and the plain camera's OnPreRender changed nothing.
        Assert.Equal((true, 0.01f, FogMode.Linear), (r.Fog, r.FogDensity, r.FogMode));
        off.OnPostRender(plainCam);
        Assert.Equal((true, 0.01f, FogMode.Linear), (r.Fog, r.FogDensity, r.FogMode));
        Assert.Equal(new Color(0.7f, 0.8f, 0.9f), r.FogColor);
        // The mode saved before drawing is the scene's, already translated into the component's
        // own FogModes enum.
        Assert.Equal(FogDensity.FogModes.Linear, own.previousFogMode);
    }
}

public class ClayShaderTests
{
    /// <summary>
    /// Background is set before the first frame, so the component starts with it. The frame must
    /// run before SCMaterial is read.
    /// </summary>
    static (World w, Clay_Shader clay) Scene(float background = 0)
    {
        var w = Harness.NewWorld();
        var clay = w.CreateObject("Cam").AddComponent(new Clay_Shader { Threshold = 0.4f, DotSize = 2, Background = background });
        w.RunFrames(1);
        return (w, clay);
    }

    [Theory]
    [InlineData(2.5f, 0.25f, 0.25f)]   // halves go to the even neighbour: pattern 2
    [InlineData(3.5f, 0.75f, 0.25f)]   // pattern 4
    [InlineData(0f, 0.75f, 0.5f)]
    [InlineData(9f, 0f, 0f)]           // no such pattern
    public void The_background_snaps_to_a_whole_pattern(float background, float x, float y)
    {
        // Rounding halves upward would turn 2.5 into pattern 3, not 2. The pair 2.5 and 3.5
        // therefore pins rounding to even: 2 and 4.
        var (w, clay) = Scene(background);
        clay.Apply(0.02f);
        var m = clay.SCMaterial!;
        Assert.True(m.TryGetFloat("_BackGroundX", out var bx));
        Assert.True(m.TryGetFloat("_BackGroundY", out var by));
        Assert.Equal((x, y), (bx, by));
        Assert.Contains(m, w.Render.PostEffects);
    }

    [Fact]
    public void The_running_time_starts_again_past_a_hundred_and_the_shared_tuning_reaches_every_instance()
    {
        var (w, clay) = Scene();
        var other = w.CreateObject("Cam2").AddComponent(new Clay_Shader { Threshold = 0.1f });
        w.RunFrames(1);
        // 99.99 + 0.02 is 100.01, past the limit, so the time becomes exactly 0 and the 0.01 left
        // over is dropped. The next step of 0.5 then counts up from zero.
        clay.TimeX = 99.99f;
        clay.Apply(0.02f);
        Assert.Equal(0f, clay.TimeX);
        clay.Apply(0.5f);
        Assert.Equal(0.5f, clay.TimeX, 5);

        // The change is made on one instance only. After a frame both thresholds, 0.4 and 0.1
        // until now, must read 0.9, and Apply then carries the value into the first instance's
        // material.
        other.ChangeThreshold = 0.9f;
        w.RunFrames(1);
        Assert.Equal((0.9f, 0.9f), (clay.Threshold, other.Threshold));
        clay.Apply(0.02f);
        Assert.True(clay.SCMaterial!.TryGetFloat("_Distortion", out var d) && d == 0.9f);

        // Kept in a local because the property is null once the component is disabled, and the
        // material is still needed to check that it left PostEffects.
        var material = clay.SCMaterial;
        clay.Enabled = false;
        Assert.Null(clay.SCMaterial);
        Assert.DoesNotContain(material, w.Render.PostEffects);
        // No frame runs between enabling and the check, so the new material has to be made during
        // the enabling itself.
        clay.Enabled = true;
        Assert.NotNull(clay.SCMaterial);
    }

    [Fact]
    public void Without_screen_effects_the_component_switches_itself_off()
    {
        var w = Harness.NewWorld();
        // Support is switched off before the component is added, so its start already sees it.
        // After one frame it must be disabled with nothing registered.
        w.Render.PostEffectsSupported = false;
        var clay = w.CreateObject("Cam").AddComponent<Clay_Shader>();
        w.RunFrames(1);
        Assert.False(clay.Enabled);
        Assert.Empty(w.Render.PostEffects);
    }
}

public class CaptureScreenTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test gets a fresh folder name
    /// and never meets another's pictures.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "shots-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Tests that take no picture may leave the folder uncreated, and deleting it then throws.
        // That case is expected and ignored.
        try { Directory.Delete(_dir, true); } catch (DirectoryNotFoundException) { }
    }

    /// <summary>A host that "saves" a picture by writing the file it was asked for.</summary>
    sealed class ShotHost : NullHost, IHost
    {
        public readonly List<(string path, int super)> Shots = new();
        /// <summary>
        /// The file is really written, because later runs look on disk for numbers already taken.
        /// Naming IHost again on the class makes calls through the interface land here.
        /// </summary>
        bool IHost.CaptureScreenshot(string path, int superSize)
        {
            Shots.Add((path, superSize));
            File.WriteAllBytes(path, new byte[] { 1 });
            return true;
        }
    }

    (World w, ShotHost host, CaptureScreen shot) Game(IPreferences prefs)
    {
        // Preferences and host are swapped in before the component is added. Passing the same
        // preferences to a second call acts as the next run of the game, with a new world and an
        // empty list of shots.
        var w = Harness.NewWorld();
        w.Prefs = prefs;
        var host = new ShotHost();
        w.Host = host;
        var shot = w.CreateObject("Shots").AddComponent(new CaptureScreen { Folder = _dir });
        w.RunFrames(1);
        return (w, host, shot);
    }

    static void PressF12(World w)
    {
        w.Input.Scripted!.Press(Key.F12);
        w.RunFrames(2);
    }

    [Fact]
    public void Numbers_carry_on_across_runs_and_files_already_there_are_never_written_over()
    {
        var prefs = new MemoryPreferences();
        var (w, host, _) = Game(prefs);
        PressF12(w);
        Assert.Equal(Path.Combine(_dir, "Screenshot1.png"), host.Shots.Single().path);
        Assert.Equal(CaptureScreen.SuperSize, host.Shots[0].super);
        // The stored number is the next one to use, not the last one used: after Screenshot1 it is
        // 2.
        Assert.Equal(2, prefs.GetInt(StoredKeys.Screenshot));

        // Another copy of the game left pictures 2 and 3 behind; a new run goes on after them.
        File.WriteAllBytes(Path.Combine(_dir, "Screenshot2.png"), new byte[] { 9 });
        File.WriteAllBytes(Path.Combine(_dir, "Screenshot3.png"), new byte[] { 9 });
        // The second run starts from the stored 2, finds 2 and 3 taken, and writes 4. The next
        // press writes 5 and leaves 6 stored.
        var (w2, host2, _) = Game(prefs);
        PressF12(w2);
        PressF12(w2);
        Assert.Equal(new[] { "Screenshot4.png", "Screenshot5.png" }, host2.Shots.Select(s => Path.GetFileName(s.path)));
        // The host writes a 1 into each picture it saves, so a 9 still in the file proves it was
        // not written over.
        Assert.Equal(new byte[] { 9 }, File.ReadAllBytes(Path.Combine(_dir, "Screenshot2.png")));
        Assert.Equal(6, prefs.GetInt(StoredKeys.Screenshot));
    }

    [Fact]
    public void K_takes_down_rather_than_taking_a_picture()
    {
        var (w, host, _) = Game(new MemoryPreferences());
        w.Input.Scripted!.Press(Key.K);
        w.RunFrames(2);
        Assert.Empty(host.Shots);
    }

    [Theory]
    [InlineData("/home/kit/Bilder", "/home/kit/Bilder/ShadowErrands")]
    [InlineData("/home/kit", "/home/kit/Pictures/ShadowErrands")]   // no pictures folder set: it answers home
    [InlineData(null, "/home/kit/Pictures/ShadowErrands")]          // not installed
    [InlineData("relative/dir", "/home/kit/Pictures/ShadowErrands")]
    [InlineData("/home/kit/Pic\ntures", "/home/kit/Pictures/ShadowErrands")]     // a damaged setting is not split into a folder
    [InlineData("/tmp\n/home/kit/Bilder", "/home/kit/Pictures/ShadowErrands")]
    [InlineData("/home/kit/Bilder\u001b[2J", "/home/kit/Pictures/ShadowErrands")]
    [InlineData("/home/kit/Mes images (été)", "/home/kit/Mes images (été)/ShadowErrands")]   // any name the disk takes
    public void Pictures_go_to_the_users_pictures_folder(string? xdg, string expected)
    {
        // Both lookups are passed in as functions, so the result doesn't depend on the machine
        // running the test. An answer that is missing, relative, equal to home or holding control
        // characters falls back to Pictures under HOME.
        var path = PicturePaths.Resolve(name => name == "HOME" ? "/home/kit" : null, () => xdg);
        Assert.Equal(expected, path);
    }
}

public class SmallEffectsTests
{
    [Fact]
    public void A_colour_channel_comes_from_its_slider_and_an_object_without_renderer_or_light_is_left_alone()
    {
        var w = Harness.NewWorld();
        var box = w.CreateObject("Box");
        var r = box.AddComponent(new MeshRenderer(PrimitiveShape.Box, new Color(1, 0, 0, 0.8f)));
        var picker = box.AddComponent<ChangeColor>();
        var lamp = w.CreateObject("Lamp");
        var light = lamp.AddComponent<PointLight>();
        var lampPicker = lamp.AddComponent<ChangeColor>();
        var bare = w.CreateObject("Bare").AddComponent<ChangeColor>();
        w.RunFrames(1);

        // Only the named channel is replaced: (1, 0, 0, 0.8) becomes (1, 0.5, 0, 0.8), with the
        // alpha kept.
        picker.SetGreen(0.5f);
        Assert.Equal(new Color(1, 0.5f, 0, 0.8f), r.Color);
        lampPicker.SetBlue(0.25f);
        Assert.Equal(new Color(1, 1, 0.25f, 1), light.Color);
        bare.SetRed(0.3f);   // nothing to colour, nothing thrown

        // A click sets a whole new colour, so alpha goes from 0.8 to 1. Red isn't fixed by the
        // test, only held to its valid range.
        picker.OnPointerClick();
        Assert.Equal(1f, r.Color.A);
        Assert.InRange(r.Color.R, 0f, 1f);
    }

    [Fact]
    public void Hiding_the_meshes_leaves_the_objects_and_their_colliders_working()
    {
        var w = Harness.NewWorld();
        var root = w.CreateObject("Shed");
        var wall = w.CreateObject("Wall", root);
        var r1 = wall.AddComponent(new MeshRenderer(PrimitiveShape.Box, Color.White));
        var col = wall.AddComponent(new BoxCollider());
        var r2 = root.AddComponent(new MeshRenderer(PrimitiveShape.Box, Color.White));
        // The component sits on the root and must reach the root's own renderer as well as the one
        // on the child.
        root.AddComponent<DisableAllMeshes>();
        w.RunFrames(1);
        Assert.False(r1.Enabled || r2.Enabled);
        Assert.True(wall.ActiveInHierarchy && col.IsActiveAndEnabled);
    }

    [Fact]
    public void Footprints_light_one_by_one_after_a_dark_second_and_a_marker_without_a_print_is_skipped()
    {
        var w = Harness.NewWorld();
        var trail = w.CreateObject("Trail");
        var lit = new List<SceneObject>();
        for (int i = 0; i < 3; i++)
        {
            var m = w.CreateObject("Print" + i, trail);
            // Child order matters: the second child of each marker is the one that gets lit, so
            // Dim has to be created before Lit.
            w.CreateObject("Dim", m);
            lit.Add(w.CreateObject("Lit", m));
        }
        w.CreateObject("Signpost", trail);   // no second child
        trail.AddComponent<FootStepsSprits>();
        // The checks fall one step of 0.05 s after each change (1.05, 1.55 and so on), so a small
        // rounding error in the summed time can't decide the result.
        const float dt = 0.05f;
        string Lit() => string.Concat(lit.Select(o => o.ActiveSelf ? "1" : "0"));

        w.RunFor(0.5f, dt);
        Assert.Equal("000", Lit());
        w.RunFor(0.55f, dt);       // 1.05 s
        Assert.Equal("100", Lit());
        w.RunFor(0.5f, dt);        // 1.55 s
        Assert.Equal("110", Lit());
        w.RunFor(0.5f, dt);        // 2.05 s
        Assert.Equal("111", Lit());
        w.RunFor(0.5f, dt);        // 2.55 s: a loop takes 1 + 0.5 x 3 seconds
        Assert.Equal("000", Lit());
        // Now at 3.55 s. The second loop began at 2.5 s and its dark second ended at 3.5 s, so
        // just the first print is lit again.
        w.RunFor(1f, dt);
        Assert.Equal("100", Lit());
    }
}

public class AxisMoverTests
{
    [Theory]
    // key held -> which way the object turns (by its own right hand), how far it goes ahead
    [InlineData("right", 1, 0)]
    [InlineData("left", -1, 0)]
    [InlineData("up", 0, 1)]
    public void The_axis_mover_turns_toward_the_side_pressed_and_walks_forward_on_up(string key, int turn, int ahead)
    {
        var w = Harness.NewWorld();
        var o = w.CreateObject("Mover");
        var mover = o.AddComponent(new ShadowErrands.Effects.Player { turningSpeed = 60f, movementSpeed = 10f });
        w.RunFrames(1);
        // The starting directions are copied before the key goes down, since turning the object
        // changes its Forward and Right.
        var startForward = o.Transform.Forward;
        var startRight = o.Transform.Right;
        var startAt = o.Transform.Position;
        var k = key switch { "right" => Key.D, "left" => Key.A, _ => Key.W };
        w.Input.Scripted!.Hold(k);
        w.RunFor(0.5f);
        w.Input.Scripted!.Release(k);
        // The new forward is measured against the old right: positive means it turned right,
        // negative left. Anything under 0.05 counts as no turn, which the "up" row needs.
        float towardRight = Vector3.Dot(o.Transform.Forward, startRight);
        Assert.Equal(turn, MathF.Abs(towardRight) < 0.05f ? 0 : MathF.Sign(towardRight));
        // Distance along the starting direction; less than one unit counts as standing still, so
        // the turning rows expect 0.
        float went = Vector3.Dot(o.Transform.Position - startAt, startForward);
        Assert.Equal(ahead, went < 1f ? 0 : 1);
    }
}

using System.Numerics;
using ShadowErrands.Content.Prefabs;
using ShadowErrands.Level;
using ShadowErrands.Npc;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Npc.Vision;

/// <summary>Records what a drawable asks for.</summary>
sealed class DrawRecorder : IDraw3D
{
    public readonly List<(PrimitiveShape shape, Matrix4x4 m, Color c)> Meshes = new();
    public readonly List<(Vector3 a, Vector3 b, Vector3 c, Color color)> Triangles = new();
    /// <summary>
    /// Counts calls rather than triangles, which shows whether a whole fan was drawn in one go.
    /// </summary>
    public int Batches;
    public int Lines;
    public Vector3 CameraPosition { get; set; } = new(0, 10, -10);
    public void Mesh(PrimitiveShape shape, Matrix4x4 world, Color c) => Meshes.Add((shape, world, c));
    /// <summary>
    /// Billboards are dropped, so Empty says nothing about them.
    /// </summary>
    public void Billboard(Vector3 center, float size, Color c) { }
    public void Line(Vector3 a, Vector3 b, Color c) => Lines++;
    /// <summary>
    /// Implemented explicitly because the list above already uses the name. The span cannot be
    /// kept, so its corners are copied in threes; leftovers are ignored, as 7 corners give 2
    /// triangles.
    /// </summary>
    void IDraw3D.Triangles(ReadOnlySpan<Vector3> corners, Color c)
    {
        Batches++;
        for (int i = 0; i + 2 < corners.Length; i += 3) Triangles.Add((corners[i], corners[i + 1], corners[i + 2], c));
    }
    public void Clear() { Meshes.Clear(); Triangles.Clear(); Batches = 0; Lines = 0; }
    /// <summary>
    /// Lines are not considered, so a test that expects nothing drawn checks Lines as well.
    /// </summary>
    public bool Empty => Meshes.Count == 0 && Triangles.Count == 0;
}

public class VisionContentTests
{
    /// <summary>
    /// Options passed in replace the default ones entirely, so a caller that wants an awake guard
    /// must set Asleep to false itself.
    /// </summary>
    static GuardParts PrefabGuard(VisionScene v, GuardOptions? o = null)
    {
        var parts = GuardPrefab.Build(v.World, null, Vector3.Zero, o ?? new GuardOptions { Asleep = false });
        v.Settle();
        return parts;
    }

    [Fact]
    public void A_prefab_guard_carries_front_and_rear_volumes_under_its_vision_holder_and_sees_with_them()
    {
        var v = new VisionScene();
        var parts = PrefabGuard(v);
        Assert.Equal(parts.Vision, parts.AI.EnemyVision);
        Assert.Equal(ObjectNames.EnemyVision, parts.Vision.Name);
        Assert.Equal(ObjectNames.EnemyVisionFront, parts.Front!.Owner.Name);
        Assert.Equal(parts.Vision.Transform, parts.Front.Transform.Parent);
        Assert.Equal(VisionType.RearVision, parts.Rear!.visionType);
        // The volume reports to the guard's root, not to the holder it hangs under.
        Assert.Equal(parts.Root.Transform, parts.Front.parentEnemyObject);

        // The figure's own colliders (its fist) do not hide the player from its eye.
        v.MovePlayer(new Vector3(0.5f, 0, 6));
        v.Steps(5);
        Assert.True(parts.AI.playerDetected);
        // The sight line must end on the player, which shows it was not stopped by the guard's own
        // fist.
        Assert.Equal("Player", parts.Front.hit.Object!.Name);
    }

    [Fact]
    public void A_prefab_guard_without_vision_has_an_empty_holder_and_no_cone()
    {
        var v = new VisionScene();
        var parts = PrefabGuard(v, new GuardOptions { Asleep = false, Vision = false });
        // The holder exists even without vision; only the volumes under it are left out.
        Assert.Equal(0, parts.Vision.Transform.ChildCount);
        Assert.Null(parts.Cone);
        v.MovePlayer(new Vector3(0, 0, 4));
        v.Steps(5);
        Assert.False(parts.AI.playerDetected);
    }

    [Fact]
    public void The_cone_is_pale_while_the_guard_watches_red_once_it_detects_gone_while_blind_and_dead()
    {
        var v = new VisionScene();
        var parts = PrefabGuard(v);
        var cone = parts.Cone!;
        var g = new DrawRecorder();
        Assert.Contains(cone, v.World.Drawables.Effects);

        cone.Draw(g);
        // Flat triangles only, in a few batches: no meshes, no hairlines (they read as dashed lines).
        Assert.Empty(g.Meshes);
        Assert.Equal(0, g.Lines);
        Assert.InRange(g.Batches, 3, 5);
        // The even fill: a triangle per wedge in the watching colour, wedges meeting edge to edge.
        var fill = g.Triangles.Where(t => t.color == cone.Watching).ToList();
        Assert.Equal(cone.Segments, fill.Count);
        for (int i = 1; i < fill.Count; i++) Assert.Equal(fill[i - 1].c, fill[i].b);
        // The soft band and the rim in the same hue, the band fainter than the fill and the rim stronger.
        var front = g.Triangles.Where(t => Flat(t.a - parts.AI.Transform.Position) < parts.Front!.SectorRange + 0.01f
            && Flat(t.b - parts.AI.Transform.Position) < parts.Front.SectorRange + 0.01f).ToList();
        Assert.All(g.Triangles, t => Assert.Equal((cone.Watching.R, cone.Watching.G, cone.Watching.B), (t.color.R, t.color.G, t.color.B)));
        Assert.Contains(g.Triangles, t => t.color.A < cone.Watching.A);
        Assert.Contains(g.Triangles, t => t.color.A > cone.Watching.A);
        // All of it lies on the ground and reaches exactly as far as the guard sees.
        foreach (var (a, b, c, _) in g.Triangles)
            foreach (var p in new[] { a, b, c }) Assert.InRange(p.Y, 0.01f, 0.1f);
        var apex = parts.AI.Transform.Position;
        float farthest = front.SelectMany(t => new[] { t.a, t.b, t.c }).Max(p => Flat(p - apex));
        Assert.Equal(parts.Front!.SectorRange, farthest, 3);
        // The rear patch behind the guard, fainter than the fan.
        Assert.Contains(g.Triangles, t => t.color.A <= cone.RearColor.A + 1e-4f
            && Vector3.Dot(t.a - apex, parts.AI.Transform.Forward) < 0);

        v.MovePlayer(new Vector3(0, 0, 5));
        v.Steps(5);
        Assert.True(parts.AI.playerDetected);
        g.Clear();
        cone.Draw(g);
        Assert.Equal(cone.Segments, g.Triangles.Count(t => t.color == cone.Caught));
        Assert.Equal(0, g.Lines);
        // Caught: the whole fan turns red and the rear patch goes.
        Assert.All(g.Triangles, t => Assert.Equal((cone.Caught.R, cone.Caught.G, cone.Caught.B), (t.color.R, t.color.G, t.color.B)));

        parts.AI.ResetDetection();
        g.Clear();
        cone.Draw(g);
        Assert.True(g.Empty);
        Assert.Equal(0, g.Lines);

        v.MovePlayer(new Vector3(0, 0, -20));
        v.World.RunFor(7.1f);
        g.Clear();
        cone.Draw(g);
        Assert.Equal(cone.Segments, g.Triangles.Count(t => t.color == cone.Watching));
        Assert.DoesNotContain(g.Triangles, t => t.color.G < 0.5f);

        parts.AI.GetHit(1000, false);
        g.Clear();
        cone.Draw(g);
        Assert.True(g.Empty);
    }

    /// <summary>
    /// Ground length of a vector, with height left out.
    /// </summary>
    static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();

    [Fact]
    public void A_security_camera_sweeps_between_its_limits_and_rests_at_each_end()
    {
        var v = new VisionScene();
        // From -40 to 40 is 80 degrees, which takes 4 s at 20 degrees a second, and each end adds
        // a 1 s rest. Twelve seconds are therefore enough to reach both limits.
        var cam = SecurityCameraPrefab.Build(v.World, null, new Vector3(0, 0, 0),
            new SecurityCameraOptions { Yaw = 90, SweepAngle = 40, SweepSpeed = 20, PauseSeconds = 1 });
        v.Settle();

        float min = 0, max = 0;
        for (int i = 0; i < 600; i++)   // 12 s: a full sweep takes 4 s each way plus its rests
        {
            v.Steps(1);
            float a = cam.Camera.CurrentAngle;
            min = MathF.Min(min, a);
            max = MathF.Max(max, a);
            Assert.InRange(a, -40.001f, 40.001f);
        }
        Assert.Equal(40f, max, 3);
        Assert.Equal(-40f, min, 3);
        // The volume turns with the head: its watcher faces the head's heading.
        var heading = MathF.Atan2(cam.Volume.parentEnemyObject!.Forward.X, cam.Volume.parentEnemyObject.Forward.Z) / MathX.Deg2Rad;
        // The heading stays between 50 and 130 degrees, clear of the point where Atan2 wraps
        // round.
        Assert.Equal(90 + cam.Camera.CurrentAngle, heading, 2);

        // At the end of its sweep it holds still for its rest.
        v.World.RunUntil(() => MathF.Abs(cam.Camera.CurrentAngle) >= 40f, 6f);
        float held = cam.Camera.CurrentAngle;
        // 0.9 s falls within the 1 s rest; the further 0.3 s goes past it, so the head must have
        // moved.
        v.World.RunFor(0.9f);
        Assert.Equal(held, cam.Camera.CurrentAngle);
        v.World.RunFor(0.3f);
        Assert.NotEqual(held, cam.Camera.CurrentAngle);
    }

    [Fact]
    public void A_security_camera_that_sees_the_player_fails_the_level_a_second_later_stops_sweeping_and_turns_red()
    {
        var v = new VisionScene();
        var caught = v.World.CreateObject("CaughtText");
        // Hidden at first, so that finding it active later proves the camera showed it.
        caught.SetActive(false);
        var cam = SecurityCameraPrefab.Build(v.World, null, Vector3.Zero,
            new SecurityCameraOptions { SweepAngle = 30, CaughtText = caught });
        // The lamp belongs to the camera prefab and is looked up by name, so this must follow
        // Build.
        var lamp = v.World.Find("Lamp")!.GetComponent<MeshRenderer>()!;
        v.Settle();

        // Under and behind the pole: out of its view.
        v.MovePlayer(new Vector3(0, 0, -2));
        v.World.RunFor(1.5f);
        Assert.False(cam.Volume.HasCaught);
        Assert.Equal(cam.Cone.Watching, cam.Cone.CurrentColor);

        // Out in front, where the view meets the ground.
        v.MovePlayer(new Vector3(0, 0, 8));
        v.World.RunUntil(() => cam.Volume.HasCaught, 3f);
        Assert.True(caught.ActiveSelf);
        Assert.True(cam.Cone.Showing);
        Assert.Equal(cam.Cone.Caught, cam.Cone.CurrentColor);
        // Catching the player only starts a countdown of one second: the level still runs after
        // 0.9 s and has failed after 1.1 s.
        v.World.RunFor(0.9f);
        Assert.False(v.Scene.Manager.LevelEnded);
        v.World.RunFor(0.2f);
        Assert.True(v.Scene.Manager.LevelEnded);
        Assert.False(v.Scene.Manager.EndedInSuccess);
        Assert.Equal(cam.Camera.LampCaught, lamp.Color);
        // It has turned to look straight at the player, and stays there.
        Assert.InRange(cam.Camera.CurrentAngle, -1f, 1f);
    }
}

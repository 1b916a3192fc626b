using System.Numerics;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Platform.Render;

public class LampsTests
{
    static PointLight Lamp(World w, Vector3 at, float range = 4f, float intensity = 1f)
    {
        var o = w.CreateObject("Lamp");
        o.Transform.Position = at;
        var l = o.AddComponent<PointLight>();
        l.Range = range;
        l.Intensity = intensity;
        return l;
    }

    // Looking along +Z from the origin.
    static Frustum Ahead() => Frustum.FromViewProjection(
        Matrix4x4.CreateLookAt(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY) * CameraMath.Perspective(60, 16f / 9f, 0.1f, 100));

    static List<Vector3> Chosen(World w, Frustum? sees)
    {
        var pos = new Vector4[Lamps.Most];
        var col = new Vector3[Lamps.Most];
        int n = Lamps.Nearest(w.Render.Scene.Lights, Vector3.Zero, sees, pos, col);
        return pos.Take(n).Select(p => new Vector3(p.X, p.Y, p.Z)).OrderBy(p => p.Z).ToList();
    }

    [Fact]
    public void Lamps_behind_the_view_give_their_slots_to_the_ones_in_it()
    {
        var w = Harness.NewWorld();
        // Four close behind the camera, reaching nothing it sees; four further off ahead.
        for (int i = 0; i < 4; i++) Lamp(w, new Vector3(i - 1.5f, 0, -6));
        for (int i = 0; i < 4; i++) Lamp(w, new Vector3(0, 0, 10 + 5 * i));
        w.RunFrames(1);

        Assert.All(Chosen(w, null), p => Assert.Equal(-6, p.Z));
        Assert.Equal(new[] { 10f, 15f, 20f, 25f }, Chosen(w, Ahead()).Select(p => p.Z));
    }

    [Fact]
    public void A_lamp_whose_reach_crosses_into_the_view_still_lights_it()
    {
        var w = Harness.NewWorld();
        // Behind the camera, but its 4 m reach comes over the near plane.
        Lamp(w, new Vector3(0, 0, -2));
        // Off, dark or out of reach: never chosen.
        Lamp(w, new Vector3(0, 0, 5), intensity: 0);
        Lamp(w, new Vector3(0, 0, -30));
        w.RunFrames(1);

        Assert.Equal(new[] { new Vector3(0, 0, -2) }, Chosen(w, Ahead()));
    }
}

using System.Numerics;
using ShadowErrands.Effects;
using ShadowErrands.Platform;

namespace ShadowErrands.Content.Prefabs;

/// <summary>Footprints along a path that light up one after another toward its end.</summary>
public static class FootprintTrailPrefab
{
    static readonly Color Dim = new(1f, 1f, 1f, 0.18f), Lit = Color.Hex("#FFC94D");

    /// <summary>
    /// Prints every <paramref name="stride"/> metres along the points, left and right feet in turn,
    /// each a marker whose first child is the faint print and second the lit one. The markers are
    /// returned in walking order.
    /// </summary>
    public static (FootStepsSprits trail, List<Vector3> prints) Build(World world, SceneObject parent, IReadOnlyList<Vector3> path,
        float stride = 1.1f, string name = "FootprintTrail")
    {
        var o = world.CreateObject(name, parent);
        var prints = new List<Vector3>();
        int n = 0;
        for (int seg = 0; seg + 1 < path.Count; seg++)
        {
            var a = path[seg];
            var b = path[seg + 1];
            var d = MathX.Flat(b - a);
            float len = d.Length();
            if (len < 1e-3f) continue;
            var dir = d / len;
            var side = Vector3.Cross(Vector3.UnitY, dir);
            float yaw = MathX.Yaw(dir);
            for (float s = seg == 0 ? 0 : stride; s <= len + 1e-3f; s += stride, n++)
            {
                var at = a + dir * s + side * (n % 2 == 0 ? 0.16f : -0.16f);
                var marker = world.CreateObject("Footprint" + n, o);
                marker.Transform.Position = new Vector3(at.X, a.Y + 0.03f, at.Z);
                marker.Transform.Rotation = MathX.Euler(0, yaw, 0);
                Print(world, marker, "Print", Dim);
                Print(world, marker, "Lit", Lit).SetActive(false);
                prints.Add(marker.Transform.Position);
            }
        }
        var trail = o.AddComponent<FootStepsSprits>();
        return (trail, prints);
    }

    static SceneObject Print(World world, SceneObject marker, string name, Color c)
    {
        var p = world.CreateObject(name, marker);
        var sole = world.CreateObject("Sole", p);
        sole.Transform.LocalScale = new Vector3(0.16f, 0.02f, 0.26f);
        sole.AddComponent(new MeshRenderer(PrimitiveShape.Sphere, c));
        var heel = world.CreateObject("Heel", p);
        heel.Transform.LocalPosition = new Vector3(0, 0, -0.2f);
        heel.Transform.LocalScale = new Vector3(0.12f, 0.02f, 0.12f);
        heel.AddComponent(new MeshRenderer(PrimitiveShape.Sphere, c));
        return p;
    }
}

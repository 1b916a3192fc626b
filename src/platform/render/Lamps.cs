using System.Numerics;

namespace ShadowErrands.Platform;

/// <summary>The point lights the lit shader is given: the four whose reach comes nearest the eye, in no particular order.</summary>
public static class Lamps
{
    public const int Most = 4;

    /// <summary>
    /// The <see cref="Most"/> lamps whose reach comes nearest <paramref name="eye"/>, into <paramref name="positions"/>
    /// (xyz, range in w) and <paramref name="colours"/>; returns how many. With <paramref name="sees"/>, a lamp whose
    /// reach lies wholly outside the view lights nothing there, so it is left out and its slot goes to one in view:
    /// each lamp costs every pixel of the frame.
    /// </summary>
    public static int Nearest(IReadOnlyList<Light> lights, Vector3 eye, Frustum? sees, Vector4[] positions, Vector3[] colours)
    {
        int n = 0;
        Span<float> dist = stackalloc float[Most];
        for (int i = 0; i < lights.Count; i++)
        {
            if (lights[i] is not PointLight p || !p.IsActiveAndEnabled || p.Intensity <= 0) continue;
            var pos = p.Transform.Position;
            if (sees is { } f && !f.Intersects(new BoundingSphere(pos, p.Range))) continue;
            float d = Vector3.Distance(pos, eye) - p.Range;
            int slot = n < Most ? n++ : -1;
            if (slot < 0)
            {
                int worst = 0;
                for (int k = 1; k < Most; k++) if (dist[k] > dist[worst]) worst = k;
                if (d >= dist[worst]) continue;
                slot = worst;
            }
            dist[slot] = d;
            positions[slot] = new Vector4(pos, p.Range);
            colours[slot] = new Vector3(p.Color.R, p.Color.G, p.Color.B) * p.Intensity;
        }
        return n;
    }
}

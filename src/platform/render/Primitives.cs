/*
 * Builds the low-poly meshes of the basic shapes on the CPU and gives the bounds that go with
 * them. Get makes a shape at its first request and then hands out the cached mesh; Make feeds a
 * fresh MeshBuilder, directly or through Box, Revolve and Disc, which add vertices first and then
 * name them by index in triangles. The builder fixes the winding from the normals, so shape code
 * only has to get the normals right. Build copies the lists into the flat arrays of MeshData.
 */
using System.Numerics;

namespace ShadowErrands.Platform;

/// <summary>Triangles on the CPU: positions and normals (xyz each) and 16-bit indices.</summary>
public sealed class MeshData
{
    public readonly float[] Positions;
    public readonly float[] Normals;
    public readonly ushort[] Indices;

    public MeshData(float[] positions, float[] normals, ushort[] indices)
    {
        // Lengths are checked here; keeping the indices below VertexCount is up to the caller.
        if (positions.Length != normals.Length || positions.Length % 3 != 0 || indices.Length % 3 != 0)
            throw new ArgumentException("mesh arrays do not match");
        Positions = positions; Normals = normals; Indices = indices;
    }

    public int VertexCount => Positions.Length / 3;
    public int TriangleCount => Indices.Length / 3;
    public Vector3 Position(int i) => new(Positions[i * 3], Positions[i * 3 + 1], Positions[i * 3 + 2]);
    public Vector3 Normal(int i) => new(Normals[i * 3], Normals[i * 3 + 1], Normals[i * 3 + 2]);
}

/// <summary>Collects vertices and triangles; each triangle is wound to face the way its normals point.</summary>
internal sealed class MeshBuilder
{
    readonly List<Vector3> _positions = new();
    readonly List<Vector3> _normals = new();
    readonly List<ushort> _indices = new();

    public int VertexCount => _positions.Count;

    /// <summary>
    /// Returns the index to pass to Triangle. A normal too short to normalise becomes +Y, which
    /// avoids dividing by zero.
    /// </summary>
    public int Vertex(Vector3 p, Vector3 n)
    {
        _positions.Add(p);
        _normals.Add(n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY);
        return _positions.Count - 1;
    }

    /// <summary>Counter-clockwise seen from the side the vertex normals face, as back-face culling needs.</summary>
    public void Triangle(int a, int b, int c)
    {
        // The cross product's length is twice the triangle's area, so near zero means that corners
        // coincide or lie in a line.
        var face = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
        if (face.LengthSquared() < 1e-14f) return;   // degenerate (at a pole)
        var n = _normals[a] + _normals[b] + _normals[c];
        // The face normal of the order a, b, c must agree with the summed vertex normals. Example:
        // on a cylinder's side at angle 0 the edges run about +Z and then up, their cross product
        // points to -X while the normals point to +X, so b and c swap.
        if (Vector3.Dot(face, n) < 0) (b, c) = (c, b);
        // Indices are 16 bits wide, so a mesh can use at most 65536 vertices. The capsule, the
        // largest here, has 14 rings of 21, or 294.
        _indices.Add((ushort)a); _indices.Add((ushort)b); _indices.Add((ushort)c);
    }

    /// <summary>
    /// Corners go around the edge in either direction; the shared diagonal runs from a to c.
    /// </summary>
    public void Quad(int a, int b, int c, int d) { Triangle(a, b, c); Triangle(a, c, d); }

    public MeshData Build()
    {
        var p = new float[_positions.Count * 3];
        var n = new float[_positions.Count * 3];
        for (int i = 0; i < _positions.Count; i++)
        {
            p[i * 3] = _positions[i].X; p[i * 3 + 1] = _positions[i].Y; p[i * 3 + 2] = _positions[i].Z;
            n[i * 3] = _normals[i].X; n[i * 3 + 1] = _normals[i].Y; n[i * 3 + 2] = _normals[i].Z;
        }
        return new MeshData(p, n, _indices.ToArray());
    }
}

/// <summary>
/// The unit primitives. Box, sphere, cylinder and cone fit a 1×1×1 cube centred on the origin (the
/// cone's tip up), the plane is 1×1 at y = 0 facing +Y, the capsule is 1 wide and 2 tall.
/// Tessellation is kept low on purpose: the look is low-poly and software GL pays per vertex.
/// </summary>
public static class PrimitiveMeshes
{
    const int Slices = 20, SphereStacks = 12, CapStacks = 6;
    /// <summary>
    /// Indexed by the shape's enum value, so a value of 6 or more needs a longer array.
    /// </summary>
    static readonly MeshData?[] Cache = new MeshData?[6];
    static readonly object Gate = new();

    public static MeshData Get(PrimitiveShape shape)
    {
        // The lock lets several threads ask at once and still builds each shape only once. Callers
        // share the same MeshData, so its arrays must be treated as read-only.
        lock (Gate) return Cache[(int)shape] ??= Make(shape);
    }

    public static (Vector3 min, Vector3 max) LocalBounds(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Plane => (new Vector3(-0.5f, 0, -0.5f), new Vector3(0.5f, 0, 0.5f)),
        PrimitiveShape.Capsule => (new Vector3(-0.5f, -1, -0.5f), new Vector3(0.5f, 1, 0.5f)),
        _ => (new Vector3(-0.5f), new Vector3(0.5f)),
    };

    /// <summary>Radius about the origin that holds every vertex of the unit shape.</summary>
    public static float LocalRadius(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Box => 0.8660255f,
        PrimitiveShape.Sphere => 0.5f,
        PrimitiveShape.Capsule => 1f,
        _ => 0.7071068f,
    };

    public static BoundingSphere WorldSphere(PrimitiveShape shape, in Matrix4x4 world)
    {
        // With row vectors, the first three rows are the images of the local axes, so their
        // lengths are the scales along X, Y and Z.
        float sx = new Vector3(world.M11, world.M12, world.M13).LengthSquared();
        float sy = new Vector3(world.M21, world.M22, world.M23).LengthSquared();
        float sz = new Vector3(world.M31, world.M32, world.M33).LengthSquared();
        // The largest scale keeps the sphere big enough when scales differ: a box scaled by 1, 3
        // and 2 gets 0.866 × 3, about 2.6. Comparing squares first leaves a single root to take.
        float s = MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz)));
        return new BoundingSphere(world.Translation, LocalRadius(shape) * s);
    }

    static MeshData Make(PrimitiveShape shape)
    {
        var b = new MeshBuilder();
        switch (shape)
        {
            case PrimitiveShape.Box: Box(b); break;
            case PrimitiveShape.Plane:
                b.Quad(b.Vertex(new(-0.5f, 0, -0.5f), Vector3.UnitY), b.Vertex(new(0.5f, 0, -0.5f), Vector3.UnitY),
                       b.Vertex(new(0.5f, 0, 0.5f), Vector3.UnitY), b.Vertex(new(-0.5f, 0, 0.5f), Vector3.UnitY));
                break;
            case PrimitiveShape.Sphere:
            {
                var profile = new List<(float r, float y, Vector2 n)>();
                // From -90 to 90 degrees in 12 steps gives 13 rings. The end rings shrink to about
                // a point, and Triangle drops the slivers there.
                for (int i = 0; i <= SphereStacks; i++)
                {
                    float a = -MathF.PI / 2 + MathF.PI * i / SphereStacks;
                    profile.Add((0.5f * MathF.Cos(a), 0.5f * MathF.Sin(a), new Vector2(MathF.Cos(a), MathF.Sin(a))));
                }
                Revolve(b, profile);
                break;
            }
            case PrimitiveShape.Capsule:
            {
                var profile = new List<(float r, float y, Vector2 n)>();
                for (int i = 0; i <= CapStacks; i++)
                {
                    float a = -MathF.PI / 2 + MathF.PI / 2 * i / CapStacks;
                    profile.Add((0.5f * MathF.Cos(a), -0.5f + 0.5f * MathF.Sin(a), new Vector2(MathF.Cos(a), MathF.Sin(a))));
                }
                // Both halves include the angle 0, giving rings of radius 0.5 at y = -0.5 and y =
                // 0.5. The band between these two is the capsule's straight side, so it needs no
                // code of its own.
                for (int i = 0; i <= CapStacks; i++)
                {
                    float a = MathF.PI / 2 * i / CapStacks;
                    profile.Add((0.5f * MathF.Cos(a), 0.5f + 0.5f * MathF.Sin(a), new Vector2(MathF.Cos(a), MathF.Sin(a))));
                }
                Revolve(b, profile);
                break;
            }
            case PrimitiveShape.Cylinder:
                Revolve(b, new() { (0.5f, -0.5f, Vector2.UnitX), (0.5f, 0.5f, Vector2.UnitX) });
                // The caps have rim vertices of their own, because sharing the side's outward
                // normals would blur the hard edge in shading.
                Disc(b, 0.5f, 0.5f, true);
                Disc(b, 0.5f, -0.5f, false);
                break;
            case PrimitiveShape.Cone:
            {
                // Slant normal of a cone 1 tall with radius 0.5: (1, 0.5) normalised in (radial, up).
                var n = Vector2.Normalize(new Vector2(1f, 0.5f));
                // The tip is a whole ring at radius 0: 21 vertices in one place, each with the
                // slant normal of its own direction. One triangle of each quad collapses there and
                // is dropped.
                Revolve(b, new() { (0.5f, -0.5f, n), (0f, 0.5f, n) });
                Disc(b, 0.5f, -0.5f, false);
                break;
            }
        }
        // A shape without a case above comes out as an empty mesh, not as an error.
        return b.Build();
    }

    static void Box(MeshBuilder b)
    {
        Span<Vector3> normals = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in normals)
        {
            // u must not be parallel to n, or the cross product would be zero; X serves the two Y
            // faces and Y the other four.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            u *= 0.5f; v *= 0.5f;
            var c = n * 0.5f;
            // Each face has four vertices of its own, 24 in all, so its normal stays flat up to
            // the edge.
            b.Quad(b.Vertex(c - u - v, n), b.Vertex(c + u - v, n), b.Vertex(c + u + v, n), b.Vertex(c - u + v, n));
        }
    }

    /// <summary>Turns a profile (radius, height, normal in radial/up terms), bottom to top, about the Y axis.</summary>
    static void Revolve(MeshBuilder b, List<(float r, float y, Vector2 n)> profile)
    {
        int start = b.VertexCount;
        // A ring repeats its first position as its last, so i + 1 below never has to wrap round.
        int ring = Slices + 1;
        for (int j = 0; j < profile.Count; j++)
        {
            var (r, y, n) = profile[j];
            for (int i = 0; i <= Slices; i++)
            {
                float t = MathF.Tau * i / Slices;
                float c = MathF.Cos(t), s = MathF.Sin(t);
                b.Vertex(new Vector3(r * c, y, r * s), new Vector3(n.X * c, n.Y, n.X * s));
            }
        }
        for (int j = 0; j + 1 < profile.Count; j++)
            for (int i = 0; i < Slices; i++)
            {
                int a = start + j * ring + i;
                b.Quad(a, a + 1, a + ring + 1, a + ring);
            }
    }

    static void Disc(MeshBuilder b, float radius, float y, bool up)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        int center = b.Vertex(new Vector3(0, y, 0), n);
        int first = b.VertexCount;
        for (int i = 0; i <= Slices; i++)
        {
            float t = MathF.Tau * i / Slices;
            b.Vertex(new Vector3(radius * MathF.Cos(t), y, radius * MathF.Sin(t)), n);
        }
        // This order faces -Y; for an upper disc Triangle swaps it.
        for (int i = 0; i < Slices; i++) b.Triangle(center, first + i, first + i + 1);
    }
}

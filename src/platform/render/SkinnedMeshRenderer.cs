using System.Numerics;

namespace ShadowErrands.Platform;

/// <summary>
/// The vertices of a <see cref="SkinnedMeshRenderer"/>: every merged part's unit primitive in its own
/// space, with the part's joint (in <see cref="TexCoords"/>' first value) and colour per vertex.
/// </summary>
public sealed class SkinnedMeshData
{
    public readonly float[] Positions, Normals;
    /// <summary>Two a vertex: the joint's number, then 0.</summary>
    public readonly float[] TexCoords;
    /// <summary>RGBA bytes, four a vertex.</summary>
    public readonly byte[] Colors;
    public readonly ushort[] Indices;

    public SkinnedMeshData(int vertices, int indices)
    {
        Positions = new float[vertices * 3];
        Normals = new float[vertices * 3];
        TexCoords = new float[vertices * 2];
        Colors = new byte[vertices * 4];
        Indices = new ushort[indices];
    }

    public int VertexCount => Positions.Length / 3;
    public int TriangleCount => Indices.Length / 3;
    public int JointOf(int vertex) => (int)TexCoords[vertex * 2];
    public Color ColorOf(int vertex) => new(Colors[vertex * 4] / 255f, Colors[vertex * 4 + 1] / 255f, Colors[vertex * 4 + 2] / 255f, Colors[vertex * 4 + 3] / 255f);
}

/// <summary>
/// Draws a group of moving rigid parts (a figure's limbs, head, hair) in one draw: one mesh with every
/// shown part's vertices, each tied to its part, moved on the graphics card by the parts' world
/// matrices. The parts stay ordinary <see cref="MeshRenderer"/>s that game code finds, colours and hides;
/// the ones merged here are skipped by the renderer. Transparent parts, static ones, parts on another
/// layer than this object's and any past <see cref="MaxJoints"/> keep drawing on their own.
/// The mesh is made again only when the merged set, a shape, a colour or a part's handedness changes.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    /// <summary>Matrices the skinning shaders take; the vertex stage has room for this many and more.</summary>
    public const int MaxJoints = 32;

    struct Built
    {
        public bool In, Mirrored;
        public PrimitiveShape Shape;
        public Color Color;
    }

    readonly List<MeshRenderer> _parts = new();
    Built[] _built = new Built[8];
    readonly MeshRenderer?[] _jointParts = new MeshRenderer?[MaxJoints];
    readonly float[] _jointRadius = new float[MaxJoints];
    readonly int[] _trianglesThrough = new int[MaxJoints];
    bool _dirty = true, _nothingShown;
    RenderScene? _registeredIn;

    /// <summary>Each joint's part-to-world matrix, filled by <see cref="Refresh"/> (only the first <see cref="JointCount"/>).</summary>
    public readonly Matrix4x4[] Joints = new Matrix4x4[MaxJoints];
    public int JointCount { get; private set; }
    /// <summary>The mesh last made, null while no part is merged.</summary>
    public SkinnedMeshData? Mesh { get; private set; }
    /// <summary>Rises each time the mesh is made again.</summary>
    public int Version { get; private set; }
    /// <summary>Holds every merged part this frame.</summary>
    public BoundingSphere WorldBounds { get; private set; }
    /// <summary>False while nothing merged is shown (every part hidden): there is nothing to draw.</summary>
    public bool HasSomethingToDraw => !_nothingShown && Mesh != null && JointCount > 0 && _registeredIn != null;

    /// <summary>Set by the renderer: its copy of the mesh on the graphics card.</summary>
    internal object? Native;
    internal int NativeVersion = -1;

    public IReadOnlyList<MeshRenderer> Parts => _parts;

    /// <summary>
    /// Triangles at the start of the mesh that belong to parts at least <paramref name="radius"/> big (their
    /// bounding sphere when the mesh was made): the joints run from the biggest part down, so a far camera
    /// or the sun can draw that many and leave the fingers and eyes out.
    /// </summary>
    public int TrianglesAtLeast(float radius)
    {
        int n = 0;
        for (int j = 0; j < JointCount && _jointRadius[j] >= radius; j++) n = _trianglesThrough[j];
        return n;
    }

    /// <summary>The part tied to joint <paramref name="joint"/>.</summary>
    public MeshRenderer JointPart(int joint) => joint >= 0 && joint < JointCount ? _jointParts[joint]! : throw new ArgumentOutOfRangeException(nameof(joint));

    /// <summary>Takes <paramref name="part"/> into the group (hidden ones too: they join the mesh when shown).</summary>
    public void Add(MeshRenderer part)
    {
        if (part.SkinnedBy == this) return;
        if (part.SkinnedBy != null) throw new InvalidOperationException($"{part.Owner.Name} is already drawn by another group");
        part.SkinnedBy = this;
        _parts.Add(part);
        if (_built.Length < _parts.Count) Array.Resize(ref _built, _parts.Count * 2);
        _dirty = true;
    }

    /// <summary>Whether <paramref name="part"/> could be merged right now: shown, opaque, moving, on this layer.</summary>
    bool Mergeable(MeshRenderer part) =>
        part.SceneIndex >= 0 && !part.Static && !part.IsTransparent && !part.IsDestroyed && part.Owner.Layer == Owner.Layer;

    /// <summary>
    /// Brings the group up to this frame: makes the mesh again if what is merged changed (returns true
    /// then), fills <see cref="Joints"/> and <see cref="WorldBounds"/>. Allocates nothing unless it rebuilds.
    /// </summary>
    public bool Refresh()
    {
        bool rebuild = _dirty;
        int wanted = 0;
        for (int i = 0; i < _parts.Count; i++)
        {
            var p = _parts[i];
            bool want = Mergeable(p) && wanted < MaxJoints;
            if (want) wanted++;
            if (rebuild) continue;
            ref var b = ref _built[i];
            if (b.In != want) rebuild = true;
            else if (want && (b.Shape != p.Shape || b.Color != p.Color || b.Mirrored != Mirrored(p))) rebuild = true;
        }
        if (wanted == 0)
        {
            // Everything hidden at once (a figure in a car): the mesh is kept for when it shows again.
            if (!_nothingShown) { _nothingShown = true; ReleaseParts(); }
            return false;
        }
        if (_nothingShown)
        {
            _nothingShown = false;
            if (!rebuild) for (int j = 0; j < JointCount; j++) _jointParts[j]!.Skinned = true;
        }
        if (rebuild) Rebuild();
        FillJoints();
        return rebuild;
    }

    static bool Mirrored(MeshRenderer p) => p.Transform.LocalToWorld.GetDeterminant() < 0;

    void Rebuild()
    {
        _dirty = false;
        int vertices = 0, indices = 0, joints = 0;
        for (int i = 0; i < _parts.Count; i++)
        {
            var p = _parts[i];
            ref var b = ref _built[i];
            b.In = Mergeable(p) && joints < MaxJoints;
            p.Skinned = b.In;
            if (!b.In) continue;
            b.Shape = p.Shape;
            b.Color = p.Color;
            b.Mirrored = Mirrored(p);
            var unit = PrimitiveMeshes.Get(b.Shape);
            _jointParts[joints++] = p;
            vertices += unit.VertexCount;
            indices += unit.Indices.Length;
        }
        for (int j = joints; j < MaxJoints; j++) _jointParts[j] = null;
        JointCount = joints;
        // Biggest first (insertion sort: a few dozen parts, kept in their order among equals).
        for (int j = 0; j < joints; j++)
            _jointRadius[j] = PrimitiveMeshes.WorldSphere(_jointParts[j]!.Shape, _jointParts[j]!.Transform.LocalToWorld).Radius;
        for (int j = 1; j < joints; j++)
        {
            var part = _jointParts[j];
            float r = _jointRadius[j];
            int k = j - 1;
            while (k >= 0 && _jointRadius[k] < r) { _jointParts[k + 1] = _jointParts[k]; _jointRadius[k + 1] = _jointRadius[k]; k--; }
            _jointParts[k + 1] = part;
            _jointRadius[k + 1] = r;
        }
        Version++;
        if (joints == 0) { Mesh = null; return; }

        var mesh = new SkinnedMeshData(vertices, indices);
        int v = 0, n = 0;
        for (int j = 0; j < joints; j++)
        {
            var p = _jointParts[j]!;
            var unit = PrimitiveMeshes.Get(p.Shape);
            unit.Positions.AsSpan().CopyTo(mesh.Positions.AsSpan(v * 3));
            unit.Normals.AsSpan().CopyTo(mesh.Normals.AsSpan(v * 3));
            var c = ToBytes(p.Color);
            for (int k = 0; k < unit.VertexCount; k++)
            {
                mesh.TexCoords[(v + k) * 2] = j;
                c.CopyTo(mesh.Colors, (v + k) * 4);
            }
            // A mirrored part turns its triangles inside out; wound the other way they face out again.
            bool flip = Mirrored(p);
            var src = unit.Indices;
            for (int t = 0; t < src.Length; t += 3)
            {
                mesh.Indices[n + t] = (ushort)(v + src[t]);
                mesh.Indices[n + t + 1] = (ushort)(v + src[flip ? t + 2 : t + 1]);
                mesh.Indices[n + t + 2] = (ushort)(v + src[flip ? t + 1 : t + 2]);
            }
            v += unit.VertexCount;
            n += src.Length;
            _trianglesThrough[j] = n / 3;
        }
        Mesh = mesh;
    }

    static byte[] ToBytes(Color c) => new[]
    {
        (byte)(MathX.Clamp01(c.R) * 255 + 0.5f), (byte)(MathX.Clamp01(c.G) * 255 + 0.5f),
        (byte)(MathX.Clamp01(c.B) * 255 + 0.5f), (byte)(MathX.Clamp01(c.A) * 255 + 0.5f),
    };

    void FillJoints()
    {
        if (JointCount == 0) { WorldBounds = new BoundingSphere(Transform.Position, 0); return; }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int j = 0; j < JointCount; j++)
        {
            var p = _jointParts[j]!;
            var m = p.Transform.LocalToWorld;
            Joints[j] = m;
            var s = PrimitiveMeshes.WorldSphere(p.Shape, m);
            min = Vector3.Min(min, s.Center - new Vector3(s.Radius));
            max = Vector3.Max(max, s.Center + new Vector3(s.Radius));
        }
        WorldBounds = BoundingSphere.Around(min, max);
    }

    /// <summary>Hands every part back to drawing on its own.</summary>
    void ReleaseParts()
    {
        for (int i = 0; i < _parts.Count; i++) _parts[i].Skinned = false;
    }

    public override void OnEnable()
    {
        _registeredIn = World.Render.Scene;
        _registeredIn.Add(this);
        _dirty = true;
    }

    public override void OnDisable()
    {
        _registeredIn?.Remove(this);
        _registeredIn = null;
        ReleaseParts();
    }
}

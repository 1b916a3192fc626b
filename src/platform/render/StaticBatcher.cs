/*
 * Merges static renderers into larger world-space meshes, one group per colour, layer and ground
 * cell, and reports which merged meshes came and went. Refresh compares the scene's version with
 * the last one built, regroups the static renderers, and reuses a group's batches when its
 * members, shapes and matrices are unchanged. Otherwise Merge bakes the group again, splitting it
 * into several batches when the vertices pass the 16-bit limit. The state held between calls is
 * the last scene, version, cell size and groups, so one batcher follows one scene at a time. Build
 * does the same grouping and merging without any of that state.
 */
using System.Numerics;

namespace ShadowErrands.Platform;

/// <summary>Static renderers of one colour, layer and ground cell, merged into one mesh in world space.</summary>
public sealed class StaticBatch
{
    public Color Color { get; }
    public int Layer { get; }
    public (int x, int z) Cell { get; }
    public IReadOnlyList<MeshRenderer> Members => _members;
    public MeshData Mesh { get; }
    public BoundingSphere Bounds { get; }
    /// <summary>The box around the merged mesh's corners.</summary>
    public Vector3 Min { get; }
    public Vector3 Max { get; }
    /// <summary>
    /// Colour is part of the grouping key, so one answer holds for the whole batch: alpha 0.998
    /// counts as transparent, 0.9995 as opaque.
    /// </summary>
    public bool IsTransparent => Color.A < 0.999f;
    /// <summary>The renderer's uploaded copy of <see cref="Mesh"/>.</summary>
    internal object? Native;

    readonly List<MeshRenderer> _members;

    internal StaticBatch(Color color, int layer, (int, int) cell, List<MeshRenderer> members, MeshData mesh, Vector3 min, Vector3 max)
    {
        Color = color; Layer = layer; Cell = cell; _members = members; Mesh = mesh;
        Min = min; Max = max; Bounds = BoundingSphere.Around(min, max);
    }
}

/// <summary>
/// Keeps the merged static geometry in step with the scene. When static renderers come, go, change
/// look or are marked moved, only the groups (colour, layer, ground cell) they belong to are merged
/// again; the others keep their meshes.
/// </summary>
public sealed class StaticBatcher
{
    /// <summary>A merged mesh holds at most this many vertices (16-bit indices).</summary>
    public const int MaxVertices = 65535;

    readonly record struct Key(Color Color, int Layer, int Cx, int Cz);
    /// <summary>
    /// What was baked into the mesh for one member; colour, layer and cell are left out because a
    /// change in those moves the renderer to another key.
    /// </summary>
    readonly record struct Look(PrimitiveShape Shape, Matrix4x4 World);

    sealed class Group
    {
        /// <summary>
        /// Keyed by object identity and holding the look at merge time, so a later move or shape
        /// change shows up as a difference.
        /// </summary>
        public readonly Dictionary<MeshRenderer, Look> Members = new(ReferenceEqualityComparer.Instance);
        public List<StaticBatch> Batches = new();
    }

    /// <summary>
    /// Scene versions start at 0 and rise, so -1 matches none of them and the first Refresh builds.
    /// </summary>
    int _builtVersion = -1;
    RenderScene? _builtFor;
    float _builtCell;
    Dictionary<Key, Group> _groups = new();
    readonly List<StaticBatch> _batches = new();

    public IReadOnlyList<StaticBatch> Batches => _batches;

    /// <summary>
    /// Brings the batches up to date. Fills <paramref name="removed"/> with batches that are gone (the
    /// renderer frees their uploads) and <paramref name="added"/> with new ones; false when nothing changed.
    /// </summary>
    public bool Refresh(RenderScene scene, float cellSize, List<StaticBatch> removed, List<StaticBatch> added)
    {
        removed.Clear();
        added.Clear();
        // Written as a negation so that NaN falls back to 32 as well as zero and negative sizes.
        if (!(cellSize > 0)) cellSize = 32f;
        // Transforms are not examined here: a static object moved without MarkStaticDirty keeps
        // its old place in the merged mesh.
        if (scene.StaticVersion == _builtVersion && ReferenceEquals(scene, _builtFor) && cellSize == _builtCell) return false;
        if (!ReferenceEquals(scene, _builtFor) || cellSize != _builtCell)
        {
            // Cell coordinates mean something else under another size or scene, so no old group
            // may be matched by key.
            foreach (var g in _groups.Values) removed.AddRange(g.Batches);
            _groups.Clear();
        }
        _builtVersion = scene.StaticVersion;
        _builtFor = scene;
        _builtCell = cellSize;

        var (fresh, order) = GroupByKey(scene.StaticRenderers, cellSize);
        var next = new Dictionary<Key, Group>(order.Count);
        _batches.Clear();
        foreach (var key in order)
        {
            var members = fresh[key];
            if (_groups.TryGetValue(key, out var old) && Same(old, members))
            {
                // Taking each handled key out leaves in _groups just the keys that no renderer has
                // any more, which the loop after this one reports as removed.
                _groups.Remove(key);
            }
            else
            {
                // A changed group is replaced whole. Moving its renderer from cell 0 to an
                // occupied cell 1 rebuilds both groups, and the old batches of both go to removed.
                if (old != null) { removed.AddRange(old.Batches); _groups.Remove(key); }
                old = new Group();
                foreach (var r in members) old.Members[r] = LookOf(r);
                Merge(key.Color, key.Layer, (key.Cx, key.Cz), members, old.Batches);
                added.AddRange(old.Batches);
            }
            next[key] = old;
            _batches.AddRange(old.Batches);
        }
        foreach (var g in _groups.Values) removed.AddRange(g.Batches);
        _groups = next;
        // Can still be false after a version change, for example when MarkStaticDirty was called
        // but nothing had moved.
        return removed.Count > 0 || added.Count > 0;
    }

    static Look LookOf(MeshRenderer r) => new(r.Shape, r.Transform.LocalToWorld);

    static bool Same(Group g, List<MeshRenderer> members)
    {
        // Equal counts plus every member found means the same set in any order, so the reordering
        // done by the scene's swap-remove forces no rebuild.
        if (g.Members.Count != members.Count) return false;
        foreach (var r in members)
            if (!g.Members.TryGetValue(r, out var look) || look != LookOf(r)) return false;
        return true;
    }

    /// <summary>All batches for a set of static renderers, merged from scratch.</summary>
    public static List<StaticBatch> Build(IReadOnlyList<MeshRenderer> renderers, float cellSize)
    {
        if (!(cellSize > 0)) cellSize = 32f;
        var (groups, order) = GroupByKey(renderers, cellSize);
        var batches = new List<StaticBatch>();
        foreach (var key in order) Merge(key.Color, key.Layer, (key.Cx, key.Cz), groups[key], batches);
        return batches;
    }

    static (Dictionary<Key, List<MeshRenderer>>, List<Key>) GroupByKey(IReadOnlyList<MeshRenderer> renderers, float cellSize)
    {
        var groups = new Dictionary<Key, List<MeshRenderer>>();
        var order = new List<Key>();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var p = r.Transform.LocalToWorld.Translation;
            // The renderer's origin picks the cell, so its geometry may reach past the edge. Floor
            // keeps cells even below zero: x = -5 with size 32 gives -1, where a plain cast would
            // give 0.
            var key = new Key(r.Color, r.Owner.Layer, (int)MathF.Floor(p.X / cellSize), (int)MathF.Floor(p.Z / cellSize));
            if (!groups.TryGetValue(key, out var list))
            {
                list = new List<MeshRenderer>();
                groups.Add(key, list);
                // Keys are kept in order of first appearance, so batch order follows the renderer
                // list and not the dictionary.
                order.Add(key);
            }
            list.Add(r);
        }
        return (groups, order);
    }

    static void Merge(Color color, int layer, (int, int) cell, List<MeshRenderer> members, List<StaticBatch> into)
    {
        int start = 0;
        while (start < members.Count)
        {
            int verts = 0, tris = 0, end = start;
            while (end < members.Count)
            {
                var unit = PrimitiveMeshes.Get(members[end].Shape);
                // The first member is taken whatever its size, so each pass moves forward. With
                // units of 24 vertices, 2730 fit (65520) and the next starts a new batch.
                if (end > start && verts + unit.VertexCount > MaxVertices) break;
                verts += unit.VertexCount; tris += unit.TriangleCount; end++;
            }
            var pos = new float[verts * 3];
            var nrm = new float[verts * 3];
            var idx = new ushort[tris * 3];
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            int vBase = 0, iAt = 0;
            var chunk = new List<MeshRenderer>(end - start);
            for (int m = start; m < end; m++)
            {
                var r = members[m];
                chunk.Add(r);
                var unit = PrimitiveMeshes.Get(r.Shape);
                var world = r.Transform.LocalToWorld;
                // The inverse transpose keeps normals perpendicular under uneven scale; a
                // flattened matrix has no inverse, so the world matrix stands in.
                var normalMatrix = Matrix4x4.Invert(world, out var inv) ? Matrix4x4.Transpose(inv) : world;
                bool mirrored = world.GetDeterminant() < 0;
                for (int v = 0; v < unit.VertexCount; v++)
                {
                    var p = Vector3.Transform(unit.Position(v), world);
                    var n = Vector3.TransformNormal(unit.Normal(v), normalMatrix);
                    // Normalizing a zero vector would give NaN, so a collapsed normal points up
                    // instead.
                    n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
                    int o = (vBase + v) * 3;
                    pos[o] = p.X; pos[o + 1] = p.Y; pos[o + 2] = p.Z;
                    nrm[o] = n.X; nrm[o + 1] = n.Y; nrm[o + 2] = n.Z;
                    min = Vector3.Min(min, p); max = Vector3.Max(max, p);
                }
                var ui = unit.Indices;
                for (int t = 0; t < ui.Length; t += 3)
                {
                    // A mirrored matrix turns the winding inside out; swap to keep faces outward.
                    idx[iAt++] = (ushort)(vBase + ui[t]);
                    // With vBase 24, unit triangle 0, 1, 2 becomes 24, 25, 26, or 24, 26, 25 when
                    // mirrored.
                    idx[iAt++] = (ushort)(vBase + (mirrored ? ui[t + 2] : ui[t + 1]));
                    idx[iAt++] = (ushort)(vBase + (mirrored ? ui[t + 1] : ui[t + 2]));
                }
                vBase += unit.VertexCount;
            }
            into.Add(new StaticBatch(color, layer, cell, chunk, new MeshData(pos, nrm, idx), min, max));
            start = end;
        }
    }
}

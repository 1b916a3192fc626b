/*
 * Draws groups of parts as single meshes posed by joint matrices, both for the camera and for the
 * sun's depth picture. PrepareSkinned has to run first in a frame: it compiles the shaders once,
 * refreshes each group and uploads meshes whose version changed. DrawSkinnedGroups and
 * DepthDrawSkinned then pick groups and hand them to DrawSkinned, which loads the joints and
 * draws. The light uniforms sit in a small wrapper around one shader program. Meshes unused for
 * 600 frames are released and uploaded again if their group returns.
 */
using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace ShadowErrands.Platform;

/// <summary>The lighting shader's uniforms in one compiled program (the plain lit one, or the skinned one).</summary>
internal sealed unsafe class LitProgram
{
    public readonly Shader Shader;
    /// <summary>
    /// Locations looked up once by name. A uniform the driver has optimised away gives -1, and
    /// OpenGL ignores writes to that.
    /// </summary>
    readonly int _viewPos, _lightDir, _lightColor, _ambient, _fogMode, _fogColor, _fogDensity, _fogStart, _fogEnd,
        _pointCount, _pointPos, _pointColor, _lightVP, _shadowStrength, _grain;

    public LitProgram(Shader shader)
    {
        // Locs is a pointer shared by copies of the struct, so the slots set below through the
        // parameter also reach this field.
        Shader = shader;
        int Loc(string name) => Raylib.GetShaderLocation(shader, name);
        _viewPos = Loc("viewPos"); _lightDir = Loc("lightDir"); _lightColor = Loc("lightColor");
        _ambient = Loc("ambient"); _fogMode = Loc("fogMode"); _fogColor = Loc("fogColor");
        _fogDensity = Loc("fogDensity"); _fogStart = Loc("fogStart"); _fogEnd = Loc("fogEnd");
        _pointCount = Loc("pointCount"); _pointPos = Loc("pointPosRange"); _pointColor = Loc("pointColor");
        _lightVP = Loc("lightVP"); _shadowStrength = Loc("shadowStrength"); _grain = Loc("surfaceGrain");
        // The shadow picture and the grain ride in material slots the lit shader has no other use for, so every draw binds them.
        shader.Locs[(int)ShaderLocationIndex.MapBrdf] = Loc("shadowMap");
        shader.Locs[(int)ShaderLocationIndex.MapEmission] = Loc("grainMap");
    }

    /// <summary>
    /// Writes one set of light values into this program, where they stay until the next call. Both
    /// arrays must hold at least PointCount entries.
    /// </summary>
    public void Apply(in LitUniforms u, Vector4[] pointPos, Vector3[] pointCol)
    {
        var s = Shader;
        Raylib.SetShaderValue(s, _viewPos, u.ViewPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, _lightDir, u.LightDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, _lightColor, u.LightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, _ambient, u.Ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, _fogMode, u.FogMode, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(s, _fogColor, u.FogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, _fogDensity, u.FogDensity, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(s, _fogStart, u.FogStart, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(s, _fogEnd, u.FogEnd, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(s, _pointCount, u.PointCount, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(s, _shadowStrength, u.ShadowStrength, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(s, _grain, u.SurfaceGrain, ShaderUniformDataType.Float);
        // The sun's matrix is sent only with shadows on and the lamp arrays only with lamps. When
        // skipped, the old values stay in the program beside the new strength and count sent
        // above.
        if (u.ShadowStrength > 0) Raylib.SetShaderValueMatrix(s, _lightVP, u.LightViewProjection);
        if (u.PointCount > 0)
        {
            Raylib.SetShaderValueV(s, _pointPos, pointPos, ShaderUniformDataType.Vec4, u.PointCount);
            Raylib.SetShaderValueV(s, _pointColor, pointCol, ShaderUniformDataType.Vec3, u.PointCount);
        }
    }
}

/// <summary>Groups of parts drawn as one skinned mesh each: their shaders, meshes and draws.</summary>
public sealed unsafe partial class RaylibRenderer
{
    /// <summary>
    /// Kept in the group's Native field. LastUsed is the last frame in which PrepareSkinned found
    /// something to draw.
    /// </summary>
    sealed class SkinHandle { public Mesh Mesh; public int LastUsed; }

    /// <summary>
    /// Set at the first attempt, so missing files or a failed compile are reported once and not
    /// tried again every frame.
    /// </summary>
    bool _skinTried;
    LitProgram? _skinLit;
    Material _skinMaterial, _skinDepthMaterial;
    Shader _skinDepthShader;
    int _skinJoints = -1, _skinDepthJoints = -1;
    (string? Vertex, string Fragment) _skinSources, _skinDepthSources;
    readonly List<SkinnedMeshRenderer> _skinUploaded = new();
    /// <summary>
    /// Shared scratch: DrawSkinned fills it for one group and RecordSkinned reads it right after.
    /// Its length is the limit for JointCount.
    /// </summary>
    readonly Matrix4x4[] _jointUpload = new Matrix4x4[SkinnedMeshRenderer.MaxJoints];

    /// <summary>Whether merged figures can be drawn; where the shaders do not compile every part draws on its own.</summary>
    public bool SkinningAvailable => _skinLit != null;

    /// <summary>Compiles the skinned shaders the first time a scene has a group; false when they are not available.</summary>
    bool EnsureSkinning()
    {
        if (_skinTried) return _skinLit != null;
        _skinTried = true;
        if (!_litOk) return false;
        var vs = ContentFiles.Find("shaders/skinned.vs");
        var fs = ContentFiles.Find("shaders/lit.fs");
        var dvs = ContentFiles.Find("shaders/skinned_shadow.vs");
        var dfs = ContentFiles.Find("shaders/shadow.fs");
        if (vs == null || fs == null || dvs == null || dfs == null)
        {
            _log.Warn("skinning shader files not found; figures are drawn part by part");
            return false;
        }
        var lit = Raylib.LoadShader(vs, fs);
        var depth = Raylib.LoadShader(dvs, dfs);
        _skinSources = (File.ReadAllText(vs), File.ReadAllText(fs));
        _skinDepthSources = (File.ReadAllText(dvs), File.ReadAllText(dfs));
        // Raylib returns its default shader when a program fails to compile, so both 0 and that id
        // count as failure. The default one is shared and must not be unloaded; a program that did
        // compile is, since neither is used without the other.
        int def = (int)Rlgl.GetShaderIdDefault();
        if (lit.Id == 0 || lit.Id == def || depth.Id == 0 || depth.Id == def)
        {
            if (lit.Id != 0 && lit.Id != def) Raylib.UnloadShader(lit);
            if (depth.Id != 0 && depth.Id != def) Raylib.UnloadShader(depth);
            _log.Warn("skinning shader did not compile; figures are drawn part by part");
            return false;
        }
        _skinLit = new LitProgram(lit);
        _skinJoints = Raylib.GetShaderLocation(lit, "joints");
        _skinMaterial = Raylib.LoadMaterialDefault();
        _skinMaterial.Shader = lit;
        _skinDepthShader = depth;
        _skinDepthJoints = Raylib.GetShaderLocation(depth, "joints");
        _skinDepthMaterial = Raylib.LoadMaterialDefault();
        _skinDepthMaterial.Shader = depth;
        // The slots LitProgram tied to shadowMap and grainMap. The shadow texture can be bound
        // here only if its render target already exists.
        if (_shadowRt.Id != 0) _skinMaterial.Maps[(int)MaterialMapIndex.Brdf].Texture = _shadowRt.Depth;
        _skinMaterial.Maps[(int)MaterialMapIndex.Emission].Texture = _grain;
        // The lights may already be set for this frame's first camera.
        _skinLit.Apply(_uniforms, _pointPos, _pointCol);
        return true;
    }

    /// <summary>Brings every group up to this frame and its mesh onto the card, before any camera draws.</summary>
    void PrepareSkinned(RenderScene scene)
    {
        var groups = scene.SkinnedRenderers;
        if (groups.Count == 0 || !EnsureSkinning()) return;
        for (int i = 0; i < groups.Count; i++)
        {
            var g = groups[i];
            // Refresh runs before HasSomethingToDraw, Version and Mesh are read, so they describe
            // this frame.
            Guard(g, static (group, _) => group.Refresh(), 0);
            if (!g.HasSomethingToDraw) continue;
            if (g.Native is not SkinHandle h)
            {
                g.Native = h = new SkinHandle();
                _skinUploaded.Add(g);
            }
            else if (g.NativeVersion != g.Version && h.Mesh.VaoId != 0) Raylib.UnloadMesh(h.Mesh);
            // A changed version replaces the whole mesh, the old one having been unloaded just
            // above. While the version stays the same the mesh is kept, and movement reaches the
            // card through the joints alone.
            if (g.NativeVersion != g.Version)
            {
                h.Mesh = UploadSkinned(g.Mesh!);
                g.NativeVersion = g.Version;
            }
            h.LastUsed = _frame;
        }
    }

    static Mesh UploadSkinned(SkinnedMeshData data)
    {
        var m = new Mesh { VertexCount = data.VertexCount, TriangleCount = data.TriangleCount };
        // Taken from Raylib's own allocator because UnloadMesh frees these arrays with it. Indices
        // are 16 bit, so a group can address only vertices 0 to 65535.
        m.Vertices = (float*)Raylib.MemAlloc((uint)(data.Positions.Length * sizeof(float)));
        m.Normals = (float*)Raylib.MemAlloc((uint)(data.Normals.Length * sizeof(float)));
        m.TexCoords = (float*)Raylib.MemAlloc((uint)(data.TexCoords.Length * sizeof(float)));
        m.Colors = (byte*)Raylib.MemAlloc((uint)data.Colors.Length);
        m.Indices = (ushort*)Raylib.MemAlloc((uint)(data.Indices.Length * sizeof(ushort)));
        data.Positions.AsSpan().CopyTo(new Span<float>(m.Vertices, data.Positions.Length));
        data.Normals.AsSpan().CopyTo(new Span<float>(m.Normals, data.Normals.Length));
        data.TexCoords.AsSpan().CopyTo(new Span<float>(m.TexCoords, data.TexCoords.Length));
        data.Colors.AsSpan().CopyTo(new Span<byte>(m.Colors, data.Colors.Length));
        data.Indices.AsSpan().CopyTo(new Span<ushort>(m.Indices, data.Indices.Length));
        // Passing false asks for static buffers. The call also fills in VaoId, which the unloading
        // code tests.
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    /// <summary>The groups <paramref name="cam"/> sees inside <paramref name="frustum"/>, one draw each.</summary>
    void DrawSkinnedGroups(RenderScene scene, Camera cam, in Frustum frustum)
    {
        if (_skinLit == null) return;
        var groups = scene.SkinnedRenderers;
        for (int i = 0; i < groups.Count; i++)
        {
            var g = groups[i];
            // A group has no handle until PrepareSkinned has uploaded its mesh, and is skipped
            // until then.
            if (!g.HasSomethingToDraw || g.Native is not SkinHandle h || !cam.Sees(g.Owner.Layer)) continue;
            var sphere = g.WorldBounds;
            if (sphere.Radius < cam.SkipSmallerThan || !frustum.Intersects(sphere)) continue;
            var mesh = h.Mesh;
            // Mesh is a struct, so this lowers the count in a copy and the handle keeps the full
            // one. Triangles are taken from the front: 200 out of 260 draws the first 600 indices,
            // which relies on small parts lying at the end.
            if (cam.SkipSmallerThan > 0) mesh.TriangleCount = g.TrianglesAtLeast(cam.SkipSmallerThan);
            if (mesh.TriangleCount > 0) DrawSkinned(g, mesh, _skinMaterial, _skinJoints, _capture);
        }
    }

    /// <summary>The groups the sun's picture takes, into its depth.</summary>
    void DepthDrawSkinned(List<SkinnedMeshRenderer> casters, RenderCapture? capture)
    {
        // The casters arrive already chosen, so there is no layer or frustum test here.
        if (_skinLit == null) return;
        for (int i = 0; i < casters.Count; i++)
        {
            if (casters[i].Native is not SkinHandle h) continue;
            // Parts too small to cast (eyes) are at the mesh's end and left out.
            var mesh = h.Mesh;
            mesh.TriangleCount = casters[i].TrianglesAtLeast(ShadowPlan.SmallestCaster);
            if (mesh.TriangleCount > 0) DrawSkinned(casters[i], mesh, _skinDepthMaterial, _skinDepthJoints, capture);
        }
    }

    void DrawSkinned(SkinnedMeshRenderer g, Mesh mesh, Material material, int jointsLocation, RenderCapture? record)
    {
        int n = g.JointCount;
        // System.Numerics keeps the translation in the fourth row, Raylib's matrix layout in the
        // fourth column.
        for (int j = 0; j < n; j++) _jointUpload[j] = Matrix4x4.Transpose(g.Joints[j]);
        var white = new RColor(255, 255, 255, 255);
        material.Maps[0].Color = white;
        // Must come before the draw: the mesh goes out with an identity transform, so the joints
        // alone place it.
        SetJoints(material.Shader, jointsLocation, _jointUpload, n);
        Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
        _draws++;
        _tris += mesh.TriangleCount;
        if (record != null) RecordSkinned(record, mesh, material, n, white);
    }

    /// <summary>A group's draw as it was made: its shader's source, its joints by name, then the mesh.</summary>
    void RecordSkinned(RenderCapture c, Mesh mesh, Material material, int joints, RColor colour)
    {
        var shader = material.Shader;
        // DrawSkinned is given either the depth material or the lit one, so the shader id tells
        // which pair of sources belongs to the draw.
        c.Shaders[shader.Id] = shader.Id == _skinDepthShader.Id ? _skinDepthSources : _skinSources;
        // Sixteen floats per joint, so joint 2 begins at index 32. The values are copied because
        // the next group overwrites _jointUpload.
        var values = new float[joints * 16];
        for (int j = 0; j < joints; j++)
        {
            var m = _jointUpload[j];
            ReadOnlySpan<float> row = [m.M11, m.M12, m.M13, m.M14, m.M21, m.M22, m.M23, m.M24, m.M31, m.M32, m.M33, m.M34, m.M41, m.M42, m.M43, m.M44];
            row.CopyTo(values.AsSpan(j * 16));
        }
        c.Add(new CaptureCommand { Op = CaptureOp.Set, Id = shader.Id, Name = "joints", N = 6, M = joints, Values = values });
        c.Add(new CaptureCommand { Op = CaptureOp.Draw, Mesh = mesh, Id = shader.Id, Color = colour, A = Matrix4x4.Identity });
    }

    /// <summary>Loads <paramref name="count"/> joint matrices (already transposed for Raylib) into a skinning shader.</summary>
    internal static void SetJoints(Shader shader, int location, Matrix4x4[] joints, int count)
    {
        // A missing uniform or an empty list leaves the program's joints as they were.
        if (location < 0 || count <= 0) return;
        // The uniform call writes to the program in use, so the shader is enabled first.
        Rlgl.EnableShader(shader.Id);
        fixed (Matrix4x4* p = joints) Rlgl.SetUniformMatrices(location, p, count);
    }

    /// <summary>Meshes of groups no longer drawn (an old scene's figures) are freed.</summary>
    void ReleaseUnusedSkinned(bool all = false)
    {
        // Walks backwards so that RemoveAt does not shift entries still to be visited.
        for (int i = _skinUploaded.Count - 1; i >= 0; i--)
        {
            var g = _skinUploaded[i];
            if (g.Native is SkinHandle h)
            {
                if (!all && _frame - h.LastUsed < 600) continue;
                if (h.Mesh.VaoId != 0) Raylib.UnloadMesh(h.Mesh);
            }
            g.Native = null;
            // With Native gone and the version at -1, PrepareSkinned makes a new handle and
            // uploads again if the group comes back.
            g.NativeVersion = -1;
            _skinUploaded.RemoveAt(i);
        }
    }

    void DisposeSkinning()
    {
        // _skinTried stays set, so EnsureSkinning answers false from here on.
        ReleaseUnusedSkinned(all: true);
        if (_skinLit == null) return;
        Raylib.UnloadShader(_skinLit.Shader);
        Raylib.UnloadShader(_skinDepthShader);
        _skinLit = null;
    }
}

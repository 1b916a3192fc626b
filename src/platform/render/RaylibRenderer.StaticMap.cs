/*
 * Bakes the static batches an orthographic camera sees into a colour texture and a height texture,
 * then shows the part in view with a single quad. MapFor decides whether the camera's map can be
 * used and whether it is stale; Bake lights and draws it, and rewrites the heights only when
 * geometry changed. DrawMap turns the stored heights back into depths, so moving renderers can
 * pass in front of or behind the level. MapFor and Bake overwrite the shared light uniforms, so
 * the camera's own lighting has to be computed after them. Maps left unused for 600 frames are
 * freed.
 */
using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace ShadowErrands.Platform;

// The minimap's static geometry drawn once into a map (colours and heights) and shown from there.
public sealed unsafe partial class RaylibRenderer
{
    sealed class BakedMap
    {
        public RenderTexture2D Colours, Heights;
        public StaticMapLayout Layout;
        public readonly StaticMapFreshness Freshness = new();
        /// <summary>
        /// 0 means the map is not in _maps; MapFor adds it when it finds that.
        /// </summary>
        public int LastUsed;
        /// <summary>
        /// Set when a texture could not be made; from then on MapFor returns null for this map
        /// without another try.
        /// </summary>
        public bool Broken;
    }

    // Heights of the opaque geometry in red (coarse) and green (fine), 0 at the map's bottom.
    const string HeightVs = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out float worldY;
        void main()
        {
            worldY = (matModel * vec4(vertexPosition, 1.0)).y;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Splits the height over two 8 bit channels for finer steps than one gives. Half way up, h is
    /// 127.5: red holds 127 / 255 and green 0.5, and the map shader gets it back as (127 + 0.5) /
    /// 255 = 0.5.
    /// </summary>
    const string HeightFs = """
        #version 330
        in float worldY;
        uniform vec2 heightRange;   // bottom, 1 / (top - bottom)
        out vec4 finalColor;
        void main()
        {
            float h = clamp((worldY - heightRange.x) * heightRange.y, 0.0, 1.0) * 255.0;
            float coarse = floor(h);
            finalColor = vec4(coarse / 255.0, h - coarse, 0.0, 1.0);
        }
        """;

    // The map's colours, each texel at the depth its height has under the camera looking down.
    const string MapFs = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform sampler2D heightMap;
        uniform vec4 depthFromHeight;   // bottom, top - bottom, eye height - near, 1 / (far - near)
        out vec4 finalColor;
        void main()
        {
            vec2 rg = texture(heightMap, fragTexCoord).rg;
            float y = depthFromHeight.x + (rg.r + rg.g / 255.0) * depthFromHeight.y;
            gl_FragDepth = clamp((depthFromHeight.z - y) * depthFromHeight.w, 0.0, 1.0);
            finalColor = vec4(texture(texture0, fragTexCoord).rgb, 1.0);
        }
        """;

    /// <summary>Side of the squares the map is lit in: each takes the lamps nearest its middle, as the camera would there.</summary>
    const int MapTile = 128;

    Shader _heightShader, _mapShader;
    Material _heightMaterial;
    bool _mapShadersTried, _mapShadersOk;
    int _locHeightRange = -1, _locMapHeights = -1, _locMapDepth = -1;
    int _staticVersion;
    /// <summary>
    /// Filled by DrawMap for the view being shown, then read again by RecordMap.
    /// </summary>
    readonly Vector3[] _mapCorners = new Vector3[4];
    readonly Vector2[] _mapUvs = new Vector2[4];
    readonly List<BakedMap> _maps = new();

    /// <summary>The camera's map, baked or baked again when due; null when the camera draws its static geometry itself.</summary>
    BakedMap? MapFor(Camera cam, World world)
    {
        // Only an orthographic view can be shown from one flat picture wherever the camera stands,
        // so a perspective camera draws its geometry directly.
        if (!cam.BakeStatic || !cam.Orthographic || cam.Target == null || _rtFailed || !_litOk) return null;
        if (!MapShaders()) return null;
        var map = cam.BakedMap as BakedMap;
        if (map == null)
        {
            map = new BakedMap();
            cam.BakedMap = map;
        }
        if (map.Broken) return null;
        if (map.LastUsed == 0) _maps.Add(map);
        map.LastUsed = _frame;

        // Texels per world unit at the target's own resolution: 256 pixels with an
        // OrthographicSize of 32 give 4. The floor of 0.01 avoids dividing by zero.
        float density = cam.Target.Height / (2 * MathF.Max(0.01f, cam.OrthographicSize));
        var eye = cam.Transform.Position;
        ComputeLighting(world.Render, eye);
        var light = _uniforms;
        // What the map's light depends on besides the sun and fog: the lamps that are on, where and how bright.
        light.ViewPos = LampSignature(world.Render.Scene);
        // Which lamps are nearest changes as the camera moves, so their count is kept out of the
        // comparison; the signature covers the whole scene instead.
        light.PointCount = 0;
        var redraw = map.Freshness.Check(_staticVersion, cam.CullingMask, density, light, _frame);
        // The layout is kept even when empty, so a level with nothing to bake gives null without a
        // new layout each time.
        if (redraw == StaticMapFreshness.Redraw.No) return map.Layout.IsEmpty ? null : map;

        var layout = StaticMapLayout.For(_batcher.Batches, cam.CullingMask, density);
        map.Layout = layout;
        if (layout.IsEmpty) return null;
        // Heights are point sampled: blending at a wall's edge would give a height between its top
        // and the floor, where nothing is.
        if (!Size(ref map.Colours, layout, TextureFilter.Bilinear) || !Size(ref map.Heights, layout, TextureFilter.Point))
        {
            map.Broken = true;
            return null;
        }
        // The bake is an input of the frames that show it, not part of them.
        var capture = _capture;
        _capture = null;
        // A change of light alone leaves the heights valid, so only the colours are drawn again.
        Bake(map, cam, world, heights: redraw == StaticMapFreshness.Redraw.Geometry);
        _capture = capture;
        return map;
    }

    bool Size(ref RenderTexture2D rt, StaticMapLayout layout, TextureFilter filter)
    {
        // A texture of the right size is kept and drawn over.
        if (rt.Id != 0 && rt.Texture.Width == layout.Width && rt.Texture.Height == layout.Height) return true;
        Release(ref rt);
        rt = Raylib.LoadRenderTexture(layout.Width, layout.Height);
        if (rt.Id == 0 || rt.Texture.Id == 0)
        {
            _log.Warn("the minimap's map could not be made; it draws the level as it goes");
            return false;
        }
        Raylib.SetTextureFilter(rt.Texture, filter);
        Raylib.SetTextureWrap(rt.Texture, TextureWrap.Clamp);
        return true;
    }

    bool MapShaders()
    {
        // The outcome of the first attempt is kept, so a failed compile is neither repeated nor
        // logged again.
        if (_mapShadersTried) return _mapShadersOk;
        _mapShadersTried = true;
        _heightShader = LoadFromSource(HeightVs, HeightFs);
        _mapShader = LoadFromSource(null, MapFs);
        _mapShadersOk = _heightShader.Id != 0 && _mapShader.Id != 0;
        if (!_mapShadersOk)
        {
            _log.Warn("the minimap's map shaders did not compile; it draws the level as it goes");
            return false;
        }
        _heightMaterial = Raylib.LoadMaterialDefault();
        _heightMaterial.Shader = _heightShader;
        _locHeightRange = Raylib.GetShaderLocation(_heightShader, "heightRange");
        _locMapHeights = Raylib.GetShaderLocation(_mapShader, "heightMap");
        _locMapDepth = Raylib.GetShaderLocation(_mapShader, "depthFromHeight");
        return true;
    }

    static Shader LoadFromSource(string? vs, string fs)
    {
        // Raylib reads C strings, hence the added zero byte. A null vertex source pins to a null
        // pointer, for which Raylib uses its own vertex shader.
        var fsBytes = System.Text.Encoding.UTF8.GetBytes(fs + "\0");
        var vsBytes = vs == null ? null : System.Text.Encoding.UTF8.GetBytes(vs + "\0");
        Shader shader;
        fixed (byte* f = fsBytes)
        fixed (byte* v = vsBytes)
            shader = Raylib.LoadShaderFromMemory((sbyte*)v, (sbyte*)f);
        // On a failed compile Raylib gives back its default shader; turning that into 0 lets
        // MapShaders test the id alone.
        if (shader.Id == Rlgl.GetShaderIdDefault()) shader.Id = 0;
        return shader;
    }

    void Bake(BakedMap map, Camera cam, World world, bool heights)
    {
        var layout = map.Layout;
        var rs = world.Render;
        var batches = _batcher.Batches;
        float eyeHeight = cam.Transform.Position.Y;
        // The fog the camera sees on the ground below it, the same over the whole map.
        float fogDistance = MathF.Max(0, eyeHeight - layout.Bottom);

        // With more lamps than the shader takes, each square of the map is lit by those nearest it.
        int tile = LampCount(rs.Scene) > _pointPos.Length ? MapTile : Math.Max(layout.Width, layout.Height);
        Raylib.BeginTextureMode(map.Colours);
        Raylib.ClearBackground(C(cam.ClearColor));
        Rlgl.EnableDepthTest();
        // In squares of 128, a 300 by 200 map has columns at 0, 128 and 256, the last 44 wide, and
        // rows at 0 and 128, the last 72 high. Without squares, tile is the longer side and both
        // loops run once.
        for (int ty = 0; ty < layout.Height; ty += tile)
        for (int tx = 0; tx < layout.Width; tx += tile)
        {
            int tw = Math.Min(tile, layout.Width - tx), th = Math.Min(tile, layout.Height - ty);
            var proj = layout.TileProjection(tx, ty, tw, th);
            var frustum = Frustum.FromViewProjection(layout.View * proj);
            BeginMapPass(layout.View, proj, tx, ty, tw, th);
            var mid = layout.Ground(tx + tw / 2f, ty + th / 2f);
            // The order matters: ComputeLighting fills _uniforms with the lamps for this square,
            // ConstantFog rewrites the fog in them, and only then are they sent to the shaders.
            ComputeLighting(rs, new Vector3(mid.X, eyeHeight, mid.Y));
            ConstantFog(ref _uniforms, rs, fogDistance);
            ApplyLighting(_uniforms, _pointPos, _pointCol);
            DrawBatches(batches, cam, frustum, transparent: false);
            // See-through parts over what they cover, as the camera draws them.
            Rlgl.DisableDepthMask();
            DrawBatches(batches, cam, frustum, transparent: true);
            Rlgl.EnableDepthMask();
            // Each square's pass is closed before the next is opened: the camera is pushed once per square.
            EndMapPass();
            // EndMapPass turned depth testing off, and the next square needs it.
            Rlgl.EnableDepthTest();
        }
        Raylib.EndTextureMode();

        if (!heights) return;
        Raylib.BeginTextureMode(map.Heights);
        // Black is height 0, so texels without geometry read as the map's bottom.
        Raylib.ClearBackground(new RColor(0, 0, 0, 255));
        Rlgl.EnableDepthTest();
        BeginMapPass(layout.View, layout.Projection, 0, 0, layout.Width, layout.Height);
        // Divides by the height range, so Top must lie above Bottom.
        Raylib.SetShaderValue(_heightShader, _locHeightRange, new Vector2(layout.Bottom, 1 / (layout.Top - layout.Bottom)), ShaderUniformDataType.Vec2);
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            // See-through batches are left out, so the height under them stays that of the opaque
            // surface.
            if (b.IsTransparent || !cam.Sees(b.Layer) || b.Native is not MeshHandle mh) continue;
            Raylib.DrawMesh(mh.Mesh, _heightMaterial, Matrix4x4.Identity);
            _draws++;
            _tris += mh.Mesh.TriangleCount;
        }
        EndMapPass();
        Raylib.EndTextureMode();
    }

    /// <summary>
    /// Draws one kind of batch per call, so Bake can switch the depth mask between the opaque and
    /// see-through ones.
    /// </summary>
    void DrawBatches(IReadOnlyList<StaticBatch> batches, Camera cam, in Frustum frustum, bool transparent)
    {
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (b.IsTransparent != transparent || !cam.Sees(b.Layer) || !frustum.Intersects(b.Bounds) || b.Native is not MeshHandle mh) continue;
            DrawMesh(mh.Mesh, Matrix4x4.Identity, b.Color);
        }
    }

    /// <summary>
    /// Folds the lit lamps into three numbers that shift as lamps are switched, moved over the
    /// ground, dimmed or recoloured. One white lamp at X 2, Z 5 with range 10 and intensity 1 gives
    /// (12, 5, 6), plus 0.001 for each lamp. The unequal colour weights tell red from green.
    /// </summary>
    static Vector3 LampSignature(RenderScene scene)
    {
        var sum = Vector3.Zero;
        int n = 0;
        var lights = scene.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            if (lights[i] is not PointLight p || !p.IsActiveAndEnabled || p.Intensity <= 0) continue;
            n++;
            var at = p.Transform.Position;
            sum += new Vector3(at.X + p.Range, at.Z, p.Intensity * (p.Color.R + 2 * p.Color.G + 3 * p.Color.B));
        }
        return n == 0 ? Vector3.Zero : sum + new Vector3(n * 1e-3f);
    }

    /// <summary>
    /// Uses the same test as LampSignature for a lamp that is on; Bake compares the count with the
    /// length of _pointPos.
    /// </summary>
    static int LampCount(RenderScene scene)
    {
        int n = 0;
        var lights = scene.Lights;
        for (int i = 0; i < lights.Count; i++)
            if (lights[i] is PointLight p && p.IsActiveAndEnabled && p.Intensity > 0) n++;
        return n;
    }

    static void BeginMapPass(Matrix4x4 view, Matrix4x4 proj, int x, int y, int w, int h)
    {
        // Vertices still queued belong to the previous viewport and matrices, so they are drawn
        // before these change.
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(x, y, w, h);
        PushCamera(view, proj);
    }

    /// <summary>
    /// Draws what is queued while the pass's matrices still apply, then pops one projection, so it
    /// must be called exactly once for each BeginMapPass.
    /// </summary>
    static void EndMapPass()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
    }

    /// <summary>Fog that keeps what it would at <paramref name="distance"/>, wherever the fragment is.</summary>
    static void ConstantFog(ref LitUniforms u, RenderSettings rs, float distance)
    {
        if (u.FogMode == 0) return;
        // The share of the surface colour that survives the fog. Linear fog from 10 to 50 at
        // distance 20 keeps 30 / 40 = 0.75; mode 2 falls off exponentially, the rest with the
        // square of density times distance.
        float keep = u.FogMode switch
        {
            1 => Math.Clamp((u.FogEnd - distance) / MathF.Max(u.FogEnd - u.FogStart, 1e-4f), 0, 1),
            2 => MathF.Exp(-u.FogDensity * distance),
            _ => MathF.Exp(-(u.FogDensity * distance) * (u.FogDensity * distance)),
        };
        // A linear ramp so long that the map's own distances do not move along it.
        const float Span = 1e6f;
        // With keep at 0.75 the ramp runs from -250000 to 750000, and a fragment 20 units away
        // still gets 0.74998.
        u.FogMode = 1;
        u.FogEnd = keep * Span;
        u.FogStart = u.FogEnd - Span;
    }

    /// <summary>The part of the map under the camera, at the depths of what it shows, for the moving renderers to be drawn into.</summary>
    void DrawMap(BakedMap map, Camera cam, Matrix4x4 viewProj)
    {
        var layout = map.Layout;
        layout.ViewCorners(viewProj, _mapCorners, _mapUvs);
        float eyeY = cam.Transform.Position.Y;
        // far stays at least 0.001 beyond near because the depth formula divides by the gap.
        float near = cam.Near, far = MathF.Max(cam.Far, near + 1e-3f);
        // Inside the clip range; the shader sets the real depth.
        float y = eyeY - (near + far) / 2;

        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(_mapShader);
        // Orthographic depth is linear: with the eye at 100, near 1 and far 101, a surface at
        // height 49 gets (99 - 49) / 100 = 0.5.
        Raylib.SetShaderValue(_mapShader, _locMapDepth, new Vector4(layout.Bottom, layout.Top - layout.Bottom, eyeY - near, 1 / (far - near)), ShaderUniformDataType.Vec4);
        // rlgl drops extra textures once a batch is drawn, so the height map is set on each call,
        // after the shader switch and before the quad.
        Raylib.SetShaderValueTexture(_mapShader, _locMapHeights, map.Heights.Texture);
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(map.Colours.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        for (int i = 0; i < 4; i++)
        {
            Rlgl.TexCoord2f(_mapUvs[i].X, _mapUvs[i].Y);
            Rlgl.Vertex3f(_mapCorners[i].X, y, _mapCorners[i].Z);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        // The quad is only queued until here; it has to be drawn before the shader and culling go
        // back.
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
        _draws++;
        _tris += 2;
        if (_capture != null) RecordMap(_capture, map, new Vector4(layout.Bottom, layout.Top - layout.Bottom, eyeY - near, 1 / (far - near)), y);
    }

    /// <summary>
    /// Repeats DrawMap's steps in the same order from the values it has just computed, so a change
    /// to one needs the other.
    /// </summary>
    void RecordMap(RenderCapture c, BakedMap map, Vector4 depth, float y)
    {
        c.Shaders[_mapShader.Id] = (null, MapFs);
        c.Texture(map.Colours.Texture, TextureFilter.Bilinear, TextureWrap.Clamp);
        c.Texture(map.Heights.Texture, TextureFilter.Point, TextureWrap.Clamp);
        c.Add(CaptureOp.Batch);
        c.Add(new CaptureCommand { Op = CaptureOp.ShaderBegin, Id = _mapShader.Id });
        c.Set(_mapShader, "depthFromHeight", ShaderUniformDataType.Vec4, [depth.X, depth.Y, depth.Z, depth.W]);
        c.Add(new CaptureCommand { Op = CaptureOp.SetTexture, Id = _mapShader.Id, Id2 = map.Heights.Texture.Id, Name = "heightMap" });
        c.Add(CaptureOp.Cull, 0);
        int start = c.Corners.Count;
        for (int i = 0; i < 4; i++) c.Corners.Add((new Vector3(_mapCorners[i].X, y, _mapCorners[i].Z), _mapUvs[i]));
        c.Geometry(0, map.Colours.Texture.Id, new RColor(255, 255, 255, 255), start, 3);
        c.Add(CaptureOp.Batch);
        c.Add(CaptureOp.ShaderEnd);
        c.Add(CaptureOp.Cull, 1);
    }

    /// <summary>Maps no camera has shown for a while (an old scene's minimap) are freed; a camera coming back bakes again.</summary>
    void ReleaseUnusedMaps()
    {
        for (int i = _maps.Count - 1; i >= 0; i--)
        {
            var m = _maps[i];
            if (_frame - m.LastUsed < 600) continue;
            Release(ref m.Colours);
            Release(ref m.Heights);
            // Without Forget the freshness check could answer No for textures that are gone.
            // LastUsed at 0 makes MapFor list the map again.
            m.Freshness.Forget();
            m.LastUsed = 0;
            _maps.RemoveAt(i);
        }
    }

    void DisposeMaps()
    {
        foreach (var m in _maps) { Release(ref m.Colours); Release(ref m.Heights); }
        _maps.Clear();
        // Also false when no camera asked for a map, in which case no shaders were loaded.
        if (_mapShadersOk)
        {
            Raylib.UnloadShader(_heightShader);
            Raylib.UnloadShader(_mapShader);
        }
    }
}

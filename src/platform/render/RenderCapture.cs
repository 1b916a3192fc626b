using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace ShadowErrands.Platform;

/// <summary>The lighting shader's inputs for one camera.</summary>
public struct LitUniforms : IEquatable<LitUniforms>
{
    public Vector3 ViewPos, LightDir, LightColor, Ambient, FogColor;
    public int FogMode, PointCount;
    public float FogDensity, FogStart, FogEnd;
    /// <summary>World to the sun's depth picture, transposed for the shader; used while <see cref="ShadowStrength"/> is above 0.</summary>
    public Matrix4x4 LightViewProjection;
    public float ShadowStrength, SurfaceGrain;

    public readonly bool Equals(LitUniforms o) =>
        ViewPos == o.ViewPos && LightDir == o.LightDir && LightColor == o.LightColor && Ambient == o.Ambient &&
        FogColor == o.FogColor && FogMode == o.FogMode && PointCount == o.PointCount &&
        FogDensity == o.FogDensity && FogStart == o.FogStart && FogEnd == o.FogEnd &&
        LightViewProjection == o.LightViewProjection && ShadowStrength == o.ShadowStrength && SurfaceGrain == o.SurfaceGrain;

    public override readonly bool Equals(object? obj) => obj is LitUniforms o && Equals(o);
    public override readonly int GetHashCode() => HashCode.Combine(LightDir, LightColor, Ambient, FogMode, FogDensity);
}

/// <summary>One Raylib call the interface made, with what it was given.</summary>
public struct InterfaceCall
{
    public enum Kind { Rect, TurnedRect, Rounded, Outline, Circle, Line, Quads, Picture, Glyph, ClipBegin, ClipEnd }

    public Kind What;
    public Rectangle Rect, Source;
    public Vector2 A, B;
    public float F;
    public int N;
    public RColor Color;
    public Texture2D Texture;
    public Font Font;
    /// <summary>For quads: where their corners start in <see cref="RenderCapture.InterfaceCorners"/>, and how many.</summary>
    public int Start, Count;
}

/// <summary>One immediate-mode draw of the world's effects (particles, lines, vision cones), with its corners in <see cref="RenderCapture.EffectCorners"/>.</summary>
public readonly record struct EffectCall(EffectCall.Kind What, RColor Color, int Start, int Count)
{
    public enum Kind { SoftQuads, Lines, Triangles }
}

/// <summary>One pass of a screen effect over the frame: its shader and the values it was given.</summary>
public sealed class ScreenPass
{
    public Shader Shader;
    public readonly List<(int Location, Vector4 Value, ShaderUniformDataType Type)> Values = new();
    public readonly List<(int Location, Texture2D Texture)> Textures = new();
}

/// <summary>
/// What the screen camera drew in one frame: its meshes in order with their matrices and colours,
/// its view and its lighting, its effects, the screen effects' passes, and the interface's Raylib calls over it. A benchmark replays it with
/// bare Raylib calls to see what the engine costs.
/// </summary>
public sealed class RenderCapture
{
    /// <param name="World">Already transposed for Raylib.</param>
    public readonly record struct Draw(Mesh Mesh, Matrix4x4 World, RColor Color, bool Mirrored)
    {
        /// <summary>For a merged group's draw: its joint matrices (transposed for Raylib), loaded into <see cref="Material"/>'s shader at <see cref="JointsLocation"/>.</summary>
        public Matrix4x4[]? Joints { get; init; }
        public Material Material { get; init; }
        public int JointsLocation { get; init; }

        /// <summary>Draws a merged group as the game did: its joints into its shader, then its mesh with its own material.</summary>
        public void DrawSkinned()
        {
            RaylibRenderer.SetJoints(Material.Shader, JointsLocation, Joints!, Joints!.Length);
            Raylib.DrawMesh(Mesh, Material, World);
        }
    }

    /// <summary>The sky's two bands behind the world: a fade from <c>Upper</c> at the top to <c>Low</c> at the horizon, then <c>Low</c>.</summary>
    public readonly record struct SkyBands(int Width, int Height, int Horizon, RColor Upper, RColor Low)
    {
        public void Draw()
        {
            if (Horizon > 0) Raylib.DrawRectangleGradientV(0, 0, Width, Horizon, Upper, Low);
            if (Horizon < Height) Raylib.DrawRectangle(0, Horizon, Width, Height - Horizon, Low);
        }
    }

    /// <summary>The sky drawn behind the screen camera's world, if any.</summary>
    public SkyBands? Sky;
    public readonly List<Draw> Draws = new();
    /// <summary>The sun's depth pass drawn before the camera (none when <see cref="ShadowDraws"/> is empty): its meshes, matrices, target and material.</summary>
    public readonly List<Draw> ShadowDraws = new();
    /// <summary>How many of the first <see cref="ShadowDraws"/> (the level's merged solids) cast from their faces turned away from the sun only.</summary>
    public int ShadowBackFacesOnly;
    public Matrix4x4 ShadowView, ShadowProjection;
    public RenderTexture2D ShadowTarget;
    public Material ShadowMaterial;
    public Matrix4x4 View, Projection;
    public RColor ClearColor;
    public LitUniforms Lighting;
    public readonly Vector4[] PointPositions = new Vector4[4];
    public readonly Vector3[] PointColors = new Vector3[4];
    public readonly List<EffectCall> Effects = new();
    /// <summary>World position and texture coordinate of each corner the effects drew.</summary>
    public readonly List<(Vector3 Position, Vector2 Uv)> EffectCorners = new();
    /// <summary>The soft round picture particles are drawn with.</summary>
    public Texture2D SoftTexture;
    public readonly List<ScreenPass> ScreenPasses = new();
    /// <summary>The size the world was drawn at (smaller than the window under a render scale).</summary>
    public int SceneWidth, SceneHeight;
    public readonly List<InterfaceCall> Interface = new();
    /// <summary>Screen position and texture coordinate of each corner of the interface's textured quads.</summary>
    public readonly List<(Vector2 Position, Vector2 Uv)> InterfaceCorners = new();

    public int Triangles
    {
        get { int n = 0; foreach (var d in Draws) n += d.Mesh.TriangleCount; return n; }
    }

    internal void Clear()
    {
        Draws.Clear();
        ShadowDraws.Clear();
        ShadowBackFacesOnly = 0;
        Sky = null;
        Effects.Clear();
        EffectCorners.Clear();
        ScreenPasses.Clear();
        Interface.Clear();
        InterfaceCorners.Clear();
    }

    internal void Add(InterfaceCall call) => Interface.Add(call);

    /// <summary>Replays the sun's depth pass into its picture, with Raylib alone, as the game drew it before the camera.</summary>
    public void DrawShadowPass()
    {
        if (ShadowDraws.Count == 0) return;
        Raylib.BeginTextureMode(ShadowTarget);
        Rlgl.ClearScreenBuffers();
        RaylibRenderer.LoadCamera(ShadowView, ShadowProjection);
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0);
        for (int i = 0; i < ShadowDraws.Count; i++)
        {
            var d = ShadowDraws[i];
            if (i == ShadowBackFacesOnly) { Rlgl.SetCullFace(1); Rlgl.DisableBackfaceCulling(); }
            if (d.Joints != null) d.DrawSkinned();
            else Raylib.DrawMesh(d.Mesh, ShadowMaterial, d.World);
        }
        Rlgl.SetCullFace(1);
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Raylib.EndTextureMode();
    }

    /// <summary>Replays the effects as they were drawn, with rlgl alone, inside the camera's 3D pass; like the game, without writing depth.</summary>
    public void DrawEffects()
    {
        foreach (var e in Effects)
        {
            if (e.What == EffectCall.Kind.SoftQuads) Rlgl.SetTexture(SoftTexture.Id);
            Rlgl.Begin(e.What switch { EffectCall.Kind.SoftQuads => DrawMode.Quads, EffectCall.Kind.Lines => DrawMode.Lines, _ => DrawMode.Triangles });
            Rlgl.Color4ub(e.Color.R, e.Color.G, e.Color.B, e.Color.A);
            for (int i = e.Start; i < e.Start + e.Count; i++)
            {
                var (p, uv) = EffectCorners[i];
                if (e.What == EffectCall.Kind.SoftQuads) Rlgl.TexCoord2f(uv.X, uv.Y);
                Rlgl.Vertex3f(p.X, p.Y, p.Z);
            }
            Rlgl.End();
            if (e.What == EffectCall.Kind.SoftQuads) Rlgl.SetTexture(0);
        }
        Rlgl.DisableDepthMask();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    /// <summary>Replays the interface's calls as they were made, with Raylib alone.</summary>
    public void DrawInterface()
    {
        foreach (var c in Interface)
        {
            switch (c.What)
            {
                case InterfaceCall.Kind.Rect: Raylib.DrawRectangleRec(c.Rect, c.Color); break;
                case InterfaceCall.Kind.TurnedRect: Raylib.DrawRectanglePro(c.Rect, c.A, c.F, c.Color); break;
                case InterfaceCall.Kind.Rounded: Raylib.DrawRectangleRounded(c.Rect, c.F, c.N, c.Color); break;
                case InterfaceCall.Kind.Outline: Raylib.DrawRectangleLinesEx(c.Rect, c.F, c.Color); break;
                case InterfaceCall.Kind.Circle: Raylib.DrawCircleV(c.A, c.F, c.Color); break;
                case InterfaceCall.Kind.Line: Raylib.DrawLineEx(c.A, c.B, c.F, c.Color); break;
                case InterfaceCall.Kind.Picture: Raylib.DrawTexturePro(c.Texture, c.Source, c.Rect, Vector2.Zero, 0, c.Color); break;
                case InterfaceCall.Kind.Glyph: Raylib.DrawTextCodepoint(c.Font, c.N, c.A, c.F, c.Color); break;
                case InterfaceCall.Kind.ClipBegin: Raylib.BeginScissorMode((int)c.Rect.X, (int)c.Rect.Y, (int)c.Rect.Width, (int)c.Rect.Height); break;
                case InterfaceCall.Kind.ClipEnd: Raylib.EndScissorMode(); break;
                case InterfaceCall.Kind.Quads:
                    Rlgl.SetTexture(c.Texture.Id);
                    Rlgl.Begin(DrawMode.Quads);
                    Rlgl.Color4ub(c.Color.R, c.Color.G, c.Color.B, c.Color.A);
                    for (int i = c.Start; i < c.Start + c.Count; i++)
                    {
                        var (p, uv) = InterfaceCorners[i];
                        Rlgl.TexCoord2f(uv.X, uv.Y);
                        Rlgl.Vertex2f(p.X, p.Y);
                    }
                    Rlgl.End();
                    Rlgl.SetTexture(0);
                    break;
            }
        }
    }
}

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

/// <summary>What one recorded call did, in the order the frame made them.</summary>
public enum CaptureOp
{
    /// <summary>Into an off-screen picture (<see cref="CaptureCommand.Id"/>, a colour or depth texture id), redrawn every <see cref="CaptureCommand.N"/> frames.</summary>
    Begin, End, Clear, ClearDepth, ClearBuffers,
    /// <summary>View <see cref="CaptureCommand.A"/> and projection <see cref="CaptureCommand.B"/>; N 1 pushed (popped by End3D), 0 loaded in place.</summary>
    Camera, End3D, DepthTest, DepthMask, Cull, Sky,
    /// <summary>
    /// A uniform of shader Id by name: type N (float, vec2, vec3, vec4, int, mat4, 6: a matrix array loaded in one call), M of them,
    /// values in <see cref="CaptureCommand.Values"/>.
    /// </summary>
    Set,
    /// <summary>A sampler of shader Id by name, given texture Id2.</summary>
    SetTexture,
    /// <summary>Mesh drawn with shader Id, colour, world matrix A (as given to Raylib), N 1 when mirrored; the mesh's own triangle count says how many of its leading triangles.</summary>
    Draw,
    /// <summary>Immediate corners Start..Start+Count of <see cref="RenderCapture.Corners"/>: N 0 quads, 1 lines, 2 triangles; texture Id (0 none); M 2 or 3 dimensions.</summary>
    Geometry,
    Batch, Flush, ShaderBegin, ShaderEnd,
    /// <summary>Texture Id from rectangle S onto R.</summary>
    Blit,
    /// <summary>Where the frame's parts start: Name is "world", "effects", "screen" or "interface".</summary>
    Part,
    Rect, TurnedRect, Rounded, Outline, Circle, Line, Picture, Glyph, Clip, Unclip,
}

/// <summary>One recorded call; which fields mean what is said at each <see cref="CaptureOp"/>.</summary>
public struct CaptureCommand
{
    public CaptureOp Op;
    public uint Id, Id2;
    public int N, M, Start, Count;
    public Mesh Mesh;
    public Matrix4x4 A, B;
    public RColor Color, Color2;
    public Rectangle R, S;
    public Vector2 P, Q;
    public float F;
    public string? Name;
    public float[]? Values;
}

/// <summary>
/// Everything one frame drew, as the calls it made: every camera's pass with its picture, the sun's depth pass, the
/// world's effects, the screen effects and the interface, with the shaders' sources, the pictures' filters and the
/// fonts behind them. A benchmark writes it out and draws it again in a program of Raylib calls alone.
/// </summary>
public sealed class RenderCapture
{
    /// <summary>The value of a <see cref="CaptureOp.Cull"/> that culls the faces turned towards the viewer (0 culls none, 1 the far ones).</summary>
    public const int CullFront = 2;
    public readonly List<CaptureCommand> Commands = new();
    /// <summary>Corners of immediate geometry: position (z 0 for the interface's) and texture coordinate.</summary>
    public readonly List<(Vector3 Position, Vector2 Uv)> Corners = new();
    /// <summary>Source text of each shader used, by its id (a null vertex stage is Raylib's default).</summary>
    public readonly Dictionary<uint, (string? Vertex, string Fragment)> Shaders = new();
    /// <summary>Filter and wrap of the textures read, by id, where the game set them (others keep Raylib's point and repeat).</summary>
    public readonly Dictionary<uint, (Texture2D Texture, TextureFilter Filter, TextureWrap Wrap)> Textures = new();
    /// <summary>Off-screen pictures drawn into, by colour texture id (depth id for a depth-only one).</summary>
    public readonly Dictionary<uint, (RenderTexture2D Target, TextureFilter Filter, bool DepthOnly)> Targets = new();
    /// <summary>Fonts of the glyphs, by atlas texture id: the TTF file (null: the built-in font), its pixel size and characters.</summary>
    public readonly Dictionary<uint, (Font Font, string? File, int Pixels, int[] Codepoints)> Fonts = new();
    /// <summary>Samplers every mesh drawn with a shader reads: (shader, name, texture).</summary>
    public readonly List<(uint Shader, string Name, uint Texture)> Samplers = new();
    /// <summary>Off-screen cameras that showed an older picture this frame instead of drawing.</summary>
    public int HeldPictures;
    public int MeshDraws, Triangles, InterfaceCalls;

    internal void Clear()
    {
        Commands.Clear();
        Corners.Clear();
        Shaders.Clear();
        Textures.Clear();
        Targets.Clear();
        Fonts.Clear();
        Samplers.Clear();
        HeldPictures = MeshDraws = Triangles = InterfaceCalls = 0;
    }

    internal void Add(in CaptureCommand c)
    {
        Commands.Add(c);
        if (c.Op == CaptureOp.Draw) { MeshDraws++; Triangles += c.Mesh.TriangleCount; }
        else if (c.Op >= CaptureOp.Rect) InterfaceCalls++;
    }

    internal void Add(CaptureOp op, int n = 0) => Add(new CaptureCommand { Op = op, N = n });

    internal void Set(Shader shader, string name, ShaderUniformDataType type, ReadOnlySpan<float> values, int count = 1)
    {
        int kind = type switch
        {
            ShaderUniformDataType.Float => 0, ShaderUniformDataType.Vec2 => 1, ShaderUniformDataType.Vec3 => 2,
            ShaderUniformDataType.Vec4 => 3, ShaderUniformDataType.Int => 4, _ => throw new ArgumentException($"uniform type {type}"),
        };
        Add(new CaptureCommand { Op = CaptureOp.Set, Id = shader.Id, Name = name, N = kind, M = count, Values = values.ToArray() });
    }

    internal void SetMatrix(Shader shader, string name, Matrix4x4 m) =>
        Add(new CaptureCommand { Op = CaptureOp.Set, Id = shader.Id, Name = name, N = 5, M = 1,
            Values = [m.M11, m.M12, m.M13, m.M14, m.M21, m.M22, m.M23, m.M24, m.M31, m.M32, m.M33, m.M34, m.M41, m.M42, m.M43, m.M44] });

    internal void Begin(RenderTexture2D target, TextureFilter filter, int every = 1, bool depthOnly = false)
    {
        uint id = depthOnly ? target.Depth.Id : target.Texture.Id;
        Targets[id] = (target, filter, depthOnly);
        Add(new CaptureCommand { Op = CaptureOp.Begin, Id = id, N = Math.Max(1, every) });
    }

    internal void Camera(Matrix4x4 view, Matrix4x4 proj, bool pushed) =>
        Add(new CaptureCommand { Op = CaptureOp.Camera, A = view, B = proj, N = pushed ? 1 : 0 });

    internal void Blit(Texture2D texture, Rectangle source, Rectangle to, RColor tint) =>
        Add(new CaptureCommand { Op = CaptureOp.Blit, Id = texture.Id, S = source, R = to, Color = tint });

    /// <summary>Immediate geometry whose corners were added since <paramref name="start"/>.</summary>
    internal void Geometry(int mode, uint texture, RColor color, int start, int dimensions) =>
        Add(new CaptureCommand { Op = CaptureOp.Geometry, N = mode, Id = texture, Color = color, Start = start, Count = Corners.Count - start, M = dimensions });

    internal void Part(string name) => Add(new CaptureCommand { Op = CaptureOp.Part, Name = name });

    internal void Texture(Texture2D texture, TextureFilter filter, TextureWrap wrap = TextureWrap.Repeat) => Textures[texture.Id] = (texture, filter, wrap);
}

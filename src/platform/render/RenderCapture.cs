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

    public readonly bool Equals(LitUniforms o) =>
        ViewPos == o.ViewPos && LightDir == o.LightDir && LightColor == o.LightColor && Ambient == o.Ambient &&
        FogColor == o.FogColor && FogMode == o.FogMode && PointCount == o.PointCount &&
        FogDensity == o.FogDensity && FogStart == o.FogStart && FogEnd == o.FogEnd;

    public override readonly bool Equals(object? obj) => obj is LitUniforms o && Equals(o);
    public override readonly int GetHashCode() => HashCode.Combine(LightDir, LightColor, Ambient, FogMode, FogDensity);
}

/// <summary>
/// What the screen camera drew in one frame: its meshes in order with their matrices and colours,
/// its view and its lighting. A benchmark replays it with bare Raylib calls to see what the engine costs.
/// </summary>
public sealed class RenderCapture
{
    /// <param name="World">Already transposed for Raylib.</param>
    public readonly record struct Draw(Mesh Mesh, Matrix4x4 World, RColor Color, bool Mirrored);

    public readonly List<Draw> Draws = new();
    public Matrix4x4 View, Projection;
    public RColor ClearColor;
    public LitUniforms Lighting;
    public readonly Vector4[] PointPositions = new Vector4[4];
    public readonly Vector3[] PointColors = new Vector3[4];

    public int Triangles
    {
        get { int n = 0; foreach (var d in Draws) n += d.Mesh.TriangleCount; return n; }
    }

    internal void Clear() => Draws.Clear();
}

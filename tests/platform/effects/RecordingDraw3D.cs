/*
 * Takes the renderer's place in effect tests: each draw call is appended to a list in call order,
 * so a test can check counts, positions and most colours without a graphics device. Frame gives
 * every call a fresh recorder, so its lists hold one pass over the world's effects and nothing
 * from earlier passes.
 */
using System.Numerics;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Platform.Effects;

/// <summary>Counts what effects ask to draw; draws every registered effect like the renderer would.</summary>
sealed class RecordingDraw3D : IDraw3D
{
    public readonly List<(Vector3 center, float size, Color color)> Billboards = new();
    public readonly List<(PrimitiveShape shape, Matrix4x4 world, Color color)> Meshes = new();
    public readonly List<(Vector3 a, Vector3 b)> Lines = new();
    public readonly List<(Vector3 center, Vector3 halfRight, Vector3 halfForward, Color color)> Spots = new();
    public Vector3 CameraPosition { get; set; }

    public void Mesh(PrimitiveShape shape, Matrix4x4 world, Color c) => Meshes.Add((shape, world, c));
    public void Billboard(Vector3 center, float size, Color c) => Billboards.Add((center, size, c));
    /// <summary>
    /// The colour is dropped, so tests can check a line's ends but not its colour.
    /// </summary>
    public void Line(Vector3 a, Vector3 b, Color c) => Lines.Add((a, b));
    public void Spot(Vector3 center, Vector3 halfRight, Vector3 halfForward, Color c) => Spots.Add((center, halfRight, halfForward, c));

    public static RecordingDraw3D Frame(World w)
    {
        var g = new RecordingDraw3D();
        // The recorder is new, so effects that read CameraPosition see the zero vector here.
        foreach (var d in w.Drawables.Effects) d.Draw(g);
        return g;
    }
}

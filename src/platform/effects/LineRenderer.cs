using System.Numerics;

namespace ShadowErrands.Platform;

/// <summary>A polyline through <see cref="Positions"/> (aim lines, ropes, markers). Width 0 draws hairlines.</summary>
public sealed class LineRenderer : Component, IDrawable3D
{
    /// <summary>Points of the line, in world space unless <see cref="UseWorldSpace"/> is off.</summary>
    public List<Vector3> Positions { get; } = new();
    public bool UseWorldSpace { get; set; } = true;
    public float Width { get; set; } = 0.05f;
    public Color Color { get; set; } = Color.White;
    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop { get; set; }

    public int PositionCount => Positions.Count;

    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        Positions.Clear();
        foreach (var p in points) Positions.Add(p);
    }

    public void SetPosition(int index, Vector3 p) => Positions[index] = p;

    public override void OnEnable() => World.Drawables.Add(this);
    public override void OnDisable() => World.Drawables.Remove(this);

    public void Draw(IDraw3D g)
    {
        int n = Positions.Count;
        if (n < 2) return;
        var m = UseWorldSpace ? Matrix4x4.Identity : Transform.LocalToWorld;
        int segments = Loop && n > 2 ? n : n - 1;
        for (int i = 0; i < segments; i++)
        {
            var a = Vector3.Transform(Positions[i], m);
            var b = Vector3.Transform(Positions[(i + 1) % n], m);
            LineSegments.Draw(g, a, b, Width, Color);
        }
    }
}

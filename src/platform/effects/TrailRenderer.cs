using System.Numerics;

namespace ShadowErrands.Platform;

/// <summary>
/// A ribbon behind a moving object (melee weapon swings, thrown blades): records where the object
/// has been and forgets each point <see cref="Lifetime"/> seconds (scaled time) later. Enabling it
/// starts a fresh trail.
/// </summary>
public sealed class TrailRenderer : Component, IDrawable3D
{
    struct Point
    {
        public Vector3 Position;
        public double Born;
    }

    Point[] _points = new Point[64];
    int _head, _count;
    float _lifetime = 0.4f;

    /// <summary>Seconds a recorded point lasts.</summary>
    public float Lifetime { get => _lifetime; set => _lifetime = MathF.Max(0.001f, value); }
    public float Width { get; set; } = 0.08f;
    /// <summary>Width at the old end; the trail tapers towards it.</summary>
    public float EndWidth { get; set; }
    public Color Color { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0);
    /// <summary>A new point is recorded once the object has moved this far from the last one.</summary>
    public float MinVertexDistance { get; set; } = 0.05f;
    /// <summary>False stops recording; the points already there still fade out.</summary>
    public bool Emitting { get; set; } = true;

    /// <summary>Size of the fixed point buffer; a longer trail overwrites its oldest points. Changing it clears the trail.</summary>
    public int MaxPoints
    {
        get => _points.Length;
        set
        {
            int v = Math.Clamp(value, 2, 10_000);
            if (v == _points.Length) return;
            _points = new Point[v];
            _head = _count = 0;
        }
    }

    public int PointCount => _count;

    /// <summary>Recorded point <paramref name="index"/>, oldest first.</summary>
    public Vector3 GetPoint(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        return _points[(_head + index) % _points.Length].Position;
    }

    public void Clear() => _head = _count = 0;

    public override void OnEnable()
    {
        Clear();
        World.Drawables.Add(this);
        if (Emitting) Record(Transform.Position, World.Time.Time);
    }

    public override void OnDisable()
    {
        World.Drawables.Remove(this);
        Clear();
    }

    public override void LateUpdate()
    {
        double now = World.Time.Time;
        while (_count > 0 && now - _points[_head].Born >= _lifetime)
        {
            _head = (_head + 1) % _points.Length;
            _count--;
        }
        if (!Emitting) return;
        var pos = Transform.Position;
        if (_count == 0 || Vector3.DistanceSquared(pos, Newest.Position) >= MinVertexDistance * MinVertexDistance)
            Record(pos, now);
    }

    ref Point Newest => ref _points[(_head + _count - 1) % _points.Length];

    void Record(Vector3 position, double time)
    {
        if (_count == _points.Length)
        {
            _head = (_head + 1) % _points.Length;
            _count--;
        }
        _points[(_head + _count) % _points.Length] = new Point { Position = position, Born = time };
        _count++;
    }

    public void Draw(IDraw3D g)
    {
        if (_count == 0) return;
        double now = World.Time.Time;
        var prev = _points[_head];
        for (int i = 1; i <= _count; i++)
        {
            Vector3 to;
            double born;
            if (i < _count)
            {
                var p = _points[(_head + i) % _points.Length];
                to = p.Position;
                born = p.Born;
            }
            else
            {
                // The head follows the object between recorded points.
                if (!Emitting) break;
                to = Transform.Position;
                born = now;
            }
            // 0 at the object, 1 where points are about to be forgotten.
            float age = MathX.Clamp01((float)((now - (prev.Born + born) * 0.5) / _lifetime));
            float w = MathX.LerpUnclamped(Width, EndWidth, age);
            LineSegments.Draw(g, prev.Position, to, w, Color.Lerp(Color, EndColor, age));
            prev = new Point { Position = to, Born = born };
        }
    }
}

/// <summary>Thick line segments drawn as thin boxes, so they have width from every side.</summary>
internal static class LineSegments
{
    public static void Draw(IDraw3D g, Vector3 a, Vector3 b, float width, Color c)
    {
        if (c.A <= 0.004f) return;
        var d = b - a;
        float len = d.Length();
        if (len < 1e-5f) return;
        if (width <= 0) { g.Line(a, b, c); return; }
        var rot = MathX.LookRotation(d / len, Vector3.UnitY);
        var m = Matrix4x4.CreateScale(width, width, len) * Matrix4x4.CreateFromQuaternion(rot) *
                Matrix4x4.CreateTranslation((a + b) * 0.5f);
        g.Mesh(PrimitiveShape.Box, m, c);
    }
}

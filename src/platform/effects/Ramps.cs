namespace ShadowErrands.Platform;

/// <summary>A value picked uniformly between two bounds.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public FloatRange(float value) : this(value, value) { }
    public float Lerp(float t) => Min + (Max - Min) * t;
    public static implicit operator FloatRange(float v) => new(v, v);
}

/// <summary>A colour picked between two colours.</summary>
public readonly record struct ColorRange(Color A, Color B)
{
    public ColorRange(Color c) : this(c, c) { }
    public Color Lerp(float t) => Color.Lerp(A, B, t);
    public static implicit operator ColorRange(Color c) => new(c, c);
}

/// <summary>A number over a particle's life (0 = born, 1 = gone): evenly spaced keys, linear between.</summary>
public sealed class FloatRamp
{
    readonly float[] _keys;
    public FloatRamp(params float[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("at least one key", nameof(keys));
        _keys = (float[])keys.Clone();
    }
    public static readonly FloatRamp One = new(1f);
    public float Evaluate(float t)
    {
        if (_keys.Length == 1) return _keys[0];
        t = MathX.Clamp01(t) * (_keys.Length - 1);
        int i = Math.Min((int)t, _keys.Length - 2);
        return _keys[i] + (_keys[i + 1] - _keys[i]) * (t - i);
    }
}

/// <summary>A colour over a particle's life: evenly spaced keys, linear between.</summary>
public sealed class ColorRamp
{
    readonly Color[] _keys;
    public ColorRamp(params Color[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("at least one key", nameof(keys));
        _keys = (Color[])keys.Clone();
    }
    public static readonly ColorRamp White = new(Color.White);
    public Color Evaluate(float t)
    {
        if (_keys.Length == 1) return _keys[0];
        t = MathX.Clamp01(t) * (_keys.Length - 1);
        int i = Math.Min((int)t, _keys.Length - 2);
        return Color.Lerp(_keys[i], _keys[i + 1], t - i);
    }
}

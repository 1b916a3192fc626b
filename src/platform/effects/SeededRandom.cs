namespace ShadowErrands.Platform;

/// <summary>
/// Small deterministic generator (xorshift32) for effects and generated sounds: the same seed gives
/// the same numbers on every runtime, and drawing a number never allocates.
/// </summary>
public struct SeededRandom
{
    uint _state;

    public SeededRandom(int seed)
    {
        // Spread nearby seeds apart; zero is a fixed point of xorshift, so avoid it.
        uint s = (uint)seed * 2654435761u ^ 0x9E3779B9u;
        _state = s == 0 ? 0x6D2B79F5u : s;
        NextUInt();
    }

    public uint NextUInt()
    {
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return x;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Next01() => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>Uniform in [-1, 1).</summary>
    public float NextSigned() => Next01() * 2f - 1f;

    public float Range(float min, float max) => min + (max - min) * Next01();

    /// <summary>Uniform integer in [min, max).</summary>
    public int Range(int min, int max) => max <= min ? min : min + (int)(NextUInt() % (uint)(max - min));
}

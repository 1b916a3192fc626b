using System.Buffers.Binary;
using System.Text;

namespace ShadowErrands.Platform;

/// <summary>
/// Writes the game's binary files: numbers little-endian whatever the machine, texts and blobs after
/// their length, flags one to a byte (or packed, for a run of them).
/// </summary>
public sealed class ByteWriter
{
    byte[] _b;
    int _n;

    public ByteWriter(int capacity = 1024) { _b = new byte[Math.Max(capacity, 16)]; }

    public int Length => _n;
    public ReadOnlySpan<byte> Written => _b.AsSpan(0, _n);
    /// <summary>The bytes written; the buffer itself when it was sized exactly, so a large file is not copied.</summary>
    public byte[] ToArray() => _n == _b.Length ? _b : _b.AsSpan(0, _n).ToArray();

    Span<byte> Take(int n)
    {
        if (_n + n > _b.Length) Array.Resize(ref _b, Math.Max(_b.Length * 2, _n + n));
        var s = _b.AsSpan(_n, n);
        _n += n;
        return s;
    }

    public void Bytes(ReadOnlySpan<byte> b) => b.CopyTo(Take(b.Length));
    public void Byte(byte v) => Take(1)[0] = v;
    public void Bool(bool v) => Byte(v ? (byte)1 : (byte)0);
    public void Int(int v) => BinaryPrimitives.WriteInt32LittleEndian(Take(4), v);
    public void Long(long v) => BinaryPrimitives.WriteInt64LittleEndian(Take(8), v);
    public void Float(float v) => BinaryPrimitives.WriteSingleLittleEndian(Take(4), v);
    public void Double(double v) => BinaryPrimitives.WriteDoubleLittleEndian(Take(8), v);
    public void Blob(ReadOnlySpan<byte> b) { Int(b.Length); Bytes(b); }
    public void String(string s) => Blob(Encoding.UTF8.GetBytes(s));

    public void Bools(bool[] v)
    {
        Int(v.Length);
        var bits = Take((v.Length + 7) / 8);
        bits.Clear();
        for (int i = 0; i < v.Length; i++) if (v[i]) bits[i / 8] |= (byte)(1 << (i % 8));
    }
}

/// <summary>Reads what <see cref="ByteWriter"/> wrote; anything past the end throws <see cref="EndOfStreamException"/>.</summary>
public ref struct ByteReader
{
    /// <summary>The most flags a packed run may hold: more is a damaged length, not a bigger file.</summary>
    public const int MaxBools = 4096;

    readonly ReadOnlySpan<byte> _b;
    int _at;

    public ByteReader(ReadOnlySpan<byte> b) { _b = b; _at = 0; }

    public int At => _at;
    public bool AtEnd => _at == _b.Length;

    public ReadOnlySpan<byte> Take(int n)
    {
        if (n < 0 || n > _b.Length - _at) throw new EndOfStreamException();
        var s = _b.Slice(_at, n);
        _at += n;
        return s;
    }

    public void Skip(int n) => Take(n);
    public byte Byte() => Take(1)[0];
    public bool Bool() => Byte() != 0;
    public int Int() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));
    public long Long() => BinaryPrimitives.ReadInt64LittleEndian(Take(8));
    public float Float() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));
    public double Double() => BinaryPrimitives.ReadDoubleLittleEndian(Take(8));
    public byte[] Blob() => Take(Int()).ToArray();
    /// <summary>Throws <see cref="DecoderFallbackException"/> for bytes that are not text.</summary>
    public string String() => Strict.GetString(Take(Int()));

    public bool[] Bools()
    {
        int n = Int();
        if (n < 0 || n > MaxBools) throw new EndOfStreamException();
        var bits = Take((n + 7) / 8);
        var v = new bool[n];
        for (int i = 0; i < n; i++) v[i] = (bits[i / 8] >> (i % 8) & 1) != 0;
        return v;
    }

    static readonly UTF8Encoding Strict = new(false, true);
}

/// <summary>
/// The checksums the game's files are checked with. Each format keeps the one it was first written
/// with, so that files already on disk still read.
/// </summary>
public static class Checksum
{
    static readonly uint[] CrcTable = MakeCrcTable();

    static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            uint c = i;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[i] = c;
        }
        return t;
    }

    /// <summary>The common 32-bit cyclic redundancy check.</summary>
    public static uint Crc32(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in data) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    /// <summary>FNV-1a over 64 bits: quick, and good enough to name a file by.</summary>
    public static ulong Fnv1a64(ReadOnlySpan<byte> data)
    {
        ulong h = 14695981039346656037UL;
        foreach (byte b in data) { h ^= b; h *= 1099511628211UL; }
        return h;
    }
}

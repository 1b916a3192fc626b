using System.Buffers.Binary;

namespace ShadowErrands.Platform;

/// <summary>
/// Character widths read straight from a TrueType file (its horizontal metrics and character map),
/// so text can be measured where no window or graphics device exists (checks of the layout).
/// </summary>
public sealed class TtfMetrics : IGlyphMetrics
{
    readonly Dictionary<int, ushort> _advance = new();
    readonly ushort _missingAdvance;
    readonly float _unitsPerEm;

    TtfMetrics(float unitsPerEm, ushort missing) { _unitsPerEm = unitsPerEm; _missingAdvance = missing; }

    public float Advance(int codepoint, float size) =>
        (_advance.TryGetValue(codepoint, out var a) ? a : _missingAdvance) * size / _unitsPerEm;

    /// <summary>The interface's regular or bold face from the game's content folder; null when it is missing or unreadable.</summary>
    public static TtfMetrics? ForInterface(bool bold)
    {
        var path = ContentFiles.Find(bold ? FontSet.BoldFile : FontSet.RegularFile);
        return path == null ? null : Read(File.ReadAllBytes(path));
    }

    /// <summary>Reads a font; null when the data is not a TrueType font with a Unicode map.</summary>
    public static TtfMetrics? Read(byte[] data)
    {
        try { return Parse(data); }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException) { return null; }
    }

    static TtfMetrics? Parse(ReadOnlySpan<byte> d)
    {
        int tables = U16(d, 4);
        int head = -1, hhea = -1, hmtx = -1, cmap = -1;
        for (int i = 0; i < tables; i++)
        {
            int rec = 12 + i * 16;
            var tag = System.Text.Encoding.ASCII.GetString(d.Slice(rec, 4));
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(d[(rec + 8)..]);
            switch (tag) { case "head": head = offset; break; case "hhea": hhea = offset; break; case "hmtx": hmtx = offset; break; case "cmap": cmap = offset; break; }
        }
        if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0) return null;
        int unitsPerEm = U16(d, head + 18);
        int metrics = U16(d, hhea + 34);
        if (unitsPerEm == 0 || metrics == 0) return null;

        int sub = -1;
        int count = U16(d, cmap + 2);
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(d, rec), encoding = U16(d, rec + 2);
            int offset = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(d[(rec + 4)..]);
            if (U16(d, offset) == 4 && (platform == 0 || (platform == 3 && encoding == 1))) { sub = offset; break; }
        }
        if (sub < 0) return null;

        var m = new TtfMetrics(unitsPerEm, (ushort)U16(d, hmtx));
        int segX2 = U16(d, sub + 6);
        int ends = sub + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
        for (int s = 0; s < segX2 / 2; s++)
        {
            int end = U16(d, ends + 2 * s), start = U16(d, starts + 2 * s);
            short delta = (short)U16(d, deltas + 2 * s);
            int rangeOffset = U16(d, ranges + 2 * s);
            // Only the characters the interface can draw: Latin and common punctuation and symbols.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                if (c > 0x2800) break;
                int glyph;
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    int at = ranges + 2 * s + rangeOffset + 2 * (c - start);
                    glyph = U16(d, at);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                m._advance[c] = (ushort)U16(d, hmtx + 4 * Math.Min(glyph, metrics - 1));
            }
        }
        return m;
    }

    static int U16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d[at..]);
}

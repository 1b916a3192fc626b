/*
 * Computes a 128 by 128 greyscale sheet of 32-pixel cells on the first call to Patterns and hands
 * the same Sprite to every later caller, so a change to its pixels would show everywhere.
 */
using ShadowErrands.Platform;

namespace ShadowErrands.Content.Kit;

/// <summary>The clay effect's background patterns: a 4 by 4 atlas of soft dots, stripes and weaves, painted once.</summary>
public static class ClayArt
{
    const int Cell = 32;
    static readonly Lazy<Sprite> s_patterns = new(Paint);

    public static Sprite Patterns() => s_patterns.Value;

    static Sprite Paint()
    {
        var s = new Sprite("ClayShader", Cell * 4, Cell * 4);
        for (int cy = 0; cy < 4; cy++)
            for (int cx = 0; cx < 4; cx++)
            {
                // Numbers the cells row by row. The column picks the pattern, and the row alters
                // only the stripes.
                int kind = cy * 4 + cx;
                for (int y = 0; y < Cell; y++)
                    for (int x = 0; x < Cell; x++)
                    {
                        // Samples pixel centres, so u and v run from 1/64 to 63/64.
                        float u = (x + 0.5f) / Cell, v = (y + 0.5f) / Cell;
                        // Every formula stays within 0 to 1. The dot fades to black at 1 / 2.4 =
                        // 0.417 of a cell from the centre, about 13 pixels; the stripes make 1,
                        // 1.5, 2 or 2.5 waves across a cell, by row.
                        float k = (kind % 4) switch
                        {
                            0 => 1 - MathX.Clamp01(MathF.Sqrt((u - 0.5f) * (u - 0.5f) + (v - 0.5f) * (v - 0.5f)) * 2.4f),
                            1 => 0.5f + 0.5f * MathF.Sin((u + v) * MathF.PI * (2 + kind / 4)),
                            2 => 0.5f + 0.5f * MathF.Sin(u * MathF.PI * 4) * MathF.Sin(v * MathF.PI * 4),
                            _ => 0.5f + 0.5f * MathF.Cos(u * MathF.PI * 2) * MathF.Cos(v * MathF.PI * 2),
                        };
                        s.SetPixel(cx * Cell + x, cy * Cell + y, new Color(k, k, k, 1));
                    }
            }
        return s;
    }
}

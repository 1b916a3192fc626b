/*
 * Serves the menu's pictures as shared sprites, each held by a Lazy field that its accessor opens.
 * The icons go through Paint, which calls a shape method such as Gear for points inside every
 * pixel and averages the answers; the two fades fill a strip one pixel thick directly. A shape
 * method maps a point in 0..1, y growing downwards, to a colour and returns Color.Clear outside
 * its shape. The shape methods build on shared hit tests for circles, boxes, polygons and
 * segments.
 */
using System.Numerics;
using ShadowErrands.Platform;

namespace ShadowErrands.Content.UI;

/// <summary>
/// The menu's icons, painted in code from simple shapes with smoothed edges. Each is made once
/// and shared: pictures never change after they are painted.
/// </summary>
public static class IconArt
{
    static readonly Lazy<Sprite> s_coin = new(() => Paint("coin", 96, Coin));
    static readonly Lazy<Sprite> s_lock = new(() => Paint("lock", 96, Lock));
    static readonly Lazy<Sprite> s_speaker = new(() => Paint("speaker", 96, Speaker));
    static readonly Lazy<Sprite> s_note = new(() => Paint("note", 96, Note));
    static readonly Lazy<Sprite> s_gear = new(() => Paint("gear", 96, Gear));
    static readonly Lazy<Sprite> s_ring = new(() => Paint("spinner", 96, Spinner));
    static readonly Lazy<Sprite> s_play = new(() => Paint("play", 96, Play));
    static readonly Lazy<Sprite> s_slash = new(() => Paint("off", 96, Slash));

    static readonly Lazy<Sprite> s_glow = new(PaintGlow);
    static readonly Lazy<Sprite> s_side = new(PaintSideFade);

    public static Sprite Coin() => s_coin.Value;
    /// <summary>A band that is darkest in the middle and fades out at top and bottom (behind titles).</summary>
    public static Sprite Glow() => s_glow.Value;
    /// <summary>Solid on the left, fading out to the right (behind a menu column).</summary>
    public static Sprite SideFade() => s_side.Value;
    public static Sprite Lock() => s_lock.Value;
    public static Sprite Speaker() => s_speaker.Value;
    public static Sprite Note() => s_note.Value;
    public static Sprite Gear() => s_gear.Value;
    public static Sprite Spinner() => s_ring.Value;
    public static Sprite Play() => s_play.Value;
    public static Sprite OffSlash() => s_slash.Value;

    /// <summary>
    /// Samples along each side of a pixel: 16 a pixel, so 96 × 96 × 16 = 147,456 shader calls for
    /// one icon. The cost grows with the square of this number.
    /// </summary>
    const int Samples = 4;

    static Sprite PaintSideFade()
    {
        const int w = 64;
        var s = new Sprite("side fade", w, 1);
        for (int x = 0; x < w; x++)
        {
            // Stays 0 over the left 45 percent, then rises towards 1 at the right edge. The
            // smoothstep below eases both ends of the fade: t = 0.5, at 72.5 percent of the width,
            // gives alpha 0.5.
            float t = MathX.Clamp01(((x + 0.5f) / w - 0.45f) / 0.55f);
            s.SetPixel(x, 0, Color.White.WithAlpha(1 - t * t * (3 - 2 * t)));
        }
        return s;
    }

    static Sprite PaintGlow()
    {
        const int h = 64;
        var s = new Sprite("glow", 1, h);
        for (int y = 0; y < h; y++)
        {
            // Distance from the middle: about 0.016 at rows 31 and 32, 0.984 at rows 0 and 63, so
            // the halves mirror each other and t needs no clamp.
            float t = MathF.Abs((y + 0.5f) / h * 2 - 1);
            s.SetPixel(0, y, Color.White.WithAlpha(1 - t * t * (3 - 2 * t)));
        }
        return s;
    }

    /// <summary>
    /// A square picture filled from a shader of points in 0..1 (y down), averaging 4×4 samples a pixel;
    /// painted when it is first drawn.
    /// </summary>
    public static Sprite Paint(string name, int size, Func<Vector2, Color> shade) => new(name, size, size, s =>
    {
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (int sy = 0; sy < Samples; sy++)
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        var p = new Vector2((x + (sx + 0.5f) / Samples) / size, (y + (sy + 0.5f) / Samples) / size);
                        var c = shade(p);
                        // Weighting by alpha keeps the colour of clear samples from darkening the
                        // edges.
                        r += c.R * c.A; g += c.G * c.A; b += c.B * c.A; a += c.A;
                    }
                const float n = Samples * Samples;
                // Dividing by a undoes the weighting: white over 8 of 16 samples gives r = 8 / 8 =
                // 1 and alpha 8 / 16 = 0.5. When no sample hits, a is 0 and must not be a divisor.
                s.SetPixel(x, y, a > 0 ? new Color(r / a, g / a, b / a, a / n) : Color.Clear);
            }
    });

    // ---------- shapes ----------

    static readonly Vector2 Mid = new(0.5f, 0.5f);

    static bool InCircle(Vector2 p, Vector2 c, float r) => Vector2.DistanceSquared(p, c) <= r * r;

    static bool InRoundedBox(Vector2 p, Vector2 min, Vector2 max, float radius)
    {
        // The nearest point of the box shrunk by the radius; being within the radius of it rounds
        // the corners. The radius must not exceed half the shorter side, or the clamp's limits
        // cross.
        var c = Vector2.Clamp(p, min + new Vector2(radius), max - new Vector2(radius));
        return p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y && Vector2.DistanceSquared(p, c) <= radius * radius;
    }

    static bool InPolygon(Vector2 p, ReadOnlySpan<Vector2> v)
    {
        bool inside = false;
        // Even-odd rule: each edge crossed to the right of p flips the answer. j trails i and
        // starts at the last point, which closes the outline. The first test skips level edges, so
        // the division below never meets a zero height.
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i++)
        {
            if ((v[i].Y > p.Y) != (v[j].Y > p.Y) &&
                p.X < (v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X)
                inside = !inside;
        }
        return inside;
    }

    static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        // The clamp keeps the nearest point between the ends, which gives a stroke round caps. a
        // and b must differ, as their squared distance is the divisor.
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>
    /// Must stay below Mid: static fields are set in textual order, and the star would otherwise be
    /// centred on (0, 0).
    /// </summary>
    static readonly Vector2[] s_star = StarPoints(Mid, 0.2f, 0.085f);

    static Vector2[] StarPoints(Vector2 c, float outer, float inner)
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Starts straight up, since y grows downwards, and steps 36 degrees; even points are
            // tips and odd ones notches.
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return pts;
    }

    // ---------- icons ----------

    static Color Coin(Vector2 p)
    {
        float d = Vector2.Distance(p, Mid);
        if (d > 0.47f) return Color.Clear;
        if (d > 0.41f) return Color.Hex("#B8760F");
        var face = Color.Lerp(Color.Hex("#FFD75E"), Color.Hex("#E9A923"), (p.Y - 0.1f) / 0.8f);
        if (d > 0.33f && d < 0.355f) face = Color.Hex("#C98A17");
        // Subtracting from p moves the shape the other way, so this darker star lies slightly
        // right and down. The bright star is tested afterwards to cover it.
        if (InPolygon(p + new Vector2(-0.012f, -0.015f), s_star)) face = Color.Hex("#C98A17");
        if (InPolygon(p, s_star)) face = Color.Hex("#FFF1B0");
        // A soft highlight on the upper left of the face.
        float shine = MathX.Clamp01(1 - Vector2.Distance(p, new Vector2(0.32f, 0.28f)) / 0.18f);
        return Color.Lerp(face, Color.White, shine * 0.35f);
    }

    static Color Lock(Vector2 p)
    {
        var body = Color.Hex("#F2F2F2");
        var dark = Color.Hex("#3A3F4A");
        if (InRoundedBox(p, new Vector2(0.2f, 0.44f), new Vector2(0.8f, 0.9f), 0.08f))
        {
            bool hole = InCircle(p, new Vector2(0.5f, 0.62f), 0.065f) ||
                        (p.X > 0.475f && p.X < 0.525f && p.Y > 0.62f && p.Y < 0.78f);
            return hole ? dark : body;
        }
        // The shackle: a ring's upper half and two legs down into the body.
        float d = Vector2.Distance(p, new Vector2(0.5f, 0.34f));
        bool ring = d > 0.15f && d < 0.23f && p.Y <= 0.34f;
        // The legs continue the ring's edges (0.5 - 0.23 = 0.27, 0.5 - 0.15 = 0.35) and run past
        // the body's top at 0.44, leaving no gap.
        bool legs = p.Y > 0.34f && p.Y < 0.46f && ((p.X > 0.27f && p.X < 0.35f) || (p.X > 0.65f && p.X < 0.73f));
        return ring || legs ? body : Color.Clear;
    }

    static Color Speaker(Vector2 p)
    {
        var c = Color.White;
        if (p.X > 0.14f && p.X < 0.32f && p.Y > 0.38f && p.Y < 0.62f) return c;
        Span<Vector2> cone = stackalloc Vector2[] { new(0.3f, 0.38f), new(0.52f, 0.18f), new(0.52f, 0.82f), new(0.3f, 0.62f) };
        if (InPolygon(p, cone)) return c;
        var o = new Vector2(0.5f, 0.5f);
        float d = Vector2.Distance(p, o);
        float ang = MathF.Atan2(p.Y - o.Y, p.X - o.X);
        // Angle 0 points right, so the two sound waves are arcs reaching about 46 degrees above
        // and below it.
        if (MathF.Abs(ang) < 0.8f && ((d > 0.14f && d < 0.2f) || (d > 0.27f && d < 0.33f))) return c;
        return Color.Clear;
    }

    static Color Note(Vector2 p)
    {
        var c = Color.White;
        if (InCircle(p, new Vector2(0.33f, 0.74f), 0.12f) || InCircle(p, new Vector2(0.71f, 0.66f), 0.12f)) return c;
        if ((p.X > 0.4f && p.X < 0.46f && p.Y > 0.2f && p.Y < 0.74f) || (p.X > 0.78f && p.X < 0.84f && p.Y > 0.14f && p.Y < 0.66f)) return c;
        Span<Vector2> beam = stackalloc Vector2[] { new(0.4f, 0.2f), new(0.84f, 0.12f), new(0.84f, 0.24f), new(0.4f, 0.32f) };
        return InPolygon(p, beam) ? c : Color.Clear;
    }

    static Color Gear(Vector2 p)
    {
        var v = p - Mid;
        float d = v.Length();
        float a = MathF.Atan2(v.Y, v.X);
        // The cosine peaks eight times a turn, making eight teeth: at 0 degrees it is 1 and the
        // radius 0.43, at 22.5 degrees it is -1 and the radius 0.33.
        float teeth = MathF.Cos(a * 8) > 0.25f ? 0.43f : 0.33f;
        if (d > teeth || d < 0.14f) return Color.Clear;
        return Color.White;
    }

    static Color Spinner(Vector2 p)
    {
        var v = p - Mid;
        float d = v.Length();
        if (d < 0.3f || d > 0.44f) return Color.Clear;
        // A ring whose brightness trails off round the circle, so turning it reads as motion.
        float a = (MathF.Atan2(v.Y, v.X) + MathF.PI) / (2 * MathF.PI);
        // Alpha climbs clockwise from 0.15 at the left through 0.575 at the right to 1, then drops
        // back sharply at the left.
        return Color.White.WithAlpha(0.15f + 0.85f * a);
    }

    static Color Play(Vector2 p)
    {
        Span<Vector2> tri = stackalloc Vector2[] { new(0.3f, 0.18f), new(0.82f, 0.5f), new(0.3f, 0.82f) };
        return InPolygon(p, tri) ? Color.White : Color.Clear;
    }

    static Color Slash(Vector2 p)
    {
        float d = SegmentDistance(p, new Vector2(0.16f, 0.16f), new Vector2(0.84f, 0.84f));
        if (d < 0.055f) return Color.Hex("#E5484D");
        if (d < 0.09f) return Color.Hex("#1B1F27");
        return Color.Clear;
    }
}

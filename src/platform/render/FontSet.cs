using System.Numerics;
using Raylib_cs;

namespace ShadowErrands.Platform;

/// <summary>
/// The interface font, rasterised at the pixel size it is drawn at (rounded up to a few steps), so
/// text stays sharp from small labels to large titles. Falls back to the built-in font, with a
/// warning, when the TTF files are missing.
/// </summary>
internal sealed class FontSet : IDisposable
{
    public const string RegularFile = "fonts/DejaVuSans.ttf";
    public const string BoldFile = "fonts/DejaVuSans-Bold.ttf";
    const int MaxPixels = 160;

    internal sealed class Sized
    {
        public Font Font;
        public int BasePixels;
        /// <summary>The TTF file it was rasterised from; null for the built-in font.</summary>
        public string? File;
        /// <summary>
        /// Advances already measured, for codepoints 0 to 255; -1 marks one not measured yet, so a
        /// true advance of 0 is still remembered.
        /// </summary>
        public readonly float[] Ascii = new float[256];
        public readonly Dictionary<int, float> Other = new();
    }

    readonly byte[]? _regular, _bold;
    readonly string? _regularPath, _boldPath;
    readonly Dictionary<int, Sized> _cache = new();
    readonly int[] _codepoints;
    Sized? _fallback;
    readonly Log _log;

    public bool UsingFallback => _regular == null;

    public FontSet(Log log)
    {
        _log = log;
        _regular = Read(RegularFile, out _regularPath);
        _bold = Read(BoldFile, out _boldPath);
        if (_bold == null) (_bold, _boldPath) = (_regular, _regularPath);
        var cps = new List<int>();
        for (int c = 32; c < 127; c++) cps.Add(c);
        for (int c = 160; c < 256; c++) cps.Add(c);
        cps.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC,
            0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x2717, 0x25B6, 0x25C0 });
        _codepoints = cps.ToArray();
    }

    /// <summary>The characters every size is rasterised with.</summary>
    public int[] Codepoints => _codepoints;

    byte[]? Read(string relative, out string? path)
    {
        path = ContentFiles.Find(relative);
        if (path == null)
        {
            _log.Warn($"font {relative} not found; text uses the built-in font");
            return null;
        }
        return File.ReadAllBytes(path);
    }

    /// <summary>The pixel size a font is rasterised at for text drawn at <paramref name="size"/>.</summary>
    public static int PixelsFor(float size)
    {
        // The 0.01 keeps float noise from costing a step: 14.005 gives 14, not 15. Above 32 pixels
        // sizes round up to multiples of 4, above 64 to multiples of 8, so 41 becomes 44 and 70
        // becomes 72. Fewer steps mean fewer font textures.
        int px = (int)MathF.Ceiling(MathF.Max(1, size) - 0.01f);
        if (px <= 32) return px;
        if (px <= 64) return (px + 3) / 4 * 4;
        if (px <= MaxPixels) return (px + 7) / 8 * 8;
        return MaxPixels;
    }

    public (Font font, float scale, Sized sized) Get(bool bold, float size)
    {
        var s = Resolve(bold, size);
        return (s.Font, size / s.BasePixels, s);
    }

    Sized Resolve(bool bold, float size)
    {
        var data = bold ? _bold : _regular;
        if (data == null) return _fallback ??= Wrap(Raylib.GetFontDefault());
        int px = PixelsFor(size);
        int key = px * 2 + (bold && !ReferenceEquals(_bold, _regular) ? 1 : 0);
        if (_cache.TryGetValue(key, out var s)) return s;
        var f = Raylib.LoadFontFromMemory(".ttf", data, px, _codepoints, _codepoints.Length);
        if (f.Texture.Id == 0 || f.GlyphCount == 0)
        {
            _log.Warn($"could not rasterise the font at {px} px; using the built-in font");
            return _fallback ??= Wrap(Raylib.GetFontDefault());
        }
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        s = Wrap(f);
        s.File = bold ? _boldPath : _regularPath;
        _cache[key] = s;
        return s;
    }

    static Sized Wrap(Font f)
    {
        var s = new Sized { Font = f, BasePixels = Math.Max(1, f.BaseSize) };
        Array.Fill(s.Ascii, -1f);
        return s;
    }

    /// <summary>Advance of a character at the font's own pixel size.</summary>
    public static unsafe float BaseAdvance(Sized s, int codepoint)
    {
        if (codepoint < 256 && s.Ascii[codepoint] >= 0) return s.Ascii[codepoint];
        if (codepoint >= 256 && s.Other.TryGetValue(codepoint, out var a)) return a;
        int i = Raylib.GetGlyphIndex(s.Font, codepoint);
        var g = s.Font.Glyphs[i];
        float adv = g.AdvanceX != 0 ? g.AdvanceX : s.Font.Recs[i].Width;
        if (codepoint < 256) s.Ascii[codepoint] = adv; else s.Other[codepoint] = adv;
        return adv;
    }

    public void Draw(Sized s, int codepoint, Vector2 pos, float size, Raylib_cs.Color tint) =>
        Raylib.DrawTextCodepoint(s.Font, codepoint, pos, size, tint);

    public void Dispose()
    {
        // The built-in font in _fallback is not in the cache, so it is left to Raylib, which owns
        // it.
        foreach (var s in _cache.Values) Raylib.UnloadFont(s.Font);
        _cache.Clear();
    }
}

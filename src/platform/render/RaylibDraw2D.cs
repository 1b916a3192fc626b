/*
 * Draws the interface through Raylib while its callers work in window units: BeginFrame sets a
 * scale, and the drawing calls turn their coordinates into final pixels with it. Sprites become
 * textures on first use, are refreshed when their version changes and are freed after long disuse.
 * Text is laid out into a shared line list and drawn glyph by glyph. Clips form a stack whose top
 * is the active scissor. While a capture is attached, the calls are noted in it as they are made.
 * BeginFrame has to come before a frame's drawing and EndFrame after it.
 */
using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RImage = Raylib_cs.Image;

namespace ShadowErrands.Platform;

/// <summary>The interface's drawing on Raylib: shapes, pictures with fills, TTF text and clipping.</summary>
public sealed unsafe class RaylibDraw2D : IDraw2D, IDisposable
{
    sealed class SpriteTexture
    {
        public Texture2D Texture;
        public int Version;
        public int LastUsed;
    }

    readonly FontSet _fonts;
    /// <summary>
    /// Keyed by object identity, so two sprites with equal contents still have a texture each.
    /// </summary>
    readonly Dictionary<Sprite, SpriteTexture> _sprites = new(ReferenceEqualityComparer.Instance);
    readonly List<Sprite> _evict = new();
    /// <summary>
    /// Scaled clips, each already cut to the one below it, so the last entry alone gives the
    /// scissor to use.
    /// </summary>
    readonly List<RectF> _clips = new();
    /// <summary>
    /// Scratch list refilled by both DrawText and MeasureText; its contents hold only until the
    /// next call of either.
    /// </summary>
    readonly List<TextLine> _lines = new();
    readonly Metrics _regularMetrics, _boldMetrics;
    readonly Func<RenderTarget, Texture2D?> _targetTexture;
    int _frame;
    float _k = 1;

    RectF S(RectF r) => _k == 1 ? r : new RectF(r.X * _k, r.Y * _k, r.W * _k, r.H * _k);

    public int ScreenWidth { get; private set; } = 1;
    public int ScreenHeight { get; private set; } = 1;

    internal RaylibDraw2D(Log log, Func<RenderTarget, Texture2D?> targetTexture)
    {
        _fonts = new FontSet(log);
        _targetTexture = targetTexture;
        _regularMetrics = new Metrics(_fonts, false);
        _boldMetrics = new Metrics(_fonts, true);
    }

    public bool UsingFallbackFont => _fonts.UsingFallback;

    /// <summary>While set, every Raylib call the interface makes is also written here, for a benchmark to draw again.</summary>
    internal RenderCapture? Recording;

    /// <summary>
    /// Coordinates arrive here already scaled, so a replay does not need _k. Without a recording
    /// the command is not even built, because the null-conditional call skips its argument.
    /// </summary>
    void Record(CaptureOp what, Rectangle rect, RColor color, float f = 0, int n = 0, Vector2 a = default, Vector2 b = default) =>
        Recording?.Add(new CaptureCommand { Op = what, R = rect, Color = color, F = f, N = n, P = a, Q = b });

    /// <summary>
    /// Starts a frame of <paramref name="width"/>×<paramref name="height"/> pixels. A screenshot drawn
    /// larger passes its <paramref name="scale"/>: the interface still sees the window's size and is
    /// drawn scaled up, text rasterised at the larger size.
    /// </summary>
    internal void BeginFrame(int width, int height, float scale = 1)
    {
        // Zero, negative or NaN scales fall back to 1. The reported size goes back to window
        // units: 1920 pixels at scale 2 give a ScreenWidth of 960, and never less than 1.
        _k = scale > 0 ? scale : 1;
        ScreenWidth = Math.Max(1, (int)MathF.Round(width / _k));
        ScreenHeight = Math.Max(1, (int)MathF.Round(height / _k));
        _clips.Clear();
        _frame++;
        // Runs on every 256th frame. A sprite last used on frame 100 is kept at frame 512 (412
        // idle) and freed at 768 (668 idle).
        if ((_frame & 255) == 0) EvictUnused();
    }

    internal void EndFrame()
    {
        // Closes clips that were pushed and not popped; otherwise the scissor would go on cutting
        // whatever is drawn after the interface.
        if (_clips.Count > 0) { Raylib.EndScissorMode(); _clips.Clear(); Record(CaptureOp.Unclip, default, default); }
    }

    /// <summary>
    /// Adding 0.5 before the cast rounds to the nearest byte: 0.5 * 255 + 0.5 is 128. The clamp
    /// comes first because a channel outside 0 to 1 would not fit a byte.
    /// </summary>
    static RColor C(Color c) => new(
        (byte)(MathX.Clamp01(c.R) * 255 + 0.5f), (byte)(MathX.Clamp01(c.G) * 255 + 0.5f),
        (byte)(MathX.Clamp01(c.B) * 255 + 0.5f), (byte)(MathX.Clamp01(c.A) * 255 + 0.5f));

    // A fully clear shape (a faded-out cover) would still be blended over every pixel it covers.
    static bool Clear(Color c) => c.A < 0.5f / 255f;

    public void Rect(RectF r, Color c, float rotationDegrees = 0)
    {
        if (Clear(c)) return;
        r = S(r);
        if (rotationDegrees == 0)
        {
            var rect = new Rectangle(r.X, r.Y, r.W, r.H);
            Raylib.DrawRectangleRec(rect, C(c));
            Record(CaptureOp.Rect, rect, C(c));
        }
        else
        {
            // Raylib puts the origin point at the rectangle's X and Y and turns about it, so the
            // centre with half the size as origin turns the shape in place.
            var turned = new Rectangle(r.X + r.W / 2, r.Y + r.H / 2, r.W, r.H);
            Raylib.DrawRectanglePro(turned, new Vector2(r.W / 2, r.H / 2), rotationDegrees, C(c));
            Record(CaptureOp.TurnedRect, turned, C(c), rotationDegrees, a: new Vector2(r.W / 2, r.H / 2));
        }
    }

    public void RoundedRect(RectF r, float radius, Color c)
    {
        if (Clear(c)) return;
        r = S(r);
        radius *= _k;
        float shortest = MathF.Min(r.W, r.H);
        if (radius <= 0 || shortest <= 0) { Rect(r, c); return; }
        // Raylib takes roundness as a share of half the shorter side: radius 10 on a 100 by 40 box
        // gives 20 / 40 = 0.5. Larger radii stop at 1, where the short ends are half circles.
        float roundness = MathF.Min(1f, 2f * radius / shortest);
        int segments = Math.Clamp((int)(radius / 2), 4, 16);
        var rect = new Rectangle(r.X, r.Y, r.W, r.H);
        Raylib.DrawRectangleRounded(rect, roundness, segments, C(c));
        Record(CaptureOp.Rounded, rect, C(c), roundness, segments);
    }

    public void RectOutline(RectF r, float thickness, Color c)
    {
        if (Clear(c)) return;
        r = S(r);
        var rect = new Rectangle(r.X, r.Y, r.W, r.H);
        Raylib.DrawRectangleLinesEx(rect, thickness * _k, C(c));
        Record(CaptureOp.Outline, rect, C(c), thickness * _k);
    }

    public void Circle(Vector2 center, float radius, Color c)
    {
        if (Clear(c)) return;
        Raylib.DrawCircleV(center * _k, radius * _k, C(c));
        Record(CaptureOp.Circle, default, C(c), radius * _k, a: center * _k);
    }

    public void Line(Vector2 a, Vector2 b, float thickness, Color c)
    {
        if (Clear(c)) return;
        Raylib.DrawLineEx(a * _k, b * _k, thickness * _k, C(c));
        Record(CaptureOp.Line, default, C(c), thickness * _k, a: a * _k, b: b * _k);
    }

    // ---------- pictures ----------

    internal Texture2D TextureFor(Sprite s) => TextureOf(s);

    /// <summary>
    /// Uploads the sprite the first time and refreshes it when its version moved. Each lookup
    /// stamps LastUsed, which holds off eviction, so a texture kept by a caller that stops asking
    /// can be freed under it.
    /// </summary>
    Texture2D TextureOf(Sprite s)
    {
        if (!_sprites.TryGetValue(s, out var t))
        {
            t = new SpriteTexture { Texture = Upload(s), Version = s.Version };
            _sprites.Add(s, t);
        }
        else if (t.Version != s.Version)
        {
            // Overwrites the existing texture in place, so the pixels must still have the width,
            // height and format it was made with.
            fixed (byte* p = s.Pixels) Raylib.UpdateTexture(t.Texture, p);
            t.Version = s.Version;
        }
        t.LastUsed = _frame;
        return t.Texture;
    }

    static Texture2D Upload(Sprite s)
    {
        Texture2D tex;
        fixed (byte* p = s.Pixels)
        {
            // The image only borrows the pinned pixels. Raylib copies them to the graphics card
            // inside the call, so the pin can end with the block and the image must not be
            // unloaded.
            var img = new RImage { Data = p, Width = s.Width, Height = s.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(img);
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    void EvictUnused()
    {
        _evict.Clear();
        foreach (var (sprite, t) in _sprites)
            if (_frame - t.LastUsed > 600) _evict.Add(sprite);
        foreach (var s in _evict)
        {
            Raylib.UnloadTexture(_sprites[s].Texture);
            _sprites.Remove(s);
        }
    }

    /// <summary>
    /// Draws the sprite as one quad, cropped by the fill and turned about the full rectangle's
    /// centre. A partial radial fill goes to RadialFill; a complete one is an ordinary quad.
    /// </summary>
    public void Image(Sprite sprite, RectF r, Color tint, FillMethod fill = FillMethod.None, float fillAmount = 1, float rotationDegrees = 0)
    {
        if (Clear(tint)) return;
        r = S(r);
        if (r.W <= 0 || r.H <= 0) return;
        float amount = fill == FillMethod.None ? 1f : MathX.Clamp01(fillAmount);
        if (amount <= 0) return;
        var tex = TextureOf(sprite);
        var col = C(tint);
        var centre = r.Center;
        float cos = MathF.Cos(rotationDegrees * MathX.Deg2Rad), sin = MathF.Sin(rotationDegrees * MathX.Deg2Rad);
        Vector2 Turn(Vector2 p)
        {
            if (rotationDegrees == 0) return p;
            var d = p - centre;
            return centre + new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
        }

        if (fill == FillMethod.Radial360 && amount < 1f)
        {
            RadialFill(tex, r, col, amount, cos, sin);
            return;
        }
        // u/v of the visible part: horizontal fills grow from the left, vertical from the bottom.
        float u0 = 0, u1 = 1, v0 = 0, v1 = 1;
        var d0 = new Vector2(r.X, r.Y);
        var d1 = new Vector2(r.Right, r.Bottom);
        // Position and texture coordinate are cut by the same share, so the picture is cropped and
        // not squeezed. An amount of 0.25 on a 200 wide box leaves 50 pixels showing u from 0 to
        // 0.25; vertically, v runs from 0.75 to 1.
        if (fill == FillMethod.Horizontal) { u1 = amount; d1.X = r.X + r.W * amount; }
        else if (fill == FillMethod.Vertical) { v0 = 1 - amount; d0.Y = r.Bottom - r.H * amount; }
        int start = BeginQuads();
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        Rlgl.Normal3f(0, 0, 1);
        Emit(Turn(new Vector2(d0.X, d0.Y)), u0, v0);
        Emit(Turn(new Vector2(d0.X, d1.Y)), u0, v1);
        Emit(Turn(new Vector2(d1.X, d1.Y)), u1, v1);
        Emit(Turn(new Vector2(d1.X, d0.Y)), u1, v0);
        Rlgl.End();
        Rlgl.SetTexture(0);
        EndQuads(start, tex, col);
    }

    /// <summary>
    /// Index the next recorded corner will have; EndQuads uses it to find the corners Emit added in
    /// between.
    /// </summary>
    int BeginQuads() => Recording?.Corners.Count ?? 0;

    void EndQuads(int start, Texture2D tex, RColor col)
    {
        if (Recording == null) return;
        Recording.Texture(tex, TextureFilter.Bilinear, TextureWrap.Clamp);
        Recording.Geometry(0, tex.Id, col, start, 2);
        Recording.InterfaceCalls++;
    }

    /// <summary>
    /// The texture coordinate goes first because rlgl attaches the current one to each vertex as it
    /// is given.
    /// </summary>
    void Emit(Vector2 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
        Recording?.Corners.Add((new Vector3(p, 0), new Vector2(u, v)));
    }

    /// <summary>A pie cut of the picture, from the top, clockwise, by <paramref name="amount"/> of a turn.</summary>
    void RadialFill(Texture2D tex, RectF r, RColor col, float amount, float cos, float sin)
    {
        var c = r.Center;
        float hw = r.W / 2, hh = r.H / 2;
        float end = amount * MathF.Tau;
        // Corners sit at these angles (clockwise from straight up); the edges between them are straight.
        float a1 = MathF.Atan2(hw, hh);
        // Room for the start, up to four corners and the end, added in rising order. For a square
        // a1 is 45 degrees, so half a turn gives 0, 45, 135 and 180: three slices, each with a
        // straight outer edge.
        Span<float> angles = stackalloc float[6];
        int n = 0;
        angles[n++] = 0;
        if (a1 < end) angles[n++] = a1;
        if (MathF.PI - a1 < end) angles[n++] = MathF.PI - a1;
        if (MathF.PI + a1 < end) angles[n++] = MathF.PI + a1;
        if (MathF.Tau - a1 < end) angles[n++] = MathF.Tau - a1;
        angles[n++] = end;
        // Textured batches only keep their texture in quad mode: each slice is a quad with a repeated corner.
        int start = BeginQuads();
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        for (int i = 0; i + 1 < n; i++)
        {
            var p0 = Edge(angles[i]);
            var p1 = Edge(angles[i + 1]);
            // Counter-clockwise on screen: centre, later point, earlier point.
            Vertex(c); Vertex(p1); Vertex(p0); Vertex(p0);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        EndQuads(start, tex, col);

        // Follows the ray at this angle to whichever side it meets first. Straight up dx is 0, so
        // the width sets no limit and the distance is hh; the 1e-6 tests avoid dividing by zero.
        Vector2 Edge(float a)
        {
            float dx = MathF.Sin(a), dy = -MathF.Cos(a);
            float t = MathF.Min(MathF.Abs(dx) > 1e-6f ? hw / MathF.Abs(dx) : float.MaxValue,
                                MathF.Abs(dy) > 1e-6f ? hh / MathF.Abs(dy) : float.MaxValue);
            return c + new Vector2(dx * t, dy * t);
        }

        // Texture coordinates come from the point before turning, so the picture turns with its
        // outline. Image has already refused empty rectangles, so the divisors are above zero.
        void Vertex(Vector2 p)
        {
            var d = p - c;
            var q = c + new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
            Emit(q, (p.X - r.X) / r.W, (p.Y - r.Y) / r.H);
        }
    }

    public void Target(RenderTarget target, RectF r, Color tint)
    {
        if (Clear(tint)) return;
        r = S(r);
        var tex = _targetTexture(target);
        if (tex == null) return;
        var t = tex.Value;
        // Render textures are stored upside down.
        var source = new Rectangle(0, 0, t.Width, -t.Height);
        var rect = new Rectangle(r.X, r.Y, r.W, r.H);
        Raylib.DrawTexturePro(t, source, rect, Vector2.Zero, 0, C(tint));
        if (Recording == null) return;
        Recording.Texture(t, TextureFilter.Bilinear);
        Recording.Add(new CaptureCommand { Op = CaptureOp.Picture, Id = t.Id, S = source, R = rect, Color = C(tint) });
    }

    // ---------- text ----------

    sealed class Metrics : IGlyphMetrics
    {
        readonly FontSet _fonts;
        readonly bool _bold;
        public Metrics(FontSet fonts, bool bold) { _fonts = fonts; _bold = bold; }
        /// <summary>
        /// The same sum DrawText uses to move its pen, so line widths from the layout match what is
        /// drawn.
        /// </summary>
        public float Advance(int codepoint, float size)
        {
            var (_, scale, sized) = _fonts.Get(_bold, size);
            return FontSet.BaseAdvance(sized, codepoint) * scale;
        }
    }

    public void Text(string text, RectF r, float size, Color c, TextAlign align = TextAlign.MiddleCenter, bool wrap = false) =>
        DrawText(text, S(r), size * _k, c, align, wrap, false);

    public void Text(string text, RectF r, float size, Color c, TextAlign align, bool wrap, bool bold) =>
        DrawText(text, S(r), size * _k, c, align, wrap, bold);

    public void Text(string text, RectF r, float size, Color c, TextAlign align, bool wrap, bool bold, int visible) =>
        DrawText(text, S(r), size * _k, c, align, wrap, bold, visible);

    /// <summary>
    /// Works in final pixels, as the Text overloads have scaled the box and size. The whole text is
    /// laid out even when only part is visible, so lines do not shift as more characters appear.
    /// </summary>
    void DrawText(string text, RectF r, float size, Color c, TextAlign align, bool wrap, bool bold, int visible = int.MaxValue)
    {
        if (string.IsNullOrEmpty(text) || size <= 0.5f || visible <= 0 || Clear(c)) return;
        var metrics = bold ? _boldMetrics : _regularMetrics;
        TextLayout.Lines(text, size, wrap, r.W, metrics, _lines);
        var (_, scale, sized) = _fonts.Get(bold, size);
        var tint = C(c);
        for (int li = 0; li < _lines.Count; li++)
        {
            var line = _lines[li];
            var pos = TextLayout.LinePosition(r, align, size, li, _lines.Count, line.Width);
            // Whole pixels keep small text crisp.
            float x = MathF.Round(pos.X), y = MathF.Round(pos.Y);
            // visible counts from the start of the string, not of the line: with 8 and lines
            // starting at 0 and 6, the second line shows two characters.
            for (int i = line.Start; i < line.Start + line.Length && i < visible; i++)
            {
                int cp = text[i];
                float adv = FontSet.BaseAdvance(sized, cp) * scale;
                if (cp != ' ' && cp != '\t')
                {
                    // Only the drawn position is rounded while x keeps its fraction: advances of
                    // 5.4 place glyphs at 0, 5, 11 and 16, where rounding every advance would
                    // drift to 15.
                    _fonts.Draw(sized, cp, new Vector2(MathF.Round(x), y), size, tint);
                    if (Recording != null) RecordGlyph(sized, cp, new Vector2(MathF.Round(x), y), size, tint);
                }
                x += adv;
            }
        }
    }

    void RecordGlyph(FontSet.Sized sized, int cp, Vector2 at, float size, RColor tint)
    {
        uint id = sized.Font.Texture.Id;
        if (!Recording!.Fonts.ContainsKey(id)) Recording.Fonts[id] = (sized.Font, sized.File, sized.BasePixels, _fonts.Codepoints);
        Recording.Add(new CaptureCommand { Op = CaptureOp.Glyph, Id = id, N = cp, P = at, F = size, Color = tint });
    }

    public Vector2 MeasureText(string text, float size) => MeasureText(text, size, false);

    /// <summary>
    /// The result is in interface units, as _k is not applied here.
    /// </summary>
    public Vector2 MeasureText(string text, float size, bool bold)
    {
        if (string.IsNullOrEmpty(text) || size <= 0) return Vector2.Zero;
        return TextLayout.Measure(text, size, bold ? _boldMetrics : _regularMetrics, _lines);
    }

    // ---------- clipping ----------

    public void PushClip(RectF r)
    {
        r = S(r);
        // A nested clip can only shrink its parent. Raylib's scissor mode does not nest, so
        // PopClip has to set the previous rectangle again.
        var clip = _clips.Count > 0 ? RectF.Intersect(_clips[^1], r) : r;
        _clips.Add(clip);
        Scissor(clip);
    }

    public void PopClip()
    {
        if (_clips.Count == 0) return;
        _clips.RemoveAt(_clips.Count - 1);
        if (_clips.Count == 0) { Raylib.EndScissorMode(); Record(CaptureOp.Unclip, default, default); }
        else Scissor(_clips[^1]);
    }

    void Scissor(RectF r)
    {
        // Rounded outwards so partly covered edge pixels still show: 10.4 to 20.2 becomes 10 to
        // 21, a width of 11. An empty clip gets size 0, which lets nothing through.
        int x0 = (int)MathF.Floor(r.X), y0 = (int)MathF.Floor(r.Y);
        int x1 = (int)MathF.Ceiling(r.Right), y1 = (int)MathF.Ceiling(r.Bottom);
        int w = Math.Max(0, x1 - x0), h = Math.Max(0, y1 - y0);
        Raylib.BeginScissorMode(x0, y0, w, h);
        Record(CaptureOp.Clip, new Rectangle(x0, y0, w, h), default);
    }

    public void Dispose()
    {
        foreach (var t in _sprites.Values) Raylib.UnloadTexture(t.Texture);
        _sprites.Clear();
        _fonts.Dispose();
    }
}

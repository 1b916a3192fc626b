/*
 * Gives the interface tests a shared starting point: a world with a set screen size, a scripted
 * input device and a canvas, with helpers to find a component's centre and click there. It also
 * holds a drawing target that turns each draw call into a record, so a test can inspect what was
 * drawn and in which order without a real renderer.
 */
using System.Numerics;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Platform.UI;

/// <summary>A headless world with a scripted pointer and one canvas, plus a drawing recorder.</summary>
public static class UiFixture
{
    public static (World world, ScriptedInput input, Canvas canvas) NewCanvasWorld(int width = 1280, int height = 720)
    {
        var w = Harness.NewWorld();
        // The screen size is set before the canvas is created, so the canvas never sees another
        // size.
        SetScreen(w, width, height);
        var input = new ScriptedInput();
        w.Input.Device = input;
        var canvas = Gui.Canvas(w, "Canvas");
        return (w, input, canvas);
    }

    public static void SetScreen(World w, int width, int height)
    {
        // Works only for a world whose host is a NullHost; with another host the cast throws.
        var host = (NullHost)w.Host;
        host.ScreenWidth = width;
        host.ScreenHeight = height;
    }

    /// <summary>
    /// In screen coordinates, as the pointer uses them. The component's object must have a
    /// rectangle.
    /// </summary>
    public static Vector2 CenterOf(Component c) => c.Owner.Rect()!.ScreenRect.Center;

    /// <summary>Taps the left button at a point: press on one frame, release on the next.</summary>
    public static void ClickAt(this World w, ScriptedInput input, Vector2 at)
    {
        input.Click(at);
        // Both halves of the click have been handled on return, so callers can check its effects
        // straight away.
        w.RunFrames(2);
    }
}

/// <summary>Records what an interface draws, in order.</summary>
public sealed class RecordingDraw : IDraw2D
{
    public readonly record struct Call(string Kind, RectF Rect, Color Color, string? Text = null, float Size = 0, float Rotation = 0);

    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;
    public readonly List<Call> Calls = new();
    /// <summary>
    /// Pushes minus pops so far. It is 0 again after balanced clipping and goes negative after a
    /// pop too many.
    /// </summary>
    public int ClipDepth { get; private set; }

    public void Rect(RectF r, Color c, float rotationDegrees = 0) => Calls.Add(new("rect", r, c, Rotation: rotationDegrees));
    public void RoundedRect(RectF r, float radius, Color c) => Calls.Add(new("rounded", r, c));
    public void RectOutline(RectF r, float thickness, Color c) => Calls.Add(new("outline", r, c));
    /// <summary>
    /// Stored as the square around the circle: centre (50, 50) with radius 10 becomes a rectangle
    /// at (40, 40) of size 20 by 20.
    /// </summary>
    public void Circle(Vector2 center, float radius, Color c) =>
        Calls.Add(new("circle", new RectF(center.X - radius, center.Y - radius, 2 * radius, 2 * radius), c));
    /// <summary>
    /// The rectangle holds the start point and the offset to the end, so its width or height is
    /// negative for a line running left or towards smaller y.
    /// </summary>
    public void Line(Vector2 a, Vector2 b, float thickness, Color c) => Calls.Add(new("line", new RectF(a.X, a.Y, b.X - a.X, b.Y - a.Y), c));
    public void Image(Sprite sprite, RectF r, Color tint, FillMethod fill = FillMethod.None, float fillAmount = 1, float rotationDegrees = 0) =>
        Calls.Add(new("image", r, tint, Rotation: rotationDegrees));
    public void Target(RenderTarget target, RectF r, Color tint) => Calls.Add(new("target", r, tint));
    public void Text(string text, RectF r, float size, Color c, TextAlign align = TextAlign.MiddleCenter, bool wrap = false) =>
        Calls.Add(new("text", r, c, text, size));
    /// <summary>
    /// A simple rule in place of a font, half the size per character and one line high, which makes
    /// widths easy to predict: four characters at size 20 measure 40 by 20.
    /// </summary>
    public Vector2 MeasureText(string text, float size) => new(text.Length * size * 0.5f, size);
    public void PushClip(RectF r) => ClipDepth++;
    public void PopClip() => ClipDepth--;
}

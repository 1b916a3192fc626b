using System.Numerics;

namespace ShadowErrands.Platform;

/// <summary>
/// The root of an interface tree. Lays its children out on a reference resolution scaled to the
/// window, matching width and height by <see cref="MatchWidthOrHeight"/> (half and half by default),
/// so the layout fills any window. Draws its tree in hierarchy order; hit tests the reverse way.
/// </summary>
public sealed class Canvas : Component, IDrawable2D
{
    public const int DefaultReferenceWidth = 1280, DefaultReferenceHeight = 720;

    int _sortOrder;
    /// <summary>Higher draws later, on top, and is hit first.</summary>
    public int SortOrder
    {
        get => _sortOrder;
        set { if (_sortOrder == value) return; _sortOrder = value; if (IsAttached) World.UIEvents.CanvasOrderChanged(); }
    }

    int _refW, _refH;
    /// <summary>The layout's design size; the host's reference resolution unless set here.</summary>
    public Vector2 ReferenceResolution
    {
        get
        {
            if (_refW > 0 && _refH > 0) return new Vector2(_refW, _refH);
            var h = World.Host;
            if (h.ReferenceWidth > 0 && h.ReferenceHeight > 0) return new Vector2(h.ReferenceWidth, h.ReferenceHeight);
            return new Vector2(DefaultReferenceWidth, DefaultReferenceHeight);
        }
    }

    public void SetReferenceResolution(int width, int height)
    {
        if (width > 0 && height > 0) { _refW = width; _refH = height; }
    }

    /// <summary>0 matches the width, 1 the height; between blends them logarithmically.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    internal int RegistrationStamp;

    public override void OnEnable()
    {
        World.Drawables.Add(this);
        World.UIEvents.AddCanvas(this);
    }

    public override void OnDisable()
    {
        World.Drawables.Remove(this);
        World.UIEvents.RemoveCanvas(this);
    }

    // ---------- scale ----------

    int ScreenW => Math.Max(1, World.Host.ScreenWidth);
    int ScreenH => Math.Max(1, World.Host.ScreenHeight);

    /// <summary>Screen pixels per canvas unit. A window of no size counts as one pixel, so this stays finite.</summary>
    public float ScaleFactor => ComputeScale(ScreenW, ScreenH);

    internal float ComputeScale(int screenW, int screenH)
    {
        var r = ReferenceResolution;
        float w = MathF.Max(1, screenW), h = MathF.Max(1, screenH);
        float match = MathX.Clamp01(MatchWidthOrHeight);
        float logW = MathF.Log2(w / r.X), logH = MathF.Log2(h / r.Y);
        return MathF.Pow(2, logW + (logH - logW) * match);
    }

    /// <summary>The canvas in its own units: lower-left at the origin.</summary>
    public UIBox CanvasBox => BoxFor(ScreenW, ScreenH);
    public Vector2 Size => CanvasBox.Size;

    UIBox BoxFor(int screenW, int screenH)
    {
        float k = ComputeScale(screenW, screenH);
        return new UIBox(Vector2.Zero, new Vector2(MathF.Max(1, screenW) / k, MathF.Max(1, screenH) / k));
    }

    public Matrix3x2 CanvasToScreen() => CanvasToScreen(ScaleFactor, ScreenH);

    /// <summary>Canvas units (y up) to pixels (y down).</summary>
    internal static Matrix3x2 CanvasToScreen(float k, int screenH) => new(k, 0, 0, -k, 0, MathF.Max(1, screenH));

    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        float k = ScaleFactor;
        return new Vector2(screen.X / k, (ScreenH - screen.Y) / k);
    }

    public Vector2 CanvasToScreenPoint(Vector2 canvasPoint) => Vector2.Transform(canvasPoint, CanvasToScreen());

    /// <summary>Axis-aligned screen bounds of a box under a local-to-screen matrix.</summary>
    internal static RectF Bounds(in Matrix3x2 m, in UIBox b)
    {
        var p0 = Vector2.Transform(b.Min, m);
        var p1 = Vector2.Transform(new Vector2(b.Max.X, b.Min.Y), m);
        var p2 = Vector2.Transform(b.Max, m);
        var p3 = Vector2.Transform(new Vector2(b.Min.X, b.Max.Y), m);
        float x0 = MathF.Min(MathF.Min(p0.X, p1.X), MathF.Min(p2.X, p3.X));
        float x1 = MathF.Max(MathF.Max(p0.X, p1.X), MathF.Max(p2.X, p3.X));
        float y0 = MathF.Min(MathF.Min(p0.Y, p1.Y), MathF.Min(p2.Y, p3.Y));
        float y1 = MathF.Max(MathF.Max(p0.Y, p1.Y), MathF.Max(p2.Y, p3.Y));
        return new RectF(x0, y0, x1 - x0, y1 - y0);
    }

    // ---------- drawing ----------

    public void Draw(IDraw2D g)
    {
        if (!IsActiveAndEnabled) return;
        int w = Math.Max(1, g.ScreenWidth), h = Math.Max(1, g.ScreenHeight);
        var toScreen = CanvasToScreen(ComputeScale(w, h), h);
        DrawNode(Owner, Matrix3x2.Identity, BoxFor(w, h), 1f, toScreen, g, true);
    }

    void DrawNode(SceneObject o, in Matrix3x2 parentToCanvas, in UIBox parentBox, float parentAlpha,
        in Matrix3x2 canvasToScreen, IDraw2D g, bool isRoot)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        var comps = o._components;
        UIRect? rect = null; CanvasGroup? group = null; RectMask? mask = null;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c._destroyed) continue;
            if (c is UIRect r) rect = r;
            else if (c is CanvasGroup cg) { if (cg.Enabled) group = cg; }
            else if (c is RectMask rm) { if (rm.Enabled) mask = rm; }
            else if (!isRoot && c is Canvas) return;   // a nested canvas draws itself
        }

        Matrix3x2 m; UIBox box;
        if (isRoot) { m = parentToCanvas; box = parentBox; }
        else if (rect != null) { m = rect.Layout(parentBox, out box) * parentToCanvas; }
        else { m = parentToCanvas; box = parentBox; }

        float alpha = parentAlpha;
        if (group != null) alpha *= MathX.Clamp01(group.Alpha);
        if (alpha <= 0f) return;

        var args = new UIDrawArgs(m * canvasToScreen, box, alpha);
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic gr && gr.Enabled && !gr._destroyed) gr.DrawWith(g, args);
        // The control chosen by keys or pad wears a clear ring, not only a tint.
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Selectable s && s.IsSelected)
            {
                float k = MathF.Max(1f, args.PixelScale);
                g.RectOutline(args.ScreenBounds.Inflate(4f * k), 3f * k, World.UIEvents.FocusOutline.WithAlpha(alpha));
                break;
            }

        var children = o.Transform._children;
        if (children.Count == 0) return;
        if (mask != null) g.PushClip(args.ScreenBounds);
        for (int i = 0; i < children.Count; i++)
            DrawNode(children[i].Owner, m, box, alpha, canvasToScreen, g, false);
        if (mask != null) g.PopClip();
    }

    // ---------- hit testing ----------

    /// <summary>The topmost raycast target under a screen point, in reverse draw order.</summary>
    public Graphic? Raycast(Vector2 screen)
    {
        if (!IsActiveAndEnabled) return null;
        var toScreen = CanvasToScreen();
        if (!Matrix3x2.Invert(toScreen, out var toCanvas)) return null;
        var p = Vector2.Transform(screen, toCanvas);
        return HitNode(Owner, Matrix3x2.Identity, CanvasBox, p, true);
    }

    static Graphic? HitNode(SceneObject o, in Matrix3x2 parentToCanvas, in UIBox parentBox, Vector2 canvasPoint, bool isRoot)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return null;
        var comps = o._components;
        UIRect? rect = null; RectMask? mask = null;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c._destroyed) continue;
            if (c is UIRect r) rect = r;
            else if (c is CanvasGroup cg) { if (cg.Enabled && !cg.BlocksRaycasts) return null; }
            else if (c is RectMask rm) { if (rm.Enabled) mask = rm; }
            else if (!isRoot && c is Canvas) return null;
        }

        Matrix3x2 m; UIBox box;
        if (isRoot) { m = parentToCanvas; box = parentBox; }
        else if (rect != null) { m = rect.Layout(parentBox, out box) * parentToCanvas; }
        else { m = parentToCanvas; box = parentBox; }

        bool invertible = Matrix3x2.Invert(m, out var inv);
        var local = invertible ? Vector2.Transform(canvasPoint, inv) : default;

        var children = o.Transform._children;
        if (mask == null || (invertible && box.Contains(local)))
        {
            for (int i = children.Count - 1; i >= 0; i--)
            {
                var hit = HitNode(children[i].Owner, m, box, canvasPoint, false);
                if (hit != null) return hit;
            }
        }
        if (!invertible) return null;
        for (int i = comps.Count - 1; i >= 0; i--)
            if (comps[i] is Graphic gr && gr.Enabled && !gr._destroyed && gr.RaycastTarget && gr.HitTest(local, box))
                return gr;
        return null;
    }
}

/// <summary>What a graphic needs to draw itself: its local-to-screen matrix, its box and the inherited alpha.</summary>
public readonly struct UIDrawArgs
{
    public readonly Matrix3x2 ToScreen;
    public readonly UIBox Box;
    public readonly float Alpha;

    public UIDrawArgs(Matrix3x2 toScreen, UIBox box, float alpha) { ToScreen = toScreen; Box = box; Alpha = alpha; }

    /// <summary>Pixels per canvas unit along the object's own y axis (text size follows it).</summary>
    public float PixelScale => new Vector2(ToScreen.M21, ToScreen.M22).Length();

    public RectF ScreenBounds => Canvas.Bounds(ToScreen, Box);

    public Vector2 ToScreenPoint(Vector2 local) => Vector2.Transform(local, ToScreen);

    /// <summary>
    /// The box on screen as an unrotated rectangle around its centre, plus the rotation to apply about
    /// that centre in screen degrees (clockwise positive, as y points down).
    /// </summary>
    public RectF ScreenRect(out float rotationDegrees) => RectOf(Box, out rotationDegrees);

    public RectF RectOf(in UIBox local, out float rotationDegrees)
    {
        var m = ToScreen;
        float sx = new Vector2(m.M11, m.M12).Length(), sy = new Vector2(m.M21, m.M22).Length();
        rotationDegrees = MathF.Atan2(m.M12, m.M11) * MathX.Rad2Deg;
        if (MathF.Abs(rotationDegrees) < 1e-3f) rotationDegrees = 0;
        var c = Vector2.Transform(local.Center, m);
        float w = local.Size.X * sx, h = local.Size.Y * sy;
        return new RectF(c.X - w / 2, c.Y - h / 2, w, h);
    }
}

using System.Numerics;

namespace ShadowErrands.Platform;

/// <summary>A corner, edge midpoint or centre of a parent rectangle, used as anchor and pivot.</summary>
public enum Anchor { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>
/// A rectangle in the local frame of an interface object: canvas units, y up, <see cref="Min"/> is
/// the lower-left corner.
/// </summary>
public readonly record struct UIBox(Vector2 Min, Vector2 Size)
{
    public Vector2 Max => Min + Size;
    public Vector2 Center => Min + Size * 0.5f;
    public bool Contains(Vector2 p) => p.X >= Min.X && p.X < Min.X + Size.X && p.Y >= Min.Y && p.Y < Min.Y + Size.Y;
}

/// <summary>
/// Where a rectangle sits in its parent: anchors and pivot as fractions of the parent (0,0 lower
/// left, 1,1 upper right), the pivot's offset from the anchor point, and the size beyond the
/// anchors' span. Canvas units, y up: at a top anchor a negative y moves down.
/// </summary>
public readonly record struct UIPlace(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position, Vector2 Size)
{
    public static Vector2 PointOf(Anchor a) => a switch
    {
        Anchor.TopLeft => new(0, 1),
        Anchor.Top => new(0.5f, 1),
        Anchor.TopRight => new(1, 1),
        Anchor.Left => new(0, 0.5f),
        Anchor.Center => new(0.5f, 0.5f),
        Anchor.Right => new(1, 0.5f),
        Anchor.BottomLeft => new(0, 0),
        Anchor.Bottom => new(0.5f, 0),
        _ => new(1, 0),
    };

    /// <summary>A fixed-size box whose anchor and pivot are the same point of the parent, offset by (x, y).</summary>
    public static UIPlace At(Anchor anchor, float x, float y, float width, float height)
    {
        var p = PointOf(anchor);
        return new UIPlace(p, p, p, new Vector2(x, y), new Vector2(width, height));
    }

    public static UIPlace Center(float width, float height, float x = 0, float y = 0) => At(Anchor.Center, x, y, width, height);

    /// <summary>Covers the whole parent.</summary>
    public static UIPlace Fill => new(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);

    /// <summary>Covers the parent less a margin on each side.</summary>
    public static UIPlace Inset(float left, float top, float right, float bottom) =>
        new(Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2((left - right) / 2, (bottom - top) / 2),
            new Vector2(-(left + right), -(top + bottom)));

    public static UIPlace Inset(float margin) => Inset(margin, margin, margin, margin);

    /// <summary>Covers a fraction of the parent: corners given as fractions, y up.</summary>
    public static UIPlace Stretch(float minX, float minY, float maxX, float maxY) =>
        new(new Vector2(minX, minY), new Vector2(maxX, maxY), new Vector2(0.5f), Vector2.Zero, Vector2.Zero);

    /// <summary>A full-width band of fixed height along the top or bottom edge.</summary>
    public static UIPlace Band(bool top, float height, float offset = 0) => top
        ? new(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -offset), new Vector2(0, height))
        : new(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, offset), new Vector2(0, height));
}

/// <summary>
/// The rectangle of an interface object, laid out in its parent's rectangle (or the canvas).
/// Scale and rotation are the object's transform (local scale, rotation about z), applied about the
/// pivot and inherited by children, so tweens of a transform's scale move interface objects too.
/// </summary>
public sealed class UIRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f);
    /// <summary>Offset of the pivot from the anchor reference point, canvas units, y up.</summary>
    public Vector2 AnchoredPosition { get; set; }
    /// <summary>Size beyond the distance between the anchors (the full size when both anchors meet).</summary>
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    public Vector3 Scale
    {
        get => Transform.LocalScale;
        set => Transform.LocalScale = value;
    }

    float _rotation;
    Quaternion _rotationSeen = Quaternion.Identity;

    /// <summary>Degrees about the screen's normal, counter-clockwise as seen.</summary>
    public float Rotation
    {
        get
        {
            var q = Transform.LocalRotation;
            if (q != _rotationSeen)
            {
                // Someone turned the transform directly: read the angle back, keeping it signed.
                _rotation = 2f * MathF.Atan2(q.Z, q.W) * MathX.Rad2Deg;
                if (_rotation > 180f) _rotation -= 360f;
                if (_rotation < -180f) _rotation += 360f;
                _rotationSeen = q;
            }
            return _rotation;
        }
        set
        {
            _rotation = value;
            Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * MathX.Deg2Rad);
            _rotationSeen = Transform.LocalRotation;
        }
    }

    public UIRect Apply(UIPlace p)
    {
        AnchorMin = p.AnchorMin; AnchorMax = p.AnchorMax; Pivot = p.Pivot;
        AnchoredPosition = p.Position; SizeDelta = p.Size;
        return this;
    }

    /// <summary>Lays this rectangle out in a parent box: its own box (pivot at the origin) and its local-to-parent matrix.</summary>
    internal Matrix3x2 Layout(in UIBox parent, out UIBox box)
    {
        var aMin = parent.Min + AnchorMin * parent.Size;
        var aMax = parent.Min + AnchorMax * parent.Size;
        var size = aMax - aMin + SizeDelta;
        var pivotPos = aMin + (aMax - aMin) * Pivot + AnchoredPosition;
        box = new UIBox(-size * Pivot, size);
        var s = Transform.LocalScale;
        var m = Matrix3x2.CreateScale(s.X, s.Y);
        float rot = Rotation;
        if (rot != 0) m *= Matrix3x2.CreateRotation(rot * MathX.Deg2Rad);
        m.M31 += pivotPos.X; m.M32 += pivotPos.Y;
        return m;
    }

    /// <summary>The canvas this rectangle is laid out in, if any.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                var c = t.Owner.GetComponent<Canvas>();
                if (c != null) return c;
            }
            return GetComponent<Canvas>();
        }
    }

    /// <summary>The frame this rectangle is laid out in: parent-to-canvas matrix, parent box and canvas.</summary>
    /// <returns>False for a canvas object itself, whose rectangle is the whole canvas.</returns>
    internal bool ParentFrame(out Matrix3x2 parentToCanvas, out UIBox parentBox, out Canvas? canvas)
    {
        parentToCanvas = Matrix3x2.Identity;
        if (GetComponent<Canvas>() is { } own)
        {
            canvas = own;
            parentBox = own.CanvasBox;
            return false;
        }
        for (var t = Transform.Parent; t != null; t = t.Parent)
        {
            var p = t.Owner;
            if (p.GetComponent<Canvas>() is { } c)
            {
                canvas = c;
                parentBox = c.CanvasBox;
                return true;
            }
            if (p.GetComponent<UIRect>() is { } r)
            {
                parentToCanvas = r.ToCanvas(out parentBox, out canvas);
                return true;
            }
        }
        // Not under a canvas: lay out against the screen at scale 1.
        canvas = null;
        var host = Owner.World.Host;
        parentBox = new UIBox(Vector2.Zero, new Vector2(MathF.Max(1, host.ScreenWidth), MathF.Max(1, host.ScreenHeight)));
        return true;
    }

    /// <summary>Local-to-canvas matrix and own box, walking up to the canvas (for queries outside the draw pass).</summary>
    internal Matrix3x2 ToCanvas(out UIBox box, out Canvas? canvas)
    {
        if (!ParentFrame(out var parentM, out var parentBox, out canvas)) { box = parentBox; return Matrix3x2.Identity; }
        return Layout(parentBox, out box) * parentM;
    }

    Matrix3x2 CanvasToScreen(Canvas? canvas) =>
        canvas != null ? canvas.CanvasToScreen() : Platform.Canvas.CanvasToScreen(1f, Owner.World.Host.ScreenHeight);

    Matrix3x2 ToScreen(out UIBox box)
    {
        var m = ToCanvas(out box, out var canvas);
        return m * CanvasToScreen(canvas);
    }

    /// <summary>The size in canvas units (before scale).</summary>
    public Vector2 Size { get { ToCanvas(out var b, out _); return b.Size; } }

    /// <summary>The own box, pivot at the origin, canvas units.</summary>
    public UIBox LocalBox { get { ToCanvas(out var b, out _); return b; } }

    /// <summary>The axis-aligned bounds on screen, in pixels (y down).</summary>
    public RectF ScreenRect
    {
        get
        {
            var m = ToScreen(out var box);
            return Platform.Canvas.Bounds(m, box);
        }
    }

    /// <summary>Where the pivot is on screen, in pixels.</summary>
    public Vector2 ScreenPivot => Vector2.Transform(Vector2.Zero, ToScreen(out _));

    /// <summary>Maps a screen point into this rectangle's frame (pivot at the origin); false when the rectangle has no area.</summary>
    public bool ScreenPointToLocal(Vector2 screen, out Vector2 local)
    {
        var m = ToScreen(out _);
        if (!Matrix3x2.Invert(m, out var inv)) { local = default; return false; }
        local = Vector2.Transform(screen, inv);
        return true;
    }

    public bool ContainsScreenPoint(Vector2 screen) => ScreenPointToLocal(screen, out var l) && LocalBox.Contains(l);

    /// <summary>Moves the object so that its pivot lies on a screen point.</summary>
    public void SetScreenPosition(Vector2 screen)
    {
        if (!ParentFrame(out var parentM, out var parentBox, out var canvas)) return;
        if (!Matrix3x2.Invert(parentM * CanvasToScreen(canvas), out var screenToParent)) return;
        var pivotNow = Layout(parentBox, out _).Translation;
        AnchoredPosition += Vector2.Transform(screen, screenToParent) - pivotNow;
    }
}

/// <summary>Draw order among siblings is child order; these change it.</summary>
public static class SiblingExtensions
{
    public static int GetSiblingIndex(this Transform t) => t.Parent?._children.IndexOf(t) ?? 0;

    /// <summary>Moves the transform among its siblings; a root object keeps its place.</summary>
    public static void SetSiblingIndex(this Transform t, int index)
    {
        var p = t.Parent;
        if (p == null) return;
        var list = p._children;
        list.Remove(t);
        list.Insert(Math.Clamp(index, 0, list.Count), t);
    }

    /// <summary>Drawn after (on top of) its siblings.</summary>
    public static void SetAsLastSibling(this Transform t) => t.SetSiblingIndex(int.MaxValue);
    public static void SetAsFirstSibling(this Transform t) => t.SetSiblingIndex(0);

    /// <summary>The object's interface rectangle.</summary>
    public static UIRect? Rect(this SceneObject o) => o.GetComponent<UIRect>();
}

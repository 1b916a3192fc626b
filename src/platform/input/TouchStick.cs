using System.Numerics;

namespace ShadowErrands.Platform;

/// <summary>
/// An on-screen stick: a finger (or the mouse) held inside its circle gives an axis in −1..1, up
/// positive, clamped to the circle and zero inside the dead zone; letting go returns it to 0. While
/// nobody drags it, the movement axes of the input system (keys and the gamepad's left stick) feed
/// the same axis, so game code reads one value whatever the player uses.
/// </summary>
public class TouchStick : Graphic, IPointerDownHandler, IDragHandler, IPointerUpHandler, ITouchOnly
{
    Vector2 _drag;
    bool _dragging;

    /// <summary>Fraction of the radius that reads as centred.</summary>
    public float DeadZone { get; set; } = 0.1f;
    /// <summary>Knob radius as a fraction of the stick's radius.</summary>
    public float KnobSize { get; set; } = 0.4f;
    public Color KnobColor { get; set; } = new(1, 1, 1, 0.85f);
    /// <summary>Feed the axis from the input system's axes while not dragged.</summary>
    public bool UseInputAxes { get; set; } = true;
    public string HorizontalAxis { get; set; } = "Horizontal";
    public string VerticalAxis { get; set; } = "Vertical";

    public TouchStick() { Color = new Color(1, 1, 1, 0.3f); }

    public bool IsDragging => _dragging;

    public Vector2 Axis
    {
        get
        {
            Vector2 v = _dragging ? _drag
                : UseInputAxes && IsActiveAndEnabled ? new Vector2(World.Input.GetAxis(HorizontalAxis), World.Input.GetAxis(VerticalAxis))
                : Vector2.Zero;
            float len = v.Length();
            if (len > 1f) { v /= len; len = 1f; }
            return len < DeadZone ? Vector2.Zero : v;
        }
    }

    public float Horizontal => Axis.X;
    public float Vertical => Axis.Y;

    static float RadiusOf(in UIBox box) => MathF.Min(box.Size.X, box.Size.Y) * 0.5f;

    protected internal override bool HitTest(Vector2 local, in UIBox box)
    {
        float r = RadiusOf(box);
        return r > 0 && Vector2.DistanceSquared(local, box.Center) <= r * r;
    }

    public void OnPointerDown(PointerEvent e)
    {
        e.UseDragThreshold = false;
        _dragging = true;
        Follow(e.Position);
    }

    public void OnDrag(PointerEvent e)
    {
        if (_dragging) Follow(e.Position);
    }

    public void OnPointerUp(PointerEvent e)
    {
        _dragging = false;
        _drag = Vector2.Zero;
    }

    public override void OnDisable()
    {
        _dragging = false;
        _drag = Vector2.Zero;
    }

    void Follow(Vector2 screen)
    {
        var rect = Rect;
        if (rect == null || !rect.ScreenPointToLocal(screen, out var local)) return;
        var box = rect.LocalBox;
        float r = RadiusOf(box);
        if (r <= 0) { _drag = Vector2.Zero; return; }
        var v = (local - box.Center) / r;
        float len = v.Length();
        _drag = len > 1f ? v / len : v;
    }

    protected override void OnDraw(IDraw2D g, in UIDrawArgs args)
    {
        float r = RadiusOf(args.Box);
        float k = args.PixelScale;
        if (r <= 0 || k <= 0) return;
        var center = args.Box.Center;
        var baseColor = FinalColor(args);
        if (baseColor.A > 0) g.Circle(args.ToScreenPoint(center), r * k, baseColor);
        var knob = Final(KnobColor, args.Alpha);
        if (knob.A > 0) g.Circle(args.ToScreenPoint(center + Axis * r * (1 - KnobSize)), r * KnobSize * k, knob);
    }
}

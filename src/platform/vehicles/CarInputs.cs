using System.Numerics;

namespace ShadowErrands.Platform;

/// <summary>
/// An on-screen steering wheel: dragging turns it (the angle follows the finger around the
/// centre), letting go springs it back. <see cref="Steer"/> is the angle over <see cref="MaxAngle"/>, right positive.
/// </summary>
public sealed class SteeringWheelControl : Graphic, IPointerDownHandler, IDragHandler, IPointerUpHandler, ITouchOnly
{
    bool _held;
    /// <summary>
    /// Both in degrees; the pointer angle means something only while the wheel is held, since each
    /// press sets it afresh.
    /// </summary>
    float _angle, _lastPointerAngle;

    /// <summary>Degrees of wheel turn for full steering.</summary>
    public float MaxAngle { get; set; } = 150f;
    /// <summary>Degrees per second it turns back when let go.</summary>
    public float ReturnSpeed { get; set; } = 400f;
    public Color SpokeColor { get; set; } = new(0.15f, 0.15f, 0.18f, 0.9f);

    public SteeringWheelControl() { Color = new Color(0.92f, 0.92f, 0.95f, 0.55f); }

    public bool IsHeld => _held;
    /// <summary>Wheel angle in degrees, clockwise on screen positive.</summary>
    public float Angle { get => _angle; set => _angle = Math.Clamp(value, -MaxAngle, MaxAngle); }
    /// <summary>
    /// An angle of 75 with the default maximum of 150 gives 0.5; the test avoids dividing by zero.
    /// </summary>
    public float Steer => MaxAngle > 0 ? _angle / MaxAngle : 0;

    protected internal override bool HitTest(Vector2 local, in UIBox box)
    {
        // Only the circle that fits the box takes presses, so a touch in a corner of the box
        // misses the wheel.
        float r = MathF.Min(box.Size.X, box.Size.Y) * 0.5f;
        return Vector2.DistanceSquared(local, box.Center) <= r * r;
    }

    public void OnPointerDown(PointerEvent e)
    {
        e.UseDragThreshold = false;
        _held = true;
        // Grabbing the rim anywhere leaves the wheel where it is, because only movement from this
        // starting angle counts.
        _lastPointerAngle = PointerAngle(e.Position);
    }

    public void OnDrag(PointerEvent e)
    {
        if (!_held) return;
        float a = PointerAngle(e.Position);
        // Pointer angles jump between 180 and -180 below the centre, so the shortest difference is
        // added: 170 to -170 turns the wheel by 20, not by -340.
        Angle = _angle + MathX.DeltaAngle(_lastPointerAngle, a);
        // Stored even when the wheel is at its stop, so overshoot does not build up and reversing
        // the finger turns it back at once.
        _lastPointerAngle = a;
    }

    public void OnPointerUp(PointerEvent e) => _held = false;

    /// <summary>
    /// A wheel disabled in mid-drag must not come back still held or turned.
    /// </summary>
    public override void OnDisable() { _held = false; _angle = 0; }

    public override void Update()
    {
        // Unscaled time lets the wheel return even at time scale 0; from 150 degrees at the
        // default speed it takes 0.375 s.
        if (!_held) _angle = MathX.MoveTowards(_angle, 0, ReturnSpeed * Time.UnscaledDeltaTime);
    }

    // Screen y is down, so atan2 of (x, -y) grows clockwise as seen.
    float PointerAngle(Vector2 screen)
    {
        var rect = Rect;
        // Without a rect the offset is zero for each position, so the angle stays constant and
        // dragging turns nothing.
        var c = rect != null ? rect.ScreenRect.Center : screen;
        var d = screen - c;
        // Straight above the centre is 0, right is 90 and left is -90.
        return MathF.Atan2(d.X, -d.Y) * MathX.Rad2Deg;
    }

    protected override void OnDraw(IDraw2D g, in UIDrawArgs args)
    {
        float r = MathF.Min(args.Box.Size.X, args.Box.Size.Y) * 0.5f * args.PixelScale;
        if (r <= 0) return;
        var center = args.ToScreenPoint(args.Box.Center);
        var rim = FinalColor(args);
        var spoke = Final(SpokeColor, args.Alpha);
        g.Circle(center, r, rim);
        g.Circle(center, r * 0.78f, spoke with { A = spoke.A * 0.35f });
        for (int i = 0; i < 3; i++)
        {
            // Same convention as PointerAngle, so the spokes follow the finger: at 0 the first
            // points up, at 90 it points right.
            float a = (_angle + i * 120f) * MathX.Deg2Rad;
            var tip = center + new Vector2(MathF.Sin(a), -MathF.Cos(a)) * r * 0.8f;
            g.Line(center, tip, r * 0.12f, spoke);
        }
        g.Circle(center, r * 0.22f, spoke);
    }
}

/// <summary>Steering wheel plus pedal buttons.</summary>
public sealed class SteeringWheelInput : Component, ICarInput
{
    public SteeringWheelControl? Wheel { get; set; }
    public ControlButton? Gas { get; set; }
    public ControlButton? Brake { get; set; }

    public void Accumulate(ref CarInputState s)
    {
        if (!IsActiveAndEnabled) return;
        if (Wheel != null && Wheel.IsActiveAndEnabled) s.Steer += Wheel.Steer;
        // Gas and brake held together cancel to zero.
        if (Gas != null && Gas.IsHeld) s.Throttle += 1;
        if (Brake != null && Brake.IsHeld) s.Throttle -= 1;
    }
}

/// <summary>Four buttons: left, right, gas and brake (brake reverses from standstill).</summary>
public sealed class ButtonCarInput : Component, ICarInput
{
    public ControlButton? Left { get; set; }
    public ControlButton? Right { get; set; }
    public ControlButton? Gas { get; set; }
    public ControlButton? Brake { get; set; }

    public void Accumulate(ref CarInputState s)
    {
        if (!IsActiveAndEnabled) return;
        if (Left != null && Left.IsHeld) s.Steer -= 1;
        if (Right != null && Right.IsHeld) s.Steer += 1;
        if (Gas != null && Gas.IsHeld) s.Throttle += 1;
        if (Brake != null && Brake.IsHeld) s.Throttle -= 1;
    }
}

/// <summary>Builds the on-screen car controls under an interface parent.</summary>
public static class CarControls
{
    public static SteeringWheelInput SteeringWheel(SceneObject parent, string name = "SteeringWheelControls")
    {
        var root = Gui.Rect(parent, name, UIPlace.Fill);
        var wheel = Gui.Rect(root, "SteeringWheel", UIPlace.At(Anchor.BottomLeft, 150, 150, 220, 220)).Owner.AddComponent<SteeringWheelControl>();
        var input = root.Owner.AddComponent<SteeringWheelInput>();
        input.Wheel = wheel;
        input.Gas = Pedal(root, "Gas", "GO", UIPlace.At(Anchor.BottomRight, -90, 120, 120, 150), InputActions.MoveUp);
        input.Brake = Pedal(root, "Brake", "STOP", UIPlace.At(Anchor.BottomRight, -230, 100, 110, 110), InputActions.MoveDown);
        // The wheel has no keys of its own; these stand for the steering keys in the prompts, and have no size under a finger.
        Pedal(root, "SteerLeft", "", UIPlace.At(Anchor.BottomLeft, 150, 150, 0, 0), InputActions.MoveLeft).PromptName = "Steer left";
        Pedal(root, "SteerRight", "", UIPlace.At(Anchor.BottomLeft, 150, 150, 0, 0), InputActions.MoveRight).PromptName = "Steer right";
        return input;
    }

    public static ButtonCarInput Buttons(SceneObject parent, string name = "ButtonCarControls")
    {
        var root = Gui.Rect(parent, name, UIPlace.Fill);
        var input = root.Owner.AddComponent<ButtonCarInput>();
        input.Left = Pedal(root, "Left", "<", UIPlace.At(Anchor.BottomLeft, 90, 100, 120, 120), InputActions.MoveLeft);
        input.Right = Pedal(root, "Right", ">", UIPlace.At(Anchor.BottomLeft, 230, 100, 120, 120), InputActions.MoveRight);
        input.Gas = Pedal(root, "Gas", "GO", UIPlace.At(Anchor.BottomRight, -90, 120, 120, 150), InputActions.MoveUp);
        input.Brake = Pedal(root, "Brake", "STOP", UIPlace.At(Anchor.BottomRight, -230, 100, 110, 110), InputActions.MoveDown);
        return input;
    }

    static ControlButton Pedal(UIRect parent, string name, string label, UIPlace place, string? action)
    {
        var img = Gui.Panel(parent, name, place, new Color(1, 1, 1, 0.35f), 18);
        var b = img.Owner.AddComponent<ControlButton>();
        b.TargetGraphic = img;
        // Keys already steer through the axes; the action only lights the button up.
        b.Action = action;
        b.PromptName = name switch
        {
            "Gas" => "Accelerate", "Brake" => "Brake / reverse", "Left" => "Steer left", "Right" => "Steer right", _ => null,
        };
        Gui.Label(img, "Text", label, UIPlace.Fill, 26, new Color(0.1f, 0.1f, 0.12f)).RaycastTarget = false;
        return b;
    }
}

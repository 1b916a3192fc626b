/*
 * Assembles interface controls out of scene objects and components. Single elements start in the
 * SceneObject overload of Rect, which creates and places the child; the builder then adds its
 * graphic or behaviour to that same object. Composite controls call the simpler builders for their
 * parts, switch off pointer hits on the parts laid over the hit area, and hand the parts to the
 * behaviour component. The class keeps no state beyond its default colours, so a control lives
 * entirely in the scene tree. The child name "Text" is shared between the builders and LabelOf, so
 * it must change in both or in neither.
 */
using System.Numerics;

namespace ShadowErrands.Platform;

/// <summary>
/// Builds interface objects in one call each, for content code. Every element is a new scene object
/// under <c>parent</c> with a <see cref="UIRect"/> placed by a <see cref="UIPlace"/>; the returned
/// component leads to the rest (<c>.Owner</c>, <c>.Rect</c>).
/// </summary>
public static class Gui
{
    public static readonly Color PanelColor = new(0.1f, 0.12f, 0.16f, 0.85f);
    /// <summary>
    /// Also colours the slider's fill and the toggle's check mark, so changing it affects more than
    /// buttons.
    /// </summary>
    public static readonly Color ButtonColor = new(0.96f, 0.62f, 0.2f);
    public static readonly Color LabelColor = Color.White;

    /// <summary>A root canvas.</summary>
    public static Canvas Canvas(World world, string name, int sortOrder = 0)
    {
        var o = world.CreateObject(name);
        o.AddComponent<UIRect>();
        var c = o.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    /// <summary>An empty rectangle to group and place children.</summary>
    public static UIRect Rect(SceneObject parent, string name, UIPlace place)
    {
        var o = parent.World.CreateObject(name, parent);
        return o.AddComponent<UIRect>().Apply(place);
    }

    /// <summary>
    /// Lets one builder's result serve as the next one's parent: passing an Image or a Button puts
    /// the child under that component's object.
    /// </summary>
    public static UIRect Rect(Component parent, string name, UIPlace place) => Rect(parent.Owner, name, place);

    /// <summary>A solid (optionally rounded) rectangle.</summary>
    public static Image Panel(SceneObject parent, string name, UIPlace place, Color? color = null, float cornerRadius = 0)
    {
        // The image keeps RaycastTarget on, so a panel takes the pointer from whatever lies
        // beneath it. Turn that off on the result for pure decoration.
        var img = Rect(parent, name, place).Owner.AddComponent<Image>();
        img.Color = color ?? PanelColor;
        img.CornerRadius = cornerRadius;
        return img;
    }

    public static Image Panel(Component parent, string name, UIPlace place, Color? color = null, float cornerRadius = 0) =>
        Panel(parent.Owner, name, place, color, cornerRadius);

    /// <summary>A picture; sized to the picture when no size is given.</summary>
    public static Image Image(SceneObject parent, string name, UIPlace place, Sprite? sprite, Color? color = null)
    {
        var img = Rect(parent, name, place).Owner.AddComponent<Image>();
        img.Sprite = sprite;
        img.Color = color ?? Color.White;
        // Equal anchors mark a fixed point, where a zero size would leave nothing to see, so a 64
        // by 32 sprite gives a 64 by 32 rectangle. With stretched anchors a zero size is
        // meaningful (fill the span), and SetNativeSize would collapse it by moving AnchorMax onto
        // AnchorMin.
        if (sprite != null && place.Size == Vector2.Zero && place.AnchorMin == place.AnchorMax) img.SetNativeSize();
        return img;
    }

    public static Image Image(Component parent, string name, UIPlace place, Sprite? sprite, Color? color = null) =>
        Image(parent.Owner, name, place, sprite, color);

    public static Text Label(SceneObject parent, string name, string text, UIPlace place, float size = 28,
        Color? color = null, TextAlign align = TextAlign.MiddleCenter)
    {
        // Text turns its own RaycastTarget off, so a label over a control does not take the
        // control's presses.
        var t = Rect(parent, name, place).Owner.AddComponent<Text>();
        t.Value = text;
        t.FontSize = size;
        t.Color = color ?? LabelColor;
        t.Alignment = align;
        return t;
    }

    public static Text Label(Component parent, string name, string text, UIPlace place, float size = 28,
        Color? color = null, TextAlign align = TextAlign.MiddleCenter) => Label(parent.Owner, name, text, place, size, color, align);

    /// <summary>A button with a rounded background and a centred label (child "Text"; empty text makes none).</summary>
    public static Button Button(SceneObject parent, string name, string text, UIPlace place, Action? onClick = null,
        Color? color = null, float fontSize = 28)
    {
        var img = Panel(parent, name, place, color ?? ButtonColor, 12);
        var b = img.Owner.AddComponent<Button>();
        b.TargetGraphic = img;
        if (onClick != null) b.OnClick.AddListener(onClick);
        // Without a caption no child exists and LabelOf returns null for this button, so callers
        // that change captions later must check for it.
        if (text.Length > 0) Label(img.Owner, "Text", text, UIPlace.Fill, fontSize);
        return b;
    }

    public static Button Button(Component parent, string name, string text, UIPlace place, Action? onClick = null,
        Color? color = null, float fontSize = 28) => Button(parent.Owner, name, text, place, onClick, color, fontSize);

    /// <summary>The label a builder put on a control, if any.</summary>
    public static Text? LabelOf(Component control) => control.Owner.Transform.Find("Text")?.Owner.GetComponent<Text>();

    /// <summary>A horizontal slider: background, fill and handle.</summary>
    public static Slider Slider(SceneObject parent, string name, UIPlace place, float min, float max, float value,
        Action<float>? onChanged = null, bool wholeNumbers = false)
    {
        // The background stays the slider's one hit target and carries the Slider component
        // itself, so a press on the fill or handle lands on it too.
        var bg = Panel(parent, name, place, new Color(0.2f, 0.2f, 0.25f, 0.9f), 6);
        var fill = Panel(bg.Owner, "Fill", UIPlace.Fill, ButtonColor, 6);
        fill.RaycastTarget = false;
        var fillRect = fill.Owner.GetComponent<UIRect>()!;
        // With no extra size the fill is exactly as large as its anchor span.
        fillRect.SizeDelta = Vector2.Zero;
        // Anchored along the full height of the left edge, so the size's 12 is added to the
        // track's height: on a track 30 units high the handle is 42, reaching 6 past each side.
        var handle = Panel(bg.Owner, "Handle", new UIPlace(Vector2.Zero, new Vector2(0, 1), new Vector2(0.5f), Vector2.Zero, new Vector2(24, 12)),
            Color.White, 8);
        handle.RaycastTarget = false;
        var s = bg.Owner.AddComponent<Slider>();
        s.TargetGraphic = handle;
        s.FillRect = fillRect;
        s.HandleRect = handle.Owner.GetComponent<UIRect>();
        // Rounding and limits go in before the value, so the starting value meets the caller's
        // range and not the defaults.
        s.WholeNumbers = wholeNumbers;
        s.MinValue = min;
        s.MaxValue = max;
        // Set silently and before the listener is bound, so building a slider never calls
        // onChanged; the caller applies the starting value itself.
        s.SetValueWithoutNotify(value);
        if (onChanged != null) s.OnValueChanged.AddListener(onChanged);
        return s;
    }

    public static Slider Slider(Component parent, string name, UIPlace place, float min, float max, float value,
        Action<float>? onChanged = null, bool wholeNumbers = false) => Slider(parent.Owner, name, place, min, max, value, onChanged, wholeNumbers);

    /// <summary>A check box with a label to its right.</summary>
    public static Toggle Toggle(SceneObject parent, string name, string text, UIPlace place, bool isOn,
        Action<bool>? onChanged = null)
    {
        var root = Rect(parent, name, place);
        // Invisible but still hit: drawing stops at zero alpha while the hit test looks only at
        // the box. This makes the whole row, words included, clickable.
        var hit = root.Owner.AddComponent<Image>();
        hit.Color = Color.Clear;
        var box = Panel(root.Owner, "Box", new UIPlace(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(40, 40)),
            Color.White, 8);
        box.RaycastTarget = false;
        // An inset of 8 inside the 40 unit box leaves a 24 by 24 mark.
        var mark = Panel(box.Owner, "Checkmark", UIPlace.Inset(8), ButtonColor, 4);
        mark.RaycastTarget = false;
        // The left inset of 52 is the 40 unit box plus a gap of 12.
        if (text.Length > 0) Label(root.Owner, "Text", text, UIPlace.Inset(52, 0, 0, 0), 26, null, TextAlign.MiddleLeft);
        var t = root.Owner.AddComponent<Toggle>();
        t.TargetGraphic = box;
        t.Checkmark = mark;
        // As with the slider, the starting state does not reach onChanged.
        t.SetIsOnWithoutNotify(isOn);
        if (onChanged != null) t.OnValueChanged.AddListener(onChanged);
        return t;
    }

    public static Toggle Toggle(Component parent, string name, string text, UIPlace place, bool isOn,
        Action<bool>? onChanged = null) => Toggle(parent.Owner, name, text, place, isOn, onChanged);

    /// <summary>Shows a render target (the minimap).</summary>
    public static TargetImage Target(SceneObject parent, string name, UIPlace place, RenderTarget target)
    {
        // Only the reference is stored and nothing here disposes the target, so its lifetime stays
        // with the caller.
        var t = Rect(parent, name, place).Owner.AddComponent<TargetImage>();
        t.Target = target;
        return t;
    }

    /// <summary>A round on-screen control pressed by touch and by its input action.</summary>
    public static ControlButton Control(SceneObject parent, string name, string text, UIPlace place, string? action,
        Action? onClick = null, Color? color = null)
    {
        // Half the shorter side makes a square place a circle (120 by 120 gives radius 60) and an
        // oblong one a pill. The radius comes from place.Size alone, so a stretched place with
        // zero size gets square corners.
        var img = Panel(parent, name, place, color ?? new Color(1, 1, 1, 0.35f), MathF.Min(place.Size.X, place.Size.Y) / 2);
        var b = img.Owner.AddComponent<ControlButton>();
        b.TargetGraphic = img;
        b.Action = action;
        if (onClick != null) b.OnClick.AddListener(onClick);
        // A round control's word may be longer than the circle is wide; it shrinks rather than spills.
        if (text.Length > 0) Label(img.Owner, "Text", text, UIPlace.Inset(MathF.Min(place.Size.X, place.Size.Y) * 0.08f, 0, MathF.Min(place.Size.X, place.Size.Y) * 0.08f, 0), 24).ShrinkToFit = true;
        return b;
    }

    public static ControlButton Control(Component parent, string name, string text, UIPlace place, string? action,
        Action? onClick = null, Color? color = null) => Control(parent.Owner, name, text, place, action, onClick, color);

    public static TouchStick Stick(SceneObject parent, string name, UIPlace place)
    {
        // No graphic is added here. PromptRow searches its canvas for sticks when the input layout
        // changes, so build them before its first refresh.
        var o = Rect(parent, name, place).Owner;
        return o.AddComponent<TouchStick>();
    }

    public static TouchStick Stick(Component parent, string name, UIPlace place) => Stick(parent.Owner, name, place);

    /// <summary>Adds a panel tween; configure the returned component (slide, grow, fade).</summary>
    public static PanelTween WithPanelTween(this Component panel, Vector2? slideFrom = null, float? growFrom = null,
        bool fade = false, float duration = 0.35f)
    {
        // Each call adds another tween, so call it once per panel. Change Fade on the result
        // before the first open or close, because the canvas group is looked up or added only when
        // the resting pose is captured. A growFrom of 0.8 starts at 80% of the resting scale; with
        // no slide, grow or fade the panel switches at once, whatever the duration.
        var t = panel.Owner.AddComponent<PanelTween>();
        t.SlideFrom = slideFrom;
        t.GrowFrom = growFrom;
        t.Fade = fade;
        t.Duration = duration;
        return t;
    }
}

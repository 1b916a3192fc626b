namespace ShadowErrands.Platform;

/// <summary>
/// A panel that owns the keyboard and pad while it is the topmost one open: its first control is
/// chosen when it opens, arrows and Enter stay inside it, the back key runs <see cref="Back"/>, and
/// on-screen game controls under it cannot be pressed (except those it lets through).
/// </summary>
public sealed class FocusPanel : Component
{
    /// <summary>What the back key does here (No, Close, Back); null leaves the key to whoever asks next.</summary>
    public Action? Back { get; set; }

    /// <summary>The control chosen when the panel opens; the first in reading order when null.</summary>
    public Selectable? FirstFocus { get; set; }

    /// <summary>On-screen controls that still answer their keys while this panel is on top (the pause key on the pause card).</summary>
    public List<ControlButton> PassControls { get; } = new();

    /// <summary>False for a panel that only gathers focus (a menu screen) and leaves the controls alone.</summary>
    public bool BlocksControls { get; set; } = true;

    internal int OpenedAt;
    /// <summary>The control chosen (or pressed) under this panel when it opened: chosen again once it closes.</summary>
    internal Selectable? ReturnFocus;

    public override void OnEnable()
    {
        OpenedAt = World.UIEvents.NextPanelStamp();
        World.UIEvents.AddPanel(this);
    }

    public override void OnDisable() => World.UIEvents.RemovePanel(this);

    /// <summary>Open and not on its way out.</summary>
    public bool IsOpen
    {
        get
        {
            if (!IsActiveAndEnabled) return false;
            for (var t = Transform; t != null; t = t.Parent)
            {
                var tween = t.Owner.GetComponent<PanelTween>();
                if (tween != null && !tween.IsOpen) return false;
            }
            return true;
        }
    }
}

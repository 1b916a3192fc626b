using System.Collections;
using System.Numerics;
using System.Text;
using ShadowErrands.Platform;

namespace ShadowErrands.UIAnim;

/// <summary>One menu item: the menu calls <see cref="PlayAnim"/> after <see cref="delay"/> to play it in or out.</summary>
public sealed class PlayUIAnim : Component
{
    /// <summary>Seconds the menu waits before calling <see cref="PlayAnim"/>.</summary>
    public float delay;

    /// <summary>Toggles the panel tween on this object: in when it is hidden, out when it is shown.</summary>
    public void PlayAnim()
    {
        var tween = GetComponent<PanelTween>();
        if (tween != null) tween.Toggle();
    }
}

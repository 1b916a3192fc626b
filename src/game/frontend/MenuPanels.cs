using ShadowErrands.Platform;
using ShadowErrands.UIAnim;

namespace ShadowErrands.Frontend;

/// <summary>Small moves every front-end screen makes on its panels.</summary>
public static class MenuPanels
{
    /// <summary>
    /// Toggles the object's panel tween, or flips its active flag when it has none. A panel in the
    /// middle of its own transition is left to finish it: a second press reversing it halfway would
    /// leave what waits on the first press (a cover closing after its window) out of step.
    /// False when nothing was toggled.
    /// </summary>
    public static bool Toggle(SceneObject? o)
    {
        if (o == null) return false;
        var tween = o.GetComponent<PanelTween>();
        if (tween != null)
        {
            if (tween.IsAnimating) return false;
            tween.Toggle();
        }
        else o.SetActive(!o.ActiveSelf);
        return true;
    }

    /// <summary>Schedules each item's <see cref="PlayUIAnim.PlayAnim"/> after that item's own delay.</summary>
    public static void PlayItems(SceneObject?[] items)
    {
        foreach (var item in items)
        {
            var anim = item?.GetComponent<PlayUIAnim>();
            if (anim == null) continue;
            anim.Invoke(anim.PlayAnim, anim.delay);
        }
    }
}

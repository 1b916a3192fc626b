using ShadowErrands.Platform;
using ShadowErrands.UIAnim;

namespace ShadowErrands.Frontend;

/// <summary>Small moves every front-end screen makes on its panels.</summary>
public static class MenuPanels
{
    /// <summary>Toggles the object's panel tween, or flips its active flag when it has none.</summary>
    public static void Toggle(SceneObject? o)
    {
        if (o == null) return;
        var tween = o.GetComponent<PanelTween>();
        if (tween != null) tween.Toggle();
        else o.SetActive(!o.ActiveSelf);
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

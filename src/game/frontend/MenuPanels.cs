using ShadowErrands.Platform;
using ShadowErrands.UIAnim;

namespace ShadowErrands.Frontend;

/// <summary>Small moves every front-end screen makes on its panels.</summary>
public static class MenuPanels
{
    /// <summary>
    /// Shows or hides the object through its panel tween (its active flag when it has none). Says
    /// where the panel is to end, not which way to turn, so a panel caught halfway turns back and a
    /// call for where it already is changes nothing: the covers of the menus never end the wrong
    /// way round however their changes overlap.
    /// </summary>
    public static void Show(SceneObject? o, bool shown)
    {
        if (o == null) return;
        var tween = o.GetComponent<PanelTween>();
        if (tween == null) { o.SetActive(shown); return; }
        if (tween.IsOpen == shown && (!shown || o.ActiveSelf)) return;
        if (shown) tween.Open(); else tween.Close();
    }

    /// <summary>Whether the object is shown or on its way to it.</summary>
    public static bool IsShown(SceneObject? o) =>
        o != null && o.ActiveSelf && (o.GetComponent<PanelTween>() is not { } tween || tween.IsOpen);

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

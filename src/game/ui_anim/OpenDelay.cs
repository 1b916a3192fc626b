using System.Collections;
using System.Numerics;
using System.Text;
using ShadowErrands.Platform;

namespace ShadowErrands.UIAnim;

/// <summary>Shows the first child a second of game time after its panel is shown.</summary>
public sealed class OpenDelay : Component
{
    public const float Delay = 1f;

    public override void OnEnable()
    {
        if (Transform.ChildCount == 0) return;
        Transform.GetChild(0).Owner.SetActive(false);
        CancelInvoke(ShowChild);
        Invoke(ShowChild, Delay);
    }

    void ShowChild()
    {
        if (Transform.ChildCount > 0) Transform.GetChild(0).Owner.SetActive(true);
    }
}

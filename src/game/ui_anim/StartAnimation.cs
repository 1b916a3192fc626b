using System.Collections;
using System.Numerics;
using System.Text;
using ShadowErrands.Platform;

namespace ShadowErrands.UIAnim;

/// <summary>Sets one bool parameter of the animation controller of its object when it starts.</summary>
public sealed class StartAnimation : Component
{
    public string StartAnim = "";

    public override void Start()
    {
        if (string.IsNullOrEmpty(StartAnim)) return;
        GetComponent<Animator>()?.SetBool(StartAnim, true);
    }
}

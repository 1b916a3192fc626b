using System.Collections;
using System.Numerics;
using System.Text;
using ShadowErrands.Platform;

namespace ShadowErrands.UIAnim;

/// <summary>Switches its object off (or destroys it) <see cref="time"/> seconds of game time after each enabling.</summary>
public sealed class DisableMe : Component
{
    public bool destroy;
    public float time;

    public override void OnEnable() => StartSequence("Countdown", Countdown());

    IEnumerator Countdown()
    {
        yield return Wait.Seconds(time);
        if (destroy) Destroy(Owner);
        else Owner.SetActive(false);
    }
}

using System.Collections;
using ShadowErrands.Platform;

namespace ShadowErrands.Effects;

/// <summary>
/// A trail of footprint markers that light up one after another, in a loop, to show the way. Each
/// marker's second child is the lit print; a marker without one is left out.
/// </summary>
public sealed class FootStepsSprits : Component
{
    public const string SequenceName = "CALLANIMATIONS";
    public const float DarkSeconds = 1f, StepSeconds = 0.5f;

    public Transform[] transforms = Array.Empty<Transform>();

    // Made once: the loop runs for as long as the trail is shown.
    static readonly Wait s_dark = Wait.Seconds(DarkSeconds), s_step = Wait.Seconds(StepSeconds);

    public override void OnEnable()
    {
        var t = Transform;
        transforms = new Transform[t.ChildCount];
        for (int i = 0; i < transforms.Length; i++) transforms[i] = t.GetChild(i);
        StartSequence(SequenceName, CallAnimations());
    }

    static SceneObject? Lit(Transform marker) => marker.ChildCount > 1 ? marker.GetChild(1).Owner : null;

    IEnumerator CallAnimations()
    {
        while (true)
        {
            foreach (var m in transforms) Lit(m)?.SetActive(false);
            yield return s_dark;
            foreach (var m in transforms)
            {
                var lit = Lit(m);
                if (lit == null) continue;
                lit.SetActive(true);
                yield return s_step;
            }
        }
    }
}

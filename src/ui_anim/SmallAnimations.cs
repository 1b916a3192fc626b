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

/// <summary>Types <see cref="story"/> into the text label of its object, one letter every 0.03 s of game time.</summary>
public sealed class AutoType : Component
{
    public const string PlayTextSequence = "PlayText";
    public const float LetterPause = 0.03f;

    public string story = "";

    readonly StringBuilder _typed = new();

    Text? Label => GetComponent<Text>();

    public override void OnEnable()
    {
        var label = Label;
        if (label != null) label.Value = "";
        StartSequence(PlayTextSequence, PlayText());
    }

    /// <summary>The typing sequence; callers that change <see cref="story"/> stop it by name, empty the label and start it again.</summary>
    public IEnumerator PlayText()
    {
        string text = story ?? "";
        _typed.Clear();
        var label = Label;
        if (label != null) _typed.Append(label.Value);
        foreach (char letter in text)
        {
            _typed.Append(letter);
            if (label != null) label.Value = _typed.ToString();
            yield return Wait.Seconds(LetterPause);
        }
    }

    /// <summary>What a caller does after changing the story: stop, empty the label, type again.</summary>
    public void Retype(string newStory)
    {
        story = newStory ?? "";
        StopSequence(PlayTextSequence);
        var label = Label;
        if (label != null) label.Value = "";
        if (Owner.ActiveInHierarchy) StartSequence(PlayTextSequence, PlayText());
    }
}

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

/// <summary>Activates its listed objects whenever it is enabled.</summary>
public sealed class ActivateAndDeactiveOnEnable : Component
{
    public SceneObject?[] _active_onEnable = Array.Empty<SceneObject?>();
    /// <summary>Kept for the scenes that fill it; nothing reads it.</summary>
    public SceneObject?[] _Deactive_onEnable = Array.Empty<SceneObject?>();

    public override void OnEnable()
    {
        foreach (var o in _active_onEnable) o?.SetActive(true);
    }
}

/// <summary>A loading mark: turns about its own z axis by <see cref="speed"/> / 75 degrees every frame.</summary>
public sealed class RotateLoading : Component
{
    public float speed;

    public override void Update()
    {
        float degrees = speed / 75f;
        if (degrees == 0) return;
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathX.Deg2Rad);
    }
}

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

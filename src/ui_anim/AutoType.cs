using System.Collections;
using System.Numerics;
using System.Text;
using ShadowErrands.Platform;

namespace ShadowErrands.UIAnim;

/// <summary>Types <see cref="story"/> into the text label of its object, one letter every 0.03 s of game time.</summary>
public sealed class AutoType : Component
{
    public const string PlayTextSequence = "PlayText";
    public const float LetterPause = 0.03f;
    static readonly Wait LetterWait = Wait.Seconds(LetterPause);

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
            yield return LetterWait;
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

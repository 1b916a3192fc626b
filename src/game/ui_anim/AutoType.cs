using System.Collections;
using System.Numerics;
using ShadowErrands.Platform;

namespace ShadowErrands.UIAnim;

/// <summary>Types <see cref="story"/> into the text label of its object, one letter every 0.03 s of game time.</summary>
public sealed class AutoType : Component
{
    public const string PlayTextSequence = "PlayText";
    public const float LetterPause = 0.03f;
    static readonly Wait LetterWait = Wait.Seconds(LetterPause);

    public string story = "";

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
        var label = Label;
        if (label == null)
        {
            for (int i = 0; i < text.Length; i++) yield return LetterWait;
            yield break;
        }
        if (text.Length == 0) yield break;
        // The whole line is set once and shown a letter more each time: no new string per letter,
        // and a word that will not fit starts on its next line from its first letter.
        int start = label.Value.Length;
        label.Value = start == 0 ? text : label.Value + text;
        for (int shown = start + 1; shown <= start + text.Length; shown++)
        {
            label.VisibleCharacters = shown;
            yield return LetterWait;
        }
        label.VisibleCharacters = -1;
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

using ShadowErrands.Contracts;
using ShadowErrands.Level;
using ShadowErrands.Platform;
using ShadowErrands.UIAnim;

namespace ShadowErrands.GameplayUI;

/// <summary>
/// An event-driven trigger: scene events on enter and exit, and a conversation typed out line by
/// line that the player pages with the shared buttons and confirms with OK.
/// </summary>
public sealed class TriggerActionScript_Old : Component, IConversationArea
{
    public sealed class TriggerEvents : SceneEvent { }

    public const string NextChild = "Next";
    public const string OkChild = "OK";
    public const string SpeakerChild = "Speaker";
    public const string PortraitChild = "Portrait";

    public SceneObject? PointUI;
    public string[] PointText = Array.Empty<string>();
    public int storyIndex;
    public List<string> activatorTags = new();
    public TriggerEvents TriggerEnter_Events = new();
    public TriggerEvents TriggerExit_Events = new();
    public TriggerEvents Trigger_ConversationDone_OK = new();
    public UIController? uicontroller;
    /// <summary>Who speaks, and the colour of the portrait's face, for the panel's header.</summary>
    public string SpeakerName = "";
    public Color PortraitColor = Color.White;

    bool _confirmed;

    /// <summary>OK has been pressed (it counts once).</summary>
    public bool Confirmed => _confirmed;

    AutoType? Typer => PointUI?.GetComponentInChildren<AutoType>(true);

    public override void Start()
    {
        uicontroller = World.Find(ObjectNames.UIController)?.GetComponent<UIController>();
        if (PointUI != null)
        {
            var typer = Typer;
            if (typer != null && PointText.Length > 0) typer.story = PointText[0];
            foreach (var b in PointUI.GetComponentsInChildren<Button>(true)) b.Owner.SetActive(true);
            // With one line or none there is nothing to page: OK is there at once.
            if (PointText.Length <= 1) ShowLastLine();
        }
        storyIndex += 1;
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (!activatorTags.Contains(other.Owner.Tag)) return;
        TriggerEnter_Events.Invoke();
        GetComponent<AudioSource>()?.Play();
    }

    public override void OnTriggerExit(Collider other)
    {
        if (!activatorTags.Contains(other.Owner.Tag)) return;
        // The leave reported as the trigger is switched off is not the player walking out.
        if (Owner.ActiveInHierarchy) TriggerExit_Events.Invoke();
    }

    /// <summary>
    /// Puts this conversation on its panel from the first line and opens it: the header, line one
    /// typed out, next shown and OK held back until the last line. For a scene event that opens it.
    /// </summary>
    public void ShowConversation()
    {
        if (PointUI == null) return;
        storyIndex = 1;
        var speaker = PointUI.Transform.FindDeep(SpeakerChild)?.Owner.GetComponent<Text>();
        if (speaker != null) speaker.Value = SpeakerName;
        var portrait = PointUI.Transform.FindDeep(PortraitChild)?.Owner.GetComponent<Image>();
        if (portrait != null) portrait.Color = PortraitColor;
        PointUI.Transform.Find(NextChild)?.Owner.SetActive(PointText.Length > 1);
        var ok = OkButton;
        if (ok != null) ok.Interactable = PointText.Length <= 1 && !_confirmed;
        var tween = PointUI.GetComponent<PanelTween>();
        if (tween != null) { if (!tween.IsOpen) tween.Open(); }
        else PointUI.SetActive(true);
        Typer?.Retype(PointText.Length > 0 ? PointText[0] : "");
    }

    /// <summary>Closes the panel (a scene event after OK, or on leaving).</summary>
    public void HideConversation()
    {
        if (PointUI == null) return;
        var tween = PointUI.GetComponent<PanelTween>();
        if (tween != null) { if (tween.IsOpen) tween.Close(); }
        else PointUI.SetActive(false);
    }

    Button? OkButton => PointUI?.Transform.Find(OkChild)?.Owner.GetComponent<Button>();

    public void UpdatePointText()
    {
        if (storyIndex >= PointText.Length) return;
        var typer = Typer;
        if (typer != null)
        {
            typer.story = "";
            var label = typer.GetComponent<Text>();
            if (label != null) label.Value = "";
            typer.Retype(PointText[storyIndex]);
        }
        storyIndex += 1;
        if (storyIndex == PointText.Length) ShowLastLine();
    }

    void ShowLastLine()
    {
        PointUI?.Transform.Find(NextChild)?.Owner.SetActive(false);
        var ok = OkButton;
        if (ok != null) ok.Interactable = true;
    }

    public void ConversationCompleted_OK()
    {
        // Once only: later presses (or the key held through the panel closing) change nothing.
        if (_confirmed) return;
        _confirmed = true;
        var ok = OkButton;
        if (ok != null) ok.Interactable = false;
        Trigger_ConversationDone_OK.Invoke();
    }
}

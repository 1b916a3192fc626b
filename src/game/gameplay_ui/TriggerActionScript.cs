using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.GameplayUI;

/// <summary>
/// A table-driven trigger: when an activator walks in or out it switches objects on or off, opens
/// panels (freezing the player) and pages its point texts.
/// </summary>
public sealed class TriggerActionScript : Component
{
    public enum Action { Enable = 0, Disable = 1 }

    public const string PointTextChild = "PointText";
    public const string NextChild = "Next";

    public SceneObject? PointUI;
    public string[] PointText = Array.Empty<string>();
    public int text_Index;
    public List<string> activatorTags = new();
    public SceneObject?[] triggerEnterActionObjects = Array.Empty<SceneObject?>();
    public Action[] trtriggerEnterActionList = Array.Empty<Action>();
    public bool disableOnTriggerEnter;
    public SceneObject?[] triggerExitActionObjects = Array.Empty<SceneObject?>();
    public Action[] trtriggerExitActionList = Array.Empty<Action>();
    public bool disableOnTriggerExit;
    public GameManager? gameManager;

    public override void OnTriggerEnter(Collider other)
    {
        if (!Owner.ActiveInHierarchy || !activatorTags.Contains(other.Owner.Tag)) return;
        int n = ActedOn(triggerEnterActionObjects, trtriggerEnterActionList, "enter");
        for (int i = 0; i < n; i++)
        {
            var o = triggerEnterActionObjects[i];
            if (o == null) continue;
            var tween = o.GetComponent<PanelTween>();
            if (tween != null)
            {
                // Walking back in must not close a panel that is still up (and leave the player frozen).
                if (tween.IsOpen) continue;
                var c = gameManager?.PlayerController;
                if (c != null) c.ControllerTimeScale = 0;
                tween.Toggle();
                continue;
            }
            o.SetActive(trtriggerEnterActionList[i] == Action.Enable);
        }
        if (disableOnTriggerEnter) Owner.SetActive(false);
    }

    public override void OnTriggerExit(Collider other)
    {
        // Switched off (by itself on enter, or by the level) it reacts to nothing, not even the
        // leave that switching off reports.
        if (!Owner.ActiveInHierarchy || !activatorTags.Contains(other.Owner.Tag)) return;
        int n = ActedOn(triggerExitActionObjects, trtriggerExitActionList, "exit");
        for (int i = 0; i < n; i++)
            triggerExitActionObjects[i]?.SetActive(trtriggerExitActionList[i] == Action.Enable);
        if (disableOnTriggerExit) Owner.SetActive(false);
    }

    // Lists of different lengths are a content slip: act on the entries both have.
    int ActedOn(SceneObject?[] objects, Action[] actions, string which)
    {
        if (objects.Length != actions.Length)
            World.Log.Warn($"{Owner.Name}: {objects.Length} {which} objects but {actions.Length} {which} actions; acting on {Math.Min(objects.Length, actions.Length)}");
        return Math.Min(objects.Length, actions.Length);
    }

    /// <summary>The panel's next button: shows the next point text, hiding the button at the last.</summary>
    public void UpdatePointText()
    {
        (gameManager?.uicontroller as UIController ?? World.Find(ObjectNames.UIController)?.GetComponent<UIController>())?.PlayClick();
        if (text_Index >= PointText.Length - 1) return;
        text_Index += 1;
        var label = PointUI?.Transform.Find(PointTextChild)?.Owner.GetComponent<Text>();
        if (label != null) label.Value = PointText[text_Index];
        if (text_Index == PointText.Length - 1) PointUI?.Transform.Find(NextChild)?.Owner.SetActive(false);
    }
}

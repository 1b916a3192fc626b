using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.GameplayUI;

/// <summary>Marks the gameplay interface's conversation panel, so a level's conversation triggers find it.</summary>
public sealed class ConversationPanel : Component
{
    /// <summary>The panel (inactive until a conversation opens it), if the interface has one.</summary>
    public static SceneObject? Find(World world) => world.FindObjectOfType<ConversationPanel>(includeInactive: true)?.Owner;
}

/// <summary>
/// The point-text panel a table trigger opens. Its close control shuts it and gives the player
/// back the controls the opening took away.
/// </summary>
public sealed class PointPanel : Component
{
    public static PointPanel? Find(World world) => world.FindObjectOfType<PointPanel>(includeInactive: true);

    // With the last text showing (next hidden), the key that paged the texts closes the panel.
    public override void Update()
    {
        var next = Transform.Find(TriggerActionScript.NextChild);
        if (next != null && !next.Owner.ActiveSelf && World.Input.Pressed(GameActions.Talk)) Close();
    }

    public void Close()
    {
        var gm = World.Find(ObjectNames.GameManager)?.GetComponent<GameManager>();
        (gm?.uicontroller as UIController)?.PlayClick();
        var tween = GetComponent<PanelTween>();
        if (tween != null) { if (tween.IsOpen) tween.Close(); }
        else Owner.SetActive(false);
        gm?.PauseGame(1);
    }
}

using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.GameplayUI;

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

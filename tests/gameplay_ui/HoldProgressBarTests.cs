/*
 * Checks the work button that has to be held at a table: holding it fills a bar over five seconds,
 * letting go empties the bar, and a full bar fires the table's end event. AtTable makes a table
 * the current object of a playing level, and the tests press and release through
 * InteractWithObject_LB while time runs.
 */
using ShadowErrands.Level;
using ShadowErrands.Platform;
using ShadowErrands.WorldObjects;

namespace ShadowErrands.Tests.GameplayUI;

public class HoldProgressBarTests
{
    static (GameplayFixture f, InteractableObjectScript table, List<string> ends) AtTable()
    {
        var f = new GameplayFixture(2).StartPlaying();
        var o = f.World.CreateObject("Table");
        o.Tag = Tags.InteractableObject;
        o.AddComponent(new BoxCollider { Size = System.Numerics.Vector3.One, IsTrigger = true });
        var table = o.AddComponent<InteractableObjectScript>();
        table.A_Type = InteractableObjectScript.ActionType.WorkingOnTable;
        var ends = new List<string>();
        table.InteractionEndEvents.AddListener(() => ends.Add("done"));
        f.World.RunFrames(1);
        // Puts the table in range directly instead of walking the player up to it. The list has to
        // be filled before the manager picks its current object on the next line.
        f.Manager.InteractableObjectsInRange.Add(table);
        f.Manager.SetCurrentInteractableObject();
        return (f, table, ends);
    }

    [Fact]
    public void Half_full_after_two_and_a_half_seconds_and_a_release_loses_the_progress()
    {
        var (f, _, ends) = AtTable();
        f.Manager.InteractWithObject();            // the one-press button is ignored at a table
        Assert.False(f.UI.LB_LoadingBarBG!.ActiveSelf);
        f.Manager.InteractWithObject_LB(true);
        f.World.RunFor(2.5f);
        // 2.5 of 5 s gives 0.5; the margin allows for time moving in whole frames.
        Assert.InRange(f.UI.LB_LoadingFillAmount, 0.48f, 0.52f);
        Assert.True(f.UI.LB_LoadingBarBG!.ActiveSelf);
        f.Manager.InteractWithObject_LB(false);
        f.World.RunFrames(1);
        Assert.False(f.UI.LB_LoadingBarBG!.ActiveSelf);
        Assert.Equal(0, f.UI.LB_tParam);
        Assert.True(f.Manager.PlayerController!.StickInputEnabled);   // let go, the player may walk away
        f.Manager.InteractWithObject_LB(true);
        f.World.RunFor(0.5f);
        // 0.5 of 5 s gives 0.1; had the earlier half been kept, this would read about 0.6.
        Assert.InRange(f.UI.LB_LoadingFillAmount, 0.08f, 0.12f);
        Assert.Empty(ends);
    }

    [Fact]
    public void Held_for_five_seconds_the_work_completes_once_and_the_table_is_used_up()
    {
        var (f, table, ends) = AtTable();
        f.Manager.InteractWithObject_LB(true);
        // Held one second past completion, so an end event repeated while the button stays down
        // would show in the list.
        f.World.RunFor(6f);
        Assert.Equal(new[] { "done" }, ends);
        Assert.False(f.UI.LB_LoadingBarBG!.ActiveSelf);
        Assert.False(table.GetComponent<Collider>()!.Enabled);
        Assert.Null(f.Manager.CurrentInteractableObject);
        Assert.True(f.Manager.PlayerController!.StickInputEnabled);
    }
}

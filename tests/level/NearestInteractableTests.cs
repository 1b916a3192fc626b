/*
 * Checks how the manager picks the current interactable from its in-range list. Setup links a
 * player to a manager and At places one interactable; the tests then edit the list by hand and
 * call SetCurrentInteractableObject before reading the choice.
 */
using System.Numerics;
using ShadowErrands.Level;
using ShadowErrands.Platform;
using ShadowErrands.WorldObjects;

namespace ShadowErrands.Tests.Level;

public class NearestInteractableTests
{
    static (GameManager gm, World w) Setup()
    {
        var w = Harness.NewWorld();
        var player = w.CreateObject("Player");
        var gm = w.CreateObject(ObjectNames.GameManager).AddComponent<GameManager>();
        gm.player = player;
        return (gm, w);
    }

    static InteractableObjectScript At(World w, Vector3 p)
    {
        var o = w.CreateObject("Interactable");
        o.Transform.Position = p;
        return o.AddComponent<InteractableObjectScript>();
    }

    [Fact]
    public void Ties_keep_the_earlier_entry_and_removal_hands_over_to_the_other()
    {
        var (gm, w) = Setup();
        // Both objects are 2 m from the origin, on opposite sides, so distance can't decide and
        // list order does.
        var first = At(w, new Vector3(2, 0, 0));
        var second = At(w, new Vector3(-2, 0, 0));
        gm.InteractableObjectsInRange.Add(first);
        gm.InteractableObjectsInRange.Add(second);
        gm.SetCurrentInteractableObject();
        Assert.Same(first, gm.CurrentInteractableObject);
        // The search distance is back at its starting value after a choice, so the next search
        // isn't measured against an old, shorter one.
        Assert.Equal(GameManager.NoInteractableDistance, gm.ClosestDistance);
        // The player turned to face it.
        Assert.Equal(1f, gm.player!.Transform.Forward.X, 3);

        gm.InteractableObjectsInRange.Remove(first);
        gm.SetCurrentInteractableObject();
        Assert.Same(second, gm.CurrentInteractableObject);

        gm.InteractableObjectsInRange.Clear();
        gm.SetCurrentInteractableObject();
        Assert.Null(gm.CurrentInteractableObject);
    }

    [Fact]
    public void An_entry_100_m_or_more_away_is_never_chosen_and_leaves_the_current_one()
    {
        var (gm, w) = Setup();
        var near = At(w, new Vector3(0, 0, 3));
        gm.InteractableObjectsInRange.Add(near);
        gm.SetCurrentInteractableObject();
        gm.InteractableObjectsInRange.Clear();
        // An empty list would clear the choice, as the test above shows. Here the list has an
        // entry, but at 120 m it is out of reach, so the earlier choice stays although it has left
        // the list.
        gm.InteractableObjectsInRange.Add(At(w, new Vector3(120, 0, 0)));
        gm.SetCurrentInteractableObject();
        Assert.Same(near, gm.CurrentInteractableObject);
    }
}

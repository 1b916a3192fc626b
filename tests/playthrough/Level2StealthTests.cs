/*
 * Plays level 2 by stealth with hand-written routes: one run reaches the ledger and copies it
 * unseen, the other walks into a camera. Both steer a PlayerBot along waypoints, cut the walk
 * short through a stop condition, and then wait for the end screen.
 */
using System.Numerics;
using ShadowErrands.Content.Levels;
using ShadowErrands.Level;
using ShadowErrands.Npc;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Playthrough;

public class Level2StealthTests
{
    /// <summary>
    /// Reads the guards' current detection flags; it serves both as a stop condition and as the
    /// check afterwards.
    /// </summary>
    static bool AnyoneSawThePlayer(GameplayFixture f)
    {
        foreach (var g in f.World.FindObjectsOfType<EnemyAI_Alternate>()) if (g.playerDetected) return true;
        return false;
    }

    [Fact]
    public void Sneaking_round_the_lot_and_behind_the_office_guard_copies_the_ledger_unseen()
    {
        var f = new GameplayFixture(2).StartPlaying();
        var bot = new PlayerBot(f.World);
        bot.Pad.Press(Key.C);
        f.World.RunFrames(2);
        Assert.True(f.Manager.PlayerController!.IsCrouching);
        // Up the west fence, along the north fence, then in behind the guard at the office door.
        var route = new[]
        {
            new Vector3(-26, 0, 18), new Vector3(8, 0, 18), new Vector3(13, 0, 17),
            new Vector3(17, 0, 15.5f), Level2.LedgerTable,
        };
        // The walk also stops when a guard notices the player, so the flag is read again after it:
        // a route cut short by detection must not count as success.
        Steps.Do("crouch up the west and north fences to the office unseen",
            () => bot.Follow(route, 0.5f, 90f, stopWhen: () => AnyoneSawThePlayer(f)) && !AnyoneSawThePlayer(f));
        // Step up to the table, facing it: its work button appears; hold it while the bar fills.
        bot.WalkTo(Level2.LedgerTable + new Vector3(0, 0, 1.1f), 0.25f, 5f);
        f.World.RunUntil(() => f.UI.InteractionButton!.ActiveInHierarchy, 3f, step: "the work button shows at the ledger table");
        Assert.NotNull(f.Manager.CurrentInteractableObject);
        bot.Pad.Hold(Key.Space);
        f.World.RunFor(2.5f);
        // Half full after 2.5 seconds means about 5 for the whole bar, so the 6 seconds allowed
        // next are enough for the rest.
        Assert.InRange(f.UI.LB_LoadingFillAmount, 0.45f, 0.55f);
        // Detection ends this wait too, so being seen shows up in the assertion below and not as a
        // timeout.
        f.World.RunUntil(() => f.UI.EndScreenShown != null || AnyoneSawThePlayer(f), 6f, step: "holding the work button copies the ledger");
        bot.Pad.Release(Key.Space);
        Assert.False(AnyoneSawThePlayer(f));
        Assert.True(f.UI.EndScreenShown);
        Assert.Equal(3, f.Prefs.GetInt(StoredKeys.LevelsUnlocked));
    }

    [Fact]
    public void Walking_into_the_pole_cameras_view_fails_the_level_about_a_second_later()
    {
        var f = new GameplayFixture(2).StartPlaying();
        var bot = new PlayerBot(f.World);
        var route = new[] { new Vector3(-20, 0, -12), new Vector3(16, 0, -12), new Vector3(20, 0, -3) };
        // The pole camera is the one furthest along +X.
        var camera = f.World.FindObjectsOfType<SecurityCamera>().OrderByDescending(c => c.Transform.Position.X).First();
        Steps.Do("walk down the south aisle into the pole camera's sweep", () => bot.Follow(route, 0.7f, 90f, stopWhen: () => camera.HasCaught));
        bot.Stop();
        // The route may end while the camera is looking elsewhere, so the player stands still
        // until the sweep reaches him.
        f.World.RunUntil(() => camera.HasCaught, 5f, step: "the camera sees the player");
        // Timed from the catch itself, so the range covers only the delay between sighting and
        // failure.
        float waited = f.World.RunUntil(() => f.UI.EndScreenShown != null, 3f, step: "the sighting fails the level");
        Assert.InRange(waited, 0.9f, 1.2f);
        Assert.False(f.UI.EndScreenShown);
        Assert.Equal(FailReason.CameraSighting, f.Manager.FailedBy);
        Assert.True(f.UI.LevelFailedPanel!.ActiveSelf);
    }
}

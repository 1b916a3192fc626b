/*
 * Moves a player through overlapping volumes and checks what the game believes the player is
 * standing in. Each test builds a CarryRig, adds volumes to its world and uses Go to teleport and
 * step time, since entering and leaving are noticed only as the world runs. The visits are ordered
 * so that one volume is left while another is still occupied, which is where simple on/off
 * bookkeeping would go wrong. Results are read from the player script, the animator's swim value,
 * the blocked-area text and the game manager.
 */
using System.Numerics;
using ShadowErrands.Contracts;
using ShadowErrands.Level;
using ShadowErrands.Platform;
using ShadowErrands.PlayerCharacter;

namespace ShadowErrands.Tests.Player;

/// <summary>Water, blocked areas and conversation areas the player stands in, one volume or several at once.</summary>
public class AreaBookkeepingTests
{
    /// <summary>
    /// Counts the calls it receives, so a test can tell which of two overlapping areas the game
    /// manager passed them to.
    /// </summary>
    sealed class Talk : Component, IConversationArea
    {
        public int Completed, Updated;
        public void ConversationCompleted_OK() => Completed++;
        public void UpdatePointText() => Updated++;
    }

    // Two volumes that overlap between x = 2 and x = 4; the player stands in A, in both, in B, in neither.
    static readonly Vector3 InA = new(-2, 0, 0), InBoth = new(3, 0, 0), InB = new(8, 0, 0), InNeither = new(20, 0, 0);

    /// <summary>
    /// Teleports without crossing the space between, then runs 0.1 s so that the overlaps at the
    /// new place are picked up before the caller asserts.
    /// </summary>
    static void Go(CarryRig r, Vector3 at)
    {
        r.Player.GetComponent<CharacterMover>()!.Teleport(at);
        r.W.RunFor(0.1f);
    }

    [Fact]
    public void Overlapping_water_keeps_the_player_swimming_until_the_last_volume_is_left()
    {
        var r = new CarryRig();
        r.Volume("WaterA", Tags.Water, new Vector3(0, 0.2f, 0), new Vector3(8, 0.2f, 8));
        r.Volume("WaterB", Tags.Water, new Vector3(6, 0.2f, 0), new Vector3(8, 0.2f, 8));
        r.W.RunFrames(2);

        Go(r, InA);
        // The extra half second lets the swim blend finish, because the check wants exactly 1 and
        // not a value on the way there.
        r.W.RunFor(0.5f);
        Assert.Equal(1f, r.Swim);
        Assert.False(r.Ctrl.WalkOnly);
        Go(r, InBoth);
        Go(r, InB);
        r.W.RunFor(0.5f);
        Assert.True(r.Ps.InWater);
        Assert.Equal(1f, r.Swim);

        Go(r, InNeither);
        r.W.RunFor(0.5f);
        Assert.False(r.Ps.InWater);
        Assert.Equal(0f, r.Swim);
        Assert.False(r.Ctrl.WalkOnly);   // leaving the water does not take running away again
    }

    [Fact]
    public void The_swim_blend_takes_ten_steps_to_exactly_one_and_back_to_exactly_zero()
    {
        var r = new CarryRig();
        var pool = new Vector3(30, 0, 0);
        r.Volume("Water", Tags.Water, pool + new Vector3(0, 0.2f, 0), new Vector3(8, 0.2f, 8));
        r.W.RunFrames(2);
        Assert.Equal(0f, r.Swim);
        var seen = new List<float>();
        r.Player.GetComponent<CharacterMover>()!.Teleport(pool);
        // One frame at a time, so that no step of the blend is missed. The limit of 30 frames
        // makes a blend that stalls fail the comparison below instead of looping for ever.
        for (int i = 0; i < 30 && r.Swim < 1; i++)
        {
            r.W.RunFrames(1);
            if (seen.Count == 0 || seen[^1] != r.Swim) seen.Add(r.Swim);
        }
        // Leading zeros come from frames before the water is noticed and are skipped. What remains
        // must be 0.1, 0.2 and so on up to 1.0, compared exactly, so a blend that adds up rounding
        // errors fails.
        Assert.Equal(Enumerable.Range(1, 10).Select(i => i / 10f), seen.SkipWhile(v => v == 0).ToList());
        Go(r, InNeither);
        r.W.RunFor(0.5f);
        Assert.Equal(0f, r.Swim);
    }

    [Fact]
    public void Only_the_players_own_body_counts_not_its_reach_zone_in_front()
    {
        // The water spans z 1.0 to 1.6 and the rig's reach zone z 0.2 to 1.6, so the two overlap
        // while the player stands at the origin.
        var r = new CarryRig();
        // Water just in front of the player: the reach zone overlaps it, the body does not.
        r.Volume("Water", Tags.Water, new Vector3(0, 0.9f, 1.3f), new Vector3(4, 1.8f, 0.6f));
        Go(r, Vector3.Zero);
        r.W.RunFor(0.5f);
        Assert.False(r.Ps.InWater);
        Assert.Equal(0f, r.Swim);
    }

    [Fact]
    public void Crouching_is_cleared_on_entering_water_and_stays_off_while_swimming()
    {
        var r = new CarryRig();
        r.Volume("Water", Tags.Water, new Vector3(0, 0.2f, 0), new Vector3(8, 0.2f, 8));
        r.Ctrl.IsCrouching = true;
        Go(r, InA);
        Assert.False(r.Ctrl.IsCrouching);
        // Asks for a crouch while already in the water: the first check covers clearing on entry,
        // this one covers a later request.
        r.Ctrl.ToggleCrouch();
        r.W.RunFrames(2);
        Assert.False(r.Ctrl.IsCrouching);
        r.W.RunFrames(2);
        Assert.Equal(ThirdPersonController.FreeMovement, r.Anim.CurrentStateName());

        Go(r, InNeither);
        r.Ctrl.ToggleCrouch();
        r.W.RunFrames(2);
        Assert.True(r.Ctrl.IsCrouching);
    }

    [Fact]
    public void Overlapping_blocked_areas_name_the_one_still_touched_and_hide_when_none_is()
    {
        var r = new CarryRig();
        // Two walls meeting in a corner at the origin, each 2 cm from a player standing there.
        r.Volume("Private quay", Tags.BlockedArea, new Vector3(-2, 1, 0.57f), new Vector3(4, 2, 0.5f), trigger: false);
        r.Volume("Harbour office", Tags.BlockedArea, new Vector3(0.57f, 1, -2), new Vector3(0.5f, 2, 4), trigger: false);
        var box = r.Ui.blockedAreaText!;

        // The first stop touches only the quay wall, the origin touches both and the newly touched
        // office takes over the text, and (0, 0, -2) touches only the office. Leaving the quay
        // there must neither hide the box nor change the name.
        Go(r, new Vector3(-2, 0, 0));
        Assert.True(box.ActiveSelf);
        Assert.Equal("Private quay", r.BlockedText.Value);
        Go(r, Vector3.Zero);
        Assert.Equal("Harbour office", r.BlockedText.Value);
        Go(r, new Vector3(0, 0, -2));
        Assert.True(box.ActiveSelf);
        Assert.Equal("Harbour office", r.BlockedText.Value);
        Go(r, new Vector3(-10, 0, -10));
        Assert.False(box.ActiveSelf);
        Assert.Equal("", r.BlockedText.Value);
    }

    [Fact]
    public void The_conversation_area_is_cleared_only_when_that_area_is_left()
    {
        var r = new CarryRig();
        var a = r.Volume("TalkA", "Untagged", new Vector3(0, 1, 0), new Vector3(8, 2, 8)).AddComponent<Talk>();
        var b = r.Volume("TalkB", "Untagged", new Vector3(6, 1, 0), new Vector3(8, 2, 8)).AddComponent<Talk>();

        Go(r, InA);
        Assert.Same(a, r.Gm.currentAreaOfBreak);
        // A spans x -4 to 4 and B spans 2 to 10, so at x = 3 the player is in both, and the area
        // entered last becomes the current one.
        Go(r, InBoth);
        Assert.Same(b, r.Gm.currentAreaOfBreak);
        // Leaving A, the one not current, leaves B current.
        Go(r, InB);
        Assert.Same(b, r.Gm.currentAreaOfBreak);
        r.Gm.ConversationComplete();
        r.Gm.ConversationUpdate();
        Assert.Equal((1, 1), (b.Completed, b.Updated));
        Assert.Equal((0, 0), (a.Completed, a.Updated));
        Go(r, InNeither);
        Assert.Null(r.Gm.currentAreaOfBreak);
        r.Gm.ConversationComplete();   // nothing current: nothing happens
        Assert.Equal(1, b.Completed);
    }
}

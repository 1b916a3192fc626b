/*
 * Runs level 7 in a simulated world and checks its opening, its win and what the fallen guards
 * leave behind. Each test builds its own GameplayFixture and does not call StartPlaying, so it has
 * to wait with RunUntil for the state it wants to read. The opening shows the quay scene, then the
 * alley scene, then the intro panel, and only from there does a bot or the level's win route take
 * the controls.
 */
using ShadowErrands.Content.Autoplay;
using ShadowErrands.Content.Levels;
using ShadowErrands.Effects;
using ShadowErrands.GameplayUI;
using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.GameplayUI;

/// <summary>Level 7: its two opening cut scenes, played out or skipped, and the night that follows.</summary>
public class NightShiftTests
{
    /// <summary>
    /// Both cases meet again at the wait for the intro panel, so anything a skip left switched on
    /// or standing about would fail the shared checks or the autopilot's win.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_cut_scenes_play_or_are_skipped_and_the_warehouse_is_then_won_the_same_way(bool skip)
    {
        var f = new GameplayFixture(Level7.Number);
        var w = f.World;
        var cuts = f.Manager.Owner.GetComponent<CutSceneManager_New>()!;
        var quay = cuts.Intro_CutScenes[0]!;
        var alley = cuts.Intro_CutScenes[1]!;
        w.RunUntil(() => quay.ActiveSelf, 10f);
        Assert.True(w.Render.Fog);   // the scenes are shot in the night's own fog
        double on = w.Time.Time;
        if (skip)
        {
            w.RunFor(3f);
            Assert.True(cuts.cutscenes_Texts_Cam[0]!.ActiveSelf);
            w.Input.Scripted!.Press(Key.Escape);
            w.RunFrames(2);
        }
        else
        {
            w.RunFor(2f);
            Assert.True(cuts.cutscenes_Texts_Cam[0]!.ActiveSelf);
            w.RunUntil(() => alley.ActiveSelf, 10f);
            // The 2 seconds already run count towards this nine-second scene. Both ends are seen
            // only between frames, hence the small slack on either side of 9.
            Assert.InRange(w.Time.Time - on, 8.98, 9.1);
            w.RunFor(4f);   // Kit has got up behind the quick fade
            Assert.True(w.Find("KitStanding")!.ActiveSelf);
            // A KitLying that can't be found counts as not showing, while KitStanding has to
            // exist.
            Assert.False(w.Find("KitLying")?.ActiveSelf ?? false);
        }
        w.RunUntil(() => f.UI.WaitingForIntro, 20f);
        Assert.False(quay.ActiveSelf || alley.ActiveSelf);
        Assert.False(w.Render.Fog);
        Assert.True(f.Manager.player_Cam!.GetComponent<Camera>()!.Enabled);
        Assert.True(f.Manager.player_Cam.GetComponent<FogDensity>()!.fog);   // the player's camera keeps its own
        Assert.Null(w.Find(CutSceneManager_New.CutScenePropsName));

        var pilot = Autopilot.Begin(w, Level7.Number);
        // The wait only shows that the bot has stopped; the lines after it decide whether it won,
        // with every guard counted.
        w.RunUntil(() => pilot.Finished, Autopilot.LevelTimeout, step: "level 7 from its intro");
        Assert.True(pilot.AsAsked, pilot.Outcome);
        Assert.Equal(Level7.Guards.Length, f.Manager.enemiesDefeated);
        Assert.True(f.Manager.EndedInSuccess);
    }

    [Fact]
    public void Each_guard_drops_his_cash_where_he_falls_and_the_shift_going_down_is_told()
    {
        var f = new GameplayFixture(Level7.Number);
        var w = f.World;
        w.RunUntil(() => f.UI.WaitingForIntro, 60f);
        f.UI.CloseIntroPanel();
        w.RunFrames(2);
        var guards = w.FindObjectsOfType<ShadowErrands.Npc.EnemyAI_Alternate>();
        var lines = new List<string>();
        string? last = null;
        // Where each wallet lay when it was dropped (one picked up is gone two seconds later).
        var dropped = new Dictionary<ShadowErrands.WorldObjects.MoneyScript, System.Numerics.Vector3>();
        var route = Level7.Definition.Routes!.Win;
        // Polls while the route plays, because messages and wallets come and go before it ends. A
        // message is added only when it differs from the last poll, so A, A, none, A gives two
        // entries. Inactive wallets are searched too, and the first position seen for each is the
        // one kept.
        f.Play((world, pad) => GameplayFixture.Watching(route(world, pad), () =>
        {
            var shown = f.UI.VehicleMessageShown;
            if (shown != null && shown != last) lines.Add(shown);
            last = shown;
            foreach (var m in world.FindObjectsOfType<ShadowErrands.WorldObjects.MoneyScript>(includeInactive: true))
                if (m.Name == "DroppedCash" && !dropped.ContainsKey(m)) dropped[m] = m.Transform.Position;
        }));
        Assert.Equal(guards.Count, dropped.Count);
        foreach (var g in guards)
            Assert.Contains(dropped.Values, at => ShadowErrands.Platform.MathX.FlatDistance(at, g.Transform.Position) < 0.5f);
        Assert.Contains("The watchman is down: the yard is yours.", lines);
        Assert.Contains("Half the night shift is down.", lines);
        Assert.Equal("The night shift is done for.", lines[^1]);
    }

    [Fact]
    public void In_the_opening_a_firebomb_bursts_into_flames_in_the_bin_by_the_gate()
    {
        var f = new GameplayFixture(Level7.Number);
        var w = f.World;
        var cuts = f.Manager.Owner.GetComponent<CutSceneManager_New>()!;
        var quay = cuts.Intro_CutScenes[0]!;
        var bomb = quay.Transform.Find(Level7.FirebombName)!.Owner.GetComponent<ShadowErrands.WorldObjects.GenericExplosion>()!;
        Assert.Equal(ShadowErrands.WorldObjects.GenericExplosion.ItemType.Moltov, bomb.itemType);
        w.RunUntil(() => quay.ActiveSelf, 10f);
        // The limit counts from the quay scene's start, so the bomb must go off within about 3
        // seconds of it.
        w.RunUntil(() => bomb.HasExploded, 3f, step: "the firebomb goes off");
        w.RunFrames(2);
        var flames = w.Find("Flames");
        Assert.NotNull(flames);
        Assert.True(ShadowErrands.Platform.MathX.FlatDistance(flames!.Transform.Position, new System.Numerics.Vector3(3.2f, 0, -27.5f)) < 0.6f);
    }

}

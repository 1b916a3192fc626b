/*
 * Follows the player's health from a hit through the recovery delay, refill and death, and checks
 * that the HUD and animator agree with it. CustomDamage is the way in: it lowers health, raises
 * the events, sets the recoil and updates the bar within the call, while recovery and animation
 * need frames to pass. Tests therefore assert some results straight after a hit and others only
 * after running the world. The expected numbers rest on a full health of 100.
 */
using System.Numerics;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Platform.Character;

public class ControllerHealthTests
{
    static (CharacterFixture f, ControllerHud hud) WithHud()
    {
        ControllerHud hud = null!;
        var f = new CharacterFixture();
        // The HUD needs a finished controller, so it is added in a second build once the fixture
        // has settled.
        f.W.Build(() => hud = ControllerHud.Create(Gui.Canvas(f.W, "Canvas").Owner, f.C));
        f.W.RunFrames(1);
        return (f, hud);
    }

    [Fact]
    public void Custom_damage_lowers_health_shows_the_hit_and_plays_the_recoil_once()
    {
        var (f, hud) = WithHud();
        int heard = 0;
        f.C.Damaged += amount => heard += amount;

        f.C.CustomDamage(30);

        // No frame has run yet, so everything down to the indicator must be done by the damage
        // call itself.
        Assert.Equal(70f, f.C.CurrentHealth);
        Assert.Equal(30, heard);
        Assert.Equal(f.C.HealthRecoveryDelay, f.C.RecoveryDelayLeft);
        Assert.Equal(1, f.A.GetInteger("Recoil_ID"));
        Assert.Equal(0.7f, hud.HealthFill!.FillAmount, 3);
        Assert.True(hud.IsFlashing);
        Assert.True(hud.DamageIndicator!.Alpha > 0.3f);

        f.W.RunFrames(2);
        // The recoil plays on layer 1 while the base layer stays in free movement. Its ID must
        // already be back at 0, or the recoil could start again.
        Assert.Equal("HitRecoil", f.A.CurrentStateName(1));
        Assert.Equal(0, f.A.GetInteger("Recoil_ID"));
        Assert.Equal(ThirdPersonController.FreeMovement, f.A.CurrentStateName(0));
        f.W.RunFor(1f);
        Assert.Equal("None", f.A.CurrentStateName(1));
        Assert.False(hud.IsFlashing);
        Assert.Equal(0f, hud.DamageIndicator.Alpha);
    }

    [Fact]
    public void Health_comes_back_only_after_the_delay_and_a_new_hit_restarts_the_delay()
    {
        var f = new CharacterFixture();
        f.C.HealthRecoveryDelay = 2f;
        f.C.HealthRecoveryRate = 10f;
        f.C.CustomDamage(50);
        f.W.RunFor(1.5f);
        Assert.Equal(50f, f.C.CurrentHealth);

        f.C.CustomDamage(10);
        // This is 3 s after the first hit, past its 2 s delay, so health still at 40 proves that
        // the second hit restarted the wait.
        f.W.RunFor(1.5f);
        Assert.Equal(40f, f.C.CurrentHealth);
        f.W.RunFor(1.5f);
        // 3 s after the second hit, 2 s were delay and 1 s was recovery at 10 per second: about
        // 50, with room for frame steps.
        Assert.InRange(f.C.CurrentHealth, 48f, 51f);
        f.W.RunFor(10f);
        Assert.Equal(f.C.MaxHealth, f.C.CurrentHealth);
    }

    [Fact]
    public void Recovery_waits_while_the_controller_is_frozen()
    {
        var f = new CharacterFixture();
        f.C.HealthRecoveryDelay = 0.5f;
        f.C.CustomDamage(20);
        // Stops only the controller's own clock. The world runs on for 3 s, far beyond the 0.5 s
        // delay, and health must not move.
        f.C.PauseGame(0);
        f.W.RunFor(3f);
        Assert.Equal(80f, f.C.CurrentHealth);
    }

    [Fact]
    public void Health_at_zero_kills_once_plays_the_dead_state_and_takes_the_controls_away()
    {
        var f = new CharacterFixture();
        int deaths = 0;
        f.C.Died += () => deaths++;
        f.Stick(0, 1);
        f.W.RunFor(0.5f);

        // Health goes from 100 to 40, then to 0 instead of -20. The third hit lands on a dead
        // player and must not raise Died again.
        f.C.CustomDamage(60);
        f.C.CustomDamage(60);
        f.C.CustomDamage(60);

        Assert.True(f.C.IsDead);
        Assert.Equal(0f, f.C.CurrentHealth);
        Assert.Equal(1, deaths);
        f.W.RunFor(0.5f);
        Assert.Equal("Dead", f.A.CurrentStateName(0));
        // The stick is still held forward from before the hits, so any movement would mean that
        // input still gets through.
        float d = f.Travel(1f);
        Assert.True(d < 0.05f, $"a dead player moved {d} m");
        f.W.RunFor(5f);
        Assert.Equal(0f, f.C.CurrentHealth);
    }

    [Fact]
    public void Game_code_refreshes_the_bar_after_a_drink_and_the_bar_never_overfills()
    {
        var (f, hud) = WithHud();
        hud.AutoRefresh = false;
        f.C.CustomDamage(60);
        // Even with automatic refresh off, a hit updates the bar; only direct changes to
        // CurrentHealth wait for RefreshHealth.
        Assert.Equal(0.4f, hud.HealthFill!.FillAmount, 3);

        f.C.CurrentHealth += 30;
        Assert.Equal(0.4f, hud.HealthFill.FillAmount, 3);
        hud.RefreshHealth();
        Assert.Equal(0.7f, hud.HealthFill.FillAmount, 3);

        // 130 of 100 would give a fill of 1.3; the bar must stop at 1.
        f.C.CurrentHealth = 130;
        hud.RefreshHealth();
        Assert.Equal(1f, hud.HealthFill.FillAmount);
    }
}

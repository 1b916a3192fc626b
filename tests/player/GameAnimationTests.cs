/*
 * Plays fights and an interaction on the prefab-built player, so that the states of the animation
 * controller decide when things happen. ContentPlayer makes the floor, a switched-off interface
 * controller, the player and the level manager in one Build call, and a test adds its own pieces
 * through a callback. The tests then start an action, step the clock with RunFor or RunUntil, and
 * read state names, the busy flag, stick input and health. The bat test borrows its guard from
 * PlayerRig.
 */
using System.Numerics;
using ShadowErrands.Content.Figures;
using ShadowErrands.Content.Prefabs;
using ShadowErrands.GameplayUI;
using ShadowErrands.Level;
using ShadowErrands.Npc;
using ShadowErrands.Platform;
using ShadowErrands.PlayerCharacter;
using ShadowErrands.WorldObjects;

namespace ShadowErrands.Tests.Player;

/// <summary>The player's fighting with the game's own player figure and animation controller.</summary>
public class GameAnimationTests
{
    /// <summary>
    /// The callback runs inside the same Build call, after PlayerScript is attached and the manager
    /// has its player, so whatever it assigns is in place before the first frame.
    /// </summary>
    static (World w, PlayerParts parts, PlayerScript ps) ContentPlayer(Action<World, PlayerParts, PlayerScript>? more = null)
    {
        var w = Harness.NewWorld();
        PlayerParts parts = null!;
        PlayerScript ps = null!;
        w.Build(() =>
        {
            // One unit thick and centred at -0.5, so its top lies at y = 0, where characters
            // stand.
            var floor = w.CreateObject("Floor").At(new Vector3(0, -0.5f, 0));
            floor.AddComponent(new BoxCollider { Size = new Vector3(60, 1, 60) });
            var ui = w.CreateObject(ObjectNames.UIController).AddComponent<UIController>();
            ui.Enabled = false;
            parts = PlayerPrefab.Build(w);
            ps = parts.Root.AddComponent<PlayerScript>();
            var gm = w.CreateObject(ObjectNames.GameManager).AddComponent<GameManager>();
            gm.player = parts.Root;
            gm.levelEnemies = 3;
            more?.Invoke(w, parts, ps);
        });
        return (w, parts, ps);
    }

    [Fact]
    public void A_knock_out_with_the_games_animations_ends_the_guard_and_hands_the_player_back()
    {
        var (w, parts, ps) = ContentPlayer((w, p, s) =>
        {
            var zone = w.CreateObject("SpecialAttackZone", p.Root);
            // Reaches from 0.2 to 1.6 ahead of the player (0.9 plus or minus half of 1.4) and 0.6
            // to either side, so the guard placed at x 0.2, z 1.3 is inside.
            zone.Transform.LocalPosition = new Vector3(0, 0.9f, 0.9f);
            zone.AddComponent(new BoxCollider { Size = new Vector3(1.2f, 1.8f, 1.4f), IsTrigger = true });
            s.saz = zone.AddComponent<SpecialAttackZoneScript>();
            s.saz.targetTags = new List<string> { "Enemy" };
            s.saz.Player_parent = p.Root;
        });
        var guard = GuardPrefab.Build(w, null, new Vector3(0.2f, 0, 1.3f), new GuardOptions { Asleep = false, Yaw = 10, Vision = false }).AI;
        // Gives physics time to report the overlap; SpecialAttack needs the zone's target to be
        // set first.
        w.RunFor(0.5f);
        Assert.Same(guard.Owner, ps.saz!.currentTarget);

        ps.SpecialAttack();
        // No frame has run since the call, so SpecialAttack itself must have switched the guard's
        // state and hidden its vision.
        Assert.Equal("GetKnockOutAnim1", guard.GetComponent<Animator>()!.CurrentStateName());
        Assert.False(guard.Owner.Transform.Find("EnemyVision")!.Owner.ActiveSelf);
        w.RunUntil(() => parts.Animator.CurrentStateName() == "KnockOutAnim3", 0.5f);
        w.RunUntil(() => guard.isDead, 3f);
        Assert.Equal(1, w.Find(ObjectNames.GameManager)!.GetComponent<GameManager>()!.enemiesDefeated);
        // The guard dies part-way through the take-down; the player stays busy until its own
        // animation is over.
        Assert.True(parts.Controller.IsBusy);
        w.RunUntil(() => !parts.Controller.IsBusy, 3f);
        Assert.True(parts.Controller.StickInputEnabled);
        w.RunFor(0.5f);
        Assert.Equal(ThirdPersonController.FreeMovement, parts.Animator.CurrentStateName());
        Assert.Equal("Dead", guard.GetComponent<Animator>()!.CurrentStateName());
    }

    [Fact]
    public void A_bat_swing_of_the_posed_figure_hurts_the_guard_in_front_once()
    {
        var (w, parts, ps) = ContentPlayer((w, p, s) =>
        {
            var bat = p.Weapons[WeaponKind.Bat];
            bat.AddComponent(new BoxCollider { Size = new Vector3(0.12f, 0.12f, 0.8f), Center = new Vector3(0, 0, 0.45f), IsTrigger = true });
            var check = bat.AddComponent<PlayerAttackCheck>();
            check.hittingObject = PlayerAttackCheck.HittingObject.specialMelee;
            check.ps = s;
            check.targetTags = new List<string> { "Enemy" };
            // Number 3 leads to AttackB in this controller, as the wait below shows, whereas
            // PlayerRig's controller uses 2.
            check.MeleeAttack_ID = 3;
            check.isAvailable = true;
            s.MeleeWeaponMeshes = new[] { check };
        });
        // Damage window from 0.25 to 0.7 of the swing, movement back at 0.9. A result other than 1
        // stops the test before a swing without its hook could mislead.
        Assert.Equal(1, MeleeAttack_StateScript.AttachTo(parts.Animator.Controller!, CharacterType.Player, 0.25f, 0.7f, 0.9f, "AttackB"));
        var guard = PlayerRig.Guard(w, new Vector3(0, 0, 0.95f), yaw: 180);
        var guardHealth = guard.GetComponent<HealthManager>()!;
        w.RunFor(0.5f);
        ps.NextMeleeWeapon();
        w.RunFor(0.3f);
        // The bat is in hand and the guard close by, but no swing has opened the window, so health
        // is untouched.
        Assert.Equal(100, guardHealth.health);

        ps.SpecialMeleeAttack();
        w.RunUntil(() => parts.Animator.CurrentStateName() == "AttackB", 0.5f);
        w.RunUntil(() => !parts.Controller.IsBusy, 2f);
        Assert.Equal(50, guardHealth.health);
        Assert.True(parts.Controller.StickInputEnabled);
        // A further second shows that nothing lingers after the swing: 100 fell to 50 once and
        // stays there.
        w.RunFor(1f);
        Assert.Equal(50, guardHealth.health);
    }

    [Fact]
    public void The_end_of_an_interaction_animation_ends_the_current_interaction()
    {
        var (w, parts, ps) = ContentPlayer();
        InteractableObjectScript seeds = null!;
        w.Build(() =>
        {
            var o = w.CreateObject("Seeds").At(new Vector3(0, 0, 0.8f));
            o.Tag = Tags.InteractableObject;
            o.AddComponent(new BoxCollider { Size = new Vector3(0.3f, 0.3f, 0.3f) });
            seeds = o.AddComponent<InteractableObjectScript>();
            seeds.A_Type = InteractableObjectScript.ActionType.PickableObjectOnGround;
        });
        w.RunFrames(2);
        var gm = ps.gm!;
        // Listed by hand, then chosen as current, because InteractWithObject acts on the current
        // object.
        gm.InteractableObjectsInRange.Add(seeds);
        gm.SetCurrentInteractableObject();

        gm.InteractWithObject();
        w.RunUntil(() => parts.Animator.CurrentStateName() == "PickFromGround", 1f);
        Assert.False(parts.Controller.StickInputEnabled);
        // The falling flag marks the end of the interaction; by then stick input, the current
        // object and the collider must all be settled.
        w.RunUntil(() => !parts.Animator.GetBool("VS_Action"), 3f);
        Assert.True(parts.Controller.StickInputEnabled);
        Assert.Null(gm.CurrentInteractableObject);
        Assert.False(seeds.GetComponent<BoxCollider>()!.Enabled);
    }
}

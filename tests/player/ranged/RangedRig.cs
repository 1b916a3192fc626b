using System.Numerics;
using ShadowErrands.Content.Prefabs;
using ShadowErrands.GameplayUI;
using ShadowErrands.Level;
using ShadowErrands.Npc;
using ShadowErrands.Platform;
using ShadowErrands.PlayerCharacter;
using ShadowErrands.WorldObjects;

namespace ShadowErrands.Tests.Player.Ranged;

/// <summary>
/// The real player (figure, controller, animation graph) with its real guns and throwables, on a
/// floor with a level manager and the interface texts the weapons write. The player stands at the
/// origin facing +Z. The shooting animation's shot event reaches the player script directly.
/// </summary>
internal sealed class RangedRig
{
    public readonly World W = Harness.NewWorld();
    public GameManager Gm = null!;
    public UIController Ui = null!;
    public PlayerParts Parts = null!;
    public PlayerScript Ps = null!;
    public RangedLoadout Kit = null!;
    public ControlButton Fire = null!, Throw = null!;

    public SceneObject Player => Parts.Root;
    public ThirdPersonController Ctrl => Parts.Controller;
    public Animator Anim => Parts.Animator;
    public string State => Anim.CurrentStateName();

    /// <param name="controller">Replaces the player's animation graph (the loadout's hooks stay on the real one).</param>
    public RangedRig(AnimatorController? controller = null)
    {
        W.Build(() =>
        {
            var floor = W.CreateObject("Floor").At(new Vector3(0, -0.5f, 0));
            floor.AddComponent(new BoxCollider { Size = new Vector3(200, 1, 200) });

            Ui = W.CreateObject(ObjectNames.UIController).AddComponent<UIController>();
            Ui.Enabled = false;   // no opening: the clock runs from the start
            Ui.gunAmmo_Count_UI = W.CreateObject("GunAmmo").AddComponent<Text>();
            Ui.throw_Count_UI = W.CreateObject("ThrowCount").AddComponent<Text>();

            Gm = W.CreateObject(ObjectNames.GameManager).AddComponent<GameManager>();
            Gm.uicontroller = Ui;

            Parts = PlayerPrefab.Build(W, events: name => name == "WeaponFire"
                ? a => a.GetComponent<PlayerScript>()?.WeaponFire()
                : null);
            Ps = Player.AddComponent<PlayerScript>();
            Kit = RangedLoadoutPrefab.Arm(W, Ps, Parts);
            if (controller != null) Anim.Controller = controller;
            Gm.player = Player;

            var controls = W.CreateObject("Controls");
            Fire = W.CreateObject("FireButton", controls).AddComponent<ControlButton>();
            Throw = W.CreateObject("ThrowButton", controls).AddComponent<ControlButton>();
        });
        W.RunFrames(2);
        Ps.BindRangedControls(new PlayerControls { Fire = Fire, Throw = Throw });
    }

    /// <summary>Owns the weapon with a full load (or <paramref name="rounds"/>) and takes it in hand.</summary>
    public PlayerWeaponScript Take(PlayerWeaponScript weapon, int? rounds = null)
    {
        RangedLoadout.Give(weapon);
        if (rounds.HasValue) weapon.roundLeft = rounds.Value;
        bool gun = Array.IndexOf(Ps.RangedWeaponMeshes, weapon) >= 0;
        for (int i = 0; i < 4; i++)
        {
            if (gun) Ps.NextRangedWeapon(); else Ps.NextThrowableWeapon();
            if ((gun ? Ps.currentRangedWeapon : Ps.currentThrowWeapon) == weapon) break;
        }
        Assert.Same(weapon, gun ? Ps.currentRangedWeapon : Ps.currentThrowWeapon);
        W.RunFrames(1);
        return weapon;
    }

    /// <summary>A standing guard, awake, blind and unaware of the player.</summary>
    public GuardParts Guard(Vector3 at, int health = 1000, string tag = "Enemy", float yaw = 180) =>
        GuardPrefab.Build(W, null, at, new GuardOptions { Asleep = false, Health = health, Tag = tag, Yaw = yaw, Vision = false });

    /// <summary>A guard the player's targeting knows about, as the sight volume would list it.</summary>
    public GuardParts GuardInSight(Vector3 at, int health = 1000)
    {
        var g = Guard(at, health);
        Ps.enemiesInSight.Add(g.Root);
        return g;
    }

    public SceneObject Wall(Vector3 at, Vector3 size, string tag = "Untagged")
    {
        var o = W.CreateObject("Wall").At(at);
        o.Tag = tag;
        o.AddComponent(new BoxCollider { Size = size });
        return o;
    }

    /// <summary>The explosives in the world, thrown or placed.</summary>
    public List<GenericExplosion> Explosives() => W.FindObjectsOfType<GenericExplosion>();

    public List<NinjaBlades> Blades() => W.FindObjectsOfType<NinjaBlades>();

    /// <summary>Runs physics steps until a new projectile of the kind shows up.</summary>
    public T AwaitProjectile<T>(float timeout = 2f) where T : Component
    {
        T? found = null;
        W.RunUntil(() => (found = W.FindObjectOfType<T>()) != null, timeout);
        return found!;
    }
}

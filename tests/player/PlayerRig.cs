/*
 * Builds a live world for fighting tests, in which the player script, controller, special attack
 * zone and enemy behaviour run against hand-made animation graphs with known timings. The
 * constructor creates the scene inside one W.Build call, runs two frames and then hands the
 * buttons to the player script. Tests add guards with Guard, place things with Put, Ahead and
 * WeaponSpot, click the button fields and read the outcome from the public fields. State and
 * parameter names in the two graphs have to match the names the player and enemy scripts use, so a
 * rename there must be repeated here.
 */
using System.Numerics;
using ShadowErrands.GameplayUI;
using ShadowErrands.Level;
using ShadowErrands.Npc;
using ShadowErrands.Platform;
using ShadowErrands.PlayerCharacter;

namespace ShadowErrands.Tests.Player;

/// <summary>
/// A small level for the player's fighting: a floor, a level manager, the player with its
/// controller, animator, special attack zone and weapon sets, the interface pieces the player
/// writes, and guards made with the real enemy behaviour. The interface controller is present but
/// switched off, so no opening runs and the clock keeps going.
/// </summary>
internal sealed class PlayerRig
{
    public const string Attack1State = "AttackA";
    /// <summary>
    /// At one second per swing the normalized hook times equal seconds: damage runs from 0.3 s to
    /// 0.6 s and movement returns at 0.8 s.
    /// </summary>
    public const float SwingSeconds = 1f;
    /// <summary>The hook timings on both attack states of the rig's controller.</summary>
    public const float WindowStart = 0.3f, WindowEnd = 0.6f, MoveAgainAt = 0.8f;
    /// <summary>Normalized time of the take-down states at which they end the guard.</summary>
    public const float TakeDownKillAt = 0.8f;

    public readonly World W = Harness.NewWorld();
    public GameManager Gm = null!;
    public UIController Ui = null!;
    public SceneObject Player = null!;
    public PlayerScript Ps = null!;
    public ThirdPersonController Ctrl = null!;
    public Animator Anim = null!;
    public SpecialAttackZoneScript Zone = null!;
    /// <summary>
    /// Handed to the interface as its noWeaponImage, so a test can compare a slot's sprite with
    /// this very object.
    /// </summary>
    public readonly Sprite NoWeapon = new("none", 2, 2);
    public Button Attack = null!, Special = null!, Crouch = null!, SwitchMelee = null!, SwitchGun = null!,
        SwitchThrowable = null!, GunMode = null!, MeleeAttack = null!, Fire = null!, Throw = null!, Carry = null!;

    /// <summary>
    /// Weapon sets by ownership: 'y' owned, 'n' not. Melee weapons get attack numbers 1, 2, ...
    /// </summary>
    public PlayerRig(string melee = "y", string guns = "", string throwables = "", Vector3? playerAt = null, float playerYaw = 0)
    {
        // Order matters in here: Ps must exist before the melee weapons, which store it in their
        // ps field, and Ui and Player before the game manager that refers to them.
        W.Build(() =>
        {
            // The box is 1 m thick and centred at -0.5, so its top lies at height 0, where the
            // player and guards are placed.
            var floor = W.CreateObject("Floor").At(new Vector3(0, -0.5f, 0));
            floor.AddComponent(new BoxCollider { Size = new Vector3(300, 1, 300) });

            var uiObj = W.CreateObject(ObjectNames.UIController);
            Ui = uiObj.AddComponent<UIController>();
            Ui.Enabled = false;
            Ui.noWeaponImage = NoWeapon;
            // The slot order is melee, ranged, throwable; the position in the array is what tells
            // the slots apart.
            Ui.Detail_Section = new Image?[] { UiPiece<Image>("MeleeSlot"), UiPiece<Image>("RangedSlot"), UiPiece<Image>("ThrowSlot") };
            Ui.gunAmmo_Count_UI = UiPiece<Text>("GunAmmo");
            Ui.throw_Count_UI = UiPiece<Text>("ThrowCount");
            Ui.InteractionButton = W.CreateObject("InteractionButton");
            Ui.InteractionButton.SetActive(false);

            Player = W.CreateObject("Player").At(playerAt ?? Vector3.Zero).Rotated(playerYaw);
            Player.Tag = "Player";
            Player.AddComponent<CharacterMover>();
            Anim = Player.AddComponent<Animator>();
            Anim.Controller = PlayerController();
            Ctrl = Player.AddComponent<ThirdPersonController>();
            Player.AddComponent<AudioSource>().PlayOnAwake = false;
            Ps = Player.AddComponent<PlayerScript>();

            var zoneObj = W.CreateObject("SpecialAttackZone", Player);
            // With the box size below, the zone reaches from 0.2 m to 1.8 m ahead of the player,
            // 0.7 m to either side and from the floor to 1.8 m. A guard at Ahead(1.2f) therefore
            // stands inside it.
            zoneObj.Transform.LocalPosition = new Vector3(0, 0.9f, 1f);
            zoneObj.AddComponent(new BoxCollider { Size = new Vector3(1.4f, 1.8f, 1.6f), IsTrigger = true });
            Zone = zoneObj.AddComponent<SpecialAttackZoneScript>();
            // "Enemy" has to equal the tag that Guard gives its objects, or the zone would not
            // take them as targets.
            Zone.targetTags = new List<string> { "Enemy", Tags.InteractableObject, Tags.DropZone };
            Zone.Player_parent = Player;
            Ps.saz = Zone;

            var hand = W.CreateObject("RightHand", Player);
            hand.Transform.LocalPosition = new Vector3(-0.35f, 1.1f, 0.3f);
            // One weapon is made per character, so an empty string leaves an empty array rather
            // than null.
            Ps.MeleeWeaponMeshes = Build(melee, i => MeleeWeapon(hand, i));
            Ps.RangedWeaponMeshes = Build(guns, i => Weapon(hand, "Gun" + i, i));
            Ps.ThrowWeaponPrefabs = Build(throwables, i => Weapon(hand, "Throwable" + i, i));
            // Any character but 'y' counts as not owned. With "yn", Bat0 (attack number 1) is
            // owned and Bat1 (attack number 2) exists but is not.
            for (int i = 0; i < melee.Length; i++) Ps.MeleeWeaponMeshes[i].isAvailable = melee[i] == 'y';
            for (int i = 0; i < guns.Length; i++) Ps.RangedWeaponMeshes[i].isAvailable = guns[i] == 'y';
            for (int i = 0; i < throwables.Length; i++) Ps.ThrowWeaponPrefabs[i].isAvailable = throwables[i] == 'y';

            var controls = W.CreateObject("Controls");
            Attack = Control(controls, "Attack");
            Special = Control(controls, "SpecialAttack");
            Crouch = Control(controls, "Crouch");
            SwitchMelee = Control(controls, "SwitchMelee");
            SwitchGun = Control(controls, "SwitchGun");
            SwitchThrowable = Control(controls, "SwitchThrowable");
            GunMode = Control(controls, "GunMode");
            MeleeAttack = Control(controls, "MeleeAttack");
            Fire = Control(controls, "Fire");
            Throw = Control(controls, "Throw");
            Carry = Control(controls, "Carry");

            var gmObj = W.CreateObject(ObjectNames.GameManager);
            Gm = gmObj.AddComponent<GameManager>();
            Gm.player = Player;
            Gm.uicontroller = Ui;
            // More than the one guard most fights here need, so a single defeat leaves the count
            // at 1 of 5.
            Gm.levelEnemies = 5;
        });
        // Frames run before the buttons are bound, so the player script has already been through
        // its first updates when it receives them.
        W.RunFrames(2);
        Ps.BindControls(new PlayerControls
        {
            Attack = Attack, SpecialAttack = Special, Crouch = Crouch, SwitchMelee = SwitchMelee, SwitchGun = SwitchGun,
            SwitchThrowable = SwitchThrowable, GunMode = GunMode, MeleeAttack = MeleeAttack, Fire = Fire, Throw = Throw, Carry = Carry,
        });
    }

    T UiPiece<T>(string name) where T : Component, new() => W.CreateObject(name).AddComponent<T>();

    static Button Control(SceneObject parent, string name) => parent.World.CreateObject(name, parent).AddComponent<Button>();

    /// <summary>
    /// Calls make with the indexes 0, 1, ... in order. The characters are not looked at here; only
    /// the length counts, and ownership is set by the constructor afterwards.
    /// </summary>
    static T[] Build<T>(string pattern, Func<int, T> make)
    {
        var set = new T[pattern.Length];
        for (int i = 0; i < pattern.Length; i++) set[i] = make(i);
        return set;
    }

    /// <summary>
    /// Needs Ps to be set already, because the weapon keeps a reference to it for its hits.
    /// </summary>
    PlayerAttackCheck MeleeWeapon(SceneObject hand, int i)
    {
        var o = W.CreateObject("Bat" + i, hand);
        // Added to the hand's offset, this centres the bat 0.35 m to the player's left, 1.1 m up
        // and 0.8 m ahead; its 0.8 m box then spans 0.4 m to 1.2 m ahead.
        o.Transform.LocalPosition = new Vector3(0, 0, 0.5f);
        o.AddComponent(new BoxCollider { Size = new Vector3(0.2f, 0.2f, 0.8f), IsTrigger = true });
        o.AddComponent<AudioSource>().PlayOnAwake = false;
        var trail = W.CreateObject("Trail", o).AddComponent<TrailRenderer>();
        trail.Enabled = false;
        var w = o.AddComponent<PlayerAttackCheck>();
        w.hittingObject = PlayerAttackCheck.HittingObject.specialMelee;
        w.ps = Ps;
        w.targetTags = new List<string> { "Enemy" };
        // Numbers start at 1 because the animation graph tests MeleeAttackID for 1 and 2. A third
        // bat would get 3, for which the graph has no transition.
        w.MeleeAttack_ID = i + 1;
        w.weaponSprite = new Sprite("bat" + i, 2, 2);
        // Every weapon starts inactive; taking one in hand is left to the player script.
        o.SetActive(false);
        return w;
    }

    PlayerWeaponScript Weapon(SceneObject hand, string name, int i)
    {
        var o = W.CreateObject(name, hand);
        var w = o.AddComponent<PlayerWeaponScript>();
        w.weaponSprite = new Sprite(name, 2, 2);
        // Counts differ by index so that an ammunition text tells which weapon is held: index 0
        // has 5 of 10 rounds, index 1 has 6 of 11.
        w.maxRounds = 10 + i;
        w.roundLeft = 5 + i;
        o.SetActive(false);
        return w;
    }

    /// <summary>
    /// The player's states as the controller and the player script read them: free movement and
    /// crouch, two chained attacks with the damage-window hook, the three take-downs.
    /// </summary>
    static AnimatorController PlayerController()
    {
        var c = new AnimatorController("rig player");
        // Several of these, such as Dead and Firing, drive no transition in this graph, so setting
        // them leaves the current state as it is.
        foreach (var b in new[] { "IsJumping", "KnockOut", "CounterKnockOut", "CounterKnockOut2", "Dead", "IsCrouching", "IsGrounded", "Firing", "throwBlades" })
            c.AddBool(b);
        foreach (var i in new[] { "MeleeAttackID", "Recoil_ID", "WeaponShootID", "ThrowAttackID" }) c.AddInt(i);
        c.AddTrigger("MyMeleeTrigger");
        c.AddTrigger("HitReaction");
        c.AddFloat("InputMagnitude");
        c.AddFloat("Swim");
        var l = c.BaseLayer;
        var free = l.AddState(ThirdPersonController.FreeMovement, 1f, loop: true);
        var crouch = l.AddState(ThirdPersonController.FreeCrouch, 1f, loop: true);
        var a = l.AddState(Attack1State, SwingSeconds);
        var attackB = l.AddState(PlayerScript.AttackBState, SwingSeconds);
        // The take-down states loop because their clips are shorter than the hold: this one lasts
        // 4 s while the knock-out holds the player for 5 s. The state is left when its bool is
        // cleared, not when the clip runs out.
        var knockOut = l.AddState("KnockOutAnim3", 4f, loop: true);
        var counterKnockOut = l.AddState("CounterKnockOutAnim1", 2.5f, loop: true);
        var counterKnockOut2 = l.AddState("CounterKnockOut2Anim1", 1.5f, loop: true);
        free.AddTransition(crouch).When("IsCrouching");
        crouch.AddTransition(free).WhenNot("IsCrouching");
        // Swings and take-downs start from standing or crouching alike. The attack states get no
        // take-down transition, so a bool set during a swing would have to wait for the return to
        // free movement.
        foreach (var from in new[] { free, crouch })
        {
            from.AddTransition(a).When("MyMeleeTrigger").WhenEquals("MeleeAttackID", 1);
            from.AddTransition(attackB).When("MyMeleeTrigger").WhenEquals("MeleeAttackID", 2);
            from.AddTransition(knockOut).When("KnockOut");
            from.AddTransition(counterKnockOut).When("CounterKnockOut");
            from.AddTransition(counterKnockOut2).When("CounterKnockOut2");
        }
        // The chain runs one way: attack 1 can follow the second attack before it ends, while
        // attack 1 itself must play out first.
        attackB.AddTransition(a).When("MyMeleeTrigger").WhenEquals("MeleeAttackID", 1);
        a.AddTransition(free).AtExitTime(1f);
        attackB.AddTransition(free).AtExitTime(1f);
        knockOut.AddTransition(free).WhenNot("KnockOut");
        counterKnockOut.AddTransition(free).WhenNot("CounterKnockOut");
        counterKnockOut2.AddTransition(free).WhenNot("CounterKnockOut2");
        // One hook object serves both attack states, so a changed timing applies to both swings.
        var hook = new MeleeAttack_StateScript { characterType = CharacterType.Player, startDamage = WindowStart, endDamage = WindowEnd, allowMovementAt = MoveAgainAt };
        a.AddHook(hook);
        attackB.AddHook(hook);
        return c;
    }

    /// <summary>
    /// Built on first use and then shared by the guards of all rigs in the test run. A test that
    /// needs a different graph should pass its own controller to Guard instead of altering this
    /// one.
    /// </summary>
    static AnimatorController? _guardController;

    /// <summary>A guard's states: idle, alert, dead, and the take-downs that end it by animation event.</summary>
    static AnimatorController GuardController()
    {
        if (_guardController != null) return _guardController;
        var c = new AnimatorController("rig guard");
        foreach (var b in new[] { "StartAnim", "FightStance", "Aim", "Dead" }) c.AddBool(b);
        foreach (var t in new[] { "GetHit", "PunchA", "PunchB", "Fire" }) c.AddTrigger(t);
        c.AddFloat("Speed");
        var l = c.BaseLayer;
        var idle = l.AddState("Idle", 1f, loop: true);
        var punch = l.AddState("Punch", 0.6f);
        // No transition leads here, so the state is reached only when a script plays it by name.
        l.AddState("Alert", 1f, loop: true);
        var dead = l.AddState("Dead", 1f);
        // Both punch triggers lead to the same 0.6 s state, which falls back to idle by itself
        // when it ends.
        idle.AddTransition(punch).When("PunchA");
        idle.AddTransition(punch).When("PunchB");
        punch.AddTransition(idle).AtExitTime(1f);
        idle.AddTransition(dead).When("Dead");
        // These states have no incoming transition either; the take-down puts the guard into them
        // by name.
        foreach (var name in new[] { PlayerScript.KnockOutTargetState, PlayerScript.CounterKnockOutTargetState, PlayerScript.CounterKnockOut2TargetState })
        {
            var s = l.AddState(name, 2f);
            // At 0.8 of a 2 s state the event fires after 1.6 s. It calls the guard's own hit
            // method, which is how a take-down costs the guard its health.
            s.AddEvent(TakeDownKillAt, nameof(EnemyAI_Alternate.CallGetHitFromAnimator), AnimationEvents.ToReceivers(nameof(EnemyAI_Alternate.CallGetHitFromAnimator)));
            // The guard is dead from 1.6 s on, but the exit time keeps the take-down playing to
            // its end at 2 s before the Dead state follows.
            s.AddTransition(dead).When("Dead").AtExitTime(1f);
        }
        return _guardController = c;
    }

    /// <summary>A guard standing awake at <paramref name="at"/>, facing <paramref name="yaw"/>.</summary>
    public EnemyAI_Alternate Guard(Vector3 at, float yaw = 0, int health = 100, string name = "Guard") =>
        Guard(W, at, yaw, health, name);

    /// <summary>A guard made with the real enemy behaviour and its companions, in any world.</summary>
    public static EnemyAI_Alternate Guard(World w, Vector3 at, float yaw = 0, int health = 100, string name = "Guard",
        AnimatorController? controller = null)
    {
        // Filled inside the callback, which Build has finished running by the time this method
        // returns.
        EnemyAI_Alternate ai = null!;
        w.Build(() =>
        {
            var o = w.CreateObject(name).At(at).Rotated(yaw);
            o.Tag = "Enemy";
            o.AddComponent<CharacterMover>();
            o.AddComponent<NavAgent>();
            o.AddComponent<NavDriver>();
            o.AddComponent<Animator>().Controller = controller ?? GuardController();
            o.AddComponent(new HealthManager { health = health });
            o.AddComponent<HandToHandCombat>();
            o.AddComponent<AudioSource>().PlayOnAwake = false;
            ai = o.AddComponent<EnemyAI_Alternate>();
            ai.Optimized_AI = EnemyAI_Alternate.OPTIMIZED_AI.NO;
            // Bare named children are enough: a take-down looks them up by name to switch them
            // off, and with no component added here they detect nothing.
            w.CreateObject(ObjectNames.EnemyVision, o);
            w.CreateObject(ObjectNames.EnemyVisionFront, o);
        });
        return ai;
    }

    /// <summary>Moves an object and lets one physics step report what it now overlaps.</summary>
    public void Put(SceneObject o, Vector3 at)
    {
        // Writing the position makes the object jump, with no contact along the way. The loop then
        // needs a running clock, because it goes on until a frame has included a physics step.
        o.Transform.Position = at;
        // Frames are shorter than physics steps: some frames run none.
        do W.RunFrames(1); while (W.FixedStepsLastFrame == 0);
    }

    /// <summary>A point in front of the player (along its facing) at a given distance and height.</summary>
    public Vector3 Ahead(float distance, float height = 0)
    {
        // Height is added to the player's own height, not measured from the floor. For a player at
        // the origin with yaw 0, Ahead(3, 0.5f) is (0, 0.5, 3).
        var t = Player.Transform;
        return t.Position + t.Forward * distance + new Vector3(0, height, 0);
    }

    public string PlayerState => Anim.CurrentStateName();

    /// <summary>The floor under a melee weapon's volume: a guard standing there is touched by it.</summary>
    public Vector3 WeaponSpot(int index)
    {
        // Works for weapons not in hand too, as it reads just the transform. For a player at the
        // origin with yaw 0, weapon 0 gives (-0.35, 0, 0.8).
        var p = Ps.MeleeWeaponMeshes[index].Transform.Position;
        return new Vector3(p.X, 0, p.Z);
    }
}

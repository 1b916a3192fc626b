/*
 * Builds the small world that swimming and carrying tests act in and gives them ways to move
 * things and read the outcome. The constructor makes the scene inside W.Build, runs two frames and
 * then binds the carry button to the player. Graph supplies the animator states, which are steered
 * by the PickCrate parameter that the player script sets. Tests then place objects with Put,
 * Volume and Ahead, and read the animator through Swim, PickCrate and Cradling.
 */
using System.Numerics;
using ShadowErrands.GameplayUI;
using ShadowErrands.Level;
using ShadowErrands.Platform;
using ShadowErrands.PlayerCharacter;

namespace ShadowErrands.Tests.Player;

/// <summary>
/// A yard for swimming and carrying: a floor tagged as environment, a level manager, the player
/// with its controller, reach zone and carry point, the blocked-area message, and a player graph
/// with the swim and carry parameters and the pick-up states (whose animation may or may not call
/// back at its half-way point).
/// </summary>
internal sealed class CarryRig
{
    /// <summary>
    /// Length of both pick-up states. The callback at half-way comes at about 0.5 s and the way out
    /// at 0.95 s, so tests wait a little longer than this for a finished lift.
    /// </summary>
    public const float PickSeconds = 1f;

    public readonly World W = Harness.NewWorld();
    public GameManager Gm = null!;
    public UIController Ui = null!;
    public SceneObject Player = null!;
    public PlayerScript Ps = null!;
    public ThirdPersonController Ctrl = null!;
    public Animator Anim = null!;
    public SpecialAttackZoneScript Zone = null!;
    public Button Carry = null!;
    public Text BlockedText = null!;

    public CarryRig(bool pickCallsBack = true)
    {
        W.Build(() =>
        {
            // The box is 1 high and centred at -0.5, which puts the walking surface at height 0.
            var floor = W.CreateObject("Floor").At(new Vector3(0, -0.5f, 0));
            floor.Tag = Tags.EnvironmentObject;
            floor.AddComponent(new BoxCollider { Size = new Vector3(200, 1, 200) });

            var uiObj = W.CreateObject(ObjectNames.UIController);
            Ui = uiObj.AddComponent<UIController>();
            Ui.Enabled = false;
            Ui.InteractionButton = W.CreateObject("InteractionButton");
            Ui.InteractionButton.SetActive(false);
            Ui.blockedAreaText = W.CreateObject("BlockedArea");
            // The text sits under the blocked-area object, so it shows and hides with its parent,
            // which starts switched off.
            BlockedText = W.CreateObject(ObjectNames.BlockedAreaText, Ui.blockedAreaText).AddComponent<Text>();
            Ui.blockedAreaText.SetActive(false);

            Player = W.CreateObject("Player");
            Player.Tag = Tags.Player;
            Player.AddComponent<CharacterMover>();
            Anim = Player.AddComponent<Animator>();
            Anim.Controller = Graph(pickCallsBack);
            Ctrl = Player.AddComponent<ThirdPersonController>();
            Ps = Player.AddComponent<PlayerScript>();
            var carry = W.CreateObject("CarryPoint", Player);
            carry.Transform.LocalPosition = new Vector3(0, 1.1f, 0.45f);
            Ps.ObjectCarryPoint = carry.Transform;

            var zoneObj = W.CreateObject("SpecialAttackZone", Player);
            // With the box size below, the zone reaches from 0.2 to 1.6 ahead of the player and
            // from the floor up to 1.8. Objects that tests want in reach must overlap that space.
            zoneObj.Transform.LocalPosition = new Vector3(0, 0.9f, 0.9f);
            zoneObj.AddComponent(new BoxCollider { Size = new Vector3(1.2f, 1.8f, 1.4f), IsTrigger = true });
            Zone = zoneObj.AddComponent<SpecialAttackZoneScript>();
            Zone.targetTags = new List<string> { Tags.Enemy, Tags.InteractableObject, Tags.DropZone };
            Zone.Player_parent = Player;
            Ps.saz = Zone;
            Carry = W.CreateObject("CarryButton").AddComponent<Button>();

            Gm = W.CreateObject(ObjectNames.GameManager).AddComponent<GameManager>();
            Gm.player = Player;
            Gm.uicontroller = Ui;
        });
        W.RunFrames(2);
        Ps.BindControls(new PlayerControls { Carry = Carry });
    }

    static AnimatorController Graph(bool pickCallsBack)
    {
        var c = new AnimatorController("carry rig");
        c.AddBool(ThirdPersonController.IsCrouchingParameter);
        c.AddBool(ThirdPersonController.IsGroundedParameter, true);
        c.AddFloat(ThirdPersonController.InputMagnitudeParameter);
        c.AddFloat(PlayerScript.SwimParameter);
        c.AddFloat(PlayerScript.PickCrateParameter);
        c.AddBool(PlayerScript.InDynamicActionParameter);
        c.AddBool(PlayerScript.CradleParameter);
        var l = c.BaseLayer;
        var free = l.AddState(ThirdPersonController.FreeMovement, 1f, loop: true);
        var crouch = l.AddState(ThirdPersonController.FreeCrouch, 1f, loop: true);
        var pick = l.AddState("PickCrateGround", PickSeconds);
        var pickWaist = l.AddState("PickCrateWaist", PickSeconds);
        var carrying = l.AddState("Carrying", 1f, loop: true);
        free.AddTransition(crouch).When(ThirdPersonController.IsCrouchingParameter);
        crouch.AddTransition(free).WhenNot(ThirdPersonController.IsCrouchingParameter);
        // Carrying leads into the pick states too, because putting down at a drop zone plays the
        // same animation as lifting.
        foreach (var from in new[] { free, carrying })
        {
            // The windows tell the two heights apart: 0.2 takes the ground state and 0.3 the waist
            // state. While a crate is carried the value is 1, above both, so Carrying is not left
            // by accident.
            from.AddTransition(pick).WhenGreater(PlayerScript.PickCrateParameter, 0.15f).WhenLess(PlayerScript.PickCrateParameter, 0.25f);
            from.AddTransition(pickWaist).WhenGreater(PlayerScript.PickCrateParameter, 0.25f).WhenLess(PlayerScript.PickCrateParameter, 0.35f);
        }
        foreach (var s in new[] { pick, pickWaist })
        {
            if (pickCallsBack) s.AddEvent(0.5f, nameof(PlayerScript.DynamicObjectAction), AnimationEvents.ToReceivers(nameof(PlayerScript.DynamicObjectAction)));
            // At 0.95 a value of 1 means the object was taken and leads to Carrying; anything up
            // to 0.9 falls to the plain way back to free movement. With 1 both ways are open, so
            // this one has to win.
            s.AddTransition(carrying).AtExitTime(0.95f).WhenGreater(PlayerScript.PickCrateParameter, 0.9f);
            s.AddTransition(free).AtExitTime(0.95f);
        }
        // Letting go on the spot sets the value to 0, which leads straight back to free movement
        // with no animation.
        carrying.AddTransition(free).WhenLess(PlayerScript.PickCrateParameter, 0.1f);
        // The names must match the two states added above.
        CratePick_StateScript.AttachTo(c, "PickCrateGround", "PickCrateWaist");
        return c;
    }

    /// <summary>Moves an object and lets physics steps report what it now overlaps or touches.</summary>
    public void Put(SceneObject o, Vector3 at)
    {
        o.Transform.Position = at;
        // A frame can pass without a physics step, so each loop runs until a frame had one. The
        // two loops give at least two steps after the move.
        do W.RunFrames(1); while (W.FixedStepsLastFrame == 0);
        do W.RunFrames(1); while (W.FixedStepsLastFrame == 0);
    }

    /// <summary>A static volume with a tag and a name, a trigger or a solid box.</summary>
    public SceneObject Volume(string name, string tag, Vector3 at, Vector3 size, bool trigger = true)
    {
        var o = W.CreateObject(name).At(at);
        o.Tag = tag;
        o.AddComponent(new BoxCollider { Size = size, IsTrigger = trigger });
        return o;
    }

    /// <summary>
    /// Distance follows the way the player faces, while height is added straight up in the world.
    /// </summary>
    public Vector3 Ahead(float distance, float height = 0) =>
        Player.Transform.Position + Player.Transform.Forward * distance + new Vector3(0, height, 0);

    /// <summary>
    /// Read from the animator and not from the player script, so tests see the values that drive
    /// the animation.
    /// </summary>
    public float Swim => Anim.GetFloat(PlayerScript.SwimParameter);
    public float PickCrate => Anim.GetFloat(PlayerScript.PickCrateParameter);
    public bool Cradling => Anim.GetBool(PlayerScript.CradleParameter);
}

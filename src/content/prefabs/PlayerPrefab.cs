using System.Numerics;
using ShadowErrands.Content.Animation;
using ShadowErrands.Content.Figures;
using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.Content.Prefabs;

/// <summary>What a built player is made of, for the scene builder to wire.</summary>
public sealed record PlayerParts(
    SceneObject Root,
    ThirdPersonController Controller,
    CharacterMover Mover,
    Animator Animator,
    FigureRig Figure,
    FigurePoser Poser,
    AudioSource Audio,
    IReadOnlyDictionary<WeaponKind, SceneObject> Weapons)
{
    public Transform RightHand => Figure.HandR;
    public Transform RightForeArm => Figure.ElbowR;
    public Transform CarryPoint => Figure.CarryPoint;
}

/// <summary>
/// The player character: tag "Player", a capsule mover (with its kinematic body), the character
/// controller, the animator with the player's controller, the figure and its poser, an audio
/// source, and the six weapon models in the right hand (all hidden). The game's player script
/// and the heads-up display (<see cref="ControllerHud.Create"/>) are added by the scene.
/// </summary>
public static class PlayerPrefab
{

    /// <param name="events">Animation event bindings; by default events reach the player's
    /// <see cref="IAnimationEventReceiver"/> components by name.</param>
    public static PlayerParts Build(World world, Costume? costume = null, Func<string, Action<Animator>?>? events = null)
    {
        PlayerParts? parts = null;
        world.Build(() =>
        {
            var root = world.CreateObject(ObjectNames.Player);
            root.Tag = Tags.Player;
            var mover = root.AddComponent(new CharacterMover { Height = 1.8f, Radius = 0.3f, Center = new Vector3(0, 0.9f, 0) });
            var controller = root.AddComponent<ThirdPersonController>();
            var animator = root.AddComponent<Animator>();
            animator.Controller = PlayerAnimation.Build(events);
            controller.Animator = animator;
            controller.Mover = mover;
            var figure = Humanoid.Build(world, root, costume ?? Costumes.Default);
            var poser = root.AddComponent(new FigurePoser { Rig = figure, Animator = animator });
            var audio = root.AddComponent(new AudioSource { PlayOnAwake = false, Spatial = false });
            var weapons = new Dictionary<WeaponKind, SceneObject>();
            foreach (var kind in Enum.GetValues<WeaponKind>())
                weapons[kind] = Weapons.Build(world, kind, figure.HandR, active: false);
            parts = new PlayerParts(root, controller, mover, animator, figure, poser, audio, weapons);
        });
        return parts!;
    }
}

/// <summary>A guard (or pedestrian) figure: the figure, an animator with the guard controller and its poser.</summary>
public static class GuardFigure
{
    public sealed record Parts(SceneObject Root, Animator Animator, FigureRig Figure, FigurePoser Poser)
    {
        /// <summary>The right forearm: fist trigger box, and the parent of weapons.</summary>
        public Transform RightForeArm => Figure.ElbowR;
        public Transform RightHand => Figure.HandR;
    }

    public static Parts Build(World world, Costume? palette = null, AnimatorController? controller = null,
        Func<string, Action<Animator>?>? events = null, string name = "Guard")
    {
        Parts? parts = null;
        world.Build(() =>
        {
            var root = world.CreateObject(name);
            var animator = root.AddComponent<Animator>();
            animator.Controller = controller ?? GuardAnimation.Build(events);
            var figure = Humanoid.Build(world, root, palette ?? Costumes.Guard());
            var poser = root.AddComponent(new FigurePoser { Rig = figure, Animator = animator, SpeedParameter = "Speed" });
            parts = new Parts(root, animator, figure, poser);
        });
        return parts!;
    }
}

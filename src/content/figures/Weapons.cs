/*
 * Builds hand-held weapons from a few coloured primitives. Build creates an object under the hand,
 * then the case for the kind adds meshes through Part and marks the striking or firing end through
 * Tip. Nothing is kept here afterwards, and the meshes are not entered in a FigureRig's Parts, so
 * recolouring or hiding the figure's parts does not reach them.
 */
using System.Numerics;
using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.Content.Figures;

/// <summary>
/// The member names become object names through NameOf, so renaming one renames the built objects.
/// A new member also needs a case in Build, or it yields an empty object without a muzzle.
/// </summary>
public enum WeaponKind { Bat, Knife, Pistol, Rifle, Blade, Grenade }

/// <summary>
/// Small primitive weapon models. Each is built in its grip frame: the hand closes on the origin.
/// Melee weapons point along the hand's +Z (forward when the arm hangs), guns along the hand's -Y
/// (out past the fingers, so they point ahead when the forearm is level), throwables sit in the palm.
/// </summary>
public static class Weapons
{
    static readonly Color Wood = Color.Hex("#B7864B"), Steel = Color.Hex("#B9C0C8"), Gunmetal = Color.Hex("#2E3238"),
        Grip = Color.Hex("#3B2A1E"), Olive = Color.Hex("#4F5B3A");

    public static string NameOf(WeaponKind kind) => kind.ToString();

    /// <summary>A weapon object under <paramref name="hand"/>; the muzzle or tip is a child named "Muzzle".</summary>
    public static SceneObject Build(World world, WeaponKind kind, Transform hand, bool active = true)
    {
        var o = world.CreateObject(NameOf(kind), hand.Owner);
        // Moves the grip from the hand pivot to about the centre of the hand mesh, which sits at
        // (0, -0.03, 0.005).
        o.Transform.LocalPosition = new Vector3(0, -0.035f, 0.01f);
        switch (kind)
        {
            case WeaponKind.Bat:
                // Cylinders and capsules stand along Y, so a pitch of 90 lays them along Z, the
                // way the bat points.
                Part(world, o, PrimitiveShape.Cylinder, Grip, new Vector3(0, 0, 0.03f), Vector3.Zero, new Vector3(0.04f, 0.2f, 0.04f), pitch: 90);
                Part(world, o, PrimitiveShape.Capsule, Wood, new Vector3(0, 0, 0.45f), Vector3.Zero, new Vector3(0.075f, 0.3f, 0.075f), pitch: 90);
                Tip(world, o, new Vector3(0, 0, 0.8f));
                break;
            case WeaponKind.Knife:
                Part(world, o, PrimitiveShape.Box, Grip, new Vector3(0, 0, 0.02f), Vector3.Zero, new Vector3(0.035f, 0.03f, 0.11f));
                Part(world, o, PrimitiveShape.Box, Steel, new Vector3(0, 0.005f, 0.15f), Vector3.Zero, new Vector3(0.012f, 0.035f, 0.17f));
                // Tips sit just past the last mesh: the steel box ends at 0.15 + 0.17 / 2 = 0.235,
                // and the tip is at 0.24.
                Tip(world, o, new Vector3(0, 0, 0.24f));
                break;
            case WeaponKind.Pistol:
                Part(world, o, PrimitiveShape.Box, Gunmetal, new Vector3(0, -0.02f, 0.035f), Vector3.Zero, new Vector3(0.04f, 0.2f, 0.05f));
                Part(world, o, PrimitiveShape.Box, Grip, new Vector3(0, 0.035f, -0.005f), Vector3.Zero, new Vector3(0.035f, 0.05f, 0.045f));
                Tip(world, o, new Vector3(0, -0.13f, 0.035f));
                break;
            case WeaponKind.Rifle:
                Part(world, o, PrimitiveShape.Box, Gunmetal, new Vector3(0, -0.2f, 0.05f), Vector3.Zero, new Vector3(0.05f, 0.62f, 0.07f));
                Part(world, o, PrimitiveShape.Box, Olive, new Vector3(0, 0.2f, 0.03f), Vector3.Zero, new Vector3(0.045f, 0.26f, 0.09f));
                Part(world, o, PrimitiveShape.Box, Gunmetal, new Vector3(0, -0.12f, 0.1f), Vector3.Zero, new Vector3(0.035f, 0.06f, 0.06f));
                // The barrel box ends at -0.2 - 0.62 / 2 = -0.51, so the muzzle lies 0.01 beyond
                // it.
                Tip(world, o, new Vector3(0, -0.52f, 0.05f));
                break;
            case WeaponKind.Blade:
                Part(world, o, PrimitiveShape.Cylinder, Steel, new Vector3(0, -0.02f, 0.03f), Vector3.Zero, new Vector3(0.12f, 0.01f, 0.12f), pitch: 90);
                // Two bars crossed at 45 and -45 degrees around Z give the disc four points.
                Part(world, o, PrimitiveShape.Box, Steel, new Vector3(0, -0.02f, 0.03f), new Vector3(0, 0, 45), new Vector3(0.2f, 0.03f, 0.012f));
                Part(world, o, PrimitiveShape.Box, Steel, new Vector3(0, -0.02f, 0.03f), new Vector3(0, 0, -45), new Vector3(0.2f, 0.03f, 0.012f));
                Tip(world, o, new Vector3(0, -0.02f, 0.06f));
                break;
            case WeaponKind.Grenade:
                Part(world, o, PrimitiveShape.Sphere, Olive, new Vector3(0, -0.03f, 0.03f), Vector3.Zero, new Vector3(0.09f, 0.11f, 0.09f));
                Part(world, o, PrimitiveShape.Cylinder, Gunmetal, new Vector3(0, 0.03f, 0.03f), Vector3.Zero, new Vector3(0.035f, 0.03f, 0.035f));
                Tip(world, o, new Vector3(0, -0.03f, 0.06f));
                break;
        }
        if (!active) o.SetActive(false);
        return o;
    }

    /// <summary>
    /// Pitch is added to euler.X, a shorthand for laying a shape down without writing out a full
    /// rotation.
    /// </summary>
    static void Part(World w, SceneObject parent, PrimitiveShape shape, Color c, Vector3 local, Vector3 euler, Vector3 scale, float pitch = 0)
    {
        var o = w.CreateObject(parent.Name + "Mesh", parent);
        o.Transform.LocalPosition = local;
        o.Transform.LocalRotation = MathX.Euler(euler.X + pitch, euler.Y, euler.Z);
        o.Transform.LocalScale = scale;
        o.AddComponent(new MeshRenderer(shape, c));
    }

    /// <summary>
    /// The Y test tells guns from the rest by position: pistol (-0.13) and rifle (-0.52) are
    /// turned, while blade (-0.02) and grenade (-0.03) keep the hand's forward. A new gun needs its
    /// tip below -0.1 to be turned too.
    /// </summary>
    static void Tip(World w, SceneObject parent, Vector3 local)
    {
        var o = w.CreateObject(ObjectNames.Muzzle, parent);
        o.Transform.LocalPosition = local;
        // Guns shoot along -Y of the hand; the muzzle's forward is made to point that way.
        if (local.Y < -0.1f) o.Transform.LocalRotation = MathX.Euler(90, 0, 0);
    }
}

using System.Numerics;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Platform.Physics;

/// <summary>Small scene pieces shared by the physics tests.</summary>
static class PhysicsFixtures
{
    /// <summary>A static floor whose top is at y = 0.</summary>
    public static SceneObject Floor(World w, string tag = "Untagged", float size = 40)
    {
        var o = w.CreateObject("Floor").At(new Vector3(0, -0.5f, 0));
        o.Tag = tag;
        o.AddComponent(new BoxCollider { Size = new Vector3(size, 1, size) });
        return o;
    }

    public static SceneObject Box(World w, string name, Vector3 position, Vector3 size, bool trigger = false,
        string tag = "Untagged", int layer = Layers.Default, SceneObject? parent = null)
    {
        var o = w.CreateObject(name, parent);
        if (parent == null) o.At(position); else o.Transform.LocalPosition = position;
        o.Tag = tag;
        o.Layer = layer;
        o.AddComponent(new BoxCollider { Size = size, IsTrigger = trigger });
        return o;
    }

    public static Rigidbody Crate(World w, string name, Vector3 position, float size = 1, float mass = 1, string tag = "Untagged")
    {
        var o = Box(w, name, position, new Vector3(size), tag: tag);
        return o.AddComponent(new Rigidbody { Mass = mass });
    }

    /// <summary>A character whose feet are at <paramref name="feet"/> (capsule 1.8 m by 0.3 m).</summary>
    public static CharacterMover Mover(World w, string name, Vector3 feet, string tag = "Player")
    {
        var o = w.CreateObject(name).At(feet);
        o.Tag = tag;
        return o.AddComponent(new CharacterMover());
    }

    public static PhysicsRecorder Record(SceneObject o) => o.GetComponent<PhysicsRecorder>() ?? o.AddComponent(new PhysicsRecorder());

    /// <summary>Runs physics steps (one per frame).</summary>
    public static void Steps(this World w, int steps)
    {
        for (int i = 0; i < steps; i++) w.Step(GameTime.FixedStep);
    }

    /// <summary>Moves a mover by a constant velocity for a number of steps.</summary>
    public static void Walk(this World w, CharacterMover m, Vector3 velocity, int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            m.Move(velocity * GameTime.FixedStep);
            w.Step(GameTime.FixedStep);
        }
    }
}

using ShadowErrands.Effects;
using System.Numerics;
using ShadowErrands.Content.Kit;
using ShadowErrands.Level;
using ShadowErrands.Platform;
using ShadowErrands.WorldObjects;

namespace ShadowErrands.Content.Prefabs;

/// <summary>A built door: the hinge the leaf turns on, the leaf, and the trigger that offers the door button.</summary>
public sealed record DoorParts(SceneObject Hinge, SceneObject Leaf, door Trigger);

/// <summary>Doors, breakable fences and crates, and the puff a hit leaves.</summary>
public static class WorldPropPrefabs
{
    /// <summary>
    /// A door in a doorway whose centre is <paramref name="doorway"/> (on the ground), the leaf
    /// spanning it along the doorway's local X and hinged at its left edge. The trigger reaches a
    /// metre and a half either side of the doorway.
    /// </summary>
    public static DoorParts Door(World world, SceneObject parent, Vector3 doorway, float yaw, float width = 1.2f, float height = 2.2f,
        Color? color = null)
    {
        var frame = world.CreateObject("Doorway", parent);
        frame.Transform.LocalPosition = doorway;
        frame.Transform.LocalRotation = MathX.Euler(0, yaw, 0);
        var hinge = world.CreateObject("DoorHinge", frame);
        hinge.Transform.LocalPosition = new Vector3(-width / 2, 0, 0);
        var leaf = world.CreateObject("DoorLeaf", hinge);
        leaf.Transform.LocalPosition = new Vector3(width / 2, height / 2, 0);
        leaf.Transform.LocalScale = new Vector3(width - 0.04f, height, 0.09f);
        leaf.AddComponent(new MeshRenderer(PrimitiveShape.Box, color ?? Palette.Door));
        leaf.AddComponent(new BoxCollider { Size = Vector3.One });
        var knob = world.CreateObject("DoorKnob", leaf);
        knob.Transform.LocalPosition = new Vector3(0.38f, 0, 0.8f);
        knob.Transform.LocalScale = new Vector3(0.06f, 0.04f, 1.4f);
        knob.AddComponent(new MeshRenderer(PrimitiveShape.Box, Color.Hex("#D4AF37")));
        var trigger = world.CreateObject("DoorTrigger", frame);
        trigger.Transform.LocalPosition = new Vector3(0, 1.1f, 0);
        trigger.AddComponent(new BoxCollider { Size = new Vector3(width + 0.6f, 2.2f, 3f), IsTrigger = true });
        var d = trigger.AddComponent(new door { DOOR = hinge.Transform });
        // The door's creak, played as it swings.
        trigger.AddComponent(new AudioSource { Clip = ProceduralSounds.Get(SoundKind.Door), PlayOnAwake = false, Spatial = true });
        return new DoorParts(hinge, leaf, d);
    }

    /// <summary>
    /// A wooden fence panel from <paramref name="a"/> to <paramref name="b"/> that a bat or knife
    /// breaks: it falls flat and no longer stops anyone.
    /// </summary>
    public static PropHealth BreakableFence(World world, SceneObject parent, Vector3 a, Vector3 b, float health = 60f)
    {
        var d = b - a;
        float len = MathX.Flat(d).Length();
        var panel = world.CreateObject("BreakableFence", parent);
        panel.Tag = Tags.Breakable;
        // The pivot is at the foot of the panel, so it falls about its base.
        panel.Transform.LocalPosition = (a + b) / 2;
        panel.Transform.LocalRotation = MathX.Euler(0, MathX.Yaw(d), 0);
        panel.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        var body = panel.AddComponent(new BoxCollider { Size = new Vector3(0.25f, 1.3f, len), Center = new Vector3(0, 0.65f, 0) });
        for (int i = 0; i < 2; i++)
        {
            var rail = world.CreateObject("Rail", panel);
            rail.Transform.LocalPosition = new Vector3(0, 0.35f + i * 0.55f, 0);
            rail.Transform.LocalScale = new Vector3(0.07f, 0.12f, len);
            rail.AddComponent(new MeshRenderer(PrimitiveShape.Box, Palette.Wood));
        }
        int boards = Math.Max(2, (int)(len / 0.35f));
        for (int i = 0; i < boards; i++)
        {
            var board = world.CreateObject("Board", panel);
            board.Transform.LocalPosition = new Vector3(0.05f, 0.62f, -len / 2 + (i + 0.5f) * len / boards);
            board.Transform.LocalScale = new Vector3(0.05f, 1.24f, len / boards * 0.78f);
            board.AddComponent(new MeshRenderer(PrimitiveShape.Box, i % 2 == 0 ? Palette.Wood : Palette.WoodDark));
        }
        return Breakable(world, panel, body, health, new Vector3(0, 0.8f, 0), new Vector3(0, 0, 90));
    }

    /// <summary>A wooden crate that breaks open and topples.</summary>
    public static PropHealth BreakableCrate(World world, SceneObject parent, Vector3 at, float size = 1f, float yaw = 0, float health = 30f)
    {
        var crate = world.CreateObject("BreakableCrate", parent);
        crate.Tag = Tags.Breakable;
        crate.Transform.LocalPosition = at;
        crate.Transform.LocalRotation = MathX.Euler(0, yaw, 0);
        crate.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        var body = crate.AddComponent(new BoxCollider { Size = new Vector3(size, size, size), Center = new Vector3(0, size / 2, 0) });
        var box = world.CreateObject("CrateMesh", crate);
        box.Transform.LocalPosition = new Vector3(0, size / 2, 0);
        box.Transform.LocalScale = new Vector3(size, size, size);
        box.AddComponent(new MeshRenderer(PrimitiveShape.Box, Palette.Crate));
        var band = world.CreateObject("CrateBand", crate);
        band.Transform.LocalPosition = new Vector3(0, size / 2, 0);
        band.Transform.LocalScale = new Vector3(size * 1.02f, size * 0.16f, size * 1.02f);
        band.AddComponent(new MeshRenderer(PrimitiveShape.Box, Palette.WoodDark));
        return Breakable(world, crate, body, health, new Vector3(0, size * 0.6f, 0), new Vector3(0, 0, 90));
    }

    static PropHealth Breakable(World world, SceneObject o, Collider body, float health, Vector3 puffAt, Vector3 fall)
    {
        o.AddComponent(new AudioSource { PlayOnAwake = false, Spatial = true, MinDistance = 3f, MaxDistance = 30f });
        var prop = o.AddComponent(new PropHealth
        {
            propHealth = health,
            hitSound = ProceduralSounds.Get(SoundKind.HeavyHit),
            hitParticle = SplinterPuff,
            particleOffset = puffAt,
            fallEuler = fall,
        });
        // Down is down: the broken prop is no longer in the way.
        prop.AfterDestroyed.AddListener(() => body.Enabled = false);
        return prop;
    }

    /// <summary>Dust and splinters where a hit lands.</summary>
    public static SceneObject SplinterPuff(World w)
    {
        var o = w.CreateObject("Splinters");
        ParticlePresets.Apply(o.AddComponent<ParticleEmitter>(), ParticlePreset.Dust).DestroyWhenFinished = false;
        o.AddComponent<EffectLifetime>();
        return o;
    }
}

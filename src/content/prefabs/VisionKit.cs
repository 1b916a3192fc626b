using System.Numerics;
using ShadowErrands.Level;
using ShadowErrands.Npc;
using ShadowErrands.Platform;

namespace ShadowErrands.Content.Prefabs;

/// <summary>
/// Builds vision volumes under a watcher's vision holder, the cone that shows them, and the
/// partner links between guards that call each other in.
/// </summary>
public static class VisionKit
{

    /// <summary>
    /// A sector volume: the flat sector of <paramref name="range"/> and <paramref name="halfAngle"/>
    /// (degrees) in front of the holder, between <paramref name="bottom"/> and <paramref name="top"/>
    /// above it. The holder should stand where the watcher stands, facing its way.
    /// </summary>
    public static PlayerDetected AddSector(SceneObject holder, Transform watcher, VisionType type, float range, float halfAngle,
        float bottom = 0f, float top = 2.2f, string name = ObjectNames.EnemyVisionFront)
    {
        var world = holder.World;
        var o = world.CreateObject(name, holder);
        float halfWidth = halfAngle >= 90f ? range : MathF.Max(range * MathF.Sin(halfAngle * MathX.Deg2Rad), 0.3f);
        o.Transform.LocalPosition = new Vector3(0, (bottom + top) * 0.5f, range * 0.5f);
        o.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(2 * halfWidth, MathF.Max(top - bottom, 0.1f), range) });
        return o.AddComponent(new PlayerDetected
        {
            parentEnemyObject = watcher,
            visionType = type,
            SectorRange = range,
            SectorHalfAngle = halfAngle,
        });
    }

    /// <summary>A rear volume: a box <paramref name="depth"/> deep and <paramref name="width"/> wide just behind the holder.</summary>
    public static PlayerDetected AddRear(SceneObject holder, Transform watcher, float depth, float width, float height = 2f,
        float gap = 0.1f, string name = ObjectNames.EnemyVisionRear)
    {
        var o = holder.World.CreateObject(name, holder);
        o.Transform.LocalPosition = new Vector3(0, height * 0.5f, -(gap + depth * 0.5f));
        o.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(width, height, depth) });
        return o.AddComponent(new PlayerDetected { parentEnemyObject = watcher, visionType = VisionType.RearVision });
    }

    /// <summary>The ground cone of <paramref name="front"/>, on an object of its own under <paramref name="parent"/> at ground height.</summary>
    public static VisionCone AddCone(SceneObject parent, PlayerDetected front, EnemyAI_Alternate? enemy = null, PlayerDetected? rear = null,
        float groundOffset = 0f)
    {
        var o = parent.World.CreateObject(ObjectNames.VisionCone, parent);
        o.Transform.LocalPosition = new Vector3(0, groundOffset, 0);
        return o.AddComponent(new VisionCone
        {
            Volume = front,
            Enemy = enemy,
            Rear = rear?.GetComponent<BoxCollider>(),
        });
    }

    /// <summary>
    /// Makes each guard a partner of all the others, alerting them as <paramref name="when"/> says
    /// (only <c>PlayerDetected</c> and <c>Both</c> call anyone in).
    /// </summary>
    public static void LinkPartners(EnemyAI_Alternate.AlertPartnersAfter when, params EnemyAI_Alternate[] guards)
    {
        for (int i = 0; i < guards.Length; i++)
        {
            var others = new SceneObject?[guards.Length - 1];
            int k = 0;
            for (int j = 0; j < guards.Length; j++)
                if (j != i) others[k++] = guards[j].Owner;
            guards[i].partners = others;
            guards[i].alertPartnersAfter = when;
        }
    }
}

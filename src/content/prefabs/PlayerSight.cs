using System.Numerics;
using ShadowErrands.Contracts;
using ShadowErrands.Level;
using ShadowErrands.Npc;
using ShadowErrands.Platform;

namespace ShadowErrands.Content.Prefabs;

/// <summary>Gives the player its sight volume: a large trigger sphere on the sight layer that moves with it.</summary>
public static class PlayerSight
{
    /// <summary>Guards farther than this sleep.</summary>
    public const float DefaultRadius = 24f;

    public static enemyInSight Attach(IPlayerCharacter player, float radius = DefaultRadius)
    {
        var world = player.Owner.World;
        enemyInSight? sight = null;
        world.Build(() =>
        {
            // Untagged, so vision volumes never take it for the player.
            var o = world.CreateObject(ObjectNames.PlayerSight, player.Owner);
            o.Layer = Layers.Sight;
            o.Transform.LocalPosition = new Vector3(0, 1f, 0);
            o.AddComponent(new SphereCollider { IsTrigger = true, Radius = radius });
            sight = o.AddComponent(new enemyInSight { playerscript = player });
        });
        return sight!;
    }
}

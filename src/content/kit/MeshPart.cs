using System.Numerics;
using ShadowErrands.Platform;

namespace ShadowErrands.Content.Kit;

/// <summary>The small pieces props are made of: a child with a primitive mesh at a local place and size.</summary>
public static class MeshPart
{
    public static SceneObject Add(World world, SceneObject parent, string name, PrimitiveShape shape, Color color,
        Vector3 local, Vector3 scale)
    {
        var o = world.CreateObject(name, parent);
        o.Transform.LocalPosition = local;
        o.Transform.LocalScale = scale;
        o.AddComponent(new MeshRenderer(shape, color));
        return o;
    }
}

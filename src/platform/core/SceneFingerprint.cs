using System.Numerics;

namespace ShadowErrands.Platform;

/// <summary>
/// A number that changes whenever a built tree of objects changes: every object's name, tag, layer,
/// active flag, local pose and the kinds of its components, parents before children. Two builds of
/// the same content give the same number in any process.
/// </summary>
public static class SceneFingerprint
{
    public static ulong Of(SceneObject root, params string[] more)
    {
        ulong h = 14695981039346656037UL;
        Visit(root, ref h);
        foreach (var s in more) Add(ref h, s);
        return h;
    }

    static void Visit(SceneObject o, ref ulong h)
    {
        Add(ref h, o.Name);
        Add(ref h, o.Tag);
        Add(ref h, o.Layer);
        Add(ref h, o.ActiveSelf ? 1 : 0);
        var t = o.Transform;
        Add(ref h, t.LocalPosition);
        var r = t.LocalRotation;
        Add(ref h, new Vector3(r.X, r.Y, r.Z));
        Add(ref h, BitConverter.SingleToInt32Bits(r.W));
        Add(ref h, t.LocalScale);
        var components = o.Components;
        Add(ref h, components.Count);
        for (int i = 0; i < components.Count; i++) Add(ref h, components[i].GetType().FullName ?? "");
        var children = t._children;
        Add(ref h, children.Count);
        for (int i = 0; i < children.Count; i++) Visit(children[i].Owner, ref h);
    }

    static void Add(ref ulong h, int v)
    {
        for (int i = 0; i < 4; i++) { h ^= (byte)(v >> (8 * i)); h *= 1099511628211UL; }
    }

    static void Add(ref ulong h, Vector3 v)
    {
        Add(ref h, BitConverter.SingleToInt32Bits(v.X));
        Add(ref h, BitConverter.SingleToInt32Bits(v.Y));
        Add(ref h, BitConverter.SingleToInt32Bits(v.Z));
    }

    static void Add(ref ulong h, string s)
    {
        Add(ref h, s.Length);
        foreach (char c in s) { h ^= (byte)c; h *= 1099511628211UL; h ^= (byte)(c >> 8); h *= 1099511628211UL; }
    }
}

using ShadowErrands.Platform;

namespace ShadowErrands.Npc;

/// <summary>A pedestrian path node (tagged "PedestrianNode", with a trigger volume): where walkers may go next from here.</summary>
public sealed class Nodes : Component
{
    public List<SceneObject> connect_Nodes = new();

    /// <summary>One of the linked nodes, or none when the node has no links.</summary>
    public SceneObject? PickNext(ref SeededRandom rng)
    {
        int n = connect_Nodes.Count;
        return n == 0 ? null : connect_Nodes[rng.Range(0, n)];
    }
}

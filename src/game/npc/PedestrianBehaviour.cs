using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.Npc;

/// <summary>
/// A bystander's walk: from the node it was placed on to a linked node picked at random, and on
/// from each node it reaches. Detection switches this off and the pedestrian fights instead.
/// </summary>
public sealed class PedestrianBehaviour : Component
{
    /// <summary>Stopping distance while walking between nodes, metres.</summary>
    public const float WalkStoppingDistance = 0.3f;

    public SceneObject? ParentNode;
    public SceneObject? currentTargetNode;
    /// <summary>Navigation speed of the walk (0.5 is a walk, 1 a run).</summary>
    public float speed = 0.45f;
    public NavAgent? nma;
    public NavDriver? aicc;
    public float nmaStoppingDistance;
    public bool allowMovement;

    SeededRandom _rng = new(1);
    bool _started;

    /// <summary>Seeds the choice of nodes; the pool gives each pedestrian its own.</summary>
    public void Seed(int seed) => _rng = new SeededRandom(seed);

    public override void Awake()
    {
        nma ??= GetComponent<NavAgent>();
        aicc ??= GetComponent<NavDriver>();
    }

    public override void OnEnable() => allowMovement = true;
    public override void OnDisable() => allowMovement = false;

    public override void Start()
    {
        if (_started) return;
        _started = true;
        if (nma == null) return;
        nmaStoppingDistance = nma.StoppingDistance;
        nma.StoppingDistance = WalkStoppingDistance;
    }

    /// <summary>Readies the walk for an outing: its own speed every time, not only the first.</summary>
    public void BeginOuting()
    {
        if (nma == null) return;
        nma.Speed = speed;
        nma.StoppingDistance = WalkStoppingDistance;
    }

    /// <summary>Picks a linked node of <see cref="ParentNode"/> to walk to.</summary>
    public void Select_Target_Node() => WalkOnFrom(ParentNode);

    static readonly string[] NodeTag = { Tags.PedestrianNode };
    public override IReadOnlyList<string> TriggerReportTags => NodeTag;

    public override void OnTriggerEnter(Collider other)
    {
        if (!Enabled || !other.Owner.CompareTag(Tags.PedestrianNode)) return;
        WalkOnFrom(other.Owner);
    }

    void WalkOnFrom(SceneObject? node)
    {
        var next = node?.GetComponent<Nodes>()?.PickNext(ref _rng);
        // A node without links leaves the walker where it is.
        if (next == null) return;
        currentTargetNode = next;
        if (aicc != null) aicc.Target = next.Transform;
    }

    /// <summary>Back to the pool: no node to come from or go to.</summary>
    public void Forget()
    {
        ParentNode = null;
        currentTargetNode = null;
        if (aicc != null) aicc.Target = null;
    }
}

using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.Npc;

/// <summary>
/// The pool of pedestrians, made once when the level starts. The player's sight volume asks it to
/// place a free one at each path node it reaches; a dead pedestrian is never placed again.
/// </summary>
public sealed class PedestrianManager : Component
{
    public const string ObjectName = "PedestrianManager";

    public Func<World, SceneObject>[] pedsToPool = Array.Empty<Func<World, SceneObject>>();
    public int noOfPeds;
    public List<SceneObject> pooledObjects = new();
    /// <summary>Seeds the choice of templates, of free pedestrians and of their walks.</summary>
    public int seed = 1;

    readonly List<SceneObject> _free = new();
    readonly List<RaycastHit> _hits = new();
    SeededRandom _rng;
    bool _made;

    public override void Awake() => _rng = new SeededRandom(seed);

    public override void Start() => MakePool();

    /// <summary>Copies the templates into the pool (once).</summary>
    public void MakePool()
    {
        if (_made) return;
        _made = true;
        if (pedsToPool.Length == 0) return;
        for (int i = 0; i < noOfPeds; i++)
        {
            var template = pedsToPool[_rng.Range(0, pedsToPool.Length)];
            var ped = World.Instantiate(template, parent: Owner);
            ped.SetActive(false);
            ped.GetComponent<PedestrianBehaviour>()?.Seed(seed * 7919 + i + 1);
            pooledObjects.Add(ped);
        }
    }

    static bool IsFree(SceneObject o)
    {
        if (o.IsDestroyed || o.ActiveSelf) return false;
        var ai = o.GetComponent<EnemyAI_Alternate>();
        return ai == null || !ai.isDead;
    }

    /// <summary>A free pedestrian picked at random, or none.</summary>
    public SceneObject? GetPooledObject()
    {
        _free.Clear();
        for (int i = 0; i < pooledObjects.Count; i++)
            if (IsFree(pooledObjects[i])) _free.Add(pooledObjects[i]);
        return _free.Count == 0 ? null : _free[_rng.Range(0, _free.Count)];
    }

    /// <summary>Places a free pedestrian on the node and sets it walking; with none free, nothing happens.</summary>
    public void Shoot(SceneObject node)
    {
        var ped = GetPooledObject();
        if (ped == null) return;
        var at = FreeSpotAt(node.Transform.Position);
        ped.Transform.Position = at;
        ped.GetComponent<CharacterMover>()?.Teleport(at);
        var walk = ped.GetComponent<PedestrianBehaviour>();
        if (walk != null)
        {
            walk.ParentNode = node;
            walk.Select_Target_Node();
            walk.BeginOuting();
        }
        ped.SetActive(true);
    }

    static readonly System.Numerics.Vector3[] Around =
    {
        new(0, 0, 0), new(0.9f, 0, 0), new(-0.9f, 0, 0), new(0, 0, 0.9f), new(0, 0, -0.9f),
        new(0.65f, 0, 0.65f), new(-0.65f, 0, 0.65f), new(0.65f, 0, -0.65f), new(-0.65f, 0, -0.65f),
    };

    // On the ground at the node, or just beside it when someone already stands there.
    System.Numerics.Vector3 FreeSpotAt(System.Numerics.Vector3 node)
    {
        System.Numerics.Vector3 first = default;
        for (int i = 0; i < Around.Length; i++)
        {
            var p = node + Around[i];
            p.Y = GroundBelow(p) ?? 0;
            if (i == 0) first = p;
            if (!World.Physics.CheckSphere(p + new System.Numerics.Vector3(0, 0.9f, 0), 0.35f, LayerMask.DefaultRaycastLayers)) return p;
        }
        return first;
    }

    // The ground under the point, not whoever stands on it.
    float? GroundBelow(System.Numerics.Vector3 at)
    {
        _hits.Clear();
        World.Physics.RaycastAll(at + new System.Numerics.Vector3(0, 1, 0), -System.Numerics.Vector3.UnitY, _hits, 4f);
        float? best = null, bestDistance = null;
        for (int i = 0; i < _hits.Count; i++)
        {
            var h = _hits[i];
            if (h.Collider.IsTrigger || h.Collider.AttachedRigidbody != null) continue;
            if (bestDistance == null || h.Distance < bestDistance) { bestDistance = h.Distance; best = h.Point.Y; }
        }
        return best;
    }

    /// <summary>Returns a pedestrian that left the player's sight to the pool.</summary>
    public static void Return(SceneObject ped)
    {
        ped.GetComponent<PedestrianBehaviour>()?.Forget();
        ped.SetActive(false);
    }
}

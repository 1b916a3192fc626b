using System.Numerics;
using ShadowErrands.Platform;

namespace ShadowErrands.Npc;

/// <summary>
/// An endless conveyor of traffic: segments slide along the pool's own forward (z) axis and, once
/// they are <see cref="Length"/> metres down it, go back to its start in the same lane. Each
/// segment belongs to the pool that made it, so two roads never swap cars.
/// </summary>
public sealed class TrafficPool : Component
{
    /// <summary>Metres a segment travels before it is recycled.</summary>
    public const float Length = 100f;
    static readonly float[] SpreadOffsets = { 50f, 100f, 150f, 200f, 250f, 300f };

    public List<SceneObject> pooledObjects = new();
    public Func<World, SceneObject>[] objectsToPool = Array.Empty<Func<World, SceneObject>>();
    public int amountToPool;
    /// <summary>Its world height is the height of recycled segments.</summary>
    public SceneObject? poolStartPos;
    public int temp;

    bool _made;

    public override void Start() => MakePool();

    /// <summary>Copies the templates into the pool, cycling through them (once).</summary>
    public void MakePool()
    {
        if (_made) return;
        _made = true;
        if (objectsToPool.Length == 0) return;
        for (int i = 0; i < amountToPool; i++)
        {
            var seg = World.Instantiate(objectsToPool[temp], Transform.Position, Transform.Rotation, Owner);
            temp++;
            if (temp >= objectsToPool.Length) temp = 0;
            var track = seg.GetComponent<PooledTrack>();
            if (track != null) track.pool = this;
            seg.SetActive(false);
            pooledObjects.Add(seg);
        }
    }

    /// <summary>The first free segment in list order, or none.</summary>
    public SceneObject? GetPooledObject()
    {
        for (int i = 0; i < pooledObjects.Count; i++)
            if (!pooledObjects[i].ActiveSelf) return pooledObjects[i];
        return null;
    }

    /// <summary>Puts a free segment at the start of the lane, carried on by the overshoot; none free, nothing happens.</summary>
    public void Shoot(float moveDelta, float lanePosition)
    {
        var seg = GetPooledObject();
        if (seg == null) return;
        float height = poolStartPos != null ? poolStartPos.Transform.Position.Y : Transform.Position.Y;
        var local = new Vector3(lanePosition, 0, moveDelta);
        var world = Transform.TransformPoint(local);
        world.Y = height;
        seg.Transform.Position = world;
        seg.Transform.Rotation = Transform.Rotation;
        seg.SetActive(true);
    }

    /// <summary>Spreads up to six free segments down the conveyor, 50 m apart along its own axis.</summary>
    public void InitialTracks()
    {
        var along = Transform.Forward;
        for (int i = 0; i < SpreadOffsets.Length; i++)
        {
            var seg = GetPooledObject();
            if (seg == null) continue;
            seg.Transform.Position += along * SpreadOffsets[i];
            seg.SetActive(true);
        }
    }

    /// <summary>A world point in the pool's frame (x across the lanes, z along the conveyor).</summary>
    public Vector3 ToPool(Vector3 world) => Transform.InverseTransformPoint(world);
}

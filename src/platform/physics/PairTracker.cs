using System.Numerics;

namespace ShadowErrands.Platform;

/// <summary>
/// Pairs of colliders that overlap (triggers) or touch (contacts), kept from one step to the next.
/// Each step's scan is compared with the pairs already reported: new pairs are entered, missing ones
/// left, both in the order of the colliders' registration, so reports are stable from run to run.
/// A pair is only ever left after it was entered, and only once.
/// </summary>
internal sealed class PairTracker
{
    struct Pair
    {
        public Collider A, B;                 // A registered first
        public SceneObject? OwnerA, OwnerB;   // body owners told as well (when not the collider's object)
        public Vector3 Point, Normal;         // normal faces A
        public Vector3 RelativeVelocity;      // A relative to B
    }

    readonly PhysicsWorld _physics;
    readonly bool _trigger;
    // The scan: keys in the order found (sorted at its end), each key's pair in _scanPairs by where it was first found.
    long[] _scan = new long[512];
    int _scanCount;
    Pair[] _scanPairs = new Pair[512];
    readonly Dictionary<long, int> _scanned = new(512);
    // Pairs reported and not yet left: a key's pair lives in a slot of _slots, which a left pair gives back.
    readonly Dictionary<long, int> _live = new(512);
    Pair[] _slots = new Pair[512];
    int _slotsUsed;
    readonly Stack<int> _freeSlots = new(64);
    long[] _liveSorted = new long[512];
    int _liveSortedCount;
    readonly List<long> _exits = new(64), _enters = new(64);
    readonly List<List<long>> _removeLists = new();
    int _removeDepth;

    public PairTracker(PhysicsWorld pw, bool trigger)
    {
        _physics = pw;
        _trigger = trigger;
    }

    public int LiveCount => _live.Count;

    static long Key(Collider a, Collider b) => ((long)a._physId << 32) | (uint)b._physId;

    public bool IsLive(Collider a, Collider b)
    {
        if (a._physId == 0 || b._physId == 0) return false;
        return a._physId < b._physId ? _live.ContainsKey(Key(a, b)) : _live.ContainsKey(Key(b, a));
    }

    public void BeginScan()
    {
        _scanCount = 0;
        _scanned.Clear();
    }

    public void Add(Collider a, Collider b, Vector3 point, Vector3 normalTowardA, Vector3 velocityOfA)
    {
        if (a._physId > b._physId)
        {
            (a, b) = (b, a);
            normalTowardA = -normalTowardA;
            velocityOfA = -velocityOfA;
        }
        long key = Key(a, b);
        if (!_scanned.TryAdd(key, _scanCount)) return;
        if (_scanCount == _scan.Length)
        {
            Array.Resize(ref _scan, _scan.Length * 2);
            Array.Resize(ref _scanPairs, _scan.Length);
        }
        // Field by field: a whole pair copied into the array costs a bulk barrier each time.
        ref var p = ref _scanPairs[_scanCount];
        p.A = a;
        p.B = b;
        p.OwnerA = p.OwnerB = null;
        p.Point = point;
        p.Normal = normalTowardA;
        p.RelativeVelocity = velocityOfA;
        _scan[_scanCount++] = key;
    }

    /// <summary>
    /// Scans again every live pair of two colliders that have not moved since the last scan (those of
    /// <paramref name="of"/> only, when given).
    /// </summary>
    public void CarryOverStillPairs(Collider? of)
    {
        for (int i = 0; i < _liveSortedCount; i++)
        {
            if (!_live.TryGetValue(_liveSorted[i], out int slot)) continue;
            ref var p = ref _slots[slot];
            if (of != null && p.A != of && p.B != of) continue;
            CarryOver(ref p);
        }
    }

    /// <summary>
    /// Scans again every live pair of two colliders that have not moved, one of them marked to carry its
    /// pairs over: one pass for all of them, not one for each.
    /// </summary>
    public void CarryOverStillPairsOfMarked()
    {
        for (int i = 0; i < _liveSortedCount; i++)
        {
            if (!_live.TryGetValue(_liveSorted[i], out int slot)) continue;
            ref var p = ref _slots[slot];
            if (!p.A._carryPairs && !p.B._carryPairs) continue;
            CarryOver(ref p);
        }
    }

    void CarryOver(ref Pair p)
    {
        if (p.A._movedSinceScan || p.B._movedSinceScan || p.A._physId == 0 || p.B._physId == 0) return;
        Add(p.A, p.B, p.Point, p.Normal, p.RelativeVelocity);
    }

    public void EndScan() => Array.Sort(_scan, 0, _scanCount);

    /// <summary>Reports what changed since the last step: left pairs first, then entered ones.</summary>
    public void Dispatch()
    {
        _exits.Clear();
        _enters.Clear();
        for (int i = 0; i < _liveSortedCount; i++)
        {
            long k = _liveSorted[i];
            if (!_scanned.ContainsKey(k) && _live.ContainsKey(k)) _exits.Add(k);
        }
        for (int i = 0; i < _scanCount; i++)
        {
            long k = _scan[i];
            if (_live.TryGetValue(k, out int slot))
            {
                if (_trigger) continue;   // an overlap carries no contact point to bring up to date
                ref var now = ref _scanPairs[_scanned[k]];
                ref var held = ref _slots[slot];
                held.Point = now.Point;
                held.Normal = now.Normal;
                held.RelativeVelocity = now.RelativeVelocity;
            }
            else _enters.Add(k);
        }
        for (int i = 0; i < _exits.Count; i++)
            if (TakeLive(_exits[i], out var p)) Deliver(p, false);
        for (int i = 0; i < _enters.Count; i++)
        {
            long k = _enters[i];
            var p = _scanPairs[_scanned[k]];
            // A handler earlier in this loop may have switched one of them off.
            if (p.A._physId != (int)(k >> 32) || p.B._physId != (int)k || _live.ContainsKey(k)) continue;
            p.OwnerA = BodyOwner(p.A);
            p.OwnerB = BodyOwner(p.B);
            int slot = _freeSlots.Count > 0 ? _freeSlots.Pop() : NewSlot();
            _slots[slot] = p;
            _live.Add(k, slot);
            Deliver(p, true);
        }
        // Most steps nothing comes or goes: the sorted keys stand.
        if (_exits.Count > 0 || _enters.Count > 0 || _sortedStale) RebuildSorted();
    }

    int NewSlot()
    {
        if (_slotsUsed == _slots.Length) Array.Resize(ref _slots, _slots.Length * 2);
        return _slotsUsed++;
    }

    /// <summary>Takes a pair out of the live ones (its slot given back, nothing of it held); false when it was not live.</summary>
    bool TakeLive(long key, out Pair pair)
    {
        if (!_live.Remove(key, out int slot)) { pair = default; return false; }
        pair = _slots[slot];
        _slots[slot] = default;
        _freeSlots.Push(slot);
        return true;
    }

    bool _sortedStale;

    void RebuildSorted()
    {
        _sortedStale = false;
        if (_liveSorted.Length < _live.Count) _liveSorted = new long[Math.Max(_live.Count, _liveSorted.Length * 2)];
        int n = 0;
        foreach (var k in _live.Keys) _liveSorted[n++] = k;
        _liveSortedCount = n;
        Array.Sort(_liveSorted, 0, n);
    }

    /// <summary>Every pair of a collider that leaves the physics is left at once, both sides told.</summary>
    public void RemoveAllOf(Collider c)
    {
        if (_live.Count == 0) return;
        if (_removeDepth == _removeLists.Count) _removeLists.Add(new List<long>());
        var keys = _removeLists[_removeDepth++];
        try
        {
            keys.Clear();
            foreach (var kv in _live)
            {
                ref var p = ref _slots[kv.Value];
                if (p.A == c || p.B == c) keys.Add(kv.Key);
            }
            keys.Sort();
            for (int i = 0; i < keys.Count; i++)
                if (TakeLive(keys[i], out var p)) { _sortedStale = true; Deliver(p, false); }
        }
        finally
        {
            keys.Clear();
            _removeDepth--;
        }
    }

    /// <summary>Tells stay handlers about every pair still overlapping.</summary>
    public void DeliverStays()
    {
        for (int i = 0; i < _liveSortedCount; i++)
        {
            if (!_live.TryGetValue(_liveSorted[i], out int slot)) continue;
            var p = _slots[slot];
            DeliverSide(p.A, p.OwnerA, p.B, PhysicsWorld.DeliverStay, default);
            if (!_live.ContainsKey(_liveSorted[i])) continue;
            DeliverSide(p.B, p.OwnerB, p.A, PhysicsWorld.DeliverStay, default);
        }
    }

    static SceneObject? BodyOwner(Collider c)
    {
        var rb = c._body?.Rigidbody;
        return rb != null && rb.Owner != c.Owner ? rb.Owner : null;
    }

    void Deliver(in Pair p, bool enter)
    {
        int kind = _trigger
            ? (enter ? PhysicsWorld.DeliverEnter : PhysicsWorld.DeliverExit)
            : (enter ? PhysicsWorld.DeliverCollisionEnter : PhysicsWorld.DeliverCollisionExit);
        DeliverSide(p.A, p.OwnerA, p.B, kind, new ContactInfo(p.Point, p.Normal, p.RelativeVelocity));
        DeliverSide(p.B, p.OwnerB, p.A, kind, new ContactInfo(p.Point, -p.Normal, -p.RelativeVelocity));
    }

    void DeliverSide(Collider self, SceneObject? bodyOwner, Collider other, int kind, in ContactInfo contact)
    {
        _physics.Deliver(self.Owner, kind, other, contact);
        if (bodyOwner != null && bodyOwner != self.Owner) _physics.Deliver(bodyOwner, kind, other, contact);
    }
}

using System.Collections;
using System.Numerics;

namespace ShadowErrands.Platform;

/// <summary>The places in an update pass that components take when their order matters.</summary>
public static class UpdateOrders
{
    public const int Default = 0;
    /// <summary>Cameras and other followers: after everything they follow has moved this frame.</summary>
    public const int Followers = 100;
}

/// <summary>
/// Base of every scene component. The world calls the lifecycle hooks; a hook is only scheduled
/// (update lists) when the concrete type overrides it.
/// Order: Awake (when first active) → OnEnable → Start (before the first update) → FixedUpdate /
/// Update / LateUpdate → OnDisable → OnDestroy.
/// </summary>
public abstract class Component
{
    SceneObject? _owner;
    bool _enabled = true;
    internal bool _awoken;
    internal bool _started;
    internal bool _pending;          // created, not yet flushed
    internal bool _enabledCalled;    // OnEnable delivered without matching OnDisable
    internal bool _destroyed;
    /// <summary>Which physics reports this component's type handles, once the physics has asked (-1 before).</summary>
    internal int _physicsHandlers = -1;
    internal bool _inUpdate, _inFixed, _inLate;           // should receive the hook
    internal bool _listedUpdate, _listedFixed, _listedLate; // physically in the world's list (until compaction)
    internal HookMask _hooks;
    internal int _updateOrder;

    public SceneObject Owner => _owner ?? throw new InvalidOperationException("component is not attached");
    public bool IsAttached => _owner != null;
    public Transform Transform => Owner.Transform;
    public World World => Owner.World;
    public GameTime Time => Owner.World.Time;
    public string Name => Owner.Name;
    public string Tag => Owner.Tag;
    public bool IsDestroyed => _destroyed;

    internal void Attach(SceneObject o)
    {
        _owner = o;
        _hooks = HookMaskTable.Get(GetType());
        _updateOrder = UpdateOrder;
    }

    /// <summary>
    /// Where this kind of component runs in each update pass (see <see cref="UpdateOrders"/>): lower
    /// first; components of one order run in the order they were enabled. Only the few whose
    /// order matters set it.
    /// </summary>
    protected virtual int UpdateOrder => UpdateOrders.Default;

    /// <summary>Disabling a component stops its per-frame hooks; its sequences keep running.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_owner == null || _destroyed) return;
            Owner.World.OnComponentEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && !_destroyed && _owner != null && _awoken && _owner.ActiveInHierarchy;

    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void FixedUpdate() { }
    public virtual void LateUpdate() { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }
    public virtual void OnTriggerEnter(Collider other) { }
    public virtual void OnTriggerExit(Collider other) { }
    /// <summary>
    /// Tags of the objects whose trigger reports are of any use here; null for every object. A pair of colliders
    /// that nobody on either side takes reports of is never tracked, which keeps crowds of overlapping volumes
    /// cheap. A listener can still be told about other objects when something else on the pair takes them.
    /// </summary>
    public virtual IReadOnlyList<string>? TriggerReportTags => null;
    public virtual void OnCollisionEnter(Collision collision) { }
    public virtual void OnCollisionExit(Collision collision) { }

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Owner.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => Owner.GetComponentInParent<T>();
    public bool CompareTag(string tag) => Owner.Tag == tag;

    // ---- timed sequences ----

    /// <summary>Starts a named sequence; it runs to its first wait at once.</summary>
    public Sequence StartSequence(string name, IEnumerator routine) => World.Sequences.Start(this, name, routine);
    public Sequence StartSequence(IEnumerator routine) => World.Sequences.Start(this, routine.GetType().Name, routine);
    /// <summary>Stops every running sequence of this component with that name.</summary>
    public void StopSequence(string name) => World.Sequences.Stop(this, name);
    public void StopSequence(Sequence s) => s.Stop();
    public void StopAllSequences() => World.Sequences.StopAll(this);
    public bool IsSequenceRunning(string name) => World.Sequences.IsRunning(this, name);

    // ---- delayed calls ----

    public void Invoke(Action call, float delaySeconds) => World.Invokes.Add(this, call, delaySeconds, -1f);
    public void InvokeRepeating(Action call, float delaySeconds, float rateSeconds) => World.Invokes.Add(this, call, delaySeconds, rateSeconds);
    public void CancelInvoke(Action call) => World.Invokes.Cancel(this, call);
    public void CancelInvoke() => World.Invokes.CancelAll(this);
    public bool IsInvoking(Action call) => World.Invokes.IsPending(this, call);

    // ---- objects ----

    public void Destroy(SceneObject obj, float delay = 0) => World.Destroy(obj, delay);
    public void Destroy(Component c) => World.Destroy(c);
    public SceneObject? Find(string name) => World.Find(name);

    public override string ToString() => $"{GetType().Name} on {(_owner?.Name ?? "(detached)")}";

    internal void MarkDestroyed() => _destroyed = true;

    internal void DevLog(string line) => World.Log.Write(line);
}

[Flags]
internal enum HookMask
{
    None = 0,
    Update = 1,
    Fixed = 2,
    Late = 4,
}

internal static class HookMaskTable
{
    static readonly Dictionary<Type, HookMask> Cache = new();

    /// <summary>Which per-frame hooks a component type overrides, looked up once per type.</summary>
    internal static HookMask Get(Type t)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(t, out var m)) return m;
            m = HookMask.None;
            if (Overrides(t, "Update")) m |= HookMask.Update;
            if (Overrides(t, "FixedUpdate")) m |= HookMask.Fixed;
            if (Overrides(t, "LateUpdate")) m |= HookMask.Late;
            Cache[t] = m;
            return m;
        }
    }

    static bool Overrides(Type t, string name)
    {
        var mi = t.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic |
                                   System.Reflection.BindingFlags.Public, null, Type.EmptyTypes, null);
        return mi != null && mi.DeclaringType != typeof(Component);
    }
}

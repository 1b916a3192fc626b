/*
 * Holds the components of one scene object and answers searches over them, up and down the tree
 * that its Transform keeps. Changes to name, tag, active flag or component list are stored here
 * first and then reported to the World, which therefore sees the new state when it reacts. The
 * destroy flags are only read here: lookups skip components already marked destroyed, and a
 * destroyed object counts as inactive. Searches run in the order components were added, with a
 * parent before its children.
 */
using System.Numerics;

namespace ShadowErrands.Platform;

/// <summary>An object of a scene: name, tag, layer, active flag, transform and components.</summary>
public sealed class SceneObject
{
    public World World { get; }
    string _name = "";
    public string Name
    {
        get => _name;
        set
        {
            value ??= "";
            if (value == _name) return;
            string old = _name;
            _name = value;
            // The old name goes along because the field already holds the new one. Setting an
            // equal name returns earlier, so the world hears of real changes only.
            if (!_destroyed) World.Renamed(this, old);
        }
    }
    public string Tag
    {
        get => _tag;
        set
        {
            if (value == _tag) return;
            _tag = value;
            // Listeners choose by tag: its colliders are looked at again even if they stand still.
            bool collider = false;
            for (int i = 0; i < _components.Count; i++)
                if (_components[i] is Collider c) { c._scanVersion = -1; collider = true; }
            if (collider) World.TriggerInterestChanged(null);
        }
    }
    string _tag = "Untagged";
    /// <summary>Physics/render layer 0..31.</summary>
    public int Layer { get; set; }
    public Transform Transform { get; }

    internal readonly List<Component> _components = new();
    bool _activeSelf = true;
    internal bool _destroyed;
    internal bool _destroyQueued;
    internal bool _keepAcrossLoads;
    /// <summary>The physics reports any of its components take, one bit each; -1 until worked out again.</summary>
    internal int _physicsHandlerUnion = -1;

    internal SceneObject(World world, string name)
    {
        World = world;
        _name = name ?? "";
        Transform = new Transform(this);
        // The field was set directly, bypassing the setter, so even an empty name is reported;
        // null for the old name marks the first naming.
        world.Renamed(this, null);
    }

    public IReadOnlyList<Component> Components => _components;
    public bool ActiveSelf => _activeSelf;
    public bool IsDestroyed => _destroyed;
    /// <summary>False once destroyed or queued for destruction.</summary>
    public bool Alive => !_destroyed && !_destroyQueued;

    public bool ActiveInHierarchy
    {
        // Walks up to the root on every read, so one inactive ancestor is enough for false even
        // when this object's own flag is true.
        get
        {
            if (_destroyed) return false;
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.Owner._activeSelf) return false;
            return true;
        }
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value || _destroyed) return;
        // Must be read before the flag changes. Under an inactive parent it is false and stays
        // false after the switch, though the world is still called.
        bool was = ActiveInHierarchy;
        _activeSelf = value;
        World.OnHierarchyActiveMaybeChanged(this, was);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.IsAttached) throw new InvalidOperationException("component already attached");
        // Attached and listed before the world is told, so world code reached from the calls below
        // can already find the component through its owner. The cached handler union is reset
        // first for the same reason.
        component.Attach(this);
        _components.Add(component);
        _physicsHandlerUnion = -1;
        World.TriggerInterestChanged(component);
        World.RegisterNewComponent(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i]._destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>
    /// Appends without clearing, so a reused list keeps its earlier entries.
    /// </summary>
    public void GetComponents<T>(List<T> into) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i]._destroyed) into.Add(t);
    }

    public List<T> GetComponents<T>() where T : class { var l = new List<T>(); GetComponents(l); return l; }

    /// <summary>Searches this object, then its children depth-first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var c = GetComponent<T>();
        if (c != null) return c;
        foreach (var child in Transform._children)
        {
            var r = child.Owner.GetComponentInChildrenRec<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    /// <summary>
    /// Checks only the object's own flag: the caller has already established that everything above
    /// is active, which saves a walk to the root per child.
    /// </summary>
    T? GetComponentInChildrenRec<T>(bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeSelf) return null;
        var c = GetComponent<T>();
        if (c != null) return c;
        foreach (var child in Transform._children)
        {
            var r = child.Owner.GetComponentInChildrenRec<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    /// <summary>
    /// Tests this object's own flag but not its ancestors, unlike the overload that returns a list:
    /// under an inactive parent this one still collects, while that one comes back empty.
    /// </summary>
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeSelf) return;
        GetComponents(into);
        foreach (var child in Transform._children) child.Owner.GetComponentsInChildren(into, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var l = new List<T>();
        if (!includeInactive && !ActiveInHierarchy) return l;
        GetComponentsInChildren(l, includeInactive);
        return l;
    }

    /// <summary>Searches this object, then its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        // Active flags are not consulted, so components on inactive ancestors are found too.
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.Owner.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public bool CompareTag(string tag) => Tag == tag;

    public override string ToString() => Name;

    // Convenience for content builders.
    public SceneObject At(Vector3 position) { Transform.Position = position; return this; }
    /// <summary>
    /// Sets the world rotation, so a parent's turn is compensated at the time of the call; Scaled
    /// sets the local scale instead.
    /// </summary>
    public SceneObject Rotated(float yawDegrees) { Transform.Rotation = MathX.Euler(0, yawDegrees, 0); return this; }
    public SceneObject Scaled(Vector3 scale) { Transform.LocalScale = scale; return this; }
}

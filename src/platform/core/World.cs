using System.Numerics;

namespace ShadowErrands.Platform;

/// <summary>
/// Engine-wide extensions (physics, input, canvas, tweens, audio) hook into the frame loop here,
/// once set in <see cref="World.Services"/>. Lower <see cref="Order"/> runs first (see <see cref="SystemOrder"/>).
/// </summary>
public interface IWorldSystem
{
    int Order { get; }
    /// <summary>Start of a frame, before physics steps and updates (input sampling).</summary>
    void BeginFrame() { }
    /// <summary>After the components' fixed updates of one step (physics simulation, trigger reports).</summary>
    void FixedStep(float dt) { }
    /// <summary>After the late updates (tweens, layout, audio).</summary>
    void EndFrame() { }
    /// <summary>A scene is about to be replaced.</summary>
    void SceneUnloading() { }
}

/// <summary>Where each system runs in the frame, first to last; every system names its place here.</summary>
public static class SystemOrder
{
    /// <summary>Devices are read before anything asks for a button.</summary>
    public const int Input = -1000;
    /// <summary>Pointer events come from the input just read.</summary>
    public const int Interface = -900;
    /// <summary>A replay being watched looks at the player's own device once the recorded frame is read.</summary>
    public const int Replays = -800;
    /// <summary>A full-screen advert counts its time before the components run.</summary>
    public const int Adverts = 0;
    public const int Toast = 10;
    public const int Navigation = 20;
    public const int Physics = 100;
    /// <summary>After the late updates, so tweens have the last word on what they move.</summary>
    public const int Tweens = 800;
    public const int Audio = 1000;
    /// <summary>Last: the frame's changes are all made before they are saved.</summary>
    public const int Autosave = int.MaxValue;
}

/// <summary>
/// One running game: objects, components, clocks, sequences and systems. Several worlds may live in
/// one process (tests); nothing here is static.
/// </summary>
public sealed partial class World
{
    public GameTime Time { get; } = new();
    public Log Log { get; } = new();
    public SequenceRunner Sequences { get; }
    public InvokeScheduler Invokes { get; } = new();
    public SceneManager Scenes { get; }
    /// <summary>The one way to reach a system or service of this world, including the engine's own below.</summary>
    public ServiceRegistry Services { get; } = new();
    public IHost Host { get; set; } = new NullHost();
    public IPreferences Prefs { get; set; } = new MemoryPreferences();

    /// <summary>Tests set this so a failing callback fails the test instead of being logged.</summary>
    public bool RethrowErrors { get; set; }
    public int ErrorCount { get; private set; }

    readonly List<SceneObject> _roots = new();
    List<Component> _pending = new();
    readonly Stack<List<Component>> _pendingSpares = new();
    readonly List<Component> _pendingStart = new();
    readonly List<Component> _update = new(), _fixed = new(), _late = new();
    readonly List<SceneObject> _destroyQueue = new();
    readonly List<Component> _componentDestroyQueue = new();
    readonly List<(SceneObject obj, float remaining)> _delayedDestroy = new();
    bool _listsDirty;
    float _accumulator;
    int _batchDepth;

    public World()
    {
        Sequences = new SequenceRunner(this);
        Scenes = new SceneManager(this);
    }

    public IReadOnlyList<SceneObject> Roots => _roots;

    // ---------- the engine's systems ----------
    // Each is made the first time it is asked for and kept in Services like any other system; these
    // are only short names for those entries.

    InputBindings? _inputDefaults;
    public InputSystem Input => Services.GetOrAdd(this, static w => new InputSystem(w, w._inputDefaults));
    /// <summary>The interface pointer: canvases, hit tests and pointer notifications.</summary>
    public UIEventSystem UIEvents => Services.GetOrAdd(this, static w => new UIEventSystem(w));
    /// <summary>Bodies, colliders, casts, trigger and contact reports of this world.</summary>
    public PhysicsWorld Physics => Services.GetOrAdd(this, static w => new PhysicsWorld(w));
    /// <summary>The walkable grid of the running level and path queries on it.</summary>
    public NavigationService Navigation => Services.GetOrAdd(this, static w => new NavigationService(w));
    public Tweens Tweens => Services.GetOrAdd(this, static w => new Tweens(w));
    /// <summary>Sound: sources, listener, settings switches and the output device.</summary>
    public AudioSystem Audio => Services.GetOrAdd(this, static w => new AudioSystem(w));
    /// <summary>Ambient light, fog, screen effects and the registry of cameras, lights and renderers.</summary>
    public RenderSettings Render => Services.GetOrAdd(this, static _ => new RenderSettings());
    public DrawRegistry Drawables => Services.GetOrAdd(this, static _ => new DrawRegistry());
    public AppFocus Focus => Services.GetOrAdd(this, static _ => new AppFocus());

    /// <summary>A tag changed (null) or a component came or went: who takes which trigger reports may have changed.</summary>
    internal void TriggerInterestChanged(Component? component) => Services.Get<PhysicsWorld>()?.InterestChanged(component);

    /// <summary>
    /// The action table the game plays with and its default bindings. Input made later starts from
    /// it; input already made reloads the stored bindings over it.
    /// </summary>
    public void UseInputDefaults(InputBindings defaults)
    {
        _inputDefaults = defaults.Clone();
        Services.Get<InputSystem>()?.UseDefaults(defaults);
    }

    // ---------- objects ----------

    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(this, name);
        if (parent != null) o.Transform.SetParent(parent.Transform, false);
        else _roots.Add(o);
        return o;
    }

    internal void AddRoot(SceneObject o) { if (!_roots.Contains(o)) _roots.Add(o); }
    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);

    /// <summary>
    /// Copies a template: the builder makes a fresh object tree with its components wired; their
    /// Awake and OnEnable run once the whole tree exists, before this returns.
    /// </summary>
    public SceneObject Instantiate(Func<World, SceneObject> template, Vector3? position = null,
        Quaternion? rotation = null, SceneObject? parent = null)
    {
        _batchDepth++;
        SceneObject root;
        try
        {
            root = template(this);
            if (parent != null) root.Transform.SetParent(parent.Transform, false);
            if (position.HasValue) root.Transform.Position = position.Value;
            if (rotation.HasValue) root.Transform.Rotation = rotation.Value;
        }
        finally { _batchDepth--; }
        if (_batchDepth == 0) Flush();
        return root;
    }

    /// <summary>Runs content building code; components created inside wake together at the end.</summary>
    public void Build(Action build)
    {
        _batchDepth++;
        try { build(); }
        finally { _batchDepth--; }
        if (_batchDepth == 0) Flush();
    }

    public void KeepAcrossLoads(SceneObject o)
    {
        var root = o.Transform.Root.Owner;
        root._keepAcrossLoads = true;
    }

    /// <summary>Destroys at the end of the frame (or after a delay in scaled seconds).</summary>
    public void Destroy(SceneObject? o, float delay = 0)
    {
        if (o == null || o._destroyed) return;
        if (delay > 0) { _delayedDestroy.Add((o, delay)); return; }
        if (o._destroyQueued) return;
        o._destroyQueued = true;
        _destroyQueue.Add(o);
    }

    public void Destroy(Component? c)
    {
        if (c == null || c._destroyed) return;
        _componentDestroyQueue.Add(c);
    }

    /// <summary>Destroys at once, for teardown outside the frame loop.</summary>
    public void DestroyImmediate(SceneObject o) => DestroyNow(o);

    // ---------- finding ----------

    /// <summary>First active object with that name.</summary>
    public SceneObject? Find(string name)
    {
        // Scripts look names up every frame: the index answers the common cases (none, or one
        // reachable) without walking the scene; only several reachable namesakes need the walk's order.
        if (!_byName.TryGetValue(name, out var named)) return null;
        SceneObject? only = null;
        for (int i = 0; i < named.Count; i++)
        {
            if (!Reachable(named[i])) continue;
            if (only != null) return FindByWalk(name);
            only = named[i];
        }
        return only;
    }

    /// <summary>Whether a walk from the roots through active, living objects would reach it.</summary>
    static bool Reachable(SceneObject o)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
            if (!t.Owner.ActiveSelf || !t.Owner.Alive) return false;
        return true;
    }

    SceneObject? FindByWalk(string name)
    {
        foreach (var r in _roots)
        {
            var f = FindRec(r, name);
            if (f != null) return f;
        }
        return null;
    }

    readonly Dictionary<string, List<SceneObject>> _byName = new(StringComparer.Ordinal);

    internal void Renamed(SceneObject o, string? old)
    {
        if (old != null && _byName.TryGetValue(old, out var was))
        {
            was.Remove(o);
            if (was.Count == 0) _byName.Remove(old);
        }
        if (!_byName.TryGetValue(o.Name, out var now)) _byName[o.Name] = now = new List<SceneObject>(1);
        now.Add(o);
    }

    static SceneObject? FindRec(SceneObject o, string name)
    {
        if (!o.ActiveSelf || !o.Alive) return null;
        if (o.Name == name) return o;
        foreach (var c in o.Transform._children)
        {
            var f = FindRec(c.Owner, name);
            if (f != null) return f;
        }
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        SceneObject? found = null;
        Visit(o => { if (found == null && o.Tag == tag) found = o; }, false);
        return found;
    }

    public List<SceneObject> FindAllWithTag(string tag)
    {
        var l = new List<SceneObject>();
        Visit(o => { if (o.Tag == tag) l.Add(o); }, false);
        return l;
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        T? found = null;
        Visit(o => { found ??= o.GetComponent<T>(); }, includeInactive);
        return found;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var l = new List<T>();
        Visit(o => o.GetComponents(l), includeInactive);
        return l;
    }

    /// <summary>Visits every live object (only active ones unless asked), parents before children.</summary>
    public void Visit(Action<SceneObject> visit, bool includeInactive)
    {
        for (int i = 0; i < _roots.Count; i++) VisitRec(_roots[i], visit, includeInactive);
    }

    static void VisitRec(SceneObject o, Action<SceneObject> visit, bool includeInactive)
    {
        if (!o.Alive || (!includeInactive && !o.ActiveSelf)) return;
        visit(o);
        var ch = o.Transform._children;
        for (int i = 0; i < ch.Count; i++) VisitRec(ch[i].Owner, visit, includeInactive);
    }

    public int ObjectCount
    {
        get { int n = 0; Visit(_ => n++, true); return n; }
    }

    // ---------- lifecycle plumbing ----------

    internal void RegisterNewComponent(Component c)
    {
        c._pending = true;
        _pending.Add(c);
        if (_batchDepth == 0 && !_inLoop) Flush();
    }

    bool _inLoop;
    internal bool InLoop => _inLoop;

    /// <summary>Wakes components created since the last flush (Awake, then OnEnable), in creation order.</summary>
    public void Flush()
    {
        // A waking component may create more, or flush again from inside (a build or a copy made in
        // Awake). Each pass owns its own batch, so nothing created meanwhile is cleared away unwoken.
        while (_pending.Count > 0)
        {
            var batch = _pending;
            _pending = _pendingSpares.Count > 0 ? _pendingSpares.Pop() : new List<Component>();
            for (int i = 0; i < batch.Count; i++)
            {
                var c = batch[i];
                if (!c._pending) continue;
                c._pending = false;
                if (c._destroyed || c.Owner._destroyed) continue;
                if (!c.Owner.ActiveInHierarchy) continue;   // wakes on first activation
                Wake(c);
            }
            batch.Clear();
            _pendingSpares.Push(batch);
        }
    }

    void Wake(Component c)
    {
        if (!c._awoken)
        {
            c._awoken = true;
            Call(c, static x => x.Awake());
            if (!c._started) _pendingStart.Add(c);
        }
        if (c.Enabled && !c._enabledCalled && !c._destroyed && c.Owner.ActiveInHierarchy) EnableNow(c);
    }

    void EnableNow(Component c)
    {
        c._enabledCalled = true;
        // A component disabled and enabled again within one frame is still listed: never list it twice.
        if ((c._hooks & HookMask.Update) != 0) { c._inUpdate = true; if (!c._listedUpdate) { c._listedUpdate = true; List(_update, c); } }
        if ((c._hooks & HookMask.Fixed) != 0) { c._inFixed = true; if (!c._listedFixed) { c._listedFixed = true; List(_fixed, c); } }
        if ((c._hooks & HookMask.Late) != 0) { c._inLate = true; if (!c._listedLate) { c._listedLate = true; List(_late, c); } }
        Call(c, static x => x.OnEnable());
    }

    // The hook lists run in update order; components of one order run in the order they were enabled.
    void List(List<Component> list, Component c)
    {
        int at = list.Count;
        while (at > 0 && list[at - 1]._updateOrder > c._updateOrder) at--;
        if (at == list.Count) { list.Add(c); return; }
        list.Insert(at, c);
        // Listed ahead of the one being called: it runs from the next pass, and nobody runs twice.
        if (ReferenceEquals(list, _running) && at <= _runningIndex) _runningIndex++;
    }

    List<Component>? _running;
    int _runningIndex;

    void DisableNow(Component c)
    {
        if (!c._enabledCalled) return;
        c._enabledCalled = false;
        if (c._inUpdate || c._inFixed || c._inLate) { c._inUpdate = c._inFixed = c._inLate = false; _listsDirty = true; }
        Call(c, static x => x.OnDisable());
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (c._pending || !c._awoken || !c.Owner.ActiveInHierarchy) return;
        if (c.Enabled) EnableNow(c); else DisableNow(c);
    }

    internal void OnHierarchyActiveMaybeChanged(SceneObject o, bool wasActive)
    {
        bool now = o.ActiveInHierarchy;
        if (now == wasActive) return;
        // Waking and disabling may switch other objects on and off (and come back here): each depth
        // has lists of its own, kept for next time, so switching things on and off makes no garbage.
        if (_activationDepth == _activationLists.Count) _activationLists.Add((new List<Component>(), new List<SceneObject>()));
        var (list, objects) = _activationLists[_activationDepth++];
        try
        {
            list.Clear();
            CollectActiveSubtree(o, list, true);
            if (now)
            {
                foreach (var c in list) if (!c._pending && !c._destroyed) Wake(c);
            }
            else
            {
                objects.Clear();
                CollectObjects(o, objects, true);
                foreach (var obj in objects) Sequences.StopAllOf(obj);
                foreach (var c in list) DisableNow(c);
            }
        }
        finally
        {
            list.Clear();
            objects.Clear();
            _activationDepth--;
        }
    }

    readonly List<(List<Component> components, List<SceneObject> objects)> _activationLists = new();
    int _activationDepth;

    // Components of objects that are (or were) active in hierarchy below o, o included.
    static void CollectActiveSubtree(SceneObject o, List<Component> into, bool isRoot)
    {
        if (!isRoot && !o.ActiveSelf) return;
        into.AddRange(o._components);
        var ch = o.Transform._children;
        for (int i = 0; i < ch.Count; i++) CollectActiveSubtree(ch[i].Owner, into, false);
    }

    // The active objects below o, o included, parents first.
    static void CollectObjects(SceneObject o, List<SceneObject> into, bool isRoot)
    {
        if (!isRoot && !o.ActiveSelf) return;
        into.Add(o);
        var ch = o.Transform._children;
        for (int i = 0; i < ch.Count; i++) CollectObjects(ch[i].Owner, into, false);
    }

    /// <summary>Runs Start for every woken, enabled component that has not started yet.</summary>
    public void RunPendingStarts()
    {
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            if (c._started || c._destroyed) continue;
            if (!c.IsActiveAndEnabled) continue;
            c._started = true;
            Call(c, static x => x.Start());
        }
        _pendingStart.RemoveAll(static c => c._started || c._destroyed);
    }

    void Call(Component c, Action<Component> hook)
    {
        if (RethrowErrors) { hook(c); return; }
        try { hook(c); }
        catch (Exception e) { ErrorCount++; Log.Error($"{c}: {e}"); }
    }

    /// <summary>Invokes a notification on a component with the world's error policy.</summary>
    public void Notify(Component c, Action<Component> hook) => Call(c, hook);

    // ---------- the frame ----------

    /// <summary>Advances one frame by <paramref name="realDelta"/> seconds of real time.</summary>
    public void Step(float realDelta)
    {
        _inLoop = true;
        try { StepInner(realDelta); }
        finally { _inLoop = false; }
    }

    void StepInner(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0) realDelta = 0;
        if (realDelta > Time.MaxFrameTime) realDelta = Time.MaxFrameTime;
        Time._unscaledDelta = realDelta;
        Time._frameDelta = realDelta * Time.TimeScale;
        Time.UnscaledTime += realDelta;
        Time.Time += Time._frameDelta;

        Flush();
        RunPendingStarts();
        var systems = Services.SystemList;
        for (int i = 0; i < systems.Count; i++) systems[i].BeginFrame();

        _accumulator += Time._frameDelta;
        int steps = 0;
        while (_accumulator >= GameTime.FixedStep - 1e-6f)
        {
            if (steps >= Time.MaxFixedStepsPerFrame) { _accumulator = 0; break; }
            Time._inFixed = true;
            _running = _fixed;
            for (_runningIndex = 0; _runningIndex < _fixed.Count; _runningIndex++)
            {
                var c = _fixed[_runningIndex];
                if (c._inFixed && c._started && c.Enabled) Call(c, static x => x.FixedUpdate());
            }
            _running = null;
            for (int i = 0; i < systems.Count; i++) systems[i].FixedStep(GameTime.FixedStep);
            Sequences.FixedTick();
            Time._inFixed = false;
            _accumulator -= GameTime.FixedStep;
            steps++;
            Flush();
            RunPendingStarts();
        }
        FixedStepsLastFrame = steps;

        _running = _update;
        for (_runningIndex = 0; _runningIndex < _update.Count; _runningIndex++)
        {
            var c = _update[_runningIndex];
            if (c._inUpdate && c._started && c.Enabled) Call(c, static x => x.Update());
        }
        _running = null;
        Flush();
        Sequences.Tick(Time._frameDelta, realDelta);
        Invokes.Tick(Time._frameDelta, Log);
        Flush();
        _running = _late;
        for (_runningIndex = 0; _runningIndex < _late.Count; _runningIndex++)
        {
            var c = _late[_runningIndex];
            if (c._inLate && c._started && c.Enabled) Call(c, static x => x.LateUpdate());
        }
        _running = null;
        for (int i = 0; i < systems.Count; i++) systems[i].EndFrame();
        EndOfFrame();
    }

    public int FixedStepsLastFrame { get; private set; }

    void EndOfFrame()
    {
        if (_delayedDestroy.Count > 0)
        {
            for (int i = _delayedDestroy.Count - 1; i >= 0; i--)
            {
                var (o, rem) = _delayedDestroy[i];
                rem -= Time._frameDelta;
                if (rem <= 0) { _delayedDestroy.RemoveAt(i); Destroy(o); }
                else _delayedDestroy[i] = (o, rem);
            }
        }
        // Destroying may queue more (OnDestroy destroying others): drain until empty.
        while (_destroyQueue.Count > 0 || _componentDestroyQueue.Count > 0)
        {
            if (_componentDestroyQueue.Count > 0)
            {
                var cs = _componentDestroyQueue.ToArray();
                _componentDestroyQueue.Clear();
                foreach (var c in cs) DestroyComponentNow(c);
            }
            if (_destroyQueue.Count > 0)
            {
                var os = _destroyQueue.ToArray();
                _destroyQueue.Clear();
                foreach (var o in os) DestroyNow(o);
            }
        }
        if (_listsDirty)
        {
            _update.RemoveAll(static c => { if (c._inUpdate) return false; c._listedUpdate = false; return true; });
            _fixed.RemoveAll(static c => { if (c._inFixed) return false; c._listedFixed = false; return true; });
            _late.RemoveAll(static c => { if (c._inLate) return false; c._listedLate = false; return true; });
            _listsDirty = false;
        }
        Time.FrameCount++;
        Scenes.ApplyPendingLoad();
    }

    void DestroyNow(SceneObject o)
    {
        if (o._destroyed) return;
        o._destroyQueued = true;
        // Deliver OnDisable (and trigger exits) before the objects go away.
        if (o.ActiveInHierarchy) o.SetActive(false);
        DestroyTree(o);
        if (o.Transform.Parent == null) _roots.Remove(o);
        o.Transform.DetachForDestroy();
    }

    void DestroyTree(SceneObject o)
    {
        foreach (var ch in o.Transform._children.ToArray()) DestroyTree(ch.Owner);
        Sequences.StopAllOf(o);
        Invokes.CancelAllOf(o);
        foreach (var c in o._components.ToArray())
        {
            if (c._destroyed) continue;
            DisableNow(c);
            c.MarkDestroyed();
            if (c._awoken) Call(c, static x => x.OnDestroy());
        }
        o._destroyed = true;
        if (_byName.TryGetValue(o.Name, out var named))
        {
            named.Remove(o);
            if (named.Count == 0) _byName.Remove(o.Name);
        }
    }

    void DestroyComponentNow(Component c)
    {
        if (c._destroyed) return;
        if (c.Owner.ActiveInHierarchy) DisableNow(c);
        Sequences.StopAll(c);
        Invokes.CancelAll(c);
        c.MarkDestroyed();
        if (c._awoken) Call(c, static x => x.OnDestroy());
        c.Owner._components.Remove(c);
        c.Owner._physicsHandlerUnion = -1;
        TriggerInterestChanged(c);
    }

    /// <summary>Replaces the scene: every root not kept across loads is destroyed at once.</summary>
    internal void UnloadSceneObjects()
    {
        foreach (var s in Services.Systems.ToArray()) s.SceneUnloading();
        foreach (var r in _roots.ToArray())
            if (!r._keepAcrossLoads) DestroyNow(r);
        _delayedDestroy.RemoveAll(static d => d.obj._destroyed);
        _accumulator = 0;
    }

    /// <summary>Runs frames of a fixed length (tests and the headless host).</summary>
    public void Run(float seconds, float frame = 1f / 60f)
    {
        int n = (int)MathF.Round(seconds / frame);
        for (int i = 0; i < n; i++) Step(frame);
    }
}

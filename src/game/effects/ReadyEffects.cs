using System.Numerics;
using ShadowErrands.Platform;

namespace ShadowErrands.Effects;

/// <summary>
/// One-off effects (a blast, flames, a cloud) made with the level and kept out of sight, so the
/// moment one goes off only shows a copy that is ready. A copy goes back when its
/// <see cref="EffectLifetime"/> runs out; with none ready a new one is made and kept afterwards. A template
/// without a lifetime is copied each time, as before.
/// </summary>
public sealed class ReadyEffects : Component
{
    public const string ObjectName = "ReadyEffects";

    readonly List<Func<World, SceneObject>> _templates = new();
    readonly List<Stack<SceneObject>> _ready = new();

    /// <summary>The level's store, made on first use in the scene tree of <paramref name="near"/> (it goes with the level).</summary>
    public static ReadyEffects For(World w, SceneObject? near = null)
    {
        var found = w.Find(ObjectName)?.GetComponent<ReadyEffects>();
        if (found != null) return found;
        // Under the top of a tree, never under a lone object that moves (the copies would go with it).
        var top = near?.Transform.Parent != null ? near.Transform.Root.Owner : null;
        return w.CreateObject(ObjectName, top).AddComponent<ReadyEffects>();
    }

    /// <summary>Makes copies of <paramref name="template"/> until <paramref name="count"/> are ready, kept with the level of <paramref name="near"/>.</summary>
    public static void Prepare(World w, Func<World, SceneObject> template, int count, SceneObject? near = null)
    {
        var store = For(w, near);
        var ready = store.ReadyOf(template);
        while (ready.Count < count)
        {
            var o = store.Make(template, Vector3.Zero, Quaternion.Identity);
            if (o.GetComponent<EffectLifetime>() == null)
            {
                w.Log.Warn($"{o.Name}: an effect without a lifetime cannot be kept ready");
                w.Destroy(o);
                return;
            }
            o.SetActive(false);
            ready.Push(o);
        }
    }

    /// <summary>Shows a ready copy of <paramref name="template"/> at <paramref name="at"/>, playing from its start.</summary>
    public static SceneObject Show(World w, Func<World, SceneObject> template, Vector3 at, Quaternion rotation, SceneObject? near = null)
    {
        var store = For(w, near);
        var ready = store.ReadyOf(template);
        while (ready.Count > 0)
        {
            var o = ready.Pop();
            if (!o.Alive) continue;
            o.Transform.Position = at;
            o.Transform.Rotation = rotation;
            o.SetActive(true);
            return o;
        }
        // None ready: a new copy, kept afterwards when it says how long it shows.
        return store.Make(template, at, rotation);
    }

    /// <summary>Copies of <paramref name="template"/> ready now.</summary>
    public int ReadyCount(Func<World, SceneObject> template) => ReadyOf(template).Count;

    internal void Return(SceneObject o, Func<World, SceneObject> template)
    {
        o.SetActive(false);
        ReadyOf(template).Push(o);
    }

    SceneObject Make(Func<World, SceneObject> template, Vector3 at, Quaternion rotation)
    {
        var o = World.Instantiate(template, at, rotation, Owner);
        var life = o.GetComponent<EffectLifetime>();
        if (life != null)
        {
            life.Store = this;
            life.Template = template;
        }
        return o;
    }

    Stack<SceneObject> ReadyOf(Func<World, SceneObject> template)
    {
        // Delegates to the same method compare equal, wherever they were made.
        for (int i = 0; i < _templates.Count; i++)
            if (_templates[i].Equals(template)) return _ready[i];
        _templates.Add(template);
        var s = new Stack<SceneObject>(4);
        _ready.Add(s);
        return s;
    }
}

/// <summary>
/// How long a one-off effect shows: a fixed time, or (with none) until every emitter on it has played
/// out. Then it goes back to its store, or is removed when it has none.
/// </summary>
public sealed class EffectLifetime : Component
{
    /// <summary>Seconds shown; 0 waits for the emitters instead.</summary>
    public float Seconds;
    internal ReadyEffects? Store;
    internal Func<World, SceneObject>? Template;

    float _left;
    readonly List<ParticleEmitter> _emitters = new(4);

    public override void Awake() => Owner.GetComponentsInChildren(_emitters);

    public override void OnEnable() => _left = Seconds;

    public override void Update()
    {
        if (Seconds > 0)
        {
            _left -= Time.DeltaTime;
            if (_left > 0) return;
        }
        else
        {
            for (int i = 0; i < _emitters.Count; i++)
                if (_emitters[i].IsAlive) return;
        }
        if (Store != null && Template != null && !Store.IsDestroyed) Store.Return(Owner, Template);
        else World.Destroy(Owner);
    }
}

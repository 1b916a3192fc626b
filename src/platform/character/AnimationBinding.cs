namespace ShadowErrands.Platform;

/// <summary>
/// A component that takes animation events by name. Content binds an event of a state to a name
/// ("WeaponFire", "DynamicObjectAction", "InteractionEnd", "CallGetHitFromAnimator", "Fire"...);
/// when the event fires, every enabled receiver on the animator's object and on its ancestors is
/// told, nearest first. A receiver that does not know the name ignores it.
/// </summary>
public interface IAnimationEventReceiver
{
    void OnAnimationEvent(string name);
}

/// <summary>Event callbacks that reach <see cref="IAnimationEventReceiver"/>s by name.</summary>
public static class AnimationEvents
{
    /// <summary>A callback for <see cref="AnimatorState.AddEvent"/> that tells the receivers <paramref name="name"/>.</summary>
    public static Action<Animator> ToReceivers(string name) => a => Dispatch(a, name);

    /// <summary>Tells the receivers on the animator's object and its ancestors; returns how many heard it.</summary>
    public static int Dispatch(Animator animator, string name)
    {
        int told = 0;
        for (var t = animator.Owner.Transform; t != null; t = t.Parent)
        {
            var comps = t.Owner.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c is IAnimationEventReceiver r && c.IsActiveAndEnabled)
                {
                    r.OnAnimationEvent(name);
                    told++;
                }
            }
        }
        return told;
    }

    /// <summary>
    /// Binds an event: the table's callback for the name when it has one, else the receivers.
    /// </summary>
    public static Action<Animator> Bind(string name, Func<string, Action<Animator>?>? table) =>
        table?.Invoke(name) ?? ToReceivers(name);
}

/// <summary>
/// A hook that forwards to hooks attached later. Controllers seal when an animator first runs
/// them, so content puts one slot on each state the game may hook and the game attaches its
/// hooks (damage windows, throw release) by state name whenever it is ready.
/// </summary>
public sealed class StateHookSlot : IAnimatorStateHook
{
    readonly List<IAnimatorStateHook> _hooks = new();
    IAnimatorStateHook[] _snapshot = Array.Empty<IAnimatorStateHook>();

    public int Count => _hooks.Count;

    public void Add(IAnimatorStateHook hook)
    {
        ArgumentNullException.ThrowIfNull(hook);
        if (_hooks.Contains(hook)) return;
        _hooks.Add(hook);
        _snapshot = _hooks.ToArray();
    }

    public bool Remove(IAnimatorStateHook hook)
    {
        if (!_hooks.Remove(hook)) return false;
        _snapshot = _hooks.ToArray();
        return true;
    }

    public void StateEntered(Animator animator, in AnimatorStateInfo state, int layer)
    {
        var s = _snapshot;
        for (int i = 0; i < s.Length; i++) s[i].StateEntered(animator, state, layer);
    }

    public void StateUpdated(Animator animator, in AnimatorStateInfo state, int layer)
    {
        var s = _snapshot;
        for (int i = 0; i < s.Length; i++) s[i].StateUpdated(animator, state, layer);
    }

    public void StateLeft(Animator animator, in AnimatorStateInfo state, int layer)
    {
        var s = _snapshot;
        for (int i = 0; i < s.Length; i++) s[i].StateLeft(animator, state, layer);
    }
}

/// <summary>Attaching state hooks by state name, before or after the controller is in use.</summary>
public static class AnimationHooks
{
    /// <summary>Adds a slot to a state (content does this while building).</summary>
    public static StateHookSlot AddSlot(AnimatorState state)
    {
        foreach (var h in state.Hooks) if (h is StateHookSlot existing) return existing;
        var slot = new StateHookSlot();
        state.AddHook(slot);
        return slot;
    }

    /// <summary>Puts one hook on each named state; returns how many states took it.</summary>
    public static int AttachToStates(AnimatorController controller, IAnimatorStateHook hook, params string[] states)
    {
        int n = 0;
        foreach (var s in states)
            if (Attach(controller, s, hook)) n++;
        return n;
    }

    /// <summary>
    /// Attaches a hook to the named state of any layer. Through the state's slot when it has one;
    /// directly while the controller is not yet sealed; otherwise refused (false).
    /// </summary>
    public static bool Attach(AnimatorController controller, string stateName, IAnimatorStateHook hook)
    {
        ArgumentNullException.ThrowIfNull(hook);
        foreach (var layer in controller.Layers)
        {
            var s = layer.FindState(stateName);
            if (s == null) continue;
            foreach (var h in s.Hooks)
                if (h is StateHookSlot slot) { slot.Add(hook); return true; }
            if (controller.IsSealed) return false;
            s.AddHook(hook);
            return true;
        }
        return false;
    }

    public static bool Detach(AnimatorController controller, string stateName, IAnimatorStateHook hook)
    {
        foreach (var layer in controller.Layers)
        {
            var s = layer.FindState(stateName);
            if (s == null) continue;
            foreach (var h in s.Hooks)
                if (h is StateHookSlot slot) return slot.Remove(hook);
        }
        return false;
    }
}

/// <summary>A hook made of delegates, for small bindings in content and tests.</summary>
public sealed class DelegateStateHook : IAnimatorStateHook
{
    public Action<Animator, AnimatorStateInfo>? Entered, Updated, Left;

    public void StateEntered(Animator animator, in AnimatorStateInfo state, int layer) => Entered?.Invoke(animator, state);
    public void StateUpdated(Animator animator, in AnimatorStateInfo state, int layer) => Updated?.Invoke(animator, state);
    public void StateLeft(Animator animator, in AnimatorStateInfo state, int layer) => Left?.Invoke(animator, state);
}

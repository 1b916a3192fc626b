namespace ShadowErrands.Platform;

/// <summary>
/// A list of calls the scene content fills in; invoking it runs them in order. A failing call is
/// logged by the world and the rest still run.
/// </summary>
public class SceneEvent
{
    readonly List<Action> _calls = new();

    public int Count => _calls.Count;
    public void AddListener(Action call) => _calls.Add(call);
    public void RemoveListener(Action call) => _calls.Remove(call);
    public void RemoveAllListeners() => _calls.Clear();

    public void Invoke()
    {
        // A call may add or remove calls; run the list as it was.
        if (_calls.Count == 0) return;
        var snapshot = _calls.ToArray();
        foreach (var c in snapshot) c();
    }

    public static SceneEvent operator +(SceneEvent e, Action call) { e.AddListener(call); return e; }
}

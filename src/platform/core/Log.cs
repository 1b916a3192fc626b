namespace ShadowErrands.Platform;

/// <summary>The developer log. Keeps recent lines for tests and forwards them to a sink (the host's console).</summary>
public sealed class Log
{
    readonly Queue<string> _recent = new();
    public int Keep = 2000;
    public Action<string>? Sink;
    public IReadOnlyCollection<string> Recent => _recent;

    public void Write(string line)
    {
        // Whatever a caller forgot to escape still cannot drive the terminal.
        line = LogText.Escape(line, keepLineBreaks: true);
        if (_recent.Count >= Keep) _recent.Dequeue();
        _recent.Enqueue(line);
        Sink?.Invoke(line);
    }

    public void Warn(string line) => Write("warning: " + line);
    public void Error(string line) => Write("error: " + line);

    public bool Contains(string fragment)
    {
        foreach (var l in _recent) if (l.Contains(fragment, StringComparison.Ordinal)) return true;
        return false;
    }

    public void Clear() => _recent.Clear();
}

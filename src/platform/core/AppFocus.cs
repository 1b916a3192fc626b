namespace ShadowErrands.Platform;

/// <summary>
/// Whether the application is in the foreground. The window host reports it every frame; a world
/// without a window stays focused unless a test says otherwise.
/// </summary>
public sealed class AppFocus
{
    public bool Focused { get; private set; } = true;

    /// <summary>Raised when the application comes back from the background.</summary>
    public event Action? Regained;

    public void Report(bool focused)
    {
        if (focused == Focused) return;
        Focused = focused;
        if (focused) Regained?.Invoke();
    }
}

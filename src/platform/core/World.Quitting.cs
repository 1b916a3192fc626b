namespace ShadowErrands.Platform;

public sealed partial class World
{
    /// <summary>The application is about to exit; components that tidy stored state listen here.</summary>
    public event Action? Quitting;

    /// <summary>Hosts call this once, before they save and close.</summary>
    public void NotifyQuitting() => Quitting?.Invoke();
}

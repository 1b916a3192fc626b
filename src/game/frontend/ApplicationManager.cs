using ShadowErrands.Platform;

namespace ShadowErrands.Frontend;

/// <summary>One operation for a Quit control.</summary>
public sealed class ApplicationManager : Component
{
    public void Quit() => World.Host.RequestQuit();
}

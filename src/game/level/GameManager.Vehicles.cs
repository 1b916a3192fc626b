using ShadowErrands.Platform;

namespace ShadowErrands.Level;

public sealed partial class GameManager
{
    /// <summary>The vehicle the player is in now, or none while walking.</summary>
    public SceneObject? drivenVehicle;
    /// <summary>A fade into or out of a vehicle is running; another waits for it to end.</summary>
    public bool vehicleTransitionRunning;

    public bool IsDriving => drivenVehicle != null;
}

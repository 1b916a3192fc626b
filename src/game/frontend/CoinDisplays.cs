using ShadowErrands.Platform;

namespace ShadowErrands.Frontend;

/// <summary>Something on screen that shows the stored coin balance.</summary>
public interface ICoinDisplay
{
    void UpdateCoins();
}

public static class CoinDisplays
{
    /// <summary>After any change of "EarnedCoins": every display of the scene reads it again.</summary>
    public static void Refresh(World world)
    {
        foreach (var d in world.FindObjectsOfType<ICoinDisplay>(includeInactive: true)) d.UpdateCoins();
    }
}

using ShadowErrands.Platform;

namespace ShadowErrands.Level;

/// <summary>
/// Progress numbers as the game may use them. A hand-edited or damaged save can hold anything an
/// int can; these reads keep it inside what the game can show and play.
/// </summary>
public static class StoredProgress
{
    /// <summary>"LevelsUnlocked" for the menus: always at least level 1, at most the game's last level.</summary>
    public static int LevelsUnlocked(World world, int defaultValue = StoredKeys.LevelsUnlockedDefaultMenu) =>
        Math.Clamp(world.Prefs.GetInt(StoredKeys.LevelsUnlocked, defaultValue), 1, UnlockCeiling(world));

    /// <summary>The highest level number "LevelsUnlocked" is still raised from: the game's last level.</summary>
    public static int UnlockCeiling(World world) => Math.Max(1, LevelRegistry.Of(world).HighestNumber);

    /// <summary>"EarnedCoins", never below 0.</summary>
    public static int Coins(IPreferences prefs) => Math.Max(0, prefs.GetInt(StoredKeys.EarnedCoins, 0));

    /// <summary>Adds (or with a negative amount takes) coins, stopping at 0 and at the largest int instead of wrapping.</summary>
    public static void AddCoins(IPreferences prefs, int amount) =>
        prefs.SetInt(StoredKeys.EarnedCoins, (int)Math.Clamp((long)Coins(prefs) + amount, 0, int.MaxValue));
}

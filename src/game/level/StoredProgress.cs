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

    /// <summary>
    /// Puts every stored key the game uses back into its own type, as the nearest value of it: a
    /// hand-edited or older save may hold "LevelsUnlocked" as text or "EarnedCoins" among the
    /// floats, and read as the wrong type each would fall back to its default and cost progress.
    /// </summary>
    public static void Repair(IPreferences prefs, Log log)
    {
        foreach (var key in prefs.Keys.ToArray())
        {
            var want = StoredKeys.KindOf(key);
            var have = prefs.KindOf(key);
            if (want == StoredKind.Absent || have == want) continue;
            if (StoredKeys.ExactOnly.Contains(key))
            {
                // Left as found: it reads as no answer, so the question is asked again.
                log.Warn($"preferences: \"{LogText.Escape(key)}\" was stored as {Name(have)}, not {Name(want)}; read as no answer");
                continue;
            }
            if (prefs.Convert(key, want))
                log.Warn($"preferences: \"{LogText.Escape(key)}\" was stored as {Name(have)}; read as {LogText.Escape(Shown(prefs, key, want))}");
            else
                log.Warn($"preferences: \"{LogText.Escape(key)}\" is stored as {Name(have)} that cannot be read as {Name(want)}; the game uses its default");
        }
    }

    static string Name(StoredKind k) => k switch { StoredKind.Int => "a whole number", StoredKind.Float => "a number", _ => "text" };

    static string Shown(IPreferences p, string key, StoredKind k) => k switch
    {
        StoredKind.Int => p.GetInt(key).ToString(System.Globalization.CultureInfo.InvariantCulture),
        StoredKind.Float => p.GetFloat(key).ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => "\"" + p.GetString(key) + "\"",
    };

    /// <summary>Adds (or with a negative amount takes) coins, stopping at 0 and at the largest int instead of wrapping.</summary>
    public static void AddCoins(IPreferences prefs, int amount) =>
        prefs.SetInt(StoredKeys.EarnedCoins, (int)Math.Clamp((long)Coins(prefs) + amount, 0, int.MaxValue));
}

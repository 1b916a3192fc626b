using System.Globalization;
using System.Text;
using ShadowErrands.App;
using ShadowErrands.Content;
using ShadowErrands.Frontend;
using ShadowErrands.GameServices;
using ShadowErrands.Level;
using ShadowErrands.Platform;
using ShadowErrands.Tests.Platform.Storage;

namespace ShadowErrands.Tests.Level;

/// <summary>
/// Every key the game stores, written in every wrong form a hand edit, an older build or a damaged
/// disk leaves (text, decimal, huge, negative, the wrong section), read the way the game opens its
/// save: no unlocked level and no coin is lost, and nothing throws.
/// </summary>
public class StoredValueTableTests
{
    static readonly Dictionary<string, object> Save = new(StringComparer.Ordinal)
    {
        [StoredKeys.LevelsUnlocked] = 5, [StoredKeys.EarnedCoins] = 3000, [StoredKeys.Graphics] = 1,
        [StoredKeys.Sound] = 1, [StoredKeys.Music] = 1, [StoredKeys.AdsFrstAttempt] = 1, [StoredKeys.GPToLS] = 0,
        [StoredKeys.PlayedLevelsCount] = 0, [StoredKeys.IsShowRateUs] = 1, [StoredKeys.ShowConsent] = 1,
        [StoredKeys.SetConsent] = 1, [StoredKeys.ComingFromOtherScene] = 0, [StoredKeys.SelectedCostumeIndex] = 0,
        [StoredKeys.SelectedCharIndex] = 1, [StoredKeys.EnabledMesh] = 1, [StoredKeys.Screenshot] = 4,
        [StoredKeys.LastReward] = 2, [StoredKeys.DebugTime] = 0, [StoredKeys.MyRewardKey] = 250, [StoredKeys.VSync] = 1,
        [StoredKeys.FrameCap] = 0, [StoredKeys.HudLayout] = 0, [StoredKeys.InvertLook] = 0, [StoredKeys.WindowMode] = 0,
        [StoredKeys.WindowX] = 10, [StoredKeys.WindowY] = 10, [StoredKeys.WindowWidth] = 1280, [StoredKeys.WindowHeight] = 720,
        [StoredKeys.Costume(0, 0)] = 1, [StoredKeys.Costume(0, 1)] = 1,
        [StoredKeys.CashEarned] = 500f, [StoredKeys.SoundVolume] = 0.5f, [StoredKeys.MusicVolume] = 0.5f,
        [StoredKeys.LookSensitivity] = 1.25f, [StoredKeys.RenderScale] = 0.75f,
        [StoredKeys.LastRewardTime] = "2026-03-01T09:00:00.0000000Z", [StoredKeys.KeyBindings] = "Attack=key:H",
    };

    [Fact]
    public void The_table_holds_every_key_the_game_stores_in_its_type()
    {
        foreach (var key in StoredKeys.All.Keys) Assert.True(Save.ContainsKey(key), key);
        Assert.All(Save, kv => Assert.Equal(StoredKeys.KindOf(kv.Key), StoredValue.KindOf(kv.Value)));
    }

    [Fact]
    public void Every_key_declared_has_its_type_listed_so_it_is_repaired_on_load()
    {
        // A key missing from the list is never put back into its type: text stays text and reads as the default.
        var declared = typeof(StoredKeys).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string) && f.Name != nameof(StoredKeys.CostumePrefix))
            .Select(f => (string)f.GetRawConstantValue()!)
            .ToArray();
        Assert.Contains(StoredKeys.RenderScale, declared);
        Assert.All(declared, key => Assert.True(StoredKeys.All.ContainsKey(key), key));
    }

    /// <summary>The key, its form, the section and JSON value written, and what the game must read (null: only that nothing is lost).</summary>
    public static TheoryData<string, string, string, string, string?> Cases()
    {
        var data = new TheoryData<string, string, string, string, string?>();
        string Text(object v) => Convert.ToString(v, CultureInfo.InvariantCulture)!;
        foreach (var (key, value) in Save)
        {
            switch (value)
            {
                case int when key == StoredKeys.SetConsent:
                    // Nothing but a stored whole 1 is a yes: each of these is no answer (checked below).
                    data.Add(key, "text", "ints", "\"1\"", null);
                    data.Add(key, "decimal", "ints", "1.4", null);
                    data.Add(key, "half", "floats", "0.5", null);
                    data.Add(key, "huge", "ints", "9999999999", null);
                    data.Add(key, "negative", "ints", "-500", null);
                    data.Add(key, "floats section", "floats", "1.0", null);
                    data.Add(key, "strings section", "strings", "\" 1 \"", null);
                    break;
                case int i:
                    data.Add(key, "text", "ints", $"\"{i}\"", Text(i));
                    data.Add(key, "decimal", "ints", Text(i + 0.4), Text(i));
                    data.Add(key, "huge", "ints", "9999999999", Text(int.MaxValue));
                    data.Add(key, "negative", "ints", "-500", "-500");
                    data.Add(key, "floats section", "floats", Text(i + 0.0) + ".0", Text(i));
                    data.Add(key, "strings section", "strings", $"\" {i} \"", Text(i));
                    break;
                case float f:
                    data.Add(key, "text", "floats", $"\"{Text(f)}\"", Text(f));
                    data.Add(key, "huge", "floats", "1e39", Text(float.MaxValue));
                    data.Add(key, "negative", "floats", "-500", "-500");
                    data.Add(key, "ints section", "ints", Text(f), Text(f));
                    data.Add(key, "strings section", "strings", $"\"{Text(f)}\"", Text(f));
                    break;
                case string s:
                    data.Add(key, "number", "strings", "2500.5", "2500.5");
                    data.Add(key, "huge", "strings", "9999999999", null);
                    data.Add(key, "ints section", "ints", $"\"{s}\"", s);
                    data.Add(key, "floats section", "floats", "-500", "-500");
                    break;
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_stored_key_in_a_wrong_form_costs_no_progress(string key, string form, string section, string json, string? expected)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.Prefs, SaveFile(key, section, json), new UTF8Encoding(false));

        // Opened as the game opens it.
        var w = GameSetup.CreateWorld(new Options { Headless = true, DataDir = dir.Path }, new NullHost(), TextWriter.Null);
        var prefs = w.Prefs;

        // The damaged key reads as the nearest value of its own type, through that type.
        if (expected != null) Assert.Equal(expected, ReadText(prefs, key, Save[key]));

        // Everything else is as it was, and the progress is what the damaged key is nearest to.
        int levels = (key, form) switch
        {
            (StoredKeys.LevelsUnlocked, "huge") => 12,        // the last level
            (StoredKeys.LevelsUnlocked, "negative") => 1,
            _ => 5,
        };
        int coins = (key, form) switch
        {
            (StoredKeys.EarnedCoins, "huge") => int.MaxValue,
            (StoredKeys.EarnedCoins, "negative") => 0,
            _ => 3000,
        };
        Assert.Equal(levels, StoredProgress.LevelsUnlocked(w));
        Assert.Equal(coins, StoredProgress.Coins(prefs));
        if (key != StoredKeys.Costume(0, 1)) Assert.Equal(1, prefs.GetInt(StoredKeys.Costume(0, 1)));

        // The menu reads all of it (the daily reward too) without a fault, and shows the same progress.
        w.Scenes.LoadNow(GameScenes.Menu);
        w.RunFor(3f);
        Assert.Equal(0, w.ErrorCount);
        var menu = w.FindObjectOfType<MainMenuController>()!;
        Assert.Equal(levels, menu.LevelsUnlocked);
        Assert.Equal(coins.ToString(CultureInfo.InvariantCulture), menu.menuCoinText!.Value);
        w.Prefs.Save();
        Assert.True(File.Exists(dir.Prefs));

        // The menu sent its events: they reach the disk only after a yes, and anything else asks again.
        bool consent = key != StoredKeys.SetConsent;
        Assert.Equal(consent, ConsentScript.getuserconsent(prefs));
        // (A "showConsent" beyond 1 reopens the question too, as it should.)
        if (key != StoredKeys.ShowConsent) Assert.Equal(!consent, ConsentScript.showConsent(prefs));
        Assert.Equal(consent, File.Exists(Path.Combine(dir.Path, AnalyticsRecorder.FileName)));
    }

    // Read through the key's own type, with a default no case expects.
    static string ReadText(IPreferences p, string key, object sound) => sound switch
    {
        int => p.GetInt(key, 123456789).ToString(CultureInfo.InvariantCulture),
        float => p.GetFloat(key, 123456789f).ToString(CultureInfo.InvariantCulture),
        _ => p.GetString(key, "(default)"),
    };

    /// <summary>The sound save with <paramref name="key"/> written as <paramref name="json"/> in <paramref name="section"/> instead.</summary>
    static string SaveFile(string key, string section, string json)
    {
        var sections = new Dictionary<string, List<string>> { ["ints"] = new(), ["floats"] = new(), ["strings"] = new() };
        foreach (var (k, v) in Save)
        {
            if (k == key) continue;
            switch (v)
            {
                case int i: sections["ints"].Add($"\"{k}\": {i.ToString(CultureInfo.InvariantCulture)}"); break;
                case float f: sections["floats"].Add($"\"{k}\": {f.ToString(CultureInfo.InvariantCulture)}"); break;
                case string s: sections["strings"].Add($"\"{k}\": \"{s}\""); break;
            }
        }
        sections[section].Add($"\"{key}\": {json}");
        return "{ \"version\": 1, " + string.Join(", ", sections.Select(kv => $"\"{kv.Key}\": {{ {string.Join(", ", kv.Value)} }}")) + " }";
    }
}

using ShadowErrands.Platform;

namespace ShadowErrands.Level;

/// <summary>
/// Every preference key the game reads or writes, in one place. Readers and writers use these
/// constants; the strings are the save format and must never change.
/// </summary>
public static class StoredKeys
{
    public const string LevelsUnlocked = "LevelsUnlocked";
    public const string EarnedCoins = "EarnedCoins";
    public const string CashEarned = "CashEarned";
    public const string Graphics = "Graphics";
    public const string Sound = "Sound";
    public const string Music = "Music";
    public const string AdsFrstAttempt = "AdsFrstAttempt";
    public const string GPToLS = "GPToLS";
    public const string PlayedLevelsCount = "PlayedLevelsCount";
    public const string IsShowRateUs = "isShowRateUs";
    public const string ShowConsent = "showConsent";
    public const string SetConsent = "setConsent";
    public const string ComingFromOtherScene = "Coming_From_OtherScene";
    public const string SelectedCostumeIndex = "SelectedCostumeIndex";
    public const string SelectedCharIndex = "SelectedCharIndex";
    public const string EnabledMesh = "EnabledMesh";
    public const string Screenshot = "Screenshot";
    public const string LastRewardTime = "LastRewardTime";
    public const string LastReward = "LastReward";
    public const string DebugTime = "DebugTime";
    public const string MyRewardKey = "MY_REWARD_KEY";
    /// <summary>1: wait for the display's refresh before showing a frame.</summary>
    public const string VSync = "VSync";
    /// <summary>Most frames a second: 0 for the display's rate, -1 for no cap.</summary>
    public const string FrameCap = "FrameCap";
    /// <summary>Float: the share of the window's size the world is drawn at (1 is the whole).</summary>
    public const string RenderScale = "RenderScale";

    // Desktop settings, each under its own key; "Sound" and "Music" stay the on/off switches.
    public const string KeyBindings = Platform.InputSystem.PrefsKey;
    public const string SoundVolume = "SoundVolume";
    public const string MusicVolume = "MusicVolume";
    public const string HudLayout = "HudLayout";
    public const string LookSensitivity = "LookSensitivity";
    public const string InvertLook = "InvertLook";
    public const string WindowMode = "WindowMode";
    public const string WindowX = "WindowX", WindowY = "WindowY", WindowWidth = "WindowWidth", WindowHeight = "WindowHeight";

    /// <summary>"Costume_" category "-" character: 1 when that character of that category is owned.</summary>
    public static string Costume(int category, int character) => $"{CostumePrefix}{category}-{character}";
    public const string CostumePrefix = "Costume_";

    /// <summary>Every fixed key with the type it is stored as (the "Costume_" keys are ints too).</summary>
    public static readonly IReadOnlyDictionary<string, StoredKind> All = new Dictionary<string, StoredKind>(StringComparer.Ordinal)
    {
        [LevelsUnlocked] = StoredKind.Int, [EarnedCoins] = StoredKind.Int, [CashEarned] = StoredKind.Float,
        [Graphics] = StoredKind.Int, [Sound] = StoredKind.Int, [Music] = StoredKind.Int,
        [AdsFrstAttempt] = StoredKind.Int, [GPToLS] = StoredKind.Int, [PlayedLevelsCount] = StoredKind.Int,
        [IsShowRateUs] = StoredKind.Int, [ShowConsent] = StoredKind.Int, [SetConsent] = StoredKind.Int,
        [ComingFromOtherScene] = StoredKind.Int, [SelectedCostumeIndex] = StoredKind.Int,
        [SelectedCharIndex] = StoredKind.Int, [EnabledMesh] = StoredKind.Int, [Screenshot] = StoredKind.Int,
        [LastRewardTime] = StoredKind.String, [LastReward] = StoredKind.Int, [DebugTime] = StoredKind.Int,
        [MyRewardKey] = StoredKind.Int, [VSync] = StoredKind.Int, [FrameCap] = StoredKind.Int, [RenderScale] = StoredKind.Float,
        [KeyBindings] = StoredKind.String, [SoundVolume] = StoredKind.Float, [MusicVolume] = StoredKind.Float,
        [HudLayout] = StoredKind.Int, [LookSensitivity] = StoredKind.Float, [InvertLook] = StoredKind.Int,
        [WindowMode] = StoredKind.Int, [WindowX] = StoredKind.Int, [WindowY] = StoredKind.Int,
        [WindowWidth] = StoredKind.Int, [WindowHeight] = StoredKind.Int,
    };

    /// <summary>
    /// Keys read only as stored, never as the nearest value: a consent rounded up from 0.5 or read
    /// from text would be a yes the player never gave.
    /// </summary>
    public static readonly IReadOnlySet<string> ExactOnly = new HashSet<string>(StringComparer.Ordinal) { SetConsent };

    /// <summary>The type <paramref name="key"/> is stored as; <see cref="StoredKind.Absent"/> for a key the game does not use.</summary>
    public static StoredKind KindOf(string key) =>
        All.TryGetValue(key, out var kind) ? kind
        : key.StartsWith(CostumePrefix, StringComparison.Ordinal) ? StoredKind.Int
        : StoredKind.Absent;

    // A level's records, each under its own key: a damaged one reads as no record and costs no other.
    public static string BestTime(int level) => "BestTime_" + level.ToString(System.Globalization.CultureInfo.InvariantCulture);
    public static string FewestSpotted(int level) => "FewestSpotted_" + level.ToString(System.Globalization.CultureInfo.InvariantCulture);
    public static string MostKnockOuts(int level) => "MostKnockOuts_" + level.ToString(System.Globalization.CultureInfo.InvariantCulture);
    public static string Stars(int level) => "Stars_" + level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    // Defaults at the reads that use one.
    public const int LevelsUnlockedDefaultMenu = 1;
    public const int LevelsUnlockedDefaultSuccess = 0;
    public const int SettingOnDefault = 1;
    public const int GraphicsDefault = 1;
    public const int ScreenshotDefault = 1;
    public const float VolumeDefault = 1f;
    public const float LookSensitivityDefault = 1f;
    public const int VSyncDefault = 1;
    public const int FrameCapDefault = 0;
    public const float RenderScaleDefault = 1f;
}

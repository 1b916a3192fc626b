using System.Runtime;

namespace ShadowErrands.App;

/// <summary>
/// The methods a start of the game had to compile (generic code the shipped precompiled image cannot hold)
/// are recorded, and the next start compiles them on other cores before the level build asks for them.
/// The record lives beside the kept walkable grids; the published game carries one to begin with.
/// </summary>
public static class StartupJit
{
    public const string FileName = "startup.jitprofile";

    /// <summary>Set by the program's entry point only: tests that run the game in their own process leave it off.</summary>
    public static bool Enabled { get; set; }

    /// <summary>Starts playing back and recording, once per process; a folder that cannot be used leaves the start as it was.</summary>
    public static void Begin(string cacheDir, string shippedFile)
    {
        if (!Enabled || s_begun || !Prepare(cacheDir, shippedFile)) return;
        s_begun = true;
        ProfileOptimization.SetProfileRoot(cacheDir);
        ProfileOptimization.StartProfile(FileName);
    }

    static bool s_begun;

    /// <summary>Makes the folder and, when it holds no record yet, puts the shipped one there; false when the folder cannot be used.</summary>
    public static bool Prepare(string cacheDir, string shippedFile)
    {
        try
        {
            Directory.CreateDirectory(cacheDir);
            string kept = Path.Combine(cacheDir, FileName);
            if (!File.Exists(kept) && File.Exists(shippedFile)) File.Copy(shippedFile, kept);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}

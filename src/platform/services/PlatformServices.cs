namespace ShadowErrands.Platform;

/// <summary>The services one world was given.</summary>
public sealed record InstalledServices(
    AnalyticsRecorder Analytics,
    LocalCustomEventAnalytics CustomEvents,
    LocalLogEventAnalytics LogEvents,
    SimulatedAdvertising Advertising);

public static class PlatformServices
{
    /// <summary>
    /// Gives the world its advertising and analytics services, found through <c>world.Services</c>
    /// by their interfaces (and by their own types, for tests and the host's input wiring).
    /// Analytics lines go to analytics.jsonl in <paramref name="dataDir"/>; without a directory they stay in memory.
    /// Installing twice keeps the first services.
    /// </summary>
    public static InstalledServices Install(World world, string? dataDir)
    {
        var existing = world.Services.Get<InstalledServices>();
        if (existing != null) return existing;

        string? file = string.IsNullOrEmpty(dataDir) ? null : Path.Combine(dataDir, AnalyticsRecorder.FileName);
        var recorder = new AnalyticsRecorder(file, world.Log);
        var custom = new LocalCustomEventAnalytics(recorder);
        var log = new LocalLogEventAnalytics(recorder);
        var ads = new SimulatedAdvertising(world);
        world.Input.Overlay = ads;
        var toast = new SimulatedToast(world);
        world.Services.Set<IToast>(toast);
        world.Services.Set(toast);

        world.Services.Set(recorder);
        world.Services.Set<ICustomEventAnalytics>(custom);
        world.Services.Set(custom);
        world.Services.Set<ILogEventAnalytics>(log);
        world.Services.Set(log);
        world.Services.Set<IAdvertisingService>(ads);
        world.Services.Set(ads);
        var installed = new InstalledServices(recorder, custom, log, ads);
        world.Services.Set(installed);
        return installed;
    }
}

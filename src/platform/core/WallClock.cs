namespace ShadowErrands.Platform;

/// <summary>
/// The calendar time of the device, for the few things that count days rather than frames. Worlds
/// find it in their services; tests put a <see cref="ManualWallClock"/> there to move days.
/// </summary>
public interface IWallClock
{
    DateTime UtcNow { get; }
}

public sealed class SystemWallClock : IWallClock
{
    public static readonly SystemWallClock Instance = new();
    public DateTime UtcNow => DateTime.UtcNow;
}

/// <summary>A clock that only moves when told.</summary>
public sealed class ManualWallClock : IWallClock
{
    DateTime _now;

    public ManualWallClock(DateTime utc) { _now = DateTime.SpecifyKind(utc, DateTimeKind.Utc); }

    public DateTime UtcNow => _now;

    public void Set(DateTime utc) => _now = DateTime.SpecifyKind(utc, DateTimeKind.Utc);
    public void Advance(TimeSpan span) => _now += span;
}

public static class WallClocks
{
    /// <summary>The world's clock, or the device's when none was installed.</summary>
    public static IWallClock Of(World world) => world.Services.Get<IWallClock>() ?? SystemWallClock.Instance;
}

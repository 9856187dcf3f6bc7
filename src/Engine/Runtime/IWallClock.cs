namespace CityDrive.Engine.Runtime;

/// <summary>Wall-clock time; tests inject a fixed or moving one.</summary>
public interface IWallClock
{
    DateTime UtcNow { get; }
    DateTime Now { get; }
}

public sealed class SystemClock : IWallClock
{
    public DateTime UtcNow => DateTime.UtcNow;
    public DateTime Now => DateTime.Now;
}

/// <summary>A clock that only moves when told.</summary>
public sealed class ManualClock : IWallClock
{
    public ManualClock(DateTime utc, TimeSpan? localOffset = null) { UtcNow = utc; Offset = localOffset ?? TimeSpan.Zero; }
    public DateTime UtcNow { get; set; }
    public TimeSpan Offset { get; set; }
    public DateTime Now => DateTime.SpecifyKind(UtcNow + Offset, DateTimeKind.Local);
    public void Advance(TimeSpan t) => UtcNow += t;
}

namespace Tarvell.Engine.Core;

/// <summary>Wall clock behind an interface so date rules run on a fake clock in tests.</summary>
public interface IClock
{
    DateTime Now { get; }
    DateTime UtcNow { get; }
}

public sealed class SystemClock : IClock
{
    public static readonly SystemClock Instance = new();
    public DateTime Now => DateTime.Now;
    public DateTime UtcNow => DateTime.UtcNow;
}

/// <summary>A clock that moves only when told to.</summary>
public sealed class ManualClock : IClock
{
    private DateTime _now;

    public ManualClock(DateTime start) => _now = DateTime.SpecifyKind(start, DateTimeKind.Local);

    public DateTime Now => _now;
    public DateTime UtcNow => _now.ToUniversalTime();

    public void Advance(TimeSpan by) => _now = _now.Add(by);
    public void Set(DateTime now) => _now = DateTime.SpecifyKind(now, DateTimeKind.Local);
}

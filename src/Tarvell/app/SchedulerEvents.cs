namespace Tarvell.App;

/// <summary>One keyed action waiting in <see cref="SchedulerManager"/>.</summary>
public sealed class SchedulerEvents
{
    public required Action action;
    public double intervalInSec;
    /// <summary>When the event was scheduled, later when it last ran; it is due an interval after this.</summary>
    public DateTime secCount;
    public bool repeat;
    public bool removeIt;
    public required string key;

    internal bool IsDue(DateTime now) => secCount.AddSeconds(intervalInSec) <= now;
}

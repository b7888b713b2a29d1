using Tarvell.Data;
using Tarvell.Engine.Core;

namespace Tarvell.App;

/// <summary>
/// Keyed actions that run after a delay, once or again and again, and outlive scene loads
/// (ad reloads, restoring sound after an ad, the forced leaderboard check...). The list is checked
/// once per second of game time, so a stopped game time (time scale 0) holds every event back;
/// whether an event is due is judged on the wall clock.
/// </summary>
public sealed class SchedulerManager
{
    private const double PassIntervalSec = 1.0;

    private static SchedulerManager? _instance;

    private readonly IClock _clock;
    private readonly Action<string> _logError;
    private readonly List<SchedulerEvents> _events = new();
    private readonly List<SchedulerEvents> _pass = new();
    private bool _started;
    private double _waited;

    public SchedulerManager(IClock clock, Action<string>? logError = null)
    {
        _clock = clock;
        _logError = logError ?? GameLog.Log;
    }

    /// <summary>The one scheduler of the run; the host replaces it with its own at start-up.</summary>
    public static SchedulerManager instance
    {
        get => _instance ??= new SchedulerManager(SystemClock.Instance);
        set => _instance = value;
    }

    /// <summary>The scheduled events in the order they were added.</summary>
    internal IReadOnlyList<SchedulerEvents> schedulerEventsList => _events;

    /// <summary>Schedules <paramref name="action"/> under <paramref name="key"/>, replacing what waited there.</summary>
    public void addNewEvent(Action action, double interval, bool repeatIt, string key)
    {
        ArgumentNullException.ThrowIfNull(action);
        ArgumentNullException.ThrowIfNull(key);
        removeEvent(key);
        _events.Add(new SchedulerEvents
        {
            action = action,
            intervalInSec = interval,
            secCount = _clock.Now,
            repeat = repeatIt,
            removeIt = false,
            key = key,
        });
    }

    public void removeEvent(string key) =>
        _events.RemoveAll(e => string.Equals(e.key, key, StringComparison.Ordinal));

    /// <summary>
    /// Advances the scheduler by one frame of game time (already scaled, so 0 while the game is
    /// frozen). The first call makes a pass at once; after that a pass follows every full second.
    /// Like a one-second wait, a long frame still gives one pass: missed passes are not caught up.
    /// </summary>
    public void Tick(double gameDeltaSec)
    {
        if (!_started)
        {
            _started = true;
            RunPass();
            return;
        }
        _waited += gameDeltaSec;
        if (_waited < PassIntervalSec)
            return;
        _waited = 0;
        RunPass();
    }

    private void RunPass()
    {
        // Events added by an action are first looked at in the next pass; events removed by an
        // action are skipped.
        // A kept buffer: a pass every second allocates nothing.
        _pass.Clear();
        _pass.AddRange(_events);
        foreach (var ev in _pass)
        {
            if (!_events.Contains(ev) || !ev.IsDue(_clock.Now))
                continue;
            bool failed = Run(ev);
            ev.secCount = _clock.Now;
            if (!ev.repeat || failed)
                ev.removeIt = true;
        }
        _pass.Clear();
        if (_events.Count > 0)
            _events.RemoveAll(e => e.removeIt);
    }

    private bool Run(SchedulerEvents ev)
    {
        try
        {
            ev.action();
            return false;
        }
        catch (Exception e)
        {
            _logError("exp: " + e.Message);
            return true;
        }
    }
}

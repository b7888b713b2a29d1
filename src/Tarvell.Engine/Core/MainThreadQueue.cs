namespace Tarvell.Engine.Core;

/// <summary>
/// Work posted from any thread; the frame loop runs it on the main thread once a frame, in
/// posting order. Work posted while the queue runs waits for the next frame, so a callback that
/// re-posts itself cannot stall a frame.
/// </summary>
public sealed class MainThreadQueue : IMainThread
{
    private readonly object _gate = new();
    private List<Action> _pending = new();
    private List<Action> _running = new();

    public event Action<Exception>? WorkFailed;

    public int PendingCount
    {
        get { lock (_gate) return _pending.Count; }
    }

    public void Post(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        lock (_gate) _pending.Add(work);
    }

    /// <summary>Runs what was posted before this call. A failing item is reported and the rest still run.</summary>
    public void RunPending()
    {
        lock (_gate)
        {
            if (_pending.Count == 0) return;
            (_pending, _running) = (_running, _pending);
        }
        try
        {
            for (int i = 0; i < _running.Count; i++)
            {
                try { _running[i](); }
                catch (Exception e) when (WorkFailed != null) { WorkFailed(e); }
            }
        }
        finally
        {
            _running.Clear();
        }
    }
}

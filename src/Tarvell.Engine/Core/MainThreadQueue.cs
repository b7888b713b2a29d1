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

    /// <summary>Set while the engine catches failures; used when nobody listens to <see cref="WorkFailed"/>.</summary>
    internal Action<Exception>? Contain { get; set; }

    public int PendingCount
    {
        get { lock (_gate) return _pending.Count; }
    }

    public void Post(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        lock (_gate) _pending.Add(work);
    }

    /// <summary>
    /// Runs what was posted before this call. A failing item never loses the ones after it: they
    /// still run, and the failure goes to <see cref="WorkFailed"/> or, with no listener, is rethrown
    /// once all have run.
    /// </summary>
    public void RunPending()
    {
        lock (_gate)
        {
            if (_pending.Count == 0) return;
            (_pending, _running) = (_running, _pending);
        }
        System.Runtime.ExceptionServices.ExceptionDispatchInfo? failure = null;
        try
        {
            for (int i = 0; i < _running.Count; i++)
            {
                try { _running[i](); }
                catch (Exception e)
                {
                    if (WorkFailed != null) WorkFailed(e);
                    else if (Contain != null) Contain(e);
                    else failure ??= System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e);
                }
            }
        }
        finally
        {
            _running.Clear();
        }
        failure?.Throw();
    }
}

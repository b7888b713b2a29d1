using Tarvell.Engine.Core;

namespace Tarvell.Data.Backend;

/// <summary>
/// Replies are read on the threads they arrive on, but handled on the main thread in the order
/// they arrived: a reply waits there until every reply that arrived before it has been handled.
/// </summary>
public sealed class ReplyArrivals(IMainThread mainThread)
{
    private readonly object _gate = new();
    private readonly Queue<Turn> _turns = new();

    public sealed class Turn
    {
        internal Action? Handle;
    }

    /// <summary>Takes the next place in line; call as the reply arrives, before reading it.</summary>
    public Turn Arrive()
    {
        var turn = new Turn();
        lock (_gate) _turns.Enqueue(turn);
        return turn;
    }

    /// <summary>The reply has been read; <paramref name="handle"/> runs on the main thread in its turn.</summary>
    public void Ready(Turn turn, Action handle)
    {
        lock (_gate) turn.Handle = handle;
        mainThread.Post(RunReadyTurns);
    }

    private void RunReadyTurns()
    {
        while (true)
        {
            Action handle;
            lock (_gate)
            {
                if (_turns.Count == 0 || _turns.Peek().Handle is null)
                    return;
                handle = _turns.Dequeue().Handle!;
            }
            try
            {
                handle();
            }
            catch (Exception e)
            {
                // One broken handler must not hold back the replies behind it.
                GameLog.LogException(e);
            }
        }
    }
}

namespace Tarvell.Engine.Core;

/// <summary>
/// A routine's body written by hand, so that one object is rewound with <see cref="Begin"/> and
/// started again instead of an iterator being made anew for every start.
/// </summary>
public abstract class RewindableSteps : IEnumerator<Wait>
{
    private bool _done;

    public Wait Current { get; private set; }
    object System.Collections.IEnumerator.Current => Current;

    public void Begin() => _done = false;

    public bool MoveNext()
    {
        if (_done)
            return false;
        if (Step(out var wait))
        {
            Current = wait;
            return true;
        }
        _done = true;
        return false;
    }

    /// <summary>One step: true with the wait before the next one, false when it was the last.</summary>
    protected abstract bool Step(out Wait wait);

    public void Reset() => Begin();

    public void Dispose()
    {
    }
}

namespace Tarvell.Engine.Core;

/// <summary>
/// A pool that only grows: taking from an empty pool makes a new object, returned objects wait
/// for reuse and are never thrown away (effects that can run several at once).
/// </summary>
public sealed class ObjectPool<T> where T : class
{
    private readonly Func<T> _create;
    private readonly Action<T>? _onTake;
    private readonly Action<T>? _onReturn;
    private readonly Stack<T> _free = new();
    private readonly HashSet<T> _idle = new(ReferenceEqualityComparer.Instance);

    public ObjectPool(Func<T> create, Action<T>? onTake = null, Action<T>? onReturn = null)
    {
        _create = create ?? throw new ArgumentNullException(nameof(create));
        _onTake = onTake;
        _onReturn = onReturn;
    }

    /// <summary>Every object this pool ever made.</summary>
    public int CreatedCount { get; private set; }
    public int FreeCount => _free.Count;
    public int InUseCount => CreatedCount - _free.Count;

    public void Prewarm(int count)
    {
        while (CreatedCount < count) Push(Make());
    }

    public T Take()
    {
        var item = _free.Count > 0 ? _free.Pop() : Make();
        _idle.Remove(item);
        _onTake?.Invoke(item);
        return item;
    }

    /// <summary>Gives an object back. Returning one twice is ignored, so it can never be handed out twice.</summary>
    public void Return(T item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (_idle.Contains(item)) return;
        _onReturn?.Invoke(item);
        Push(item);
    }

    private T Make()
    {
        CreatedCount++;
        return _create();
    }

    private void Push(T item)
    {
        _idle.Add(item);
        _free.Push(item);
    }
}

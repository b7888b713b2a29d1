namespace Tarvell.App;

/// <summary>
/// Data-less notifications from whoever notices a change to whoever reacts, neither knowing the
/// other. One bus lives for the whole run; listeners subscribe when they become active and
/// unsubscribe when they become inactive or are destroyed.
/// </summary>
public sealed class EventBusManager
{
    private static EventBusManager? _instance;

    /// <summary>The one bus of the run, created on first use.</summary>
    public static EventBusManager instance => _instance ??= new EventBusManager();

    internal readonly Dictionary<EvtType, List<Action>> eventDictionary = new();

    public static void subscribe(EvtType eventType, Action listener) => instance.Subscribe(eventType, listener);

    public static void unSubscribe(EvtType eventType, Action listener) => _instance?.Unsubscribe(eventType, listener);

    public static void publishEvent(EvtType eventType) => instance.Publish(eventType);

    public void Subscribe(EvtType eventType, Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (!eventDictionary.TryGetValue(eventType, out var listeners))
            eventDictionary[eventType] = listeners = new List<Action>();
        listeners.Add(listener);
    }

    /// <summary>Removes one subscription of the same handler on the same object, if there is one.</summary>
    public void Unsubscribe(EvtType eventType, Action listener)
    {
        if (eventDictionary.TryGetValue(eventType, out var listeners))
            listeners.Remove(listener);
    }

    /// <summary>
    /// Calls the listeners in subscription order. It walks a copy, so a listener may unsubscribe
    /// itself or others, or subscribe new ones, while the event is delivered. One that subscribes
    /// during the delivery hears the next event; one that was unsubscribed by an earlier listener
    /// (its object went inactive) is not called.
    /// </summary>
    public void Publish(EvtType eventType)
    {
        if (!eventDictionary.TryGetValue(eventType, out var listeners) || listeners.Count == 0)
            return;
        // The copy is rented, so an event heard during play costs no garbage.
        var count = listeners.Count;
        var copy = System.Buffers.ArrayPool<Action>.Shared.Rent(count);
        listeners.CopyTo(copy);
        try
        {
            for (var i = 0; i < count; i++)
            {
                if (listeners.Contains(copy[i]))
                    copy[i]();
            }
        }
        finally
        {
            Array.Clear(copy, 0, count);
            System.Buffers.ArrayPool<Action>.Shared.Return(copy);
        }
    }
}

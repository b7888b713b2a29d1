using Tarvell.Data;
using Tarvell.Engine.Core;

namespace Tarvell.Screens;

/// <summary>
/// The protocol every screen follows: it takes only its own record, keeps the caller's close
/// callback, and its back action gives feedback, runs that callback and closes the screen.
/// </summary>
public abstract class ScreenBase<TData> : Node, IScreen where TData : class
{
    public const string WrongRecordError = "The passed object is not of expected type";
    private bool _prepared;

    protected ScreenBase(ScreenType type) : base(type.ToString()) => ScreenType = type;

    public ScreenType ScreenType { get; }

    /// <summary>The caller's close callbacks.</summary>
    public ScreenEvent? OnPop { get; private set; }

    /// <summary>The record of the latest opening, so a caller can tell whether the screen still shows its own.</summary>
    public TData? ShownRecord { get; private set; }

    public void Init(object? data)
    {
        PrepareOnce();
        if (data?.GetType() != typeof(TData))
        {
            GameLog.Log(WrongRecordError);
            OnWrongRecord();
            return;
        }
        var record = (TData)data;
        ShownRecord = record;
        OnPop ??= new ScreenEvent();
        OnPop.RemoveAllListeners();
        OnPop.AddListener(CloseCallbackOf(record));
        Fill(record);
    }

    /// <summary>The screen's one-time set-up. It runs before the first record is shown, so a screen
    /// built by its first push never wipes what that push filled in.</summary>
    protected void PrepareOnce()
    {
        if (_prepared) return;
        _prepared = true;
        Prepare();
    }

    protected virtual void Prepare() { }

    /// <summary>Runs before the record's type is checked, even when it is wrong.</summary>
    protected virtual void OnWrongRecord() { }

    protected abstract Action? CloseCallbackOf(TData record);

    protected abstract void Fill(TData record);

    public virtual void CleanUp() => OnPop?.RemoveAllListeners();

    public virtual void OnBtnBack()
    {
        SoundController.instance?.playClickEffects();
        OnPop?.Invoke();
        Close();
    }

    /// <summary>Closes this screen through the stack of the running scene.</summary>
    protected void Close() => ScreensManager.instance?.popScreen(ScreenType);

    protected override void OnDestroyed()
    {
        OnPop?.RemoveAllListeners();
        base.OnDestroyed();
    }
}

/// <summary>A list of parameterless listeners, called in the order they were added.</summary>
public sealed class ScreenEvent
{
    private readonly List<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action? listener)
    {
        if (listener != null) _listeners.Add(listener);
    }

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        foreach (var listener in _listeners.ToArray()) listener();
    }
}

/// <summary>A list of listeners taking one argument.</summary>
public sealed class ScreenEvent<T>
{
    private readonly List<Action<T>> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T>? listener)
    {
        if (listener != null) _listeners.Add(listener);
    }

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var listener in _listeners.ToArray()) listener(value);
    }
}

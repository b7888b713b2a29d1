using Tarvell.Screens;

namespace Tarvell.Game;

/// <summary>
/// A screen of the protocol whose close callback carries a value (the player's choice): its
/// listeners are replaced at every opening and dropped when it is cleaned up or destroyed.
/// </summary>
public abstract class ValueScreen<TData, TValue> : ScreenBase<TData> where TData : class
{
    private readonly ScreenEvent<TValue> _onPop = new();

    protected ValueScreen(ScreenType type) : base(type) { }

    public new ScreenEvent<TValue> OnPop => _onPop;

    protected sealed override Action? CloseCallbackOf(TData record) => null;

    protected abstract Action<TValue>? ValueCallbackOf(TData record);

    protected sealed override void Fill(TData record)
    {
        _onPop.RemoveAllListeners();
        _onPop.AddListener(ValueCallbackOf(record));
        Open(record);
    }

    protected abstract void Open(TData record);

    public override void CleanUp()
    {
        _onPop.RemoveAllListeners();
        base.CleanUp();
    }

    protected override void OnDestroyed()
    {
        _onPop.RemoveAllListeners();
        base.OnDestroyed();
    }
}

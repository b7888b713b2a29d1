using System.Numerics;
using Tarvell.Screens;

namespace Tarvell.Monetization;

/// <summary>
/// What the two diamond animations share: they close themselves once, by their own end or by the
/// back key, stopping their diamonds and calling the caller's close action exactly once.
/// </summary>
public abstract class DiamondScreen<TData> : ScreenBase<TData> where TData : class
{
    protected DiamondScreen(ScreenType type) : base(type) { }

    public bool isScreenPop { get; private set; }

    /// <summary>Starts a fresh animation for a new record.</summary>
    protected void Reopen() => isScreenPop = false;

    /// <summary>Stops every diamond still in flight and puts back what was lent out.</summary>
    protected abstract void StopDiamonds();

    public override void OnBtnBack()
    {
        SoundController.instance?.playClickEffects();
        pop();
    }

    public void pop()
    {
        if (isScreenPop) return;
        isScreenPop = true;
        StopDiamonds();
        OnPop?.Invoke();
        Position = new Vector2(3000f, 0f);
        Close();
    }
}

using System.Numerics;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;

namespace Tarvell.Board.View;

/// <summary>A ring that keeps widening and fading behind a picture the overlays want noticed.</summary>
public sealed class RippleEffectController : Node
{
    public const float LoopSeconds = 2f;
    private readonly Image _ring;
    private Action? _loop;

    public RippleEffectController(Node? target, float diameter, string name = "Ripple") : base(name)
    {
        TargetObj = target;
        _ring = Add(new Image("Ring")
        {
            Shape = ImageShape.Ring,
            Size = new Vector2(diameter, diameter),
            Scale = Vector2.Zero,
        });
    }

    public Node? TargetObj { get; set; }
    public bool IsAnimRunning { get; private set; }
    public Image Ring => _ring;

    public void startAnim(float delay)
    {
        if (TargetObj is not { ActiveInHierarchy: true } || IsAnimRunning)
            return;
        IsAnimRunning = true;
        _ring.Scale = Vector2.Zero;
        _loop ??= Loop;
        // The delayed start survives a stop: the loop begins when the delay runs out.
        this.DelayedCall(delay, _loop);
    }

    /// <summary>Ends the loop; the ring shrinks out of sight at once.</summary>
    public void stopAnim()
    {
        _ring.KillTweens();
        _ring.Scale = Vector2.Zero;
        IsAnimRunning = false;
    }

    private void Loop()
    {
        if (IsDestroyed)
            return;
        _ring.KillTweens();
        _ring.Scale = Vector2.Zero;
        _ring.Colour = Colour.White;
        _ring.ScaleTo(1f, LoopSeconds).SetEase(Ease.OutQuad);
        _ring.ColourTo(Colour.White.WithAlpha(0f), LoopSeconds).SetEase(Ease.OutQuad).OnComplete(_loop);
    }
}

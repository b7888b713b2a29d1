using System.Numerics;
using Tarvell.Engine.Core;

namespace Tarvell.Board.View;

/// <summary>
/// The next-block slot's part in a new current block: the block the player saw waiting there
/// travels into the dock and grows to full size, while the slot's own block regrows with the next value.
/// A board without the slot has no such entry.
/// </summary>
public sealed class SecondBlockManager(BlockView slot, bool enabled)
{
    public const float FlySeconds = 0.2f;
    public const float GrowDelaySeconds = 0.1f;
    public const float GrowSeconds = 0.3f;
    public const float RegrowDelaySeconds = 0.2f;
    public const float RegrowSeconds = 0.3f;

    private readonly Vector2 _slotScale = slot.Scale;

    public bool isSecondBlockEnable { get; } = enabled;

    /// <summary>
    /// Starts <paramref name="newBlock"/> at the slot, at the slot's size, and brings it back to where
    /// it stands (the dock); <paramref name="onCompleted"/> runs when it has grown to full size.
    /// False, and nothing done, when the slot is off.
    /// </summary>
    public bool runNewBlockAnim(BlockView newBlock, Action onCompleted)
    {
        if (!isSecondBlockEnable || newBlock.Parent is not { } parent || slot.Parent is not { } slotParent)
            return false;
        var dock = newBlock.Position;
        newBlock.KillTweens();
        newBlock.Position = parent.WorldToLocal(slotParent.LocalToWorld(slot.Position));
        // The slot may still be regrowing from the last draw: the block leaves at the slot's full size.
        newBlock.Scale = slotParent.WorldScale * _slotScale / parent.WorldScale;
        newBlock.MoveTo(dock, FlySeconds);
        newBlock.ScaleTo(1f, GrowSeconds).SetDelay(GrowDelaySeconds).SetEase(Ease.OutSine).OnComplete(onCompleted);
        return true;
    }

    /// <summary>
    /// The slot's block takes <paramref name="exp"/> and grows back from nothing to the slot's size,
    /// as the block it held leaves for the dock. Nothing when the slot is off.
    /// </summary>
    public void generateSecondBlock(int exp)
    {
        if (!isSecondBlockEnable)
            return;
        slot.KillTweens();
        slot.Scale = Vector2.Zero;
        slot.SetExp(exp);
        slot.ScaleTo(_slotScale, RegrowSeconds).SetDelay(RegrowDelaySeconds).SetEase(Ease.OutSine);
    }

    /// <summary>The slot's block shows <paramref name="exp"/> at the slot's size at once, ending any regrowth.</summary>
    public void showSecondBlockAtOnce(int exp)
    {
        slot.KillTweens();
        slot.Scale = _slotScale;
        slot.SetExp(exp);
    }
}

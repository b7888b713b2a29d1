using Tarvell.Engine.Core;

namespace Tarvell.Board.View;

/// <summary>
/// The next-block slot's part in a new current block: the block the player saw waiting there
/// travels into the dock and grows to full size. A board without the slot has no such entry.
/// </summary>
public sealed class SecondBlockManager(BlockView slot, bool enabled)
{
    public const float FlySeconds = 0.2f;
    public const float GrowDelaySeconds = 0.1f;
    public const float GrowSeconds = 0.3f;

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
        newBlock.Scale = slot.WorldScale / parent.WorldScale;
        newBlock.MoveTo(dock, FlySeconds);
        newBlock.ScaleTo(1f, GrowSeconds).SetDelay(GrowDelaySeconds).SetEase(Ease.OutSine).OnComplete(onCompleted);
        return true;
    }
}

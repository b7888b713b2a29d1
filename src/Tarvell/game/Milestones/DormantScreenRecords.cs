using Tarvell.Board.View;
using Tarvell.Data;

namespace Tarvell.Game;

/// <summary>The record of the earlier new-block reward screen.</summary>
public sealed class NewBlockAchvScreenData
{
    /// <summary>The board's block that reached the new value; the reward's block flies from it.</summary>
    public BlockView? newBlock { get; init; }

    public int newBlockExp { get; init; }
    public MilestoneDef? milestoneObj { get; init; }

    /// <summary>True when the multiplier video paid.</summary>
    public Action<bool>? onPop { get; init; }

    public bool doShowInter { get; init; }
}

/// <summary>The record of the next-goal reward dialog.</summary>
public sealed class NextGoalScreenData
{
    public int blockExp { get; init; }

    /// <summary>The next goal's exponent; -1 for the infinity block.</summary>
    public int nextBlockValue { get; init; }

    public MilestoneDef? milestoneObj { get; init; }

    /// <summary>True when the video paid.</summary>
    public Action<bool>? onPop { get; init; }
}

/// <summary>The record of the milestone-again doubling offer.</summary>
public sealed class MiniMilestoneScreenData
{
    public int blockExp { get; init; }

    /// <summary>The block's milestone; its <c>duCost</c> is the price.</summary>
    public MilestoneDef? milestoneObj { get; init; }

    /// <summary>True when the player doubles.</summary>
    public Action<bool>? onPop { get; init; }
}

/// <summary>The record of the eliminated-block notice.</summary>
public sealed class TileEliminationScreenData
{
    public int eliminatedBlockExp { get; init; }
    public int nextBlockExp { get; init; }
    public Action? onPop { get; init; }
}

/// <summary>The record of the multi-merge tip.</summary>
public sealed class MutiMergeInfoScreenData
{
    public Action? onPop { get; init; }
}

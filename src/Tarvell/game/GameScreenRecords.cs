using System.Numerics;
using Tarvell.Data;

namespace Tarvell.Game;

/// <summary>The record of <see cref="PauseScreen"/>.</summary>
public sealed class PauseScreenData
{
    /// <summary>The opener's close callback (the head-up display's <see cref="GameUIManager.onScreenPop"/>).</summary>
    public Action? onPop { get; init; }

    /// <summary>The play time counted for the game when it is restarted from here; the head-up display passes 0.</summary>
    public int time { get; init; }
}

/// <summary>The record of <see cref="GameOverScreen"/>.</summary>
public sealed class GameOverScreenData
{
    /// <summary>Seconds of play as the head-up display counts them, handed on unchanged when the game ends.</summary>
    public int playTime { get; init; }

    public BigInteger score { get; init; }

    /// <summary>Called when the continue was taken, before the board's second chance runs.</summary>
    public Action? onPop { get; init; }
}

/// <summary>The record of the start-block choice.</summary>
public sealed class BlockSelectionScreenData
{
    /// <summary>The chosen exponent.</summary>
    public Action<int>? onPop { get; init; }

    /// <summary>The offered exponents; entry 0 is the free start.</summary>
    public IReadOnlyList<int> blocksExp { get; init; } = Array.Empty<int>();

    /// <summary>The diamond price of each entry, same order.</summary>
    public IReadOnlyList<int> blocksCost { get; init; } = Array.Empty<int>();
}

/// <summary>The record of the out-of-moves offer.</summary>
public sealed class PowerUpDestroyDialogData
{
    /// <summary>The chosen power-up type, 0 for none.</summary>
    public Action<int>? onPop { get; init; }
}

/// <summary>The record of the milestone reward screen.</summary>
public sealed class NewMileStoneAchievedScreenData
{
    public int newBlockExp { get; init; }
    public MilestoneDef? milestoneObj { get; init; }

    /// <summary>True when the multiplier video paid.</summary>
    public Action<bool>? onPop { get; init; }

    /// <summary>Ask for an interstitial at the close (no block-window notice waits behind it).</summary>
    public bool doShowInter { get; init; }
}

/// <summary>The record of the milestone double-up offer.</summary>
public sealed class DoubleUpScreenData
{
    public int blockExp { get; init; }
    public bool isMaxDU { get; init; }
    public MilestoneDef? milestoneObj { get; init; }

    /// <summary>True when the player chose to double.</summary>
    public Action<bool>? onPop { get; init; }
}

/// <summary>The record of the block-window notice.</summary>
public sealed class NewBlockUnlockScreenData
{
    public int eliminatedBlockExp { get; init; }
    public int addedBockExp { get; init; }
    public Action? onPop { get; init; }
    public bool doShowInterstial { get; init; }
}

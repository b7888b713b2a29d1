using Tarvell.Data;

namespace Tarvell.Board;

/// <summary>
/// What the board takes from remote configuration and A/B tests. The defaults are the game's own
/// values; <see cref="FromRemote"/> is the one place the application core turns its cached rows into a config.
/// </summary>
public sealed record BoardConfig
{
    public static readonly BoardConfig Default = new();

    /// <summary>Row 610 is live: when a chain with merges ends, the whole board is scanned for groups once more.</summary>
    public bool WholeBoardScanAfterChain { get; init; }

    /// <summary>Row 810's weight text ("100,96,..."), or null when the row is missing.</summary>
    public string? RemoteWeights { get; init; }

    /// <summary>The "BlocksProb" A/B level: 0 default table, 1 to 3 the level tables.</summary>
    public int BlockProbLevel { get; init; }

    /// <summary>The next-block slot is in use (A/B test, on by default).</summary>
    public bool NextBlockVisible { get; init; } = true;

    /// <summary>The fast merge animation (0.35 s a wave) instead of the sprite one (0.40 s).</summary>
    public bool FastMergeAnimation { get; init; } = true;

    /// <summary>
    /// The config in force now: row 610 as the application core reports it live, row 810's weight
    /// text whatever its status, and the A/B switches already applied to the globals.
    /// </summary>
    public static BoardConfig FromGlobals(Func<int, bool> isFeatureAvailable, Func<int, FeaturesConfig?> getFeaturesConfig) =>
        FromRemote(
            isFeatureAvailable(FeaturesTypes.UploadConnMatrix),
            getFeaturesConfig(FeaturesTypes.PiecesProbabs)?.tag2,
            Globals.newBlockProbLevel,
            Globals.abTestNextBlockVisible,
            UIGlobals.isFastMergeAnim);

    public static BoardConfig FromRemote(bool wholeBoardScanAvailable, string? piecesProbabsTag2, int blockProbLevel,
        bool nextBlockVisible = true, bool fastMergeAnimation = true) => new()
    {
        WholeBoardScanAfterChain = wholeBoardScanAvailable,
        RemoteWeights = piecesProbabsTag2,
        BlockProbLevel = blockProbLevel,
        NextBlockVisible = nextBlockVisible,
        FastMergeAnimation = fastMergeAnimation,
    };
}

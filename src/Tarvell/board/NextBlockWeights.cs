using System.Globalization;

namespace Tarvell.Board;

/// <summary>
/// The weighted choice of the next block inside the value window: low values are favoured and the
/// value drawn last has its weight halved, so the same value rarely comes twice in a row.
/// </summary>
public sealed class NextBlockWeights
{
    public const int Size = BoardRules.WinSize;
    /// <summary>Largest weight taken from remote configuration; keeps the sum far from overflow.</summary>
    public const int MaxRemoteWeight = 1_000_000;

    private static readonly int[] DefaultTable = [100, 96, 92, 88, 84, 80];
    private static readonly int[][] LevelTables =
    [
        [100, 93, 86, 79, 72, 65],
        [100, 96, 92, 88, 84, 80],
        [100, 100, 100, 100, 100, 100],
    ];

    private readonly IRandomSource _random;
    private readonly int[] _blockProbabs = new int[Size];
    private readonly int[] _blockProbabsDynamic = new int[Size];

    public NextBlockWeights(BoardConfig config, IRandomSource random)
    {
        _random = random;
        Setup(config.RemoteWeights, config.BlockProbLevel);
    }

    public int TotalWeight { get; private set; }
    public ReadOnlySpan<int> BaseWeights => _blockProbabs;
    public ReadOnlySpan<int> DrawWeights => _blockProbabsDynamic;

    /// <summary>Default table, then a sound remote table, then the A/B level table over both.</summary>
    public void Setup(string? remoteWeights, int level)
    {
        Use(DefaultTable);
        updatePiecesProbabs(remoteWeights, level);
    }

    /// <summary>
    /// A new remote table over the weights in force: a text that is not six sound weights changes
    /// nothing, and an A/B level table still wins over it.
    /// </summary>
    public void updatePiecesProbabs(string? remoteWeights, int level)
    {
        if (TryParseRemote(remoteWeights, out var remote))
            Use(remote);
        if (level is >= 1 and <= 3)
            Use(LevelTables[level - 1]);
        TotalWeight = Sum(_blockProbabsDynamic);
    }

    /// <summary>Draws an index 0 to 5 and halves its weight for the next draw.</summary>
    public int getWeightedRandomIdx()
    {
        var r = _random.Next(TotalWeight);
        var index = 0;
        var running = 0;
        for (var i = 0; i < Size; i++)
        {
            running += _blockProbabsDynamic[i];
            if (r < running)
            {
                index = i;
                break;
            }
        }
        _blockProbabs.CopyTo(_blockProbabsDynamic, 0);
        _blockProbabsDynamic[index] /= 2;
        TotalWeight = Sum(_blockProbabsDynamic);
        return index;
    }

    /// <summary>
    /// The draw's check: <paramref name="draws"/> draws as play makes them (each halving what it drew),
    /// counted per index. The running weights end as that many draws of play would leave them.
    /// </summary>
    public int[] testRandomNubmers(int draws = 10_000)
    {
        var counts = new int[Size];
        for (var i = 0; i < draws; i++)
            counts[getWeightedRandomIdx()]++;
        return counts;
    }

    /// <summary>Six non-negative whole numbers with a positive sum; anything else is refused.</summary>
    public static bool TryParseRemote(string? text, out int[] weights)
    {
        weights = [];
        if (string.IsNullOrEmpty(text))
            return false;
        var pieces = text.Split(',');
        if (pieces.Length != Size)
            return false;
        var parsed = new int[Size];
        for (var i = 0; i < Size; i++)
        {
            if (!int.TryParse(pieces[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out parsed[i])
                || parsed[i] < 0 || parsed[i] > MaxRemoteWeight)
                return false;
        }
        if (Sum(parsed) <= 0)
            return false;
        weights = parsed;
        return true;
    }

    private void Use(int[] table)
    {
        table.CopyTo(_blockProbabs, 0);
        table.CopyTo(_blockProbabsDynamic, 0);
    }

    private static int Sum(int[] weights)
    {
        var sum = 0;
        foreach (var w in weights)
            sum += w;
        return sum;
    }
}

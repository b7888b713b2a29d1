using Tarvell.Data;

namespace Tarvell.Social;

/// <summary>
/// The profile's blocks-collected badges from the profile's tally: badge i counts the blocks of
/// exponents 10(i+1) to 10(i+1)+9; the last badge counts the infinity block and the one before it
/// the blocks just below it (exponents 599 to 607).
/// </summary>
public static class CollectedBadges
{
    public const int InfinityExp = 608;
    public const int BelowInfinityFrom = 599;

    public static int[] Counts(string? blocks, int badges)
    {
        var counts = new int[badges];
        if (blocks is null || badges == 0)
            return counts;
        var tally = Json.DeserializeOrNull<List<BlocksCollected>>(blocks) ?? [];
        for (var i = 0; i < badges; i++)
        {
            var from = 10 * (i + 1);
            counts[i] = SumOf(tally, b => b >= from && b < from + 10);
        }
        counts[^1] = SumOf(tally, b => b == InfinityExp);
        if (badges > 1)
            counts[^2] = SumOf(tally, b => b >= BelowInfinityFrom && b < InfinityExp);
        return counts;
    }

    private static int SumOf(List<BlocksCollected> tally, Func<int, bool> exponent) =>
        tally.Where(entry => entry is not null && exponent(entry.block)).Sum(entry => entry.count);
}

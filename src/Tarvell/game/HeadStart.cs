namespace Tarvell.Game;

/// <summary>
/// The start blocks a new game offers, and their prices in diamonds, by the player's highest block
/// ever. The first is always a 2 for nothing; 2^13 is never offered.
/// </summary>
public static class HeadStart
{
    private static readonly (int UpTo, int[] Exps, int[] Costs)[] Rows =
    [
        (20, [1, 10, 11, 12], [0, 100, 200, 300]),
        (29, [1, 10, 11, 12, 14, 15, 16], [0, 100, 200, 300, 400, 500, 600]),
        (59, [1, 10, 11, 12, 14, 15, 16, 20, 21, 22], [0, 100, 200, 300, 400, 500, 600, 800, 900, 1000]),
        (99, [1, 20, 30, 31, 32, 33, 34, 35, 36, 37], [0, 500, 1000, 1100, 1200, 1300, 1400, 1500, 1600, 1700]),
        (199, [1, 20, 30, 40, 41, 42, 43, 44, 45, 46], [0, 500, 1000, 2000, 2100, 2200, 2300, 2400, 2500, 2600]),
        (int.MaxValue, [1, 20, 30, 40, 50, 60, 70, 80, 90, 100], [0, 1000, 1500, 2000, 2500, 3000, 3500, 4000, 4500, 5000]),
    ];

    /// <summary>The offered exponents and their prices, in the order shown, for a highest block of <paramref name="maxExp"/>.</summary>
    public static (IReadOnlyList<int> Exps, IReadOnlyList<int> Costs) For(int maxExp)
    {
        foreach (var (upTo, exps, costs) in Rows)
            if (maxExp <= upTo)
                return (exps, costs);
        throw new InvalidOperationException("the last row takes every highest block");
    }
}

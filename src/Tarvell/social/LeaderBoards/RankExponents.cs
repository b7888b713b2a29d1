using System.Globalization;
using System.Numerics;
using Tarvell.Board;

namespace Tarvell.Social.LeaderBoards;

/// <summary>
/// The block pictures of the players-around-you view: the own row shows the player's highest
/// block; a player above shows the first block past it that exceeds the score gap (so the row
/// reads how many blocks ahead they are); a player below the first block under it that is smaller
/// than their score.
/// </summary>
public static class RankExponents
{
    public const int MaxPasses = 200;
    public const int Lowest = 1;

    /// <param name="scores">Scores in rank order; <paramref name="own"/> is the player's entry.</param>
    /// <param name="maxExp">The player's highest block exponent.</param>
    public static List<int> Calculate(IReadOnlyList<BigInteger> scores, int own, int maxExp)
    {
        var ownScore = scores[own];
        var exps = new List<int>(scores.Count);
        for (var i = 0; i < scores.Count; i++)
            exps.Add(i == own ? maxExp : Of(scores[i], ownScore, maxExp, above: i < own));
        return exps;
    }

    private static int Of(BigInteger score, BigInteger ownScore, int maxExp, bool above)
    {
        // A score level with the player's measures the whole score, not a zero gap.
        var s = score > ownScore ? score - ownScore : score;
        var e = maxExp;
        var step = above ? 1 : -1;
        for (var pass = 1; ; pass++)
        {
            e += step;
            if (e >= BlockPicture.InfinityExp) return BlockPicture.InfinityExp;
            // There is no block under 1: a player below stops there at the latest.
            if (e < Lowest) return Lowest;
            var value = BigInteger.Pow(2, e);
            if (above && (pass > MaxPasses || value > s)) return e;
            if (!above && (pass > MaxPasses || value < s)) return e;
            if (e == Lowest) return Lowest;
        }
    }

    /// <summary>A leaderboard score text as a number; one that does not read counts as 0.</summary>
    public static BigInteger ScoreOf(string? score) =>
        BigInteger.TryParse(score, NumberStyles.None, CultureInfo.InvariantCulture, out var value) ? value : BigInteger.Zero;
}

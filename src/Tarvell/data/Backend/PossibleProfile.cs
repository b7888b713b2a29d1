namespace Tarvell.Data.Backend;

/// <summary>
/// A profile a sign-in reply offers to become the player's: one with a negative balance, power-up
/// count or score is no player's, and the reply is refused rather than adopted.
/// </summary>
public static class PossibleProfile
{
    public static UserProfile? Checked(UserProfile? profile)
    {
        if (profile is null)
            return null;
        if (Impossible(profile) is { } what)
            throw new FormatException("profile reply refused: " + what);
        return profile;
    }

    private static string? Impossible(UserProfile p)
    {
        if (p.stars < 0)
            return "diamonds " + p.stars;
        foreach (var (name, count) in new[] { ("hammer", p.hammer), ("swap", p.swap), ("undo", p.undo), ("du", p.du), ("bomb", p.bomb), ("x2", p.x2), ("missile", p.missile) })
            if (count < 0)
                return name + " " + count;
        foreach (var (name, score) in new[] { ("score", p.score), ("maxScore", p.maxScore), ("totScore", p.totScore) })
            if (!string.IsNullOrEmpty(score) && !score.All(char.IsAsciiDigit))
                return name + " '" + (score.Length > 20 ? score[..20] + "..." : score) + "'";
        return null;
    }
}

namespace Tarvell.Data;

/// <summary>One leaderboard entry as the backend returns it.</summary>
public class LeaderBoard
{
    public string? userId { get; set; }
    public string? firstName { get; set; }
    public string? facebookId { get; set; }
    /// <summary>Decimal digits of a big integer.</summary>
    public string? score { get; set; }
    public int rank { get; set; }
    public string? careerRank { get; set; }
    public string? country { get; set; }
    public string? avatar { get; set; }
    /// <summary>A <see cref="LeaderBoardTypes"/> value.</summary>
    public int type { get; set; }
}

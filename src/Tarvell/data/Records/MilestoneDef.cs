using SQLite;

namespace Tarvell.Data;

/// <summary>The milestone of one block exponent: its reward and double-up offer.</summary>
[Table("MilestoneDef")]
public class MilestoneDef
{
    [PrimaryKey]
    public int blockExp { get; set; }
    /// <summary>How often it was offered in the current game.</summary>
    public int offers { get; set; }
    public int availed { get; set; }
    /// <summary>Diamonds granted; recomputed by the reward rule when read for use.</summary>
    public int reward { get; set; }
    public int duCost { get; set; }
    public string? offerMsg { get; set; }
    /// <summary>Above 0: active.</summary>
    public int status { get; set; }
}

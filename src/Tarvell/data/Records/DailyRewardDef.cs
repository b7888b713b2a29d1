using SQLite;

namespace Tarvell.Data;

/// <summary>One day of a month's daily rewards.</summary>
[Table("DailyRewardDef")]
public class DailyRewardDef
{
    [PrimaryKey]
    public int id { get; set; }
    public int monthNo { get; set; }
    public string? monthText { get; set; }
    public int year { get; set; }
    /// <summary>Position in the month.</summary>
    public int itemOrder { get; set; }
    public int itemQty { get; set; }
    public string? itemDesc { get; set; }
    public string? confMsg { get; set; }
    public int isActive { get; set; }
    /// <summary>100 once taken.</summary>
    public int isAvailed { get; set; }
    /// <summary>When taken, "yyyy-MM-dd HH:mm:ss".</summary>
    public string? availedDt { get; set; }
}

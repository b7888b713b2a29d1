using SQLite;

namespace Tarvell.Data;

/// <summary>
/// One row of remote configuration: a feature number, its on/off status, five text parameters and
/// the bookkeeping times. Defaults ship with the database; the backend sends newer rows.
/// </summary>
[Table("FeaturesConfig")]
public class FeaturesConfig
{
    /// <summary>A <see cref="FeaturesTypes"/> number, -1 for the server time, yyyymm for a daily-reward month.</summary>
    [PrimaryKey]
    public int type { get; set; }
    public string? title { get; set; }
    /// <summary>Above 0 means on; a throttled call runs only at exactly 100.</summary>
    public int status { get; set; }
    public string? tag1 { get; set; }
    public string? tag2 { get; set; }
    public string? tag3 { get; set; }
    public string? tag4 { get; set; }
    public string? tag5 { get; set; }
    /// <summary>For throttle rows: when the throttled call last ran.</summary>
    public DateTime dt { get; set; }
    public int isDel { get; set; }
    /// <summary>The backend's last change, "yyyy-MM-dd HH:mm:ss"; the newest is the next fetch's watermark.</summary>
    public string? updatedAt { get; set; }
    public string? createdAt { get; set; }
    public long ts { get; set; }
    /// <summary>The feature counts as available only after this time.</summary>
    public DateTime actDt { get; set; }
    /// <summary>The lowest numeric app version that uses the row.</summary>
    public int minVersion { get; set; }
    public string? os { get; set; }
}

using SQLite;

namespace Tarvell.Data;

/// <summary>One stored SQL script.</summary>
[Table("SqlsDef")]
public class SqlsDef
{
    [PrimaryKey]
    public string? id { get; set; }
    public string? title { get; set; }
    /// <summary>Run order, compared as text.</summary>
    public string? sqlOrder { get; set; }
    public string? sqlText { get; set; }
    /// <summary>Above 0: run.</summary>
    public int status { get; set; }
    public string? updatedAt { get; set; }
}

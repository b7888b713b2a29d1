using Newtonsoft.Json.Linq;
using SQLite;

namespace Tarvell.Data;

/// <summary>One row of remote configuration, keyed by its feature number.</summary>
[Table("FeaturesConfig")]
public class FeaturesConfig
{
    [PrimaryKey]
    public int type { get; set; }
    public string? title { get; set; }
    /// <summary>Above 0 means on.</summary>
    public int status { get; set; }
    public string? tag1 { get; set; }
    public string? tag2 { get; set; }
    public string? tag3 { get; set; }
    public string? tag4 { get; set; }
    public string? tag5 { get; set; }
    /// <summary>When the call this row throttles last ran.</summary>
    public DateTime dt { get; set; }
    public int isDel { get; set; }
    public string? updatedAt { get; set; }
    public string? createdAt { get; set; }
    public long ts { get; set; }
    /// <summary>The feature counts only after this moment.</summary>
    public DateTime actDt { get; set; }
    public int minVersion { get; set; }
    public string? os { get; set; }
}

/// <summary>A configuration row as the backend sends it: the tags may be any JSON value.</summary>
public class FeaturesConfigJson
{
    public int type { get; set; }
    public string? title { get; set; }
    public int status { get; set; }
    public JToken? tag1 { get; set; }
    public JToken? tag2 { get; set; }
    public JToken? tag3 { get; set; }
    public JToken? tag4 { get; set; }
    public JToken? tag5 { get; set; }
    public DateTime dt { get; set; }
    public int isDel { get; set; }
    public string? updatedAt { get; set; }
    public string? createdAt { get; set; }
    public long ts { get; set; }
    public DateTime actDt { get; set; }
    public int minVersion { get; set; }
    public string? os { get; set; }
}

using SQLite;

namespace Tarvell.Data;

/// <summary>One app version known to the forced-update check.</summary>
[Table("AppVersions")]
public class AppVersions
{
    /// <summary>The version text with dots.</summary>
    [PrimaryKey]
    public string? ver { get; set; }
    public string? title { get; set; }
    public string? desc { get; set; }
    /// <summary>The store page to open for the update.</summary>
    public string? url { get; set; }
    public string? msgText { get; set; }
    public string? os { get; set; }
    /// <summary>Above 0: this version must be updated; below 0: a version the update may lead to.</summary>
    public int isFUReq { get; set; }
}

using SQLite;

namespace Tarvell.Data;

/// <summary>
/// Identity, scores, the saved game and the daily-reward / ad-free bookkeeping of the player.
/// One shape for the database row, the backend message and the live profile, so member names
/// are the column names and JSON keys.
/// </summary>
public class BaseProfile
{
    [PrimaryKey]
    public string? userId { get; set; }
    public string? emailId { get; set; }
    public string? firstName { get; set; }
    public string? country { get; set; }
    public string? userImgUrl { get; set; }
    public string? countryImgUrl { get; set; }
    public string? facebookId { get; set; }
    public string? currentOS { get; set; }
    public string? deviceUID { get; set; }
    public string? score { get; set; }
    public string? maxScore { get; set; }
    public string? totScore { get; set; }
    public string? savedGame { get; set; }
    public string? blocks { get; set; }
    public int appVersion { get; set; }
    public string? pushDeviceToken { get; set; }

    /// <summary>
    /// Travels only with the live profile upload; the row never holds it, so it is kept out of
    /// the table and out of <see cref="ToString"/>.
    /// </summary>
    [Ignore]
    public string? fbAccessToken { get; set; }

    public int isIAPUser { get; set; }
    public int drCount { get; set; }
    public int lastDRAvailedID { get; set; }
    public string? lastDRAvailedDT { get; set; }
    public int adFreeSubType { get; set; }
    public string? adFreeExpiryDt { get; set; }

    /// <summary>The social network's profile picture for this player, or "" without a social id.</summary>
    public string getImageUrl() => getImageUrl(AppSettings.Current.graphBaseUrl);

    public string getImageUrl(string graphBaseUrl) =>
        string.IsNullOrEmpty(facebookId) ? "" : graphBaseUrl + facebookId + "/picture?type=large";

    public override string ToString() => $"{GetType().Name} {userId}";
}

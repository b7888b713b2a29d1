using System.Globalization;
using System.Numerics;

namespace Tarvell.Data;

public sealed partial class DatabaseManager
{
    private ProfileRowReader? _profileReader;

    /// <summary>Test seam: a failure the disk would give (full, read-only) for the next profile and configuration writes.</summary>
    internal Func<Exception?>? WriteFault { get; set; }

    private void ThrowIfWriteRefused()
    {
        if (WriteFault?.Invoke() is { } refused)
            throw refused;
    }

    public UserProfile? GetUserProfile() =>
        (_profileReader ??= new ProfileRowReader(dbConn)).First("SELECT * FROM UserProfile LIMIT 1");

    /// <summary>
    /// Stores the profile (the session's ad counters moved into it, missing ad-free and daily-reward
    /// dates repaired) and makes a fresh read of the row the current profile.
    /// </summary>
    public void SaveUserProfile(UserProfile userProfile)
    {
        userProfile.bnr += Globals.bnr;
        userProfile.ints += Globals.ints;
        userProfile.rv += Globals.rv;
        Globals.bnr = 0;
        Globals.ints = 0;
        Globals.rv = 0;

        if (string.IsNullOrEmpty(userProfile.adFreeExpiryDt))
        {
            userProfile.adFreeSubType = 0;
            userProfile.adFreeExpiryDt = DateText.DefaultDay;
        }
        if (string.IsNullOrEmpty(userProfile.lastDRAvailedDT))
        {
            userProfile.drCount = 0;
            userProfile.lastDRAvailedID = 20010101;
            userProfile.lastDRAvailedDT = DateText.DefaultDateTime;
        }

        // The access token has no column: the row never holds it.
        ThrowIfWriteRefused();
        dbConn.InsertOrReplace(userProfile);
        Globals.userProfile = GetUserProfile();
    }

    /// <summary>
    /// Raises the stored best score of <paramref name="userId"/> to <paramref name="maxScore"/>, and
    /// leaves the rest of the row, and the current profile, as they are. A lower score, or a player
    /// with no row, changes nothing.
    /// </summary>
    public void SaveBestScore(string? userId, string? maxScore)
    {
        if (!TryParseScore(maxScore, out var best))
            return;
        var stored = dbConn.QueryScalars<string>("SELECT maxScore FROM UserProfile WHERE userId IS ?", userId);
        if (stored is not [var text] || (TryParseScore(text, out var kept) && kept >= best))
            return;
        ThrowIfWriteRefused();
        dbConn.Execute("UPDATE UserProfile SET maxScore = ? WHERE userId IS ?", UserProfile.ScoreText(best), userId);
    }

    private static bool TryParseScore(string? text, out BigInteger score) =>
        BigInteger.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out score);

    /// <summary>Writes the stored row back and makes it current; the profile passed in is not stored.</summary>
    public void UpdateUserProfile(UserProfile userProfile)
    {
        var stored = GetUserProfile();
        if (stored is null)
            return;
        ThrowIfWriteRefused();
        dbConn.InsertOrReplace(stored);
        Globals.userProfile = stored;
    }

    /// <summary>The backend's profile replaces the local one, in one transaction.</summary>
    public void SyncUserDetailAsPerCloudProfile(UserProfile userProfile)
    {
        try
        {
            dbConn.RunInTransaction(() =>
            {
                dbConn.DeleteAll<UserProfile>();
                SaveUserProfile(userProfile);
            });
            GameLog.Log("Sync User details: tables deleted: Setting levels to default");
        }
        catch (Exception e)
        {
            GameLog.Log(e.Message + "\n" + e.StackTrace);
        }
    }
}

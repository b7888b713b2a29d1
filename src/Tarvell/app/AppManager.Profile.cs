using System.Reflection;
using Tarvell.Data;

namespace Tarvell.App;

// The one live profile object of the run.
public sealed partial class AppManager
{
    private SaveFailures? _saveFailureReports;
    private SaveFailures _saveFailures => _saveFailureReports ??= new SaveFailures(_crash);

    private static readonly PropertyInfo[] ProfileFields = typeof(UserProfile)
        .GetProperties(BindingFlags.Public | BindingFlags.Instance)
        .Where(p => p.CanRead && p.CanWrite && p.GetIndexParameters().Length == 0)
        .ToArray();

    /// <summary>Reads the stored profile, or makes and stores a new local player when there is none.</summary>
    public void setupUserProfile()
    {
        var stored = _db.GetUserProfile();
        if (stored is null)
        {
            var created = new UserProfile();
            created.populateDefaultValues(_prefs, _clock);
            SaveProfileKeepingItLive(created);
            return;
        }
        Globals.userProfile = Refreshed(Globals.userProfile, stored);
    }

    /// <summary>
    /// Saves through the database, which re-reads the row, and then copies the fresh values into the
    /// profile object that was live before, so every screen that keeps a reference to it sees the
    /// saved state instead of a stale copy.
    /// </summary>
    private void SaveProfileKeepingItLive(UserProfile userProfile)
    {
        // The player's data was deleted on request: nothing may write it back.
        if (_prefs.GetString(PrefsKeys.IsDataRemoved, "") == "yes")
            return;
        var live = Globals.userProfile ?? userProfile;
        try
        {
            PairScoreWithSavedGame(userProfile);
            _db.SaveUserProfile(userProfile);
        }
        catch (Exception e) when (SaveFailures.IsStorageFailure(e))
        {
            // The stored row stays as it was; play goes on with the profile in memory, which the next save writes.
            _saveFailures.Report("profile", e);
            Globals.userProfile = live;
            return;
        }
        var fresh = Globals.userProfile;
        if (fresh is null || ReferenceEquals(fresh, live))
        {
            Globals.userProfile = live;
            return;
        }
        Globals.userProfile = Refreshed(live, fresh);
        if (!ReferenceEquals(userProfile, live))
            CopyProfile(fresh, userProfile);
    }

    /// <summary>Stores the profile's best score and nothing else of it, under the same guards as a whole save.</summary>
    public void SaveBestScore(UserProfile userProfile)
    {
        if (_prefs.GetString(PrefsKeys.IsDataRemoved, "") == "yes")
            return;
        try
        {
            _db.SaveBestScore(userProfile.userId, userProfile.maxScore);
        }
        catch (Exception e) when (SaveFailures.IsStorageFailure(e))
        {
            // The next save of the whole profile writes it.
            _saveFailures.Report("profile", e);
        }
    }

    /// <summary>
    /// After a store operation replaced the current profile by <paramref name="fresh"/>, the profile
    /// to keep: <paramref name="live"/> with the fresh values copied in, or the fresh one when there
    /// was none.
    /// </summary>
    public static UserProfile? KeepLive(UserProfile? live, UserProfile? fresh) =>
        fresh is null ? live : Refreshed(live, fresh);

    private static UserProfile Refreshed(UserProfile? live, UserProfile fresh)
    {
        if (live is null || ReferenceEquals(live, fresh))
            return fresh;
        CopyProfile(fresh, live);
        return live;
    }

    private static void CopyProfile(UserProfile from, UserProfile to)
    {
        foreach (var field in ProfileFields)
            field.SetValue(to, field.GetValue(from));
    }
}

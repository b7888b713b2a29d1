using SQLite;
using Tarvell.Data;

namespace Tarvell.App;

/// <summary>
/// Runs the JSON and SQLite code paths of start-up once on a pool thread, on throw-away objects,
/// while the main thread opens the window, so that the splash does not wait for their first
/// compilation; and parses the built-in themes for the splash to take. It touches no game state.
/// </summary>
public static class StartUpWarmUp
{
    public static Task Start() => Task.WhenAll(Tarvell.Screens.Themes.ThemeManager.PrepareBuiltInThemes(), Task.Run(Run));

    private static void Run()
    {
        try
        {
            var profile = new UserProfile { userId = "warm-up", country = "UnKnown" };
            var text = Json.Serialize(profile);
            Json.TryDeserialize<UserProfile>(text, out _);
            Json.TryParse("{\"geolocation_data\": {\"country_name\": \"\"}}", out _);
            using var db = new SQLiteConnection(":memory:");
            db.CreateTable<UserProfile>();
            db.CreateTable<FeaturesConfig>();
            db.CreateTable<AppVersions>();
            db.InsertOrReplace(profile);
            db.Query<UserProfile>("SELECT * FROM UserProfile LIMIT 1");
            db.Query<FeaturesConfig>("SELECT * FROM FeaturesConfig");
            db.Query<AppVersions>("SELECT * FROM AppVersions where ver = ?", "0");
        }
        catch (Exception)
        {
            // Only a head start: whatever fails here runs, and is handled, on the main thread later.
        }
    }
}

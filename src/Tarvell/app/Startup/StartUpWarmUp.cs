using SQLite;
using Tarvell.Data;

namespace Tarvell.App;

/// <summary>
/// Runs the JSON and SQLite code paths of start-up once on a pool thread, on throw-away objects,
/// while the main thread opens the window, so that the splash does not wait for their first
/// compilation. It touches no game state.
/// </summary>
public static class StartUpWarmUp
{
    public static Task Start() => Task.WhenAll(Task.Run(WarmThemes), Task.Run(Run));

    // The built-in theme list is a long text written and parsed on first use, and the splash loads
    // it first thing: the longest warm-up, so it gets a thread of its own.
    private static void WarmThemes()
    {
        try
        {
            Tarvell.Screens.Themes.ThemeManager.ParseBuiltInThemes();
        }
        catch (Exception)
        {
            // Only a head start, as below.
        }
    }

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

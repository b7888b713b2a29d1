/*
 * Checks the player profile from creation through its stored forms: the starting values, the JSON
 * text, the SQLite row and the two ways of setting a score. Most tests begin with NewPlayer, which
 * runs populateDefaultValues against a fake preference store and a hand-driven clock, so that ids,
 * names and times depend on nothing outside the test. The social token takes a different path in
 * each form: it is kept in JSON, but left out of the database row and of ToString. The tests that
 * need a database each make their own temporary file and delete it at the end.
 */
using Tarvell.Tests.Fakes;
using Newtonsoft.Json.Linq;
using SQLite;
using Tarvell.Data;
using Tarvell.Engine.Core;

namespace Tarvell.Tests.Data;

[Collection(GlobalState.Name)]
public class UserProfileTests
{
    /// <summary>
    /// The constructor alone does not fill in a new player, so populateDefaultValues must follow
    /// it. Unless a test passes its own store, each call gets an empty one and thus a new device
    /// identity; pass the same store twice to model two players on one device.
    /// </summary>
    private static UserProfile NewPlayer(IPreferences? prefs = null, IClock? clock = null)
    {
        var p = new UserProfile();
        p.populateDefaultValues(prefs ?? new FakePrefs(), clock ?? new ManualClock(new DateTime(2026, 3, 1, 12, 0, 0)));
        return p;
    }

    [Fact]
    public void New_player_gets_the_starting_values()
    {
        var clock = new ManualClock(new DateTime(2026, 3, 1, 12, 0, 0));
        var p = NewPlayer(clock: clock);

        Assert.True(Guid.TryParse(p.userId, out _));
        Assert.Equal(36, p.userId!.Length);
        // The number is computed from the clock's UTC time rather than written out, because the
        // fixed date has no time zone and its UTC value depends on the machine.
        Assert.Equal("Guest " + UnixTime.Seconds(clock.UtcNow), p.firstName);
        Assert.Equal(300, p.stars);
        Assert.Equal((1, 1), (p.exp, p.maxExp));
        foreach (var score in new[] { p.score, p.maxScore, p.totScore })
        {
            Assert.Equal(128, score!.Length);
            // The score 2, padded with zeros on the left to a fixed width of 128 characters.
            Assert.Equal(new string('0', 127) + "2", score);
        }
        Assert.Equal(("NA", "NA", "0"), (p.loginType, p.emailId, p.avatar));
        Assert.Equal(("UnKnown", "android"), (p.country, p.currentOS));
        Assert.Equal((-100, -100, -100, 100), (p.isAddFree, p.isIAPUser, p.hideMe, p.adConsent));
        Assert.Equal((1, 0, 0, 0), (p.userLevel, p.bnr, p.ints, p.rv));
        Assert.Equal((0, 20010101, "2001-01-01 00:00:00"), (p.drCount, p.lastDRAvailedID, p.lastDRAvailedDT));
        Assert.Equal((0, "2001-01-01"), (p.adFreeSubType, p.adFreeExpiryDt));
        Assert.All(new[] { p.savedGame, p.blocks, p.network, p.campaign, p.siteId, p.afId }, v => Assert.Equal("", v));
        Assert.Equal(("default", "default", "0.0", "0"), (p.abTest, p.abTestId, p.adRev, p.iapRev));
        Assert.All(new[] { p.hammer, p.swap, p.undo, p.du, p.bomb, p.x2, p.missile }, v => Assert.Equal(0, v));
        Assert.Equal("2001-01-01", p.installDt);
        Assert.Equal(Globals.AppVersionNumeric, p.installVersion);
        Assert.Equal(Globals.AppVersionNumeric, p.appVersion);
        Assert.All(new[] { p.facebookId, p.fbAccessToken, p.pushDeviceToken, p.userImgUrl, p.countryImgUrl }, Assert.Null);
    }

    [Fact]
    public void Two_new_players_a_second_apart_differ_in_id_and_name()
    {
        var clock = new ManualClock(new DateTime(2026, 3, 1, 12, 0, 0));
        var prefs = new FakePrefs();
        var first = NewPlayer(prefs, clock);
        // The guest name holds whole seconds, so without this step both players would have the
        // same name. The user ids would differ even then.
        clock.Advance(TimeSpan.FromSeconds(1));
        var second = NewPlayer(prefs, clock);

        Assert.NotEqual(first.userId, second.userId);
        Assert.NotEqual(first.firstName, second.firstName);
        // Both players were made from the same preference store, which is where the device
        // identity is kept.
        Assert.Equal(first.deviceUID, second.deviceUID);
    }

    [Fact]
    public void Guest_name_keeps_counting_past_2038()
    {
        // 2040 lies beyond the largest 32-bit count of seconds, 2147483647, reached in January
        // 2038. The moment is fixed in UTC and then turned into local time for the clock, so the
        // expected 2208988800 holds in whatever time zone the test runs.
        var p = NewPlayer(clock: new ManualClock(new DateTime(2040, 1, 1, 0, 0, 0, DateTimeKind.Utc).ToLocalTime()));
        Assert.Equal("Guest 2208988800", p.firstName);
    }

    [Fact]
    public void Device_identity_is_a_guid_made_once_and_kept()
    {
        var prefs = new FakePrefs();
        var made = DeviceIdentity.Get(prefs);

        Assert.True(Guid.TryParse(made, out _));
        Assert.Equal(made, DeviceIdentity.Get(prefs));
        Assert.Equal(made, prefs.GetString(DeviceIdentity.PreferenceKey));

        // A stored text that does not parse as a GUID is not handed back; Get answers with
        // something else instead.
        prefs.SetString(DeviceIdentity.PreferenceKey, "not-a-guid");
        Assert.NotEqual("not-a-guid", DeviceIdentity.Get(prefs));
    }

    [Fact]
    public void Profile_read_from_json_without_stars_has_no_diamonds()
    {
        var json = Json.Serialize(NewPlayer());
        var obj = JObject.Parse(json);
        // The serialized player had 300 stars. With the key gone, reading gives 0, which shows
        // that the starting 300 comes from populateDefaultValues and is not filled in when a
        // profile is read.
        obj.Remove("stars");

        Assert.True(Json.TryDeserialize<UserProfile>(obj.ToString(), out var read));
        Assert.Equal(0, read.stars);
        Assert.Equal(obj["userId"]!.ToString(), read.userId);
        Assert.Equal(128, read.score!.Length);
    }

    [Fact]
    public void Profile_json_round_trip_keeps_every_field_under_its_own_name()
    {
        var p = NewPlayer();
        p.facebookId = "1234";
        p.fbAccessToken = "live-token";

        var obj = JObject.Parse(Json.Serialize(p));
        // Walking the properties by reflection brings a newly added public property into this test
        // by itself: one that is renamed or left out in the JSON fails here, with its name as the
        // message.
        foreach (var property in typeof(UserProfile).GetProperties())
            Assert.True(obj.ContainsKey(property.Name), property.Name);
        // The token has to survive in JSON, although the database row and the text form drop it.
        Assert.Equal("live-token", (string?)obj["fbAccessToken"]);

        Assert.True(Json.TryDeserialize<UserProfile>(obj.ToString(), out var back));
        foreach (var property in typeof(UserProfile).GetProperties())
            Assert.Equal(property.GetValue(p), property.GetValue(back));
    }

    /// <summary>
    /// The cases are empty text, text that is not JSON, a word where a number belongs, an object
    /// cut off before its closing brace, and an array where an object is needed. TryDeserialize
    /// must answer false for them, since an exception would fail the test.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("{\"stars\": \"lots\"}")]
    [InlineData("{\"stars\": 1")]
    [InlineData("[1,2]")]
    public void Unreadable_profile_text_is_reported_not_thrown(string text)
    {
        Assert.False(Json.TryDeserialize<UserProfile>(text, out _));
    }

    [Fact]
    public void The_social_token_never_reaches_the_database_row()
    {
        // A random name gives each run its own file, so runs side by side or a leftover file
        // cannot disturb the result.
        var path = Path.Combine(Path.GetTempPath(), $"tarvell-profile-{Guid.NewGuid():N}.sqlite");
        try
        {
            // The connection is closed at the end of this block, before the finally part deletes
            // the file; on Windows an open database file cannot be deleted.
            using (var db = new SQLiteConnection(path, storeDateTimeAsTicks: false))
            {
                db.CreateTable<UserProfile>();
                var p = NewPlayer();
                p.fbAccessToken = "live-token";
                db.Insert(p);

                // The columns are read from the table SQLite really made, not from the mapped
                // class, so this proves that the token has no place to be stored.
                var columns = db.GetTableInfo("UserProfile").Select(c => c.Name).ToList();
                Assert.DoesNotContain("fbAccessToken", columns);
                Assert.Contains("userId", columns);
                Assert.Contains("stars", columns);

                var stored = db.Get<UserProfile>(p.userId);
                Assert.Null(stored.fbAccessToken);
                Assert.Equal(p.maxScore, stored.maxScore);
                Assert.Equal(300, stored.stars);
            }
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// Covers a best score that can be held as text or as a number. Whichever was set last must
    /// count, and a number taken from a ScoreKeeper must not follow that keeper when it changes
    /// later.
    /// </summary>
    [Fact]
    public void A_score_set_from_a_number_kept_in_place_is_a_copy_and_the_best_compares_with_text_or_number()
    {
        var p = NewPlayer();
        var huge = System.Numerics.BigInteger.Pow(2, 300);
        var score = new Tarvell.Board.ScoreKeeper(huge);
        p.maxScore = UserProfile.ScoreText(huge);

        // The best as a stored text: only a larger number beats it.
        Assert.False(p.BeatsMaxScore(score));
        // Adds 2 to the power 0, which is 1. Before this the score equals the best and does not
        // beat it; one point more does, even at 91 digits.
        score.AddPowerOfTwo(0);
        Assert.True(p.BeatsMaxScore(score));

        p.SetScore(score);
        p.SetMaxScore(score);
        score.AddPowerOfTwo(10);   // play goes on with the same number
        // The keeper has moved on since SetScore and SetMaxScore, yet the profile still holds the
        // value of that moment, 2^300 + 1. Were the number shared, the best would grow along with
        // the play and BeatsMaxScore below would be false.
        Assert.Equal(UserProfile.ScoreText(huge + 1), p.score);
        Assert.Equal(huge + 1, p.MaxScoreValue);
        Assert.True(p.BeatsMaxScore(score));

        // A text set after a number wins, even the very text read before it.
        var text = p.maxScore;
        // Setting 5 in between is what gives the next step its meaning: a setter that skipped a
        // text it had seen before would go on answering 5.
        p.SetMaxScore(new Tarvell.Board.ScoreKeeper(5));
        Assert.Equal(5, p.MaxScoreValue);
        p.maxScore = text;
        Assert.Equal(huge + 1, p.MaxScoreValue);
        p.maxScore = "not a score";
        // A best that cannot be read counts as zero, so a score of 1 beats it, while a keeper with
        // nothing added does not.
        Assert.True(p.BeatsMaxScore(new Tarvell.Board.ScoreKeeper(1)));
        Assert.False(p.BeatsMaxScore(new Tarvell.Board.ScoreKeeper()));
    }

    [Fact]
    public void Scores_set_by_value_are_stored_as_their_score_texts()
    {
        var path = Path.Combine(Path.GetTempPath(), $"tarvell-profile-{Guid.NewGuid():N}.sqlite");
        try
        {
            var p = NewPlayer();
            // 2^200 is far beyond a 64-bit integer, so passing it through a long anywhere on the
            // way would show.
            var best = System.Numerics.BigInteger.Pow(2, 200);
            p.SetScore(12345);
            p.SetMaxScore(best);
            Assert.Equal(best, p.MaxScoreValue);

            using (var db = new SQLiteConnection(path, storeDateTimeAsTicks: false))
            {
                db.CreateTable<UserProfile>();
                db.Insert(p);
                var stored = db.Get<UserProfile>(p.userId);
                // The score was set as a number, but the row must hold the padded text. Insert
                // reads the mapped property, so the text has to be ready by then.
                Assert.Equal(UserProfile.ScoreText(12345), stored.score);
                Assert.Equal(UserProfile.ScoreText(best), stored.maxScore);
                Assert.Equal(best, stored.MaxScoreValue);
            }
            var json = JObject.Parse(Json.Serialize(p));
            Assert.Equal(UserProfile.ScoreText(12345), (string?)json["score"]);

            // A text set afterwards wins over the value, and reads back as its number.
            p.SetScore(7);
            p.score = UserProfile.ScoreText(99);
            Assert.Equal(UserProfile.ScoreText(99), p.score);
            p.maxScore = "not a score";
            // An unreadable text gives zero rather than the earlier 2^200, so the value set before
            // does not linger behind the new text.
            Assert.Equal(System.Numerics.BigInteger.Zero, p.MaxScoreValue);
            p.maxScore = UserProfile.ScoreText(4096);
            Assert.Equal(4096, p.MaxScoreValue);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void The_social_token_is_not_in_the_profiles_text_form()
    {
        var p = NewPlayer();
        p.fbAccessToken = "live-token";
        Assert.DoesNotContain("live-token", p.ToString());
    }

    /// <summary>
    /// Without a social id, null or empty, the result is an empty text instead of an address with a
    /// gap in it. With id 42, the given base is followed by 42 and the fixed picture suffix.
    /// </summary>
    [Theory]
    [InlineData(null, "")]
    [InlineData("", "")]
    [InlineData("42", "https://graph.example/42/picture?type=large")]
    public void Picture_address_needs_a_social_id(string? facebookId, string expected)
    {
        var p = new UserProfile { facebookId = facebookId };
        Assert.Equal(expected, p.getImageUrl("https://graph.example/"));
    }
}

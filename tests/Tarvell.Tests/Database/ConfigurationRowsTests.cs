/*
 * Checks the FeaturesConfig rows on their way from a server reply or the shipped file, through
 * DatabaseManager, to the code that reads them. A test starts a database in a scratch folder,
 * saves rows, and then looks at them in two ways: Find on the connection shows what is in the
 * table, while GetFeaturesConfig shows what the running version is allowed to see. Saving also
 * affects the static list Globals.fc, which is why the class belongs to the GlobalState
 * collection.
 */
using Newtonsoft.Json.Linq;
using Tarvell.Data;
using Tarvell.Tests.Data;

namespace Tarvell.Tests.Database;

[Collection(GlobalState.Name)]
public class ConfigurationRowsTests : IDisposable
{
    private readonly DatabaseScratch _scratch = new();
    private readonly DatabaseManager _db;

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case starts with its own
    /// scratch folder and database, and Dispose clears them afterwards.
    /// </summary>
    public ConfigurationRowsTests() => _db = _scratch.Start();

    public void Dispose() => _scratch.Dispose();

    /// <summary>
    /// Objects and arrays are stored as compact JSON, numbers as plain text and true in its .NET
    /// form, True. Null and a missing tag both become empty text. A string is stored bare, unless
    /// it looks like JSON from its outer brackets: then it is stored quoted and escaped, so that a
    /// reader who parses it gets a string back and not an array or object.
    /// </summary>
    [Theory]
    [InlineData("""{"tag1": [{"qty": 20, "title": "Gift"}]}""", """[{"qty":20,"title":"Gift"}]""")]
    [InlineData("""{"tag1": {"a": 1}}""", """{"a":1}""")]
    [InlineData("""{"tag1": 30}""", "30")]
    [InlineData("""{"tag1": 1.5}""", "1.5")]
    [InlineData("""{"tag1": true}""", "True")]
    [InlineData("""{"tag1": null}""", "")]
    [InlineData("""{}""", "")]
    [InlineData("""{"tag1": "plain words"}""", "plain words")]
    [InlineData("""{"tag1": "[1, \"a\"]"}""", "\"[1, \\\"a\\\"]\"")]
    [InlineData("""{"tag1": "  {x}  "}""", "\"  {x}  \"")]
    public void ATagArrivesAsTheTextItsReadersExpect(string element, string stored)
    {
        var json = JObject.Parse(element);
        // The type is the key of the row, and the test looks the row up again under 43 below.
        json["type"] = 43;
        var row = json.ToObject<FeaturesConfigJson>(Newtonsoft.Json.JsonSerializer.Create(Json.Settings))!.ToFeaturesConfig();

        _db.SaveFeaturesConfig(row);

        Assert.Equal(stored, _db.dbConn.Find<FeaturesConfig>(43).tag1);
    }

    [Fact]
    public void ARowForANewerVersionIsStoredButNotSeen()
    {
        // One above the running version is the nearest value that must be hidden; the second row,
        // with minVersion equal to the running version, must be visible.
        var newer = new FeaturesConfig { type = 5555, status = 100, minVersion = Globals.AppVersionNumeric + 1 };
        var current = new FeaturesConfig { type = 5556, status = 100, minVersion = Globals.AppVersionNumeric };

        _db.SaveFeaturesConfig(newer);
        _db.SaveFeaturesConfig(current);

        Assert.NotNull(_db.dbConn.Find<FeaturesConfig>(5555));
        Assert.Null(_db.GetFeaturesConfig(5555));
        Assert.NotNull(_db.GetFeaturesConfig(5556));
        // Each save may refresh the shared list, and a type must not appear in it twice
        // afterwards.
        Assert.Equal(Globals.fc.Count, Globals.fc.Select(r => r.type).Distinct().Count());
    }

    [Fact]
    public void TheWatermarkIsTheNewestChangeNotMoreThanADayAhead()
    {
        var now = _scratch.Clock.Now;
        _db.SaveFeaturesConfig(new FeaturesConfig { type = 1, updatedAt = DateText.Format(now.AddHours(-3)) });
        _db.SaveFeaturesConfig(new FeaturesConfig { type = 2, updatedAt = DateText.Format(now.AddHours(23)) });
        // One second past the limit of a day. This row has the latest date of the three but is
        // passed over, so the row 23 hours ahead wins; one row dated far in the future cannot hold
        // the watermark there.
        _db.SaveFeaturesConfig(new FeaturesConfig { type = 3, updatedAt = DateText.Format(now.AddDays(1).AddSeconds(1)) });

        Assert.Equal(2, _db.GetFeaturesConfigMaxTs()!.type);

        _db.dbConn.DeleteAll<FeaturesConfig>();
        Assert.Null(_db.GetFeaturesConfigMaxTs());
    }

    [Fact]
    public void DatesAreStoredAsInvariantTextWhateverTheDesktopsCulture()
    {
        // This culture uses an Islamic calendar by default, so a date formatted with the current
        // culture would be written with the year 1447 instead of 2026.
        using var culture = new CultureScope("ar-SA");
        var row = new FeaturesConfig { type = 113, status = 100, dt = new DateTime(2026, 3, 10, 7, 5, 9), actDt = new DateTime(2001, 1, 1) };

        _db.SaveFeaturesConfig(row);

        // Reads the column as raw text through SQL, past the mapping; a wrong format that was
        // written and read in the same way would otherwise go unnoticed.
        Assert.Equal("2026-03-10 07:05:09", _db.dbConn.ExecuteScalar<string>("SELECT dt FROM FeaturesConfig WHERE type = 113"));
        Assert.Equal(new DateTime(2026, 3, 10, 7, 5, 9), _db.GetFeaturesConfig(113)!.dt);
    }

    [Fact]
    public void TheShippedRowsGiveTheRulesTheirValues()
    {
        // Deliberately strict: a missing row, an empty tag or a text that is not a number throws
        // and fails the test.
        int Tag(int type, Func<FeaturesConfig, string?> tag) => int.Parse(tag(_db.GetFeaturesConfig(type)!)!);
        var rewards = Newtonsoft.Json.JsonConvert.DeserializeObject<List<RewardDef>>(_db.GetFeaturesConfig(FeaturesTypes.RewardDef)!.tag1!)!;
        var months = Globals.fc.Where(r => FeaturesTypes.IsDailyRewardMonth(r.type)).ToList();
        // A month's type is its year and month run together, so 202603 is March 2026, and its list
        // must number the days 1 to 31 in order. Single also fails on a second row for the same
        // month.
        var march = Newtonsoft.Json.JsonConvert.DeserializeObject<ListOfDailyReward>(months.Single(m => m.type == 202603).tag1!)!;

        Assert.Equal(120, Tag(FeaturesTypes.INTERSTITIAL_ADS_Def1, r => r.tag1));
        Assert.Equal(100, _db.GetFeaturesConfig(FeaturesTypes.FeaturesConfig)!.status);
        Assert.All(rewards, r => Assert.Matches(@"\+\d{3}", r.msg!));
        Assert.Contains(rewards, r => r.type == RewardTypes.VIDEOAD);
        Assert.Equal(36, months.Count);
        Assert.Equal(Enumerable.Range(1, 31), march.DailyReward.Select(d => d.itemOrder));
        Assert.Null(_db.GetFeaturesConfig(FeaturesTypes.IPBasedLocation));
    }

    [Fact]
    public void A_replys_rows_are_stored_whole_or_not_at_all()
    {
        var shipped = _db.GetFeaturesConfig(FeaturesTypes.INTERSTITIAL_ADS_Def1)!.tag1;
        // The middle row replaces a shipped one and the outer two are new, so the failed save has
        // both an insert and an overwrite to undo.
        var rows = new List<FeaturesConfig>
        {
            new() { type = 9001, status = 100, tag1 = "a" },
            new() { type = FeaturesTypes.INTERSTITIAL_ADS_Def1, status = 100, tag1 = "999" },
            new() { type = 9002, status = 100, tag1 = "b" },
        };
        var written = 0;
        // The fault counts its calls and strikes on the third, when two rows have already gone
        // through. The type of exception is the one SQLite gives for a full disk.
        _db.WriteFault = () => ++written == 3 ? SQLite.SQLiteException.New(SQLite.SQLite3.Result.Full, "database or disk is full") : null;

        Assert.Throws<SQLite.SQLiteException>(() => _db.SaveFeaturesConfigs(rows));

        // Looks in the table itself, where a row from a half-finished save would show.
        Assert.Null(_db.dbConn.Find<FeaturesConfig>(9001));
        Assert.Equal(shipped, _db.dbConn.Find<FeaturesConfig>(FeaturesTypes.INTERSTITIAL_ADS_Def1).tag1);

        // With the fault removed, the same rows must go in, which shows that the failed attempt
        // left no open transaction behind.
        _db.WriteFault = null;
        _db.SaveFeaturesConfigs(rows);
        Assert.Equal(["a", "999", "b"], new[] { 9001, FeaturesTypes.INTERSTITIAL_ADS_Def1, 9002 }.Select(t => _db.GetFeaturesConfig(t)!.tag1));
    }

    [Fact]
    public void A_row_stored_with_a_reply_reads_back_field_for_field()
    {
        using var culture = new CultureScope("ar-SA");
        var row = new FeaturesConfig
        {
            type = 9100, title = "month", status = -100, tag1 = "{\"a\":1}", tag2 = null, tag3 = "", tag4 = "4", tag5 = "five",
            dt = new DateTime(2026, 3, 10, 7, 5, 9), isDel = 1, updatedAt = "2026-03-10 07:05:09", createdAt = null,
            ts = 1767323045123L, actDt = new DateTime(2001, 1, 1), minVersion = 7, os = "android",
        };

        _db.SaveFeaturesConfigs([row]);

        // The strict comparison covers all public members and keeps null (tag2) apart from empty
        // text (tag3). The row is fetched with Find, so the filtering of GetFeaturesConfig plays
        // no part.
        Assert.Equivalent(row, _db.dbConn.Find<FeaturesConfig>(9100), strict: true);
        Assert.Equal("2026-03-10 07:05:09", _db.dbConn.ExecuteScalar<string>("SELECT dt FROM FeaturesConfig WHERE type = 9100"));
    }
}

/*
 * Checks RunBoolSql, which answers whether an SQL condition returns a row and refuses statements
 * that would write. Each test has a freshly started database with one stored player of 300 stars
 * and maxExp 12, which falls between the limits 10 and 20 that the conditions ask for. A statement
 * that cannot run gives false, not an exception.
 */
using Tarvell.Data;
using Tarvell.Tests.Data;

namespace Tarvell.Tests.Database;

[Collection(GlobalState.Name)]
public class ServerConditionTests : IDisposable
{
    private readonly DatabaseScratch _scratch = new();
    private readonly DatabaseManager _db;

    public ServerConditionTests()
    {
        _db = _scratch.Start();
        _db.SaveUserProfile(new UserProfile { userId = "p", stars = 300, maxExp = 12 });
    }

    public void Dispose() => _scratch.Dispose();

    [Theory]
    [InlineData("SELECT 1 FROM UserProfile WHERE maxExp >= 10", true)]
    [InlineData("select 1;", true)]
    [InlineData("SELECT 1 FROM UserProfile WHERE maxExp >= 20", false)]
    [InlineData("SELECT 1 WHERE 0", false)]
    [InlineData("SELEC 1", false)]
    [InlineData("", false)]
    [InlineData("SELECT * FROM NoSuchTable", false)]
    public void AConditionHoldsWhenItReturnsARow(string sql, bool expected)
    {
        Assert.Equal(expected, _db.RunBoolSql(sql));
    }

    /// <summary>
    /// Several of these also return a row, so the answer must be false because they write, not
    /// because nothing came back.
    /// </summary>
    [Theory]
    [InlineData("DELETE FROM UserProfile")]
    [InlineData("UPDATE UserProfile SET stars = 0 RETURNING 1")]
    [InlineData("SELECT 1; DELETE FROM UserProfile")]
    [InlineData("INSERT INTO UserProfile(userId) VALUES('x') RETURNING 1")]
    [InlineData("DROP TABLE UserProfile")]
    [InlineData("PRAGMA user_version = 5")]
    [InlineData("ATTACH DATABASE 'elsewhere.sqlite' AS other")]
    [InlineData("WITH t AS (SELECT 1) DELETE FROM UserProfile")]
    public void AConditionThatWouldWriteIsRefusedAndChangesNothing(string sql)
    {
        // The dump goes through its own read-only connection, so it compares what is in the file
        // and not what the manager holds.
        var before = DatabaseDump.Of(_scratch.WorkingPath);
        _scratch.Log.Clear();

        Assert.False(_db.RunBoolSql(sql));

        Assert.Equal(before, DatabaseDump.Of(_scratch.WorkingPath));
        Assert.Contains(_scratch.Log, l => l.StartsWith("Execute sql error = "));
        // ATTACH can create a missing file, and a relative name is resolved from the current
        // directory, so both places are checked.
        Assert.False(File.Exists(Path.Combine(_scratch.Folder, "elsewhere.sqlite")));
        Assert.False(File.Exists(Path.Combine(Environment.CurrentDirectory, "elsewhere.sqlite")));
        Assert.Equal(300, _db.GetUserProfile()!.stars);
    }

    [Fact]
    public void TheShippedDiscountConditionReadsTheProfile()
    {
        var row = _db.GetFeaturesConfig(FeaturesTypes.isIAPDiscAvailable)!;
        var conditions = Newtonsoft.Json.JsonConvert.DeserializeObject<List<IAPDiscSqls>>(row.tag5!)!;

        Assert.True(_db.RunBoolSql(Assert.Single(conditions).sqlText!));
    }
}

/*
 * Opens a new SQLite file in the temp folder, deleting it once the connection is disposed.
 */
namespace Tarvell.Tests;

public class SmokeTests
{
    [Fact]
    public void SqliteOpens()
    {
        var path = Path.Combine(Path.GetTempPath(), $"tarvell-smoke-{Guid.NewGuid():N}.sqlite");
        using (var db = new SQLite.SQLiteConnection(path))
            Assert.Equal(1, db.ExecuteScalar<int>("SELECT 1"));
        File.Delete(path);
    }
}

using BenchmarkDotNet.Attributes;
using Tarvell.Data;
using Tarvell.Engine.Core;

namespace Tarvell.Bench;

/// <summary>
/// The profile save the game makes on every pause, game save and diamond change: 1,000 saves in a
/// row of a player with a full saved board, on a real file in the write-ahead-log mode the game uses.
/// Reported per save.
/// </summary>
[MemoryDiagnoser, MedianColumn, MaxColumn]
public class DatabaseSaveBench
{
    private const int Saves = 1000;
    private string _folder = "";
    private DatabaseManager _db = null!;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "tarvell-bench-" + Guid.NewGuid().ToString("N"));
        GameLog.Enabled = false;
        var prefs = new MemoryPreferences();
        _db = new DatabaseManager(new DatabaseSetup
        {
            DataFolder = _folder,
            ShippedFile = Path.Combine(AppContext.BaseDirectory, Constants.DatabaseName),
            Preferences = prefs,
        });
        _db.UpgradeDB();
        var player = new UserProfile();
        player.populateDefaultValues(prefs);
        player.savedGame = "{\"blocks\":[" + string.Join(",", Enumerable.Range(0, 40).Select(i => i % 9)) +
                           "],\"currentBlockExp\":3,\"nextBlockExp\":4,\"winMin\":1,\"winMax\":6,\"maxBlockExp\":9,\"time\":1234}";
        player.blocks = "[" + string.Join(",", Enumerable.Range(1, 12).Select(b => $"{{\"block\":{b},\"count\":{b * 7}}}")) + "]";
        _db.SaveUserProfile(player);
    }

    [Benchmark(OperationsPerInvoke = Saves)]
    public int SaveProfileThousandTimes()
    {
        var stars = 0;
        for (var i = 0; i < Saves; i++)
        {
            var profile = Globals.userProfile!;
            profile.stars++;
            Globals.bnr = 1;
            _db.SaveUserProfile(profile);
            stars = Globals.userProfile!.stars;
        }
        return stars;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _db.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}

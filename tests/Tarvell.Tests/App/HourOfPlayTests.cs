using System.Collections.Concurrent;
using Newtonsoft.Json.Linq;
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Data.Backend;
using Tarvell.Tests.Backend;
using Tarvell.Tests.Data;
using Tarvell.Tests.Fakes;

namespace Tarvell.Tests.App;

/// <summary>
/// An hour of play on a fake clock against the fake backend over real sockets: games with saves
/// and new blocks, game ends, two trips to the background and a spell offline. The traffic the
/// server recorded must keep every throttle.
/// </summary>
[Collection(GlobalState.Name)]
public sealed class HourOfPlayTests : IAsyncLifetime
{
    private readonly FakeBackend _server = new();
    private readonly PumpedMainThread _mainThread = new();
    private readonly List<(string SubType, double At, string? Body, bool Online)> _attempts = new();
    private readonly ConcurrentBag<Task> _inFlight = new();
    private KorvoClient _client = null!;
    private AppHarness _h = null!;

    private sealed class SwitchableReachability(Func<bool> online) : INetworkReachability
    {
        public bool IsReachable(Uri server) => online();
    }

    /// <summary>Sends through the real client and keeps what left, stamped with the fake clock.</summary>
    private sealed class Tap(HourOfPlayTests test, KorvoBackendCalls inner) : IBackendCalls
    {
        public void Send(CallBackDelegate? callback, int api, string managerPath, string subType, string? body)
        {
            inner.Send(callback, api, managerPath, subType, body);
            test._attempts.Add((subType, (test._h.Clock.Now - AppHarness.Start).TotalSeconds, body, test._h.Online));
            test._inFlight.Add(inner.LastRequest!.Sent);
        }
    }

    private sealed class DatabaseAsBackendStore(FakeAppDatabase db) : IBackendStore
    {
        public void UpdateUserProfile(UserProfile userProfile) { }
        public void SaveFeaturesConfig(FeaturesConfig row) => db.SaveFeaturesConfig(row);
        public void ReplaceIAPProducts(IReadOnlyList<IAPProductDef> products) { }
        public void cleanUpDB() { }
    }

    public Task InitializeAsync()
    {
        _h = new AppHarness(withProfile: true, backend: h =>
        {
            var hooks = new GlobalsReplyHooks { RemoteConfigsStored = () => _h.App.setupRemoteConfigs() };
            _client = new KorvoClient(new BackendOptions { ApiBaseUrl = _server.BaseUrl, Timeout = TimeSpan.FromSeconds(5) },
                _mainThread, new DatabaseAsBackendStore(h.Db), h.Prefs, hooks, new SwitchableReachability(() => h.Online));
            return new Tap(this, new KorvoBackendCalls(() => _client));
        });
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        _client.Dispose();
        await _server.DisposeAsync();
    }

    private static string Row(int type, string tag1, string actDt = "2026-01-01 00:00:00") =>
        $"{{\"type\":{type},\"status\":100,\"tag1\":\"{tag1}\",\"dt\":\"2001-01-01 00:00:00\",\"isDel\":0," +
        $"\"updatedAt\":\"2026-03-01 00:00:00\",\"actDt\":\"{actDt}\",\"minVersion\":0,\"os\":\"android\"}}";

    private async Task Settle()
    {
        await Task.WhenAll(_inFlight.ToArray()).WaitAsync(TimeSpan.FromSeconds(10));
        _inFlight.Clear();
        _mainThread.Pump();
    }

    [Fact]
    public async Task TheRecordedTrafficOfAnHourKeepsEveryThrottle()
    {
        // The first fetch brings the throttle rows: configuration every 10 min, game-save uploads
        // every 2 min, sessions on; and an interstitial interval to show the rows were applied.
        _server.Enqueue(FakeReply.Envelope(100,
            $"[{Row(FeaturesTypes.FeaturesConfig, "10")},{Row(FeaturesTypes.UpdateUserProfile, "2")}," +
            $"{Row(FeaturesTypes.UserSession, "1")},{Row(FeaturesTypes.INTERSTITIAL_ADS_Def1, "90")}]"));
        var app = _h.App;
        var random = new Random(7);
        var offline = (From: 38 * 60.0, To: 50 * 60.0);
        var backgrounds = new[] { 25 * 60.0, 55 * 60.0 };

        app.setupUserProfile();
        app.syncUserSession(false);
        app.userSessionStarts();
        await Settle();

        double gameStarted = 0, nextMove = 10, gameLength = random.Next(90, 300);
        for (int second = 1; second <= 3600; second++)
        {
            _h.Advance(1);
            double now = second;
            _h.Online = !(now >= offline.From && now < offline.To);

            if (backgrounds.Contains(now))
            {
                app.syncUserSession(true);
                _h.Advance(90); // away; nothing runs
                second += 90;
                app.userSessionStarts();
                nextMove = second + 5;
            }
            else if (now >= gameStarted + gameLength)
            {
                app.deleteSavedGame();
                app.GameOver((int)(now - gameStarted), false);
                app.currentScene("GAME_END");
                gameStarted = now + 5;
                gameLength = random.Next(90, 300);
                nextMove = gameStarted + 3;
            }
            else if (now >= nextMove)
            {
                if (random.Next(6) == 0)
                    app.NewBlockUnlocked(_h.Profile.exp + 1);
                app.updateUserProfile(_h.Profile, false); // the game is saved after the move
                nextMove = now + random.Next(4, 15);
            }
            await Settle();
        }

        // Offline attempts end at once in the client; everything else must have reached the server.
        var _sent = _attempts.Where(a => a.Online).ToList();
        await _server.WaitForRequestsAsync(_sent.Count, TimeSpan.FromSeconds(10));
        var received = _server.Received.Select(r => r.Field("apiSubType")).ToList();
        foreach (var subType in new[] { "GetConfigs", "SaveUserProfile", "saveUserSession" })
            Assert.Equal(_sent.Count(s => s.SubType == subType), received.Count(r => r == subType));
        Assert.Equal(_sent.Count, received.Count);

        var fetches = Times("GetConfigs");
        Assert.Equal(0, fetches[0]);
        Assert.InRange(fetches[1], 60, 600); // row 113 arrived stamped long ago: due at the next run
        Assert.All(Gaps(fetches), g => Assert.True(g >= 60, $"configuration fetched {g} s after the last"));
        Assert.All(Gaps(fetches.Skip(1).ToList()), g => Assert.True(g > 600, $"row 113 allowed a fetch after {g} s"));
        Assert.InRange(fetches.Count, 5, 8);

        var uploads = Times("SaveUserProfile");
        Assert.All(Gaps(uploads), g => Assert.True(g > 30, $"profile uploaded {g} s after the last"));
        Assert.True(uploads.Count >= 20, $"only {uploads.Count} profile uploads: the hour did not exercise the gate");

        var sessions = _sent.Where(s => s.SubType == "saveUserSession").Select(s => (double)JObject.Parse(s.Body!)["time"]!).ToList();
        Assert.True(sessions.Count >= 10, $"only {sessions.Count} sessions sent");
        Assert.All(sessions, t => Assert.True(t == 0 || t > 15, $"a session of {t} s was sent"));

        var whileOffline = _attempts.Where(a => !a.Online).ToList();
        Assert.NotEmpty(whileOffline);
        Assert.DoesNotContain(whileOffline, a => a.SubType == "GetConfigs"); // the throttle waits for the network
        var firstBack = fetches.First(t => t >= offline.To);
        Assert.True(firstBack - offline.To <= 310, $"the overdue fetch came {firstBack - offline.To} s after reconnecting");
        Console.WriteLine($"fetches {fetches.Count}, uploads {uploads.Count}, sessions {sessions.Count}, offline attempts {whileOffline.Count}, total {received.Count}");
        Assert.Equal(90, Globals.adIntvlPlayTime);
    }

    private List<double> Times(string subType) => _attempts.Where(s => s.Online && s.SubType == subType).Select(s => s.At).ToList();

    private static IEnumerable<double> Gaps(List<double> times) => times.Zip(times.Skip(1), (a, b) => b - a);
}

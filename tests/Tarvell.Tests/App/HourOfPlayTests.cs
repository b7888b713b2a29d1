using System.Collections.Concurrent;
using Newtonsoft.Json.Linq;
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Data.Backend;
using Tarvell.Tests.Backend;
using Tarvell.Tests.Data;
using Tarvell.Tests.Database;
using Tarvell.Tests.Fakes;

namespace Tarvell.Tests.App;

/// <summary>
/// An hour of play on a fake clock, with the real database and the real client talking to the fake
/// backend over sockets: games with saves and new blocks, game ends, two trips to the background
/// and a spell offline. The traffic the server recorded must keep every throttle.
/// </summary>
[Collection(GlobalState.Name)]
public sealed class HourOfPlayTests : IAsyncLifetime
{
    private readonly FakeBackend _server = new();
    private readonly PumpedMainThread _mainThread = new();
    private readonly DatabaseScratch _scratch = new();
    private readonly List<(string SubType, double At, string? Body, bool Online)> _attempts = new();
    private readonly ConcurrentBag<Task> _inFlight = new();
    private readonly RecordingAttribution _attribution = new();
    private DateTime _start;
    private bool _online = true;
    private KorvoClient _client = null!;
    private AppManager _app = null!;

    private sealed class SwitchableReachability(Func<bool> online) : INetworkReachability
    {
        public bool IsReachable(Uri server) => online();
    }

    /// <summary>Sends through the real client and keeps every attempt, stamped with the fake clock.</summary>
    private sealed class Tap(HourOfPlayTests test, KorvoBackendCalls inner) : IBackendCalls
    {
        public void Send(CallBackDelegate? callback, int api, string managerPath, string subType, string? body)
        {
            inner.Send(callback, api, managerPath, subType, body);
            test._attempts.Add((subType, test.Elapsed, body, test._online));
            test._inFlight.Add(inner.LastRequest!.Sent);
        }
    }

    private double Elapsed => (_scratch.Clock.Now - _start).TotalSeconds;

    public Task InitializeAsync()
    {
        _start = _scratch.Clock.Now;
        var manager = _scratch.Start();
        GameLog.Sink = _ => { };
        var hooks = new GlobalsReplyHooks { RemoteConfigsStored = () => _app.setupRemoteConfigs() };
        _client = new KorvoClient(new BackendOptions { ApiBaseUrl = _server.BaseUrl, Timeout = TimeSpan.FromSeconds(5) },
            _mainThread, new LiveProfileBackendStore(manager), _scratch.Prefs, hooks, new SwitchableReachability(() => _online));
        _app = new AppManager(new AppServices
        {
            Clock = _scratch.Clock,
            Prefs = _scratch.Prefs,
            Database = new GameDatabase(() => manager),
            Backend = new Tap(this, new KorvoBackendCalls(() => _client)),
            Analytics = new RecordingAnalytics(),
            Attribution = _attribution,
            Crash = new RecordingCrashReporter(),
            IsOnline = () => _online,
        });
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        _client.Dispose();
        await _server.DisposeAsync();
        _scratch.Dispose();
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
        var app = _app;
        var random = new Random(7);
        var offline = (From: 38 * 60.0, To: 50 * 60.0);
        var backgrounds = new[] { 25 * 60.0, 55 * 60.0 };

        app.setupUserProfile();
        app.syncUserSession(false); // the blank session of the start, sent with length 0
        await Settle();
        // The next reply, to the first fetch, brings the throttle rows: configuration every 10 min,
        // game-save uploads every 2 min, sessions on; and an interstitial interval to show that the
        // rows were applied.
        _server.Enqueue(FakeReply.Envelope(100,
            $"[{Row(FeaturesTypes.FeaturesConfig, "10")},{Row(FeaturesTypes.UpdateUserProfile, "2")}," +
            $"{Row(FeaturesTypes.UserSession, "1")},{Row(FeaturesTypes.INTERSTITIAL_ADS_Def1, "90")}]"));
        app.userSessionStarts();
        await Settle();
        var player = Globals.userProfile;

        double gameStarted = 0, nextMove = 10, gameLength = random.Next(90, 300);
        for (int second = 1; second <= 3600; second++)
        {
            _scratch.Clock.Advance(TimeSpan.FromSeconds(1));
            double now = second;
            _online = !(now >= offline.From && now < offline.To);

            if (backgrounds.Contains(now))
            {
                app.syncUserSession(true);
                _scratch.Clock.Advance(TimeSpan.FromSeconds(90)); // away; nothing runs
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
                    app.NewBlockUnlocked(Globals.userProfile!.exp + 1);
                app.updateUserProfile(Globals.userProfile!, false); // the game is saved after the move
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
        Assert.Equal(90, Globals.adIntvlPlayTime);
        Assert.Same(player, Globals.userProfile); // one live profile for the whole hour, echoes included
        Assert.Contains("Block_Open", _attribution.Names);
    }

    private List<double> Times(string subType) => _attempts.Where(s => s.Online && s.SubType == subType).Select(s => s.At).ToList();

    private static IEnumerable<double> Gaps(List<double> times) => times.Zip(times.Skip(1), (a, b) => b - a);
}

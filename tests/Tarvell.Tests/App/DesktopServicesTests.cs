/*
 * Runs the desktop analytics, attribution, crash and push services and checks what they leave
 * behind. The file-writing tests build a service over a temporary folder and a manual clock, call
 * it, then read its log back through Lines, which expects one JSON object per line. xUnit creates
 * a new instance of the class for each test, so the folder and clock are not shared between tests,
 * and Dispose removes the folder afterwards.
 */
using Newtonsoft.Json.Linq;
using Tarvell.Engine.Core;
using Tarvell.Services;
using Tarvell.Tests.Fakes;

namespace Tarvell.Tests.App;

public sealed class DesktopServicesTests : IDisposable
{
    /// <summary>
    /// Only the name is made here, not the folder itself, so a service has to create the folder
    /// before its first line can be read back.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tarvell-services-" + Guid.NewGuid().ToString("N"));
    private readonly ManualClock _clock = new(new DateTime(2026, 4, 1, 9, 30, 0));

    public void Dispose()
    {
        // The push test writes nothing, and Directory.Delete throws when the folder does not
        // exist.
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Parses line by line, so a raw line break inside a value would split a record and make the
    /// parse throw.
    /// </summary>
    private List<JObject> Lines(string file) =>
        File.ReadAllLines(Path.Combine(_folder, file)).Select(JObject.Parse).ToList();

    [Fact]
    public void AnalyticsAppendsOneJsonLinePerEventWithItsParametersInOrder()
    {
        var analytics = new DesktopAnalytics(_folder, _clock);
        analytics.LogEvent("Game_Over");
        analytics.SetUserId("u-7");
        analytics.LogEvent(AnalyticsStandardEvents.SpendVirtualCurrency, "Hammer", 160);
        // The quotes and the line break must be escaped on writing, or this event would take up
        // more than one line and the count of 3 below would fail.
        analytics.LogEvent("custom_ad_impression",
            [new("ad_platform", "AppLovin"), new("value", 0.0125), new("currency", "USD \"quoted\"\nline")]);

        var lines = Lines(DesktopAnalytics.FileName);
        Assert.Equal(3, lines.Count);
        Assert.Equal("Game_Over", (string)lines[0]["event"]!);
        Assert.Equal("2026-04-01 09:30:00.000", (string)lines[0]["time"]!);
        // The first event came before SetUserId. The indexer gives null only for an absent
        // property, so a "user" written as JSON null would fail here.
        Assert.Null(lines[0]["user"]);
        Assert.Equal("u-7", (string)lines[1]["user"]!);
        Assert.Equal(160.0, (double)lines[1]["params"]!["Hammer"]!);
        var names = ((JObject)lines[2]["params"]!).Properties().Select(p => p.Name);
        Assert.Equal(["ad_platform", "value", "currency"], names);
        Assert.Equal("USD \"quoted\"\nline", (string)lines[2]["params"]!["currency"]!);
    }

    [Fact]
    public void TheReadinessCheckAnswersOnTheMainThread()
    {
        var posted = new List<Action>();
        var analytics = new DesktopAnalytics(_folder, _clock, new PostRecorder(posted));
        AnalyticsDependencyStatus? answer = null;

        analytics.CheckDependencies(s => answer = s);
        // The recorder has only stored the work, so a null answer shows that the reply goes
        // through Post instead of being called inline. Single then requires exactly one post.
        Assert.Null(answer);
        posted.Single()();

        Assert.Equal(AnalyticsDependencyStatus.Available, answer);
    }

    [Fact]
    public void TheInstallIdIsMadeOnceAndKeptInThePreferences()
    {
        var prefs = new FakePrefs();
        var first = new DesktopAttribution(_folder, prefs, _clock);
        first.SetCustomerUserId("player-1");
        first.Start();
        // A second object over the same preferences acts like the next launch: the id carries
        // over, while IsStarted belongs to the object and stays false until its own Start.
        var again = new DesktopAttribution(_folder, prefs, _clock);

        Assert.True(first.IsStarted);
        Assert.False(again.IsStarted);
        Assert.Matches("^[0-9a-f]{32}$", first.InstallId);
        Assert.Equal(first.InstallId, again.InstallId);
        Assert.Equal(first.InstallId, prefs.GetString(DesktopAttribution.InstallIdKey));
    }

    [Fact]
    public void AttributionEventsKeepTheirValuesInOrder()
    {
        var attribution = new DesktopAttribution(_folder, new FakePrefs(), _clock);
        attribution.SetCustomerUserId("player-1");
        attribution.Start();
        // Insertion order is neither alphabetical nor sorted by value, and the empty "abTest" must
        // still be written because its name is compared too.
        var values = new OrderedDictionary<string, string> { ["lvl"] = "12", ["cih"] = "300", ["abTest"] = "" };

        attribution.LogEvent("Block_Open", values);

        var line = Lines(DesktopAttribution.FileName).Single();
        Assert.Equal("Block_Open", (string)line["event"]!);
        Assert.Equal(["lvl", "cih", "abTest"], ((JObject)line["values"]!).Properties().Select(p => p.Name));
    }

    [Fact]
    public void AnUnwritableLogFolderLosesTheLineNotTheGame()
    {
        Directory.CreateDirectory(_folder);
        // A plain file sits where the folder should be, so no log can be created under it. An
        // exception escaping from either call below would fail the test.
        var notAFolder = Path.Combine(_folder, "taken");
        File.WriteAllText(notAFolder, "a file where the data folder should be");
        var crash = new DesktopCrashReporter(notAFolder, _clock);

        crash.Log("still running");
        crash.RecordException(new InvalidOperationException("x"));

        Assert.Equal("a file where the data folder should be", File.ReadAllText(notAFolder));
    }

    [Fact]
    public void TheCrashLogNamesTheFailureAndThePlayer()
    {
        var crash = new DesktopCrashReporter(_folder, _clock);
        crash.SetUserId("u-9");
        crash.RecordException(new InvalidOperationException("disk full"));

        var line = Lines(DesktopCrashReporter.FileName).Single();
        Assert.Equal("u-9", (string)line["user"]!);
        Assert.Equal("System.InvalidOperationException", (string)line["exception"]!);
        Assert.Equal("disk full", (string)line["message"]!);
    }

    [Fact]
    public void DesktopPushNeverDeliversAToken()
    {
        var push = new DesktopPushMessaging();
        string? token = null;
        // Attached before Start, so that a token raised during Start would be caught.
        push.TokenReceived += t => token = t;
        push.Start();

        Assert.True(push.IsStarted);
        Assert.Null(token);
    }

    /// <summary>
    /// Keeps posted work in the caller's list without running it, which lets a test look at the
    /// state before and after delivery.
    /// </summary>
    private sealed class PostRecorder(List<Action> posted) : IMainThread
    {
        public void Post(Action work) => posted.Add(work);
    }
}

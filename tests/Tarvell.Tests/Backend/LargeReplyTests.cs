/*
 * Checks that replies are read without stalling frames and handled in arrival order. The first
 * test sends a reply of about 15 MB through a real client and engine, and times each frame while
 * waiting for the callback. The second drives `ReplyArrivals` directly with a hand-pumped queue:
 * `Arrive` fixes a reply's place, `Ready` supplies its handler, and a handler waits until the
 * earlier ones had their turn.
 */
using System.Diagnostics;
using System.Text;
using Tarvell.Data;
using Tarvell.Data.Backend;
using Tarvell.Engine.Core;
using Tarvell.Tests.Fakes;

namespace Tarvell.Tests.Backend;

public class LargeReplyTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>A leaderboard reply of about 15 MB: 49,000 rows with full 128-digit scores.</summary>
    private static (string Data, int Rows) BigLeaderboard()
    {
        const int rows = 49_000;
        var data = new StringBuilder(16 * 1024 * 1024).Append('[');
        for (var i = 0; i < rows; i++)
        {
            if (i > 0) data.Append(',');
            // For i = 42 this gives user-42, a score of 126 zeros followed by 42, rank 43 and
            // avatar-2.
            data.Append("{\"userId\":\"user-").Append(i).Append("\",\"firstName\":\"Player number ").Append(i)
                .Append("\",\"facebookId\":\"fb").Append(i).Append("\",\"score\":\"")
                .Append(i.ToString().PadLeft(128, '0')).Append("\",\"rank\":").Append(i + 1)
                .Append(",\"careerRank\":\"Master\",\"country\":\"Iceland\",\"avatar\":\"avatar-").Append(i % 40).Append("\",\"type\":1}");
        }
        return (data.Append(']').ToString(), rows);
    }

    [Fact]
    public async Task Frames_keep_running_while_a_15_MB_reply_is_read_and_it_is_handled_on_the_main_thread()
    {
        var (data, rows) = BigLeaderboard();
        // Guards the premise: if the rows were shortened, the timing below would prove little.
        Assert.InRange(data.Length, 14_000_000, 16_000_000);
        await using var server = new FakeBackend();
        server.Enqueue(FakeReply.Envelope(100, data));
        var engine = new Tarvell.Engine.Core.Engine();
        using var client = new KorvoClient(new BackendOptions { ApiBaseUrl = server.BaseUrl, Timeout = TimeSpan.FromSeconds(30) },
            engine.MainThread, new RecordingStore(), new FakePrefs(), new RecordingHooks(), new FixedNetworkReachability(true),
            () => new RequestIdentity(null, 267, "android", SignedOutSocialSession.Instance));
        // The loop below sleeps and does not await, so the frames run on this same thread and its
        // id can stand for the main thread.
        var mainThread = Environment.CurrentManagedThreadId;
        var seen = new List<KorvoReply>();
        var onMainThread = false;

        var request = new KorvoHttpRequest(client, reply =>
        {
            seen.Add(reply);
            onMainThread = Environment.CurrentManagedThreadId == mainThread;
        }, Constants.GetLeaderBoard, "leaderBoardMgr", "GetLeaderBoard", "{}");
        var longest = TimeSpan.Zero;
        var frames = 0;
        var patience = Stopwatch.StartNew();
        // The time limit ends the loop if no reply is ever handled; `Assert.Single` then reports
        // the failure.
        while (seen.Count == 0 && patience.Elapsed < TimeSpan.FromSeconds(60))
        {
            var frame = Stopwatch.StartNew();
            // Only the frame is timed; the sleep that follows lies outside the measurement.
            engine.RunFrame();
            if (frame.Elapsed > longest) longest = frame.Elapsed;
            frames++;
            Thread.Sleep(2);
        }

        output.WriteLine($"longest frame {longest.TotalMilliseconds:F1} ms over {frames} frames");
        var reply = Assert.Single(seen);
        Assert.True(reply.ServerReportedSuccess);
        Assert.Equal(rows, Assert.IsType<List<LeaderBoard>>(reply.Result).Count);
        Assert.True(onMainThread);
        Assert.True(longest < TimeSpan.FromMilliseconds(100), $"a frame took {longest.TotalMilliseconds:F0} ms ({frames} frames)");
        // Awaited so that an exception from the sending task would fail the test.
        await request.Sent;
    }
}

public class ReplyArrivalsTests
{
    private sealed class QueueThread : IMainThread
    {
        public readonly List<Action> Posted = new();
        public void Post(Action work) => Posted.Add(work);

        public void Pump()
        {
            // Copies and clears the list before running anything, so work posted meanwhile waits
            // for the next pump and does not disturb the loop.
            var work = Posted.ToArray();
            Posted.Clear();
            foreach (var w in work) w();
        }
    }

    [Fact]
    public void A_reply_read_sooner_waits_for_the_one_that_arrived_before_it()
    {
        var main = new QueueThread();
        var arrivals = new ReplyArrivals(main);
        var handled = new List<string>();

        var first = arrivals.Arrive();
        var second = arrivals.Arrive();
        var third = arrivals.Arrive();
        // Only the second reply is ready, so the pump must handle nothing while the first is
        // outstanding.
        arrivals.Ready(second, () => handled.Add("second"));
        main.Pump();
        Assert.Empty(handled);

        // The first handler throws on purpose: its turn still counts as taken, and the two behind
        // it must run in this same pump.
        arrivals.Ready(first, () => throw new InvalidOperationException("handler bug"));
        arrivals.Ready(third, () => handled.Add("third"));
        main.Pump();

        Assert.Equal(["second", "third"], handled);
        // Nothing may be left posted once the last ready reply has been handled.
        Assert.Empty(main.Posted);
    }
}

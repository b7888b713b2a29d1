/*
 * Checks how a raw reply, or the lack of one, becomes the callback's status, result and success
 * flag. A table of replies drives the first test, and the others cover HTTP errors, time-outs and
 * the size limit. Callback status 100 does not mean success by itself: refusals and HTTP errors
 * also give 100, but with no result and a false flag. Status -100 marks a reply that did not
 * arrive whole or could not be read as expected.
 */
using System.Diagnostics;
using System.Text;
using Tarvell.Data;
using Tarvell.Data.Backend;
using Tarvell.Tests.Fakes;

namespace Tarvell.Tests.Backend;

public class ReplyEnvelopeTests
{
    /// <summary>
    /// A valid product list, which GetIAP stores when the reply is accepted. An empty store
    /// therefore shows that the reply was turned down.
    /// </summary>
    private const string Products = "[{\"productId\":\"pell1\",\"qty\":100,\"type\":10,\"iapOrder\":1}]";

    /// <summary>
    /// The rows are written for GetSysGift, whose data is a single whole number, so the text "12"
    /// is read as 12 while a record or missing data gives -100. An empty, blank or null body counts
    /// as a refusal and gives 100. The HTTP code outweighs the body: an HTML page gives -100 under
    /// a normal code but 100 under HTTP 500.
    /// </summary>
    public static TheoryData<string, FakeReply, int, object?, bool> Envelopes => new()
    {
        // because, reply, status, result, server reported success
        { "status 100 with data", FakeReply.Envelope(100, "7"), 100, 7, true },
        { "status 100 with data as a numeric text", FakeReply.Envelope(100, "\"12\""), 100, 12, true },
        { "status 200 is a refusal", FakeReply.Envelope(200, "7"), 100, null, false },
        { "status -100 is a refusal", FakeReply.Envelope(-100, "7"), 100, null, false },
        { "envelope without a status", FakeReply.Body("{\"data\":7}"), 100, null, false },
        { "empty body", FakeReply.Body(""), 100, null, false },
        { "body of white space", FakeReply.Body("  \r\n "), 100, null, false },
        { "body that is JSON null", FakeReply.Body("null"), 100, null, false },
        { "body not JSON", FakeReply.Body("<html>busy</html>"), -100, null, false },
        { "JSON followed by garbage", FakeReply.Body("{\"status\":100,\"data\":7} trailing"), -100, null, false },
        { "wrong shape: a list", FakeReply.Body("[{\"status\":100}]"), -100, null, false },
        { "wrong shape: a number", FakeReply.Body("100"), -100, null, false },
        { "wrong shape: status is a word", FakeReply.Body("{\"status\":\"ok\",\"data\":7}"), -100, null, false },
        { "wrong shape: data is a record", FakeReply.Envelope(100, "{\"n\":7}"), -100, null, false },
        { "wrong shape: data is missing", FakeReply.Body("{\"status\":100}"), -100, null, false },
        { "HTTP 500 with an HTML page", FakeReply.Body("<h1>Internal Server Error</h1>", 500), 100, null, false },
        { "HTTP 500 that claims success", FakeReply.Envelope(100, "7", httpStatus: 500), 100, null, false },
        { "connection closed without a byte", FakeReply.Hangup(), -100, null, false },
        { "bytes that are not HTTP", FakeReply.Garbage(Encoding.ASCII.GetBytes("SSH-2.0-OpenSSH\r\n\r\n")), -100, null, false },
        { "body cut short of its length", FakeReply.Truncated("{\"status\":100,\"data\":7}", 200), -100, null, false },
    };

    [Theory]
    [MemberData(nameof(Envelopes))]
    public async Task Each_reply_ends_in_one_callback_with_the_expected_status(string because, FakeReply reply, int status, object? result, bool success)
    {
        await using var backend = BackendHarness.Start();
        backend.Server.Enqueue(reply);

        var seen = await backend.CallAsync(Constants.GetSysGift, "miscMgr", "GetSysGift", body: null);

        var callback = Assert.Single(seen);
        // The row's description goes into the message because the status alone would not show
        // which reply went wrong.
        Assert.True(status == callback.Status, $"{because}: status {callback.Status}");
        Assert.Equal(result, callback.Result);
        Assert.Equal(success, callback.ServerReportedSuccess);
    }

    [Fact]
    public async Task An_error_status_stores_nothing_even_when_its_body_claims_success()
    {
        await using var backend = BackendHarness.Start();
        backend.Server.Enqueue(FakeReply.Envelope(100, Products, httpStatus: 500));

        var seen = await backend.CallAsync(Constants.GetIAP, "IAPMgr", "GetIAP", body: null);

        Assert.Equal(100, Assert.Single(seen).Status);
        Assert.Empty(backend.Store.Calls);
    }

    [Fact]
    public async Task A_server_that_never_answers_ends_in_failure_after_the_time_out()
    {
        var timeout = TimeSpan.FromMilliseconds(400);
        await using var backend = BackendHarness.Start(timeout);
        backend.Server.Enqueue(FakeReply.Silence());
        // The clock starts before the request is sent, so the measured time cannot be shorter than
        // the wait itself.
        var clock = Stopwatch.StartNew();

        var (request, seen) = backend.Send(Constants.GetIAP, "IAPMgr", "GetIAP", null);
        await backend.FinishAsync(request);

        Assert.Equal(-100, Assert.Single(seen).Status);
        // With 400 ms the accepted range is 360 ms to 3.4 s. The lower bound proves that the
        // client really waited, and the upper one leaves room for a slow machine.
        Assert.InRange(clock.Elapsed, timeout * 0.9, timeout + TimeSpan.FromSeconds(3));
    }

    [Fact]
    public async Task A_reply_slower_than_the_time_out_is_not_handled_even_when_it_comes()
    {
        var late = TimeSpan.FromMilliseconds(900);
        await using var backend = BackendHarness.Start(TimeSpan.FromMilliseconds(300));
        backend.Server.Enqueue(FakeReply.Envelope(100, Products).After(late));

        var (request, seen) = backend.Send(Constants.GetIAP, "IAPMgr", "GetIAP", null);
        await backend.FinishAsync(request);
        // The request gives up after about 300 ms, so waiting another 900 ms takes the test past
        // the moment the reply is due.
        await Task.Delay(late);
        // Lets anything the late reply may have queued for the main thread run. Without this, a
        // second callback could go unnoticed.
        backend.MainThread.Pump();

        Assert.Equal(-100, Assert.Single(seen).Status);
        Assert.Empty(backend.Store.Calls);
    }

    [Fact]
    public async Task A_slow_reply_within_the_time_out_is_handled()
    {
        // The limit of 8 s is far above the 300 ms delay, so a busy machine does not turn this
        // into a time-out.
        await using var backend = BackendHarness.Start(TimeSpan.FromSeconds(8));
        backend.Server.Enqueue(FakeReply.Envelope(100, Products).After(TimeSpan.FromMilliseconds(300)));

        var seen = await backend.CallAsync(Constants.GetIAP, "IAPMgr", "GetIAP", null);

        Assert.Equal(100, Assert.Single(seen).Status);
        Assert.Single(backend.Store.ProductReplacements);
    }

    [Fact]
    public async Task A_reply_larger_than_the_limit_counts_as_no_reply()
    {
        // The options are built from the running server because they need its address.
        await using var backend = BackendHarness.Start(options: server => new BackendOptions
        {
            ApiBaseUrl = server.BaseUrl,
            MaxReplyBytes = 1024,
        });
        // The text alone is four times the limit of 1024 bytes, before the rest of the envelope is
        // added.
        backend.Server.Enqueue(FakeReply.Envelope(100, "\"" + new string('x', 4096) + "\""));

        // This API hands over a text, so the long string would be a fitting result if its size
        // were allowed.
        var seen = await backend.CallAsync(Constants.UploadImageToCloud, "miscMgr", "Sub", null);

        // The tuple is evaluated from left to right, so Assert.Single has confirmed the one
        // callback before seen[0] is read.
        Assert.Equal((-100, null), (Assert.Single(seen).Status, seen[0].Result));
    }
}

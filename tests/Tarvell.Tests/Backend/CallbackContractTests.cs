/*
 * Pins down when a request's callback runs, how often, and with what status. Requests that reach
 * the server have their callback posted to the main thread, so these tests finish the call on the
 * wire and then pump. Offline requests take another path: they fail with -100 inside the
 * constructor, with nothing posted and nothing sent.
 */
using Tarvell.Data;
using Tarvell.Data.Backend;
using Tarvell.Tests.Fakes;

namespace Tarvell.Tests.Backend;

public class CallbackContractTests
{
    [Fact]
    public async Task The_callback_runs_only_when_the_main_thread_pumps_and_on_that_thread()
    {
        await using var backend = BackendHarness.Start();
        backend.Server.Enqueue(FakeReply.Envelope(100, "3"));

        var (request, seen) = backend.Send(Constants.GetSysGift, "miscMgr", "GetSysGift", null);
        // Waits for the wire only. `FinishAsync` would also pump and hide the state checked next,
        // where the reply is in but its callback has not run.
        await request.Sent.WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Empty(seen);
        Assert.Equal(1, backend.MainThread.Pending);
        backend.MainThread.Pump();
        Assert.True(Assert.Single(seen).OnMainThread);
    }

    [Fact]
    public async Task The_plain_callback_gets_status_and_result_and_the_request_tells_whether_the_server_agreed()
    {
        await using var backend = BackendHarness.Start();
        backend.Server.Enqueue(FakeReply.Envelope(200, "3"));
        var seen = new List<(int, object?)>();

        var request = new KorvoHttpRequest(backend.Client, (s, r) => seen.Add((s, r)),
            Constants.AvailSysGift, "miscMgr", "AvailSysGift", null);
        await backend.FinishAsync(request);

        // The server answered 200, yet this call hands its callback 100 with a null result. Only
        // `ServerReportedSuccess` on the request tells the refusal apart from an accepted reply.
        Assert.Equal([(100, (object?)null)], seen);
        Assert.False(request.ServerReportedSuccess);
        Assert.Null(request.Response);
    }

    [Fact]
    public async Task Replies_are_handled_in_the_order_they_arrive()
    {
        await using var backend = BackendHarness.Start();
        var order = new List<int>();
        var releaseFirst = new TaskCompletionSource();
        // This reply is held back until `releaseFirst` completes, so the request sent first is
        // answered last.
        backend.Server.Enqueue(FakeReply.Envelope(100, "1").When(releaseFirst.Task));
        backend.Server.Enqueue(FakeReply.Envelope(100, "2"));

        var slow = new KorvoHttpRequest(backend.Client, (_, r) => order.Add((int)r!), Constants.GetSysGift, "miscMgr", "GetSysGift", null);
        // The second request must not go out until the server has the first one; otherwise it
        // could take the held reply and the two would swap.
        await backend.Server.WaitForRequestsAsync(1, TimeSpan.FromSeconds(5));
        var fast = new KorvoHttpRequest(backend.Client, (_, r) => order.Add((int)r!), Constants.GetSysGift, "miscMgr", "GetSysGift", null);
        await backend.FinishAsync(fast);
        releaseFirst.SetResult();
        await backend.FinishAsync(slow);

        // The fast call's 2 comes before the slow call's 1, so arrival order decides and not
        // sending order.
        Assert.Equal([2, 1], order);
    }

    /// <summary>
    /// One case for each way a product call can end. A refusal still reports 100 to the callback,
    /// while a dropped connection reports -100.
    /// </summary>
    public static TheoryData<string, FakeReply, int> ThrowingCases => new()
    {
        { "accepted reply", FakeReply.Envelope(100, Products), 100 },
        { "refusal", FakeReply.Envelope(-100, "null"), 100 },
        { "no reply", FakeReply.Hangup(), -100 },
    };

    private const string Products = "[{\"productId\":\"pell1\",\"qty\":100}]";

    [Theory]
    [MemberData(nameof(ThrowingCases))]
    public async Task A_callback_that_throws_is_called_once_and_the_exception_goes_no_further(string because, FakeReply reply, int status)
    {
        await using var backend = BackendHarness.Start();
        backend.Server.Enqueue(reply);
        var statuses = new List<int>();

        var request = new KorvoHttpRequest(backend.Client, (s, _) =>
        {
            statuses.Add(s);
            throw new InvalidOperationException("caller bug");
        }, Constants.GetIAP, "IAPMgr", "GetIAP", null);
        await backend.FinishAsync(request);

        // Comparing the whole list catches a second call. If the exception were taken for a failed
        // reply, an accepted one would give 100 and then -100.
        Assert.True(statuses.SequenceEqual([status]), because + ": " + string.Join(",", statuses));
        Assert.Equal(0, backend.MainThread.Pending);
    }

    [Fact]
    public async Task A_store_that_fails_ends_in_failure_with_the_result_as_far_as_it_was_read()
    {
        await using var backend = BackendHarness.Start();
        // The reply itself is good; only storing the profile throws.
        backend.Store.FailOn = nameof(IBackendStore.UpdateUserProfile);
        backend.Server.Enqueue(FakeReply.Envelope(100, "{\"userId\":\"u-9\",\"stars\":5000}"));

        var seen = await backend.CallAsync(Constants.SaveUserProfile, "userProfileMgr", "SaveUserProfile", "{}");

        var callback = Assert.Single(seen);
        Assert.Equal(-100, callback.Status);
        // The profile was read before the store failed, so the callback still receives it
        // alongside the failure status.
        Assert.Equal("u-9", Assert.IsType<UserProfile>(callback.Result).userId);
        Assert.False(callback.ServerReportedSuccess);
    }
}

public class OfflineTests
{
    public static TheoryData<string, string, bool> OfflineSetups => new()
    {
        // because, API base address ("{server}" is the fake backend), network reachable
        { "no address configured", "", true },
        { "network unreachable", "{server}", false },
        { "plain http to another computer", "http://192.0.2.10/api/", true },
        { "not an address", "::not a url::", true },
    };

    [Theory]
    [MemberData(nameof(OfflineSetups))]
    public async Task An_offline_call_fails_at_once_and_sends_nothing(string because, string address, bool reachable)
    {
        await using var backend = BackendHarness.Start(reachable: reachable, options: server => new BackendOptions
        {
            ApiBaseUrl = address.Replace("{server}", server.BaseUrl),
            ContentServerUrl = address.Replace("{server}", server.UploadUrl),
        });

        var (_, seen) = backend.Send(Constants.GetConfigs, "configMgr", "GetConfigs", "{}");
        var (_, uploadSeen) = backend.Send(Constants.UploadImageToCloud, KorvoHttpRequest.UploadFile, "/no/such.png", "x");

        // There is no await or pump between sending and this check, so the callbacks must already
        // have run. The upload names a file that does not exist, and the offline failure still
        // arrives just once.
        Assert.True(seen.Count == 1 && seen[0].Status == -100, because);
        Assert.True(uploadSeen.Count == 1 && uploadSeen[0].Status == -100, because);
        Assert.Equal(0, backend.MainThread.Pending);
        // Gives a request sent by mistake time to reach the server before its list is checked.
        await Task.Delay(50);
        Assert.Empty(backend.Server.Received);
    }

    [Fact]
    public void Without_a_wired_client_every_call_fails_at_once()
    {
        var seen = new List<int>();

        // With no client there is no main thread to post to, so the callback runs within the
        // constructor.
        _ = new KorvoHttpRequest(null, (s, _) => seen.Add(s), Constants.GetIAP, "IAPMgr", "GetIAP", null);

        Assert.Equal([-100], seen);
    }
}

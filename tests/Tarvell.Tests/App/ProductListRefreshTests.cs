/*
 * Checks that `getInAppProductListFromLocal` answers its caller when no request goes out, when the
 * reply arrives, and when a second caller joins a request already out. `HeldBackendCalls` stores
 * the callbacks, so a test can look at the state between request and reply before it answers by
 * index. The harness works on static globals, so the class joins the `GlobalState` collection,
 * whose tests xUnit runs one after another.
 */
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Tests.Data;

namespace Tarvell.Tests.App;

/// <summary>A backend that keeps each call's callback until the test answers it.</summary>
internal sealed class HeldBackendCalls : IBackendCalls
{
    public readonly List<(int Api, CallBackDelegate? Callback)> Calls = new();

    public void Send(CallBackDelegate? callback, int api, string managerPath, string subType, string? body) => Calls.Add((api, callback));

    /// <summary>
    /// The entry stays in the list after the answer, so one index can be answered twice to imitate
    /// a repeated callback.
    /// </summary>
    public void Answer(int index, int status, object? result) => Calls[index].Callback?.Invoke(status, result);
}

/// <summary>Whoever waits for a fresh shop list hears back exactly once, whether or not a request went out.</summary>
[Collection(GlobalState.Name)]
public sealed class ProductListRefreshTests
{
    private readonly List<int> _answers = new();

    private void Record(int status, object? result) => _answers.Add(status);

    public static TheoryData<string> NoRequest => new() { "no throttle row", "throttled", "offline", "no backend" };

    [Theory]
    [MemberData(nameof(NoRequest))]
    public void Without_a_request_the_caller_hears_at_once(string why)
    {
        var h = new AppHarness(backend: why == "no backend" ? _ => new KorvoBackendCalls(() => null) : null);
        // Against the 1440 minute gate, a stamp five minutes old blocks the request and one two
        // days old does not. The offline and no backend cases use the old stamp, so only the
        // condition they name can stop the request.
        if (why != "no throttle row")
            h.Db.Put(FeaturesTypes.GetIAP, tag1: "1440", dt: why == "throttled" ? AppHarness.Start.AddMinutes(-5) : AppHarness.Start.AddDays(-2));
        h.Online = why != "offline";

        h.App.getInAppProductListFromLocal(Record);

        Assert.Equal([Constants.Failure], _answers);
        if (why != "no backend") Assert.Empty(h.Backend.Of(Constants.GetIAP));
    }

    [Fact]
    public void With_a_request_the_caller_hears_once_when_the_reply_was_handled()
    {
        HeldBackendCalls held = null!;
        var h = new AppHarness(backend: _ => held = new HeldBackendCalls());
        h.Db.Put(FeaturesTypes.GetIAP, tag1: "1440", dt: AppHarness.Start.AddDays(-2));

        h.App.getInAppProductListFromLocal(Record);
        Assert.Empty(_answers);
        var call = held.Calls.Single(c => c.Api == Constants.GetIAP);
        Assert.NotNull(call.Callback);

        held.Answer(0, Constants.Success, new List<IAPProductDef>());
        held.Answer(0, Constants.Failure, null); // a client that calls a failing callback again

        Assert.Equal([Constants.Success], _answers);
    }

    [Fact]
    public void A_caller_that_asks_while_a_refresh_is_out_hears_with_its_reply_not_from_the_throttle()
    {
        HeldBackendCalls held = null!;
        var h = new AppHarness(backend: _ => held = new HeldBackendCalls());
        h.Db.Put(FeaturesTypes.GetIAP, tag1: "1440", dt: AppHarness.Start.AddDays(-2));
        var first = new List<int>();

        h.App.getInAppProductListFromLocal((status, _) => first.Add(status));
        h.App.getInAppProductListFromLocal(Record);
        Assert.Single(held.Calls, c => c.Api == Constants.GetIAP);
        Assert.Empty(_answers);

        // One reply serves both callers. Handling it also stamps the row, which is why the next
        // call meets a closed gate and gets `Failure` at once.
        held.Answer(0, Constants.Success, null);

        Assert.Equal([Constants.Success], first);
        Assert.Equal([Constants.Success], _answers);
        h.App.getInAppProductListFromLocal(Record); // the day's throttle now holds: answered at once
        Assert.Equal([Constants.Success, Constants.Failure], _answers);
    }
}

/*
 * Checks HttpCountryLookup against a local server for a good reply, a server error and a dropped
 * connection. The callback must get the body or null, and must run while the test pumps the
 * main-thread queue, as the game's frame loop would.
 */
using Tarvell.App;
using Tarvell.Engine.Core;
using Tarvell.Tests.Fakes;

namespace Tarvell.Tests.Startup;

public sealed class HttpCountryLookupTests
{
    private const string Json = "{\"geolocation_data\": {\"country_name\": \"Chile\", \"region_name\": \"\"}}";

    public static TheoryData<string, Func<FakeReply>, string?> Cases => new()
    {
        { "an answer", () => FakeReply.Body(Json), Json },
        { "a server error", () => FakeReply.Body("{}", httpStatus: 500), null },
        { "a dropped connection", FakeReply.Hangup, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task The_reply_or_null_arrives_on_the_main_thread(string _, Func<FakeReply> reply, string? expected)
    {
        await using var server = new FakeBackend();
        server.DefaultReply = reply();
        var mainThread = new MainThreadQueue();
        using var lookup = new HttpCountryLookup(mainThread, TimeSpan.FromSeconds(5));
        bool answered = false;
        // A starting value that is neither null nor a reply, so a null passed to the callback is
        // seen as such.
        string? body = "unset";
        bool pumping = false, repliedWhilePumping = false;
        Assert.False(lookup.ClientBuilt);

        lookup.Fetch(new Uri($"http://127.0.0.1:{server.Port}/geo?key=k"), b =>
        {
            answered = true;
            body = b;
            // True only if the callback runs inside RunPending; a call from a network thread
            // between pumps would record false.
            repliedWhilePumping = pumping;
        });
        // Ten seconds outlast the lookup's own five-second timeout.
        for (var deadline = DateTime.UtcNow.AddSeconds(10); !answered && DateTime.UtcNow < deadline;)
        {
            pumping = true;
            mainThread.RunPending();
            pumping = false;
            await Task.Delay(5);
        }

        Assert.True(answered);
        Assert.Equal(expected, body);
        Assert.True(repliedWhilePumping);
        Assert.All(server.Received, r => Assert.Equal("GET", r.Method));
    }
}

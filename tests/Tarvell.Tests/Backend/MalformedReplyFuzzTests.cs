/*
 * Puts 200 damaged replies through one backend harness and checks each outcome. The cases are
 * drawn up front by Generate, which picks one of eight kinds of damage, often starting from a good
 * envelope built by Envelope. The test then queues one reply at a time on the fake server, sends
 * the matching request, waits for it to finish and looks at the callbacks. The harness's records
 * of store, hook and preference activity are not cleared between cases, so they must still be
 * empty after each one.
 */
using System.Text;
using Tarvell.Data;
using Tarvell.Tests.Fakes;

namespace Tarvell.Tests.Backend;

/// <summary>
/// Replies broken in every way a network or a faulty server can break them. Whatever arrives, the
/// caller hears exactly once, nothing reaches the database or the preferences, and no exception
/// leaves the client.
/// </summary>
public class MalformedReplyFuzzTests
{
    /// <summary>
    /// The fixed seed makes every run draw the same cases, so the case number in a failure message
    /// can be reproduced. Adding, removing or reordering a draw in Generate changes the cases that
    /// follow it.
    /// </summary>
    private const int Seed = 6_110;
    private const int Replies = 200;

    /// <summary>
    /// The tag1 value is a date text in the row of type -1 and a nested record in the row of type
    /// 201600, so good data covers both forms.
    /// </summary>
    private static readonly string ConfigRows =
        "[{\"type\":-1,\"status\":100,\"tag1\":\"2026-12-27 10:11:12\",\"dt\":\"2026-01-02 03:04:05\",\"actDt\":\"2026-01-01 00:00:00\"}," +
        "{\"type\":201600,\"status\":100,\"tag1\":{\"DailyReward\":[{\"id\":1,\"itemQty\":5,\"itemOrder\":1}]},\"dt\":\"2026-01-02 03:04:05\",\"actDt\":\"2026-01-01 00:00:00\"}]";

    /// <summary>API numbers whose accepted replies store something, with a well-formed data value for each.</summary>
    private static readonly (int Api, string Path, string Data)[] StoringCalls =
    [
        (Constants.GetConfigs, "configMgr", ConfigRows),
        (Constants.GetIAP, "IAPMgr", "[{\"productId\":\"pell1\",\"qty\":100,\"type\":10,\"iapOrder\":1}]"),
        (Constants.SaveUserProfile, "userProfileMgr", "{\"userId\":\"u-1\",\"stars\":300}"),
        (Constants.RemoveMyData, "userProfileMgr", "null"),
    ];

    /// <summary>API numbers that read their data, with a value of the wrong type for each.</summary>
    private static readonly (int Api, string[] WrongData)[] ReadingCalls =
    [
        (Constants.GetConfigs, ["{}", "7", "\"rows\"", "[1]", "[{\"type\":\"x\"}]", "[{\"type\":-1,\"tag1\":\"no date\"}]", "[{\"type\":5,\"dt\":\"later\"}]"]),
        (Constants.GetIAP, ["{}", "null", "[null]", "[[]]", "[{\"qty\":\"many\"}]", "\"list\""]),
        (Constants.SaveUserProfile, ["[]", "null", "3", "\"me\"", "{\"stars\":\"rich\"}"]),
        (Constants.GetUserProfile, ["{}", "5", "[7]"]),
        (Constants.GetFrndsProfile, ["{}", "true"]),
        (Constants.GetLeaderBoard, ["{}", "[\"a\"]", "[{\"rank\":\"first\"}]"]),
        (Constants.GetOwnLeaderBoard, ["{}"]),
        (Constants.GetGifts, ["{}", "[{\"updatedAt\":\"yesterday\"}]"]),
        (Constants.GetSysGift, ["null", "{}", "[1]", "\"five\"", "1.5e400"]),
        (Constants.AvailSysGift, ["99999999999"]),
    ];

    private static readonly string[] ManagerPaths = ["configMgr", "IAPMgr", "userProfileMgr", "miscMgr", "giftMgr", "leaderBoardMgr"];

    /// <summary>
    /// One harness serves all the cases, so a reply that upset the client's state would also show
    /// up in the cases after it.
    /// </summary>
    [Fact]
    public async Task Every_malformed_reply_ends_in_exactly_one_callback_and_stores_nothing()
    {
        var random = new Random(Seed);
        await using var backend = BackendHarness.Start();
        // ToList runs the generator once, before anything is sent. A lazy sequence would draw new
        // cases each time it was read and could not be indexed.
        var cases = Enumerable.Range(0, Replies).Select(_ => Generate(random)).ToList();

        var statuses = new HashSet<int>();
        for (var i = 0; i < cases.Count; i++)
        {
            var (api, path, reply, description) = cases[i];
            // The reply has to be queued before the request goes out, since the server answers
            // from this queue.
            backend.Server.Enqueue(reply);
            var (request, seen) = backend.Send(api, path, "Fuzz", "{}");
            await backend.FinishAsync(request);

            Assert.True(seen.Count == 1, $"case {i} ({description}): {seen.Count} callbacks");
            // Both numbers mean failure here: 100 also accompanies a reply that was refused, so
            // the success flag checked below is what tells the two apart.
            Assert.True(seen[0].Status is 100 or -100, $"case {i} ({description}): status {seen[0].Status}");
            statuses.Add(seen[0].Status);
            Assert.False(seen[0].ServerReportedSuccess, $"case {i} ({description}) counted as success");
            // The count covers all cases so far, and the loop stops at the first failure, so the
            // case named in the message is the one that stored something.
            Assert.True(backend.Store.Calls.Count == 0, $"case {i} ({description}) stored {string.Join(",", backend.Store.Calls)}");
            Assert.True(backend.Hooks.Calls.Count == 0, $"case {i} ({description}) applied {string.Join(",", backend.Hooks.Calls)}");
            Assert.True(backend.Prefs.Values.Count == 0, $"case {i} ({description}) wrote preferences");
        }
        // One received request per case shows that no call failed before reaching the server and
        // none was repeated.
        Assert.Equal(Replies, backend.Server.Received.Count);
        Assert.True(statuses.Contains(100) && statuses.Contains(-100), "the replies should reach both failure paths");
    }

    private static (int Api, string Path, FakeReply Reply, string Description) Generate(Random random)
    {
        // This draw is made for every case, even for the kind that then takes its call from
        // ReadingCalls instead.
        var storing = StoringCalls[random.Next(StoringCalls.Length)];
        var full = Envelope(storing.Data);
        switch (random.Next(8))
        {
            case 0:
            {
                // Next excludes its upper bound, so at least the closing brace is lost. A cut of 0
                // gives an empty body.
                var cut = random.Next(full.Length);
                return (storing.Api, storing.Path, FakeReply.Body(full[..cut]), $"{storing.Api} envelope cut to {cut} characters");
            }
            case 1:
            {
                var sent = random.Next(full.Length);
                // The full length is announced but fewer bytes follow. The envelope is plain
                // ASCII, so its character count equals its byte count.
                return (storing.Api, storing.Path, FakeReply.Truncated(full[..sent], full.Length),
                    $"{storing.Api} connection closed after {sent} of {full.Length} bytes");
            }
            case 2:
            {
                var bytes = new byte[random.Next(1, 300)];
                random.NextBytes(bytes);
                return (storing.Api, storing.Path, FakeReply.Garbage(bytes), $"{storing.Api} {bytes.Length} random bytes instead of HTTP");
            }
            case 3:
            {
                // Noise contains no letters or digits, so it cannot spell a status of 100 and pass
                // as a success.
                var noise = Noise(random, random.Next(1, 200));
                return (storing.Api, storing.Path, FakeReply.Body(noise), $"{storing.Api} noise body '{noise}'");
            }
            case 4:
            {
                var (api, wrong) = ReadingCalls[random.Next(ReadingCalls.Length)];
                var data = wrong[random.Next(wrong.Length)];
                // The envelope itself is good and reports 100, so only the data can cause the
                // failure. The path is drawn separately because the expected outcome depends on
                // the API number alone.
                return (api, ManagerPaths[random.Next(ManagerPaths.Length)], FakeReply.Body(Envelope(data)), $"{api} data {data}");
            }
            case 5:
            {
                // The data stays well formed, so the only fault is a status that is not a number.
                // Even 100 wrapped in a list must not count as success.
                var status = random.Next(4) switch { 0 => "\"yes\"", 1 => "{}", 2 => "null", _ => "[100]" };
                var body = $"{{\"status\":{status},\"data\":{storing.Data}}}";
                return (storing.Api, storing.Path, FakeReply.Body(body), $"{storing.Api} status {status}");
            }
            case 6:
            {
                var code = new[] { 400, 404, 500, 502, 503 }[random.Next(5)];
                // The body would be accepted with a normal HTTP status, so the error code alone
                // must stop it from being stored.
                return (storing.Api, storing.Path, FakeReply.Body(full, code), $"{storing.Api} HTTP {code} with a good envelope");
            }
            default:
            {
                var structural = StructuralPositions(full);
                var at = structural[random.Next(structural.Count)];
                // Swapping one structural character makes the text invalid JSON. With position 9,
                // for example, {"status":100 becomes {"status"#100.
                var mangled = full[..at] + "#@!<>"[random.Next(5)] + full[(at + 1)..];
                var refused = Envelope(storing.Data, status: random.Next(2) == 0 ? 200 : -100);
                // Half of these replies are valid JSON with a refusing status, the other half are
                // mangled. The draws for both are made whichever is picked.
                var pick = random.Next(2) == 0 ? refused : mangled;
                var reply = FakeReply.Body(pick);
                return (storing.Api, storing.Path, reply, $"{storing.Api} body '{pick}'");
            }
        }
    }

    /// <summary>
    /// Both arguments go in as raw JSON, so a text needs its own quotes: Envelope("null", -100)
    /// ends in "data":null, without quotes. The http_status member stays 200 whatever HTTP code the
    /// reply is sent with.
    /// </summary>
    private static string Envelope(string data, int status = 100) =>
        $"{{\"status\":{status},\"statusMsg\":\"ok\",\"errorCode\":0,\"errorMsg\":\"\",\"http_status\":200,\"data\":{data}}}";

    /// <summary>Where the braces, brackets, colons and commas of the JSON text are (outside strings).</summary>
    private static List<int> StructuralPositions(string json)
    {
        var positions = new List<int>();
        var inString = false;
        for (var i = 0; i < json.Length; i++)
        {
            var c = json[i];
            // A quote opens or closes a string unless a backslash stands before it. Keeping track
            // matters because dates such as 03:04:05 hold colons inside strings, and replacing one
            // of those would leave the JSON valid.
            if (c == '"' && (i == 0 || json[i - 1] != '\\'))
                inString = !inString;
            else if (!inString && "{}[]:,".Contains(c))
                positions.Add(i);
        }
        return positions;
    }

    /// <summary>Characters that break JSON wherever they land: never white space, never a lone value.</summary>
    private static string Noise(Random random, int length)
    {
        const string alphabet = "{[}]\":,\\#@!<>?;'`~|^&*";
        var text = new StringBuilder(length);
        for (var i = 0; i < length; i++)
            text.Append(alphabet[random.Next(alphabet.Length)]);
        return text.ToString();
    }
}

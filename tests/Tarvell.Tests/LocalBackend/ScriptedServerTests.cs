/*
 * Exercises FakeBackend over real loopback connections, checking the exact bytes it sends and the
 * requests it remembers. One test reads raw TCP through RawExchange, because an HTTP client would
 * reject a reply that is not HTTP. The other sends ordinary posts and inspects the server's record
 * afterwards.
 */
using System.Net.Sockets;
using System.Text;

namespace Tarvell.Tests.LocalBackend;

/// <summary>The scripted server the backend tests share: what goes on the wire, and what it remembers.</summary>
public sealed class ScriptedServerTests
{
    /// <summary>
    /// The copy ends when the server closes the connection, so the returned bytes are the whole
    /// reply. A server that kept the socket open would end in a TimeoutException after ten seconds.
    /// </summary>
    private static async Task<byte[]> RawExchange(FakeBackend server)
    {
        using var socket = new TcpClient();
        await socket.ConnectAsync("127.0.0.1", server.Port);
        var stream = socket.GetStream();
        await stream.WriteAsync("POST /api/miscMgr HTTP/1.1\r\nHost: x\r\nContent-Length: 3\r\n\r\na=1"u8.ToArray());
        var received = new MemoryStream();
        await stream.CopyToAsync(received).WaitAsync(TimeSpan.FromSeconds(10));
        return received.ToArray();
    }

    [Fact]
    public async Task A_reply_that_is_not_http_reaches_the_client_byte_for_byte_and_nothing_else_follows()
    {
        await using var server = new FakeBackend();
        var garbage = Encoding.ASCII.GetBytes("SSH-2.0-OpenSSH\r\n\r\n");
        server.Enqueue(FakeReply.Garbage(garbage));
        server.Enqueue(FakeReply.Truncated("{\"status\":100}", 200));

        Assert.Equal(garbage, await RawExchange(server));
        var cut = Encoding.ASCII.GetString(await RawExchange(server));
        Assert.Contains("Content-Length: 200\r\n", cut);
        Assert.EndsWith("\r\n\r\n{\"status\":100}", cut);
    }

    [Fact]
    public async Task The_record_keeps_the_latest_requests_and_counts_every_one()
    {
        await using var server = new FakeBackend();
        using var http = new HttpClient();
        const int sent = 530;

        for (var i = 0; i < sent; i++)
            await http.PostAsync(server.BaseUrl + "miscMgr", new StringContent("n=" + i));

        // The bound below demands that old requests were dropped. If 500 were kept, the first
        // would be n=30 and the last n=529.
        await server.WaitForRequestsAsync(sent, TimeSpan.FromSeconds(5));
        var kept = server.Received;
        Assert.InRange(kept.Count, 100, sent - 1);
        Assert.Equal("n=" + (sent - 1), kept[^1].BodyText);
        Assert.Equal("n=" + (sent - kept.Count), kept[0].BodyText);
    }
}

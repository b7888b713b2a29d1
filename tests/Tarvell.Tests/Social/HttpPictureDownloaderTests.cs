/*
 * Checks which addresses the picture downloader accepts, when it builds its client, and what it
 * does once disposed, against a local fake server. The tests go through Download, which starts Get
 * and then runs the main thread's queue itself until the callback has come. Without that pumping
 * no answer would arrive, because the downloader hands its result to the queue.
 */
using Tarvell.Engine.Core;
using Tarvell.Social;

namespace Tarvell.Tests.Social;

public sealed class HttpPictureDownloaderTests
{
    /// <summary>
    /// Only compared byte for byte; no test here decodes it as a picture.
    /// </summary>
    private static readonly byte[] Picture = [0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3];

    /// <summary>
    /// Refused are plain http to another host, a scheme other than http even on the local machine,
    /// and text that is no address. The callback still comes, with null.
    /// </summary>
    [Theory]
    [InlineData("http://example.com/face.png")]
    [InlineData("ftp://127.0.0.1/face.png")]
    [InlineData("not an address")]
    public async Task A_refused_address_gets_no_body_and_builds_no_client(string url)
    {
        var mainThread = new MainThreadQueue();
        using var downloader = new HttpPictureDownloader(mainThread);

        var body = await Download(downloader, mainThread, url);

        Assert.Null(body);
        Assert.False(downloader.ClientBuilt);
    }

    [Fact]
    public async Task The_first_download_builds_the_client_and_brings_the_body()
    {
        await using var server = new FakeBackend();
        server.DefaultReply = FakeReply.Bytes(Picture, "image/png");
        var mainThread = new MainThreadQueue();
        using var downloader = new HttpPictureDownloader(mainThread);
        // Constructing the downloader alone builds no client; the first accepted download does.
        Assert.False(downloader.ClientBuilt);

        var first = await Download(downloader, mainThread, server.RootUrl + "a.png");
        var second = await Download(downloader, mainThread, server.RootUrl + "b.png");

        Assert.Equal(Picture, first);
        Assert.Equal(Picture, second);
        Assert.True(downloader.ClientBuilt);
        Assert.Equal(2, server.Received.Count);
    }

    [Fact]
    public async Task After_disposal_a_download_gets_no_body_whether_or_not_a_client_was_built()
    {
        await using var server = new FakeBackend();
        server.DefaultReply = FakeReply.Bytes(Picture, "image/png");
        var mainThread = new MainThreadQueue();
        // Disposal is tried in both states, because only one of the two has a client to let go.
        var unused = new HttpPictureDownloader(mainThread);
        var used = new HttpPictureDownloader(mainThread);
        Assert.Equal(Picture, await Download(used, mainThread, server.RootUrl + "a.png"));

        unused.Dispose();
        used.Dispose();

        Assert.Null(await Download(unused, mainThread, server.RootUrl + "b.png"));
        Assert.Null(await Download(used, mainThread, server.RootUrl + "c.png"));
        Assert.False(unused.ClientBuilt);
        // Only a.png, fetched before disposal, reached the server; b.png and c.png were never
        // sent.
        Assert.Single(server.Received);
    }

    /// <summary>The body handed back, which must come on the main thread's queue.</summary>
    private static async Task<byte[]?> Download(HttpPictureDownloader downloader, MainThreadQueue mainThread, string url)
    {
        // "pumping" is true only while the queue runs, so a callback made straight from Get would
        // leave onMainThread false.
        bool answered = false, pumping = false, onMainThread = false;
        byte[]? body = null;
        downloader.Get(url, b =>
        {
            answered = true;
            onMainThread = pumping;
            body = b;
        });
        // Pumps until the answer is there, waiting 5 ms between rounds, and gives up after 10 s so
        // that a lost callback fails the test instead of hanging it.
        for (var deadline = DateTime.UtcNow.AddSeconds(10); !answered && DateTime.UtcNow < deadline;)
        {
            pumping = true;
            mainThread.RunPending();
            pumping = false;
            if (!answered)
                await Task.Delay(5);
        }
        Assert.True(answered, "no answer within 10 s");
        Assert.True(onMainThread);
        return body;
    }
}

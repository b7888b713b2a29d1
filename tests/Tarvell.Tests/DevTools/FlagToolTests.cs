/*
 * Tests the flag downloader over real HTTP against a small server on the loopback address. A test
 * first registers an answer per country code, then runs the tool, which requests the flags and
 * writes one PNG per good answer into a temporary folder. Results are read from that folder and
 * from the log and error queues. Downloads overlap, so their finishing order is not fixed and the
 * tests sort names and errors before comparing.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Tarvell.Engine.Core;
using Tarvell.Engine.Rendering;
using Tarvell.FlagTool;

namespace Tarvell.Tests.DevTools;

/// <summary>A flag service on 127.0.0.1: a PNG, an HTML page or a dropped connection per path, every request recorded.</summary>
internal sealed class FlagServer : IDisposable
{
    private readonly HttpListener _listener = new();
    /// <summary>
    /// Keyed by the exact request path; registering a code again replaces its answer, which the
    /// overwrite test relies on.
    /// </summary>
    private readonly Dictionary<string, Func<HttpListenerResponse, Task>> _answers = new(StringComparer.Ordinal);
    private readonly Task _loop;

    public FlagServer()
    {
        var port = FreePort();
        BaseUrl = $"http://127.0.0.1:{port}/flags/";
        // HttpListener accepts only prefixes that end in a slash.
        _listener.Prefixes.Add(BaseUrl);
        _listener.Start();
        // The listener must be started first: Serve loops while it is listening and would
        // otherwise end at once.
        _loop = Task.Run(Serve);
    }

    public string BaseUrl { get; }
    public ConcurrentQueue<string> Requested { get; } = new();

    public void Png(string code, byte[] png) => _answers["/flags/" + code + "/flat/64.png"] = r => Send(r, 200, "image/png", png);

    public void Page(string code, int status = 200) =>
        _answers["/flags/" + code + "/flat/64.png"] = r => Send(r, status, "text/html", Encoding.UTF8.GetBytes("<html><body>No such flag</body></html>"));

    /// <summary>The answer waits for <paramref name="gate"/>; <paramref name="arrived"/> runs as the request comes in.</summary>
    public void Hold(string code, byte[] png, Action arrived, Task gate) =>
        _answers["/flags/" + code + "/flat/64.png"] = async r =>
        {
            // Signals before waiting, so a test can count requests that have arrived but are still
            // unanswered.
            arrived();
            await gate;
            await Send(r, 200, "image/png", png);
        };

    /// <summary>The connection breaks in the middle of the picture.</summary>
    public void Drop(string code) => _answers["/flags/" + code + "/flat/64.png"] = async r =>
    {
        r.StatusCode = 200;
        r.ContentType = "image/png";
        // Promises 5000 bytes but sends 16. The flush pushes status and headers out before the
        // abort, so the client sees a good answer that fails while the body is read.
        r.ContentLength64 = 5000;
        await r.OutputStream.WriteAsync(new byte[16]);
        await r.OutputStream.FlushAsync();
        r.Abort();
    };

    private async Task Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            // Stopping the listener makes the pending wait throw; this is the normal way out of
            // the loop.
            try { context = await _listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            var path = context.Request.Url!.AbsolutePath;
            Requested.Enqueue(path);
            // The answer is deliberately not awaited. With a held answer, awaiting would keep the
            // loop from accepting the next request, and the test that holds 20 requests would
            // never see more than one.
            _ = _answers.TryGetValue(path, out var answer) ? answer(context.Response) : Send(context.Response, 404, "text/html", Encoding.UTF8.GetBytes("not found"));
        }
    }

    private static async Task Send(HttpListenerResponse response, int status, string type, byte[] body)
    {
        response.StatusCode = status;
        response.ContentType = type;
        // The length has to be set before the first write, which sends the headers.
        response.ContentLength64 = body.Length;
        await response.OutputStream.WriteAsync(body);
        response.Close();
    }

    private static int FreePort()
    {
        // Port 0 lets the system pick an unused port; the probe is stopped so that the listener
        // can bind to it.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose()
    {
        // Stopping comes before the wait, since it is what releases the loop from its pending
        // request.
        _listener.Stop();
        _listener.Close();
        _loop.Wait(TimeSpan.FromSeconds(5));
    }
}

public sealed class FlagToolTests : IDisposable
{
    private readonly FlagServer _server = new();
    /// <summary>
    /// Only the path is made here. The folder and its unique parent are left for the tool to
    /// create, and Dispose deletes the parent.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tarvell-flags-" + Guid.NewGuid().ToString("N"), "Flags");
    /// <summary>
    /// Concurrent queues, because parallel downloads may report from different threads.
    /// </summary>
    private readonly ConcurrentQueue<string> _log = new();
    private readonly ConcurrentQueue<string> _errors = new();
    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(10) };

    public void Dispose()
    {
        _http.Dispose();
        _server.Dispose();
        // Tests that write nothing leave no folder; the resulting DirectoryNotFoundException is an
        // IOException and is swallowed here.
        try { Directory.Delete(Path.GetDirectoryName(_folder)!, recursive: true); } catch (IOException) { }
    }

    private static byte[] Flag(Colour colour) => RaylibPictureCodec.Instance.EncodePng(RgbaPicture.Solid(64, 48, colour))!;

    private FlagDownloader Tool() =>
        new(_http, _server.BaseUrl, _folder, RaylibPictureCodec.Instance, _log.Enqueue, _errors.Enqueue);

    private Task Run(params string[] codes) => Tool().getAllFlags(codes);

    [Fact]
    public void The_tool_reports_both_country_tables_at_249()
    {
        Tool().LogTableSizes();

        Assert.Equal(["nameCountrylist.Length: 249", "nameCountrylist.Length: 249"], _log);
    }

    [Fact]
    public async Task A_missing_folder_is_made_and_each_flag_is_written_as_a_png_of_the_picture()
    {
        _server.Png("AF", Flag(Colour.FromBytes(200, 30, 30)));
        _server.Png("AX", Flag(Colour.FromBytes(30, 30, 200)));
        Assert.False(Directory.Exists(_folder));

        await Run("AF", "AX");

        Assert.Empty(_errors);
        // Decodes the file instead of comparing bytes, so the tool may encode the PNG anew as long
        // as size and colour survive.
        var written = RaylibPictureCodec.Instance.Decode(File.ReadAllBytes(Path.Combine(_folder, "AF.png")))!;
        Assert.Equal((64, 48), (written.Width, written.Height));
        Assert.Equal((200, 30, 30), (written.Pixels[0], written.Pixels[1], written.Pixels[2]));
        Assert.True(File.Exists(Path.Combine(_folder, "AX.png")));
        Assert.Equal(["AF.png", "AX.png"], Directory.GetFiles(_folder).Select(Path.GetFileName).Order());
    }

    [Fact]
    public async Task A_page_instead_of_a_picture_is_logged_with_the_code_and_its_position_and_writes_nothing()
    {
        _server.Png("AF", Flag(Colour.FromBytes(200, 30, 30)));
        _server.Page("AX", status: 404);
        _server.Page("AL");

        await Run("AF", "AX", "AL");

        // An HTML body counts as no flag under status 404 and under 200 alike. The number is the
        // zero-based place in the requested list, so AL, asked for third, is 2.
        Assert.Equal(["No flag for index:AL,2", "No flag for index:AX,1"], _errors.Order());
        Assert.Equal(["AF.png"], Directory.GetFiles(_folder).Select(Path.GetFileName));
    }

    [Fact]
    public async Task A_broken_connection_is_logged_and_the_other_flags_go_on()
    {
        _server.Png("AF", Flag(Colour.FromBytes(200, 30, 30)));
        _server.Drop("AX");
        _server.Png("AL", Flag(Colour.FromBytes(30, 200, 30)));

        await Run("AF", "AX", "AL");

        var error = Assert.Single(_errors);
        // Only the start is compared, as the rest is the wording of the network error.
        Assert.StartsWith("Error index:AX,1, 64.png: Error: ", error);
        Assert.Equal(["AF.png", "AL.png"], Directory.GetFiles(_folder).Select(Path.GetFileName).Order());
    }

    [Fact]
    public async Task A_refused_connection_is_logged_for_every_flag()
    {
        using var tool = new HttpClient();
        // Aims at a port where nothing is expected to listen, so the connection is refused before
        // any answer.
        var closedPort = new FlagDownloader(tool, "http://127.0.0.1:1/flags", _folder, RaylibPictureCodec.Instance, _log.Enqueue, _errors.Enqueue);

        await closedPort.getAllFlags(["AF", "AX"]);

        Assert.Equal(2, _errors.Count);
        Assert.All(_errors, e => Assert.Matches("^Error index:A[FX],[01], 64.png: Error: ", e));
        // GetFiles throws on a missing folder, so this also proves that the folder is made when
        // every download fails.
        Assert.Empty(Directory.GetFiles(_folder));
    }

    [Fact]
    public async Task A_second_run_overwrites_every_flag_of_the_first()
    {
        _server.Png("AF", Flag(Colour.FromBytes(200, 30, 30)));
        await Run("AF");
        _server.Png("AF", Flag(Colour.FromBytes(10, 220, 10)));

        await Run("AF");

        var written = RaylibPictureCodec.Instance.Decode(File.ReadAllBytes(Path.Combine(_folder, "AF.png")))!;
        Assert.Equal((10, 220, 10), (written.Pixels[0], written.Pixels[1], written.Pixels[2]));
        Assert.Equal(["AF.png"], Directory.GetFiles(_folder).Select(Path.GetFileName));
    }

    [Fact]
    public async Task Every_request_is_out_before_the_first_answer_comes_back()
    {
        var codes = FlagDownloader.Codes.Take(20).ToArray();
        var gate = new TaskCompletionSource();
        // Raised from several server threads, hence Interlocked for the write and Volatile for the
        // reads.
        var held = 0;
        foreach (var code in codes)
            _server.Hold(code, Flag(Colour.FromBytes(1, 2, 3)), () => Interlocked.Increment(ref held), gate.Task);

        var run = Run(codes);
        // A tool that downloaded one flag after another would stop at one held request, since the
        // gate is still shut; the deadline then ends the wait and the count fails as 1 against 20.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (Volatile.Read(ref held) < codes.Length && DateTime.UtcNow < deadline)
            await Task.Delay(20);
        Assert.Equal(codes.Length, Volatile.Read(ref held));
        // Opened only after the count is checked; from here the held answers go out and the run
        // can finish.
        gate.SetResult();
        await run;

        Assert.Equal(codes.Length, Directory.GetFiles(_folder).Length);
    }

    [Fact]
    public void The_flag_address_is_the_base_then_the_code_then_the_64_pixel_flat_picture()
    {
        using var http = new HttpClient();
        var withSlash = new FlagDownloader(http, "https://flags.example/v1/", _folder, RaylibPictureCodec.Instance, _ => { }, _ => { });
        var withoutSlash = new FlagDownloader(http, "https://flags.example/v1", _folder, RaylibPictureCodec.Instance, _ => { }, _ => { });

        // Both constructors must give the same address, so a missing final slash is added and a
        // present one is not doubled.
        Assert.Equal("https://flags.example/v1/GB/flat/64.png", withSlash.FlagAddress("GB"));
        Assert.Equal("https://flags.example/v1/GB/flat/64.png", withoutSlash.FlagAddress("GB"));
        Assert.Equal(Path.Combine(_folder, "GB.png"), withSlash.FlagFile("GB"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("--base http://flags.example/")]
    [InlineData("--base ftp://flags.example/")]
    [InlineData("--out Flags")]
    [InlineData("--base")]
    public async Task The_tool_refuses_a_missing_or_unsafe_service_address(string args)
    {
        // Splitting with empty entries removed turns the empty case into no arguments at all. The
        // cases cover no address, an option without its value and the http and ftp schemes; each
        // must end with exit code 2.
        Assert.Equal(2, await Tarvell.FlagTool.Program.Main(args.Split(' ', StringSplitOptions.RemoveEmptyEntries)));
    }
}

/*
 * Runs the backend tool as a separate dotnet process for tests that need real start, stop and
 * console behaviour. The constructor starts it and blocks until the ready file gives the port, so
 * RootUrl and RawStatus work as soon as the object exists. Output collects both console streams,
 * and Terminate ends the process and returns its exit code. Dispose calls Terminate too, then
 * removes the folder that holds the ready file and the log.
 */
using System.Diagnostics;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Text;
using Newtonsoft.Json.Linq;

namespace Tarvell.Tests.LocalBackend;

/// <summary>The local backend tool as CI runs it: its own process, on a port it picks, announced by its ready file.</summary>
public sealed class RunningTool : IDisposable
{
    private readonly Process _process;
    /// <summary>
    /// Both stream handlers append from background threads while tests read, so every access takes
    /// the lock.
    /// </summary>
    private readonly StringBuilder _output = new();

    public RunningTool()
    {
        // A fresh name for each instance keeps tools that run side by side from sharing a ready
        // file or log.
        Folder = Path.Combine(Path.GetTempPath(), "tarvell-tool-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        var ready = Path.Combine(Folder, "ready");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Port 0 lets the system choose a free port. LogFile is built from Folder, so Folder has
        // to be set before this.
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "Tarvell.LocalBackend.dll"), "--port", "0", "--ready-file", ready, "--log", LogFile })
            start.ArgumentList.Add(arg);
        _process = Process.Start(start)!;
        _process.OutputDataReceived += (_, e) => { lock (_output) _output.AppendLine(e.Data); };
        _process.ErrorDataReceived += (_, e) => { lock (_output) _output.AppendLine(e.Data); };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!File.Exists(ready))
        {
            // A tool that exits early ends the wait at once; the message carries its output so
            // far.
            if (DateTime.UtcNow > deadline || _process.HasExited) throw new TimeoutException("the tool did not start: " + Output);
            Thread.Sleep(20);
        }
        Port = (int)JObject.Parse(File.ReadAllText(ready))["port"]!;
    }

    public string Folder { get; }
    public string LogFile => Path.Combine(Folder, "backend.log");
    public int Port { get; }
    public string RootUrl => $"http://127.0.0.1:{Port}/";

    public string Output
    {
        get { lock (_output) return _output.ToString(); }
    }

    /// <summary>Sends <paramref name="request"/> as raw bytes, reading meanwhile; the status of the reply, or 0 when none came.</summary>
    public async Task<int> RawStatus(byte[] request, TimeSpan? pause = null)
    {
        using var socket = new TcpClient();
        await socket.ConnectAsync("127.0.0.1", Port);
        var stream = socket.GetStream();
        // Reading starts before writing, so an answer sent in the middle of a large request is
        // received and neither side stalls on a full buffer.
        var reading = ReadAllAsync(stream);
        try
        {
            if (pause is { } drip)
            {
                // One byte at a time, slower than any client that means to finish.
                foreach (var b in request)
                {
                    await stream.WriteAsync(new[] { b });
                    // Once the server has closed its side, further bytes would be pointless.
                    if (reading.IsCompleted) break;
                    await Task.Delay(drip);
                }
            }
            else
                await stream.WriteAsync(request);
        }
        catch (IOException)
        {
            // The server stopped listening before the request was out: its answer may still be there.
        }
        var reply = Encoding.ASCII.GetString(await reading);
        // "HTTP/1.1 " is nine characters long, so the code sits at positions 9 to 11: "HTTP/1.1
        // 408 ..." gives 408.
        return reply.StartsWith("HTTP/1.1 ", StringComparison.Ordinal) && int.TryParse(reply.AsSpan(9, 3), out var status) ? status : 0;
    }

    private static async Task<byte[]> ReadAllAsync(NetworkStream stream)
    {
        var received = new MemoryStream();
        var buffer = new byte[8192];
        // One limit of 20 seconds covers the whole reading. When it runs out or the connection
        // breaks, the bytes received so far are still returned.
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        try
        {
            int n;
            while ((n = await stream.ReadAsync(buffer, limit.Token)) > 0)
                received.Write(buffer, 0, n);
        }
        catch (Exception e) when (e is IOException or OperationCanceledException)
        {
        }
        return received.ToArray();
    }

    /// <summary>Sends SIGTERM and waits for the tool to end; its exit status.</summary>
    public int Terminate()
    {
        // Skipping an ended process lets a test call this and Dispose call it again, with the same
        // exit code.
        if (!_process.HasExited)
        {
            _ = kill(_process.Id, Sigterm);
            if (!_process.WaitForExit(15_000)) _process.Kill();
        }
        // The overload without a timeout also waits for the redirected streams to end, so Output
        // is complete afterwards.
        _process.WaitForExit();
        return _process.ExitCode;
    }

    public void Dispose()
    {
        // The process has to be gone before its folder is deleted. A failed delete with an
        // IOException only leaves the folder behind.
        Terminate();
        _process.Dispose();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }

    private const int Sigterm = 15;

    /// <summary>
    /// Binds to the C library of Unix systems, so Terminate on a running tool needs such a
    /// platform.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}

/*
 * Loads a world from the fixture, serves it through the standard routes and runs until SIGTERM or
 * SIGINT. Main builds the server before it writes the settings and ready files, because both carry
 * the server's own addresses. It then waits on a task that the signal handlers complete, deletes
 * the ready file and lets the using variables shut down. Exit code 2 means bad arguments, 0 a stop
 * by signal.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Tarvell.LocalBackend.Routed;
using Tarvell.LocalBackend.Server;

namespace Tarvell.LocalBackend;

/// <summary>
/// The backend of development and CI runs, on 127.0.0.1 only, answering from the fixture's world.
/// Usage: Tarvell.LocalBackend [--port N] [--ready-file PATH] [--log PATH] [--fixture PATH] [--settings-out PATH]
/// </summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        Options options;
        try
        {
            options = Options.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine("local-backend: " + e.Message);
            Console.Error.WriteLine("usage: Tarvell.LocalBackend [--port N] [--ready-file PATH] [--log PATH] [--fixture PATH] [--settings-out PATH]");
            return 2;
        }

        // Declared before the server because using variables are disposed in reverse order: the
        // server goes first, while the log is still open.
        using var log = options.LogFile is null ? null : new StreamWriter(options.LogFile, append: true) { AutoFlush = true };
        var logLock = new object();
        // StreamWriter is not thread-safe, so the lock keeps concurrent lines whole; without --log
        // the line is dropped.
        void Log(string line)
        {
            lock (logLock) log?.WriteLine(line);
        }

        var world = World.Load(options.Fixture);
        await using var server = new LocalBackendServer(RoutedBackend.Standard(world, Log), options.Port);
        if (options.SettingsOut is { } settingsFile)
            WriteAtomically(settingsFile, GameSettingsFile.For(server, world).ToString(Formatting.Indented));
        // Comes after the settings file, so a process that waits for this one finds the settings
        // already written.
        if (options.ReadyFile is { } readyFile)
            WriteAtomically(readyFile, new JObject
            {
                ["pid"] = Environment.ProcessId,
                ["port"] = server.Port,
                ["api"] = server.BaseUrl,
                ["root"] = server.RootUrl,
            }.ToString(Formatting.None));
        Console.WriteLine("local-backend: listening on " + server.RootUrl + " (" + world.Players.Count.ToString(CultureInfo.InvariantCulture) + " players)");

        var stopped = new TaskCompletionSource();
        // Cancel suppresses the signal's default termination, so the code after the await still
        // runs. TrySetResult makes a second signal harmless where SetResult would throw.
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context => { context.Cancel = true; stopped.TrySetResult(); });
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, context => { context.Cancel = true; stopped.TrySetResult(); });
        await stopped.Task;
        if (options.ReadyFile is { } ready) File.Delete(ready);
        Console.WriteLine("local-backend: stopped");
        return 0;
    }

    /// <summary>A file that appears whole: whoever waits for it never reads half of it.</summary>
    private static void WriteAtomically(string path, string text)
    {
        // The temporary file sits beside its target, so the move is a rename within one directory,
        // not a copy.
        var temporary = path + ".tmp";
        File.WriteAllText(temporary, text);
        File.Move(temporary, path, overwrite: true);
    }

    private sealed record Options(int Port, string? ReadyFile, string? LogFile, string? Fixture, string? SettingsOut)
    {
        public static Options Parse(string[] args)
        {
            var options = new Options(0, null, null, null, null);
            for (var i = 0; i < args.Length; i++)
            {
                // Advances the loop's own i, so the value is not read again as an option. With
                // "--port 8080", i goes from 0 to 1 here and the loop continues at 2. On a missing
                // value i has not moved, so the message names the option.
                string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException(args[i] + " needs a value");
                options = args[i] switch
                {
                    "--port" => options with { Port = int.TryParse(Value(), out var port) && port is >= 0 and <= 65535 ? port : throw new ArgumentException("--port takes 0 to 65535") },
                    "--ready-file" => options with { ReadyFile = Value() },
                    "--log" => options with { LogFile = Value() },
                    "--fixture" => options with { Fixture = Value() },
                    "--settings-out" => options with { SettingsOut = Value() },
                    _ => throw new ArgumentException("unknown option " + args[i]),
                };
            }
            return options;
        }
    }
}

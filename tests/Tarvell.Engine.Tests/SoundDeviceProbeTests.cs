using System.Diagnostics;
using System.Runtime.CompilerServices;
using Tarvell.Engine.Rendering;

namespace Tarvell.Engine.Tests;

public class SoundDeviceProbeTests
{
    private const string ChildVariable = "TARVELL_SOUND_PROBE_CHILD";

#pragma warning disable CA2255 // Deliberate: the test assembly doubles as the child program.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RunWhenChild()
    {
        if (Environment.GetEnvironmentVariable(ChildVariable) is not { } shown)
            return;
        RaylibSoundOutput.Open(line => Console.Error.WriteLine(line), libraryErrors: shown == "shown");
        Environment.Exit(0);
    }

    private static async Task<string> Probe(bool shown)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(SoundDeviceProbeTests).Assembly.Location);
        start.Environment[ChildVariable] = shown ? "shown" : "quiet";
        // No sound server to fall back on: the device search goes through ALSA, as on a machine without one.
        start.Environment["PULSE_SERVER"] = "unix:/nonexistent";
        start.Environment["ALSA_CONFIG_PATH"] = Path.Combine(Path.GetTempPath(), "tarvell-no-alsa-" + Guid.NewGuid().ToString("N"));
        start.Environment.Remove(RaylibSoundOutput.DisableVariable);
        using var child = Process.Start(start)!;
        var errors = child.StandardError.ReadToEndAsync();
        var output = child.StandardOutput.ReadToEndAsync();
        await child.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
        Assert.Equal(0, child.ExitCode);
        return await errors + await output;
    }

    [Fact]
    public async Task Looking_for_a_device_prints_the_games_own_line_and_none_of_the_sound_librarys()
    {
        var quiet = await Probe(shown: false);
        var shown = await Probe(shown: true);

        Assert.DoesNotContain("ALSA lib", quiet);
        Assert.Contains("audio: ", quiet);
        Assert.Contains("ALSA lib", shown);
    }
}

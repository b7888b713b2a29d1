/*
 * Checks that opening the sound output keeps the sound library's own messages off the console
 * unless they are asked for. Probe starts this test assembly as a child process with a variable
 * set, and RunWhenChild sees it there, opens the output and exits. A separate process lets the
 * test capture all that is printed, native library output included.
 */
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
        // In an ordinary test run the variable is absent, and the initializer must return without
        // touching sound.
        if (Environment.GetEnvironmentVariable(ChildVariable) is not { } shown)
            return;
        RaylibSoundOutput.Open(line => Console.Error.WriteLine(line), libraryErrors: shown == "shown");
        Environment.Exit(0);
    }

    private static async Task<string> Probe(bool shown)
    {
        var (exitCode, printed) = await TestAssemblyChild.Run(new Dictionary<string, string?>
        {
            [ChildVariable] = shown ? "shown" : "quiet",
            // No sound server and no ALSA configuration: the device search fails in ALSA, as on a machine with no sound card.
            ["PULSE_SERVER"] = "unix:/nonexistent",
            ["ALSA_CONFIG_PATH"] = Path.Combine(Path.GetTempPath(), "tarvell-no-alsa-" + Guid.NewGuid().ToString("N")),
            [RaylibSoundOutput.DisableVariable] = null,
        });
        Assert.Equal(0, exitCode);
        return printed;
    }

    [Fact]
    public async Task Looking_for_a_device_prints_the_games_own_line_and_none_of_the_sound_librarys()
    {
        var quiet = await Probe(shown: false);
        var shown = await Probe(shown: true);

        Assert.DoesNotContain("ALSA lib", quiet);
        Assert.Contains("audio: ", quiet);
        // This is the control: it proves that the library does complain in this setup, so its
        // silence in the quiet run means something.
        Assert.Contains("ALSA lib", shown);
    }
}

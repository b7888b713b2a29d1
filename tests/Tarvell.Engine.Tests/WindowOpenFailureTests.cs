/*
 * Checks what happens when raylib cannot open a window, once for real in a child process and once
 * by passing log lines to WindowOpenWatch.Seen. The child is this same assembly with an
 * environment variable set, so the module initializer takes over and ends the process.
 */
using System.Runtime.CompilerServices;
using Raylib_cs;
using Tarvell.Engine.Rendering;

namespace Tarvell.Engine.Tests;

public class WindowOpenFailureTests
{
    private const string ChildVariable = "TARVELL_WINDOW_REFUSED_CHILD";

#pragma warning disable CA2255 // Deliberate: the test assembly doubles as the child program.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RunWhenChild()
    {
        if (Environment.GetEnvironmentVariable(ChildVariable) != "1")
            return;
        // The probe says yes, and the display named is not there: the window library fails inside raylib.
        var window = GameWindow.Open(new Core.Engine(), new WindowOptions(), Console.Error.WriteLine, () => true);
        // Reached only if Open returns. Codes 4 and 5 differ from the expected 1, so they show
        // that the process did not end inside Open.
        Environment.Exit(window is null ? 4 : 5);
    }

    [Fact]
    public async Task A_display_that_refuses_the_window_after_the_probe_ends_the_game_with_status_1_and_the_message()
    {
        // The display number lies between 900 and 989, and Wayland is cleared so that a real
        // session is not used instead.
        var (exitCode, printed) = await TestAssemblyChild.Run(new Dictionary<string, string?>
        {
            [ChildVariable] = "1",
            ["DISPLAY"] = ":" + (900 + Environment.ProcessId % 90),
            ["WAYLAND_DISPLAY"] = null,
        });

        Assert.Equal(1, exitCode);
        Assert.Contains(WindowOpenWatch.NoWindowMessage, printed);
        Assert.DoesNotContain("Segmentation", printed);
    }

    [Theory]
    [InlineData("GLFW: Failed to initialize GLFW", true)]
    [InlineData("GLFW: Failed to initialize Window", true)]
    [InlineData("GLFW: Error: 65550 Description: X11: Failed to open display :97", false)]
    [InlineData("FONT: Failed to load font", false)]
    public void Only_the_window_library_failing_to_start_ends_the_start(string line, bool ends)
    {
        var logged = new List<string>();
        var exits = new List<int>();

        // The exit is passed in as a delegate, so the test records the status and keeps running.
        Assert.Equal(ends, WindowOpenWatch.Seen(TraceLogLevel.Warning, line, logged.Add, exits.Add));

        Assert.Equal(ends ? [1] : [], exits);
        Assert.Equal(ends ? [WindowOpenWatch.NoWindowMessage] : [], logged);
    }
}

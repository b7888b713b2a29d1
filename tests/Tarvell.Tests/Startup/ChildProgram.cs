using System.Diagnostics;

namespace Tarvell.Tests.Startup;

/// <summary>The test assembly run as a child program by a kill test, on the data folder a variable names.</summary>
internal static class ChildProgram
{
    /// <summary>
    /// When <paramref name="folderVariable"/> is set, runs <paramref name="body"/> on its folder and
    /// ends the process: 2 on a fault, else 3, since only the test's kill should end a child. Inside
    /// the test host the variable is unset and this does nothing.
    /// </summary>
    public static void RunIf(string folderVariable, Action<string> body)
    {
        var folder = Environment.GetEnvironmentVariable(folderVariable);
        if (string.IsNullOrEmpty(folder))
            return;
        try
        {
            body(folder);
            Environment.Exit(3);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine(e);
            Environment.Exit(2);
        }
    }

    /// <summary>How a test starts this assembly as a child on <paramref name="folder"/>, its output and errors read by the test.</summary>
    public static ProcessStartInfo Start(string folderVariable, string folder)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(ChildProgram).Assembly.Location);
        start.Environment[folderVariable] = folder;
        return start;
    }

    /// <summary>A line the test reads at once.</summary>
    public static void Say(string line)
    {
        Console.Out.WriteLine(line);
        Console.Out.Flush();
    }
}

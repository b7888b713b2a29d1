using System.Diagnostics;

namespace Tarvell.Engine.Tests;

/// <summary>This test assembly run as a child program (its module initializers read the variables set here).</summary>
internal static class TestAssemblyChild
{
    /// <summary>Runs the child with <paramref name="environment"/> (null removes a variable); its exit code and all it printed.</summary>
    public static async Task<(int ExitCode, string Printed)> Run(IReadOnlyDictionary<string, string?> environment)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(TestAssemblyChild).Assembly.Location);
        foreach (var (name, value) in environment)
        {
            if (value is null)
                start.Environment.Remove(name);
            else
                start.Environment[name] = value;
        }
        using var child = Process.Start(start)!;
        var errors = child.StandardError.ReadToEndAsync();
        var output = child.StandardOutput.ReadToEndAsync();
        await child.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
        return (child.ExitCode, await errors + await output);
    }
}

/*
 * Sends exactly "picture-board" plus a path to BoardPicture and returns its exit code; other
 * arguments go to BenchmarkDotNet's switcher.
 */
using BenchmarkDotNet.Running;

namespace Tarvell.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == "picture-board")
            return BoardPicture.Save(args[1]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}

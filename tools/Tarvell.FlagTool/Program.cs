using Tarvell.Data;
using Tarvell.Engine.Rendering;

namespace Tarvell.FlagTool;

/// <summary>
/// tarvell-flags --base https://flags.example/ [--out Flags]: every country's flag as a PNG in the
/// folder (by default "Flags" under the current directory). Needs the network; not run by CI.
/// </summary>
public static class Program
{
    public const string Usage = "usage: Tarvell.FlagTool --base <https address of the flag service> [--out <folder>]";

    public static async Task<int> Main(string[] args)
    {
        string? baseAddress = null;
        var folder = Path.Combine(Directory.GetCurrentDirectory(), "Flags");
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--base" when i + 1 < args.Length: baseAddress = args[++i]; break;
                case "--out" when i + 1 < args.Length: folder = Path.GetFullPath(args[++i]); break;
                default:
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }
        if (baseAddress is null || !AppSettings.IsAllowedAddress(baseAddress))
        {
            Console.Error.WriteLine(baseAddress is null ? Usage : "--base must be an https address (plain http only to this computer)");
            return 2;
        }
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
        var tool = new FlagDownloader(http, baseAddress, folder, RaylibPictureCodec.Instance, Console.WriteLine, Console.Error.WriteLine);
        tool.LogTableSizes();
        await tool.getAllFlags().ConfigureAwait(false);
        return 0;
    }
}

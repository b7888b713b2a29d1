using System.Globalization;
using Tarvell.Data;
using Tarvell.Engine.Core;

namespace Tarvell.FlagTool;

/// <summary>
/// Fetches a 64-pixel flat flag for every country code of the game's table, all requests at once,
/// and writes each picture as "&lt;code&gt;.png" into the folder. Each flag fails on its own: a
/// network failure or a reply that is not a picture is logged with its index, and nothing is written.
/// </summary>
public sealed class FlagDownloader
{
    public const string FlagPath = "/flat/64.png";

    private readonly HttpClient _http;
    private readonly string _baseAddress;
    private readonly IPictureCodec _codec;
    private readonly Action<string> _log;
    private readonly Action<string> _logError;
    private readonly object _writing = new();

    public FlagDownloader(HttpClient http, string baseAddress, string folder, IPictureCodec codec, Action<string> log, Action<string> logError)
    {
        _http = http;
        // The address is the base, then the code: a base given without its last "/" would glue the code to the host.
        _baseAddress = baseAddress.EndsWith('/') ? baseAddress : baseAddress + "/";
        Folder = folder;
        _codec = codec;
        _log = log;
        _logError = logError;
    }

    public string Folder { get; }

    /// <summary>The game's country codes, in the order of its country names.</summary>
    public static IReadOnlyList<string> Codes { get; } = UIGlobals.countryShortNameList.Split(',');

    public static int NameCount { get; } = UIGlobals.countryNameList.Split('$').Length;

    /// <summary>The sizes of the two country tables, as the tool reports them when it starts.</summary>
    public void LogTableSizes()
    {
        _log("nameCountrylist.Length: " + NameCount.ToString(CultureInfo.InvariantCulture));
        _log("nameCountrylist.Length: " + Codes.Count.ToString(CultureInfo.InvariantCulture));
    }

    public string FlagAddress(string code) => _baseAddress + code + FlagPath;

    public string FlagFile(string code) => Path.Combine(Folder, code + ".png");

    /// <summary>One download per code, every one started at once; the task ends when all have.</summary>
    public Task getAllFlags(IReadOnlyList<string>? codes = null)
    {
        codes ??= Codes;
        Directory.CreateDirectory(Folder);
        var downloads = new Task[codes.Count];
        for (var i = 0; i < codes.Count; i++)
            downloads[i] = getFlag2(FlagAddress(codes[i]), FlagFile(codes[i]), codes[i] + "," + i.ToString(CultureInfo.InvariantCulture));
        return Task.WhenAll(downloads);
    }

    /// <summary>The download of one flag; <paramref name="index"/> ("code,position") names it in the log.</summary>
    public async Task getFlag2(string url, string filePath, string index)
    {
        byte[] body;
        try
        {
            using var reply = await _http.GetAsync(url).ConfigureAwait(false);
            body = await reply.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            _logError("Error index:" + index + ", " + url[(url.LastIndexOf('/') + 1)..] + ": Error: " + e.Message);
            return;
        }
        // The replies come back on any thread; one picture at a time through the codec and onto the disk.
        lock (_writing)
        {
            var png = _codec.Decode(body) is { } picture ? _codec.EncodePng(picture) : null;
            if (png is null)
            {
                _logError("No flag for index:" + index);
                return;
            }
            Write(filePath, png);
        }
    }

    /// <summary>Replaces the file whole, so an interrupted run never leaves half a flag.</summary>
    private static void Write(string filePath, byte[] png)
    {
        var partial = filePath + ".part";
        File.WriteAllBytes(partial, png);
        File.Move(partial, filePath, overwrite: true);
    }
}

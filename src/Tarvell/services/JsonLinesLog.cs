using System.Globalization;
using Newtonsoft.Json;
using Tarvell.Engine.Core;

namespace Tarvell.Services;

/// <summary>
/// Appends one JSON object per line to a log file: what the desktop stand-ins of the outside
/// services leave behind for a maintainer to read. A disk that refuses the write loses the line,
/// never the game.
/// </summary>
public sealed class JsonLinesLog
{
    private readonly string _path;
    private readonly IClock _clock;

    public JsonLinesLog(string path, IClock clock)
    {
        _path = path;
        _clock = clock;
    }

    public string FilePath => _path;

    /// <summary>Writes {"time": ..., then the members given, in order}.</summary>
    public void Append(IEnumerable<KeyValuePair<string, object?>> members)
    {
        var text = new StringWriter(CultureInfo.InvariantCulture);
        using (var json = new JsonTextWriter(text) { Formatting = Formatting.None })
        {
            json.WriteStartObject();
            json.WritePropertyName("time");
            json.WriteValue(_clock.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture));
            foreach (var (name, value) in members)
            {
                json.WritePropertyName(name);
                WriteValue(json, value);
            }
            json.WriteEndObject();
        }
        try
        {
            var folder = Path.GetDirectoryName(_path);
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            File.AppendAllText(_path, text + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    private static void WriteValue(JsonTextWriter json, object? value)
    {
        switch (value)
        {
            case IEnumerable<KeyValuePair<string, string>> texts:
                json.WriteStartObject();
                foreach (var (k, v) in texts)
                {
                    json.WritePropertyName(k);
                    json.WriteValue(v);
                }
                json.WriteEndObject();
                break;
            case IEnumerable<KeyValuePair<string, object?>> objects:
                json.WriteStartObject();
                foreach (var (k, v) in objects)
                {
                    json.WritePropertyName(k);
                    WriteValue(json, v);
                }
                json.WriteEndObject();
                break;
            default:
                json.WriteValue(value);
                break;
        }
    }
}

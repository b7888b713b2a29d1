using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Tarvell.Engine.Core;

/// <summary>
/// The preferences kept in a JSON file ({"int":{}, "float":{}, "string":{}}). Saving writes a
/// temporary file beside it, flushes it to disk and renames it over the old one, so a crash leaves
/// either the old file or the new one, never half of one. A missing file starts empty; an unreadable
/// one is kept aside under a ".corrupt-..." name and the store starts empty.
/// </summary>
public sealed class PreferencesStore : MemoryPreferences
{
    private readonly string _path;

    public PreferencesStore(string path)
    {
        _path = Path.GetFullPath(path);
        Load();
    }

    public string FilePath => _path;

    /// <summary>Where the last unreadable file was moved to, if any.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>Saving failed (disk full, no rights); the values stay in memory and the next save tries again.</summary>
    public event Action<Exception>? SaveFailed;

    /// <summary>Test seam: runs after the temporary file is written and before the rename.</summary>
    internal Action? BeforeReplace { get; set; }

    public override void Save()
    {
        string json;
        lock (Gate)
        {
            if (!IsDirty && File.Exists(_path)) return;
            json = Serialise();
        }
        try
        {
            WriteAtomically(json);
            lock (Gate) IsDirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SaveFailed?.Invoke(e);
        }
    }

    private void WriteAtomically(string json)
    {
        var dir = Path.GetDirectoryName(_path)!;
        Directory.CreateDirectory(dir);
        var tmp = _path + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        using (var w = new StreamWriter(fs, new System.Text.UTF8Encoding(false)))
        {
            w.Write(json);
            w.Flush();
            fs.Flush(flushToDisk: true);
        }
        BeforeReplace?.Invoke();
        File.Move(tmp, _path, overwrite: true);
    }

    private string Serialise()
    {
        var root = new JObject
        {
            ["int"] = new JObject(Ints.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => new JProperty(p.Key, p.Value))),
            ["float"] = new JObject(Floats.OrderBy(p => p.Key, StringComparer.Ordinal)
                .Select(p => new JProperty(p.Key, p.Value.ToString("R", CultureInfo.InvariantCulture)))),
            ["string"] = new JObject(Strings.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => new JProperty(p.Key, p.Value))),
        };
        return root.ToString(Formatting.Indented);
    }

    private void Load()
    {
        if (!File.Exists(_path)) return;
        try
        {
            var text = File.ReadAllText(_path);
            var root = JToken.Parse(text) as JObject ?? throw new JsonException("The preferences file is not an object.");
            lock (Gate)
            {
                foreach (var p in Section(root, "int"))
                    Ints[p.Name] = p.Value.Type == JTokenType.Integer ? p.Value.Value<int>() : throw new JsonException($"'{p.Name}' is not an int.");
                foreach (var p in Section(root, "float"))
                    Floats[p.Name] = ReadFloat(p);
                foreach (var p in Section(root, "string"))
                    Strings[p.Name] = p.Value.Type == JTokenType.String ? p.Value.Value<string>()! : throw new JsonException($"'{p.Name}' is not a string.");
                IsDirty = false;
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or OverflowException or InvalidCastException)
        {
            lock (Gate) { Ints.Clear(); Floats.Clear(); Strings.Clear(); }
            SetAside();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unreadable for now (locked, no rights): start empty but leave the file alone.
        }
    }

    private static IEnumerable<JProperty> Section(JObject root, string name) =>
        root[name] switch
        {
            null => Enumerable.Empty<JProperty>(),
            JObject o => o.Properties(),
            _ => throw new JsonException($"'{name}' is not an object."),
        };

    private static float ReadFloat(JProperty p) => p.Value.Type switch
    {
        JTokenType.String => float.Parse(p.Value.Value<string>()!, NumberStyles.Float, CultureInfo.InvariantCulture),
        JTokenType.Float or JTokenType.Integer => p.Value.Value<float>(),
        _ => throw new JsonException($"'{p.Name}' is not a float."),
    };

    private void SetAside()
    {
        try
        {
            var aside = $"{_path}.corrupt-{DateTime.UtcNow:yyyyMMddHHmmssfff}";
            File.Move(_path, aside, overwrite: true);
            SetAsidePath = aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Could not move it; the next save replaces it, which is still better than not starting.
        }
    }
}

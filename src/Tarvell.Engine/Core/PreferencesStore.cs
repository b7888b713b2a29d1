using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Tarvell.Engine.Core;

/// <summary>
/// The preferences kept in a JSON file ({"int":{}, "float":{}, "string":{}}). Saving writes a
/// temporary file beside it, flushes it to disk and renames it over the old one, so a crash leaves
/// either the old file or the new one, never half of one. A missing file starts empty; an unreadable
/// one is kept aside under a ".corrupt-..." name and the store starts empty; a file with a few bad
/// values is kept aside the same way, but only those values are dropped.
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

    /// <summary>Values dropped while loading (key and why); the rest of the file was kept.</summary>
    public IReadOnlyList<string> DroppedValues => _dropped;

    private readonly List<string> _dropped = new();

    private void Load()
    {
        if (!File.Exists(_path)) return;
        JObject root;
        try
        {
            var text = File.ReadAllText(_path);
            root = JToken.Parse(text) as JObject ?? throw new JsonException("The preferences file is not an object.");
        }
        catch (JsonException)
        {
            SetAside();
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unreadable for now (locked, no rights): start empty but leave the file alone.
            return;
        }
        lock (Gate)
        {
            Read(root, "int", Ints, p => p.Value.Type == JTokenType.Integer ? p.Value.Value<int>() : throw new JsonException("not an int"));
            Read(root, "float", Floats, ReadFloat);
            Read(root, "string", Strings, p => p.Value.Type == JTokenType.String ? p.Value.Value<string>()! : throw new JsonException("not a string"));
            IsDirty = false;
        }
        if (_dropped.Count == 0) return;
        // One bad value costs that key only; the file as it was is kept aside, and the next save writes the rest.
        SetAside();
        lock (Gate) IsDirty = true;
    }

    private void Read<T>(JObject root, string section, Dictionary<string, T> into, Func<JProperty, T> value)
    {
        switch (root[section])
        {
            case null:
                return;
            case JObject values:
                foreach (var p in values.Properties())
                {
                    try { into[p.Name] = value(p); }
                    catch (Exception e) when (e is JsonException or FormatException or OverflowException or InvalidCastException)
                    {
                        _dropped.Add($"{section} '{p.Name}': {e.Message}");
                    }
                }
                return;
            default:
                _dropped.Add($"'{section}' is not an object");
                return;
        }
    }

    private static float ReadFloat(JProperty p) => p.Value.Type switch
    {
        JTokenType.String => float.Parse(p.Value.Value<string>()!, NumberStyles.Float, CultureInfo.InvariantCulture),
        JTokenType.Float or JTokenType.Integer => p.Value.Value<float>(),
        _ => throw new JsonException("not a float"),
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

using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Tarvell.Engine.Core;

namespace Tarvell.Data.Backend;

/// <summary>
/// Stores the configuration rows of a reply. Every row is read and checked before the first one is
/// saved, so a reply that is broken anywhere stores nothing.
/// </summary>
public sealed class ConfigRowsReply(IBackendStore store, IBackendReplyHooks hooks, IPreferences prefs, bool developerLogging)
{
    public const int ServerTimeRow = -1;
    /// <summary>Rows above this number are daily-reward months (yyyymm).</summary>
    public const int LastNonMonthRow = 201599;
    public const string ServerDateTimeKey = "ServerDateTime";

    public void Store(JToken data)
    {
        if (developerLogging)
            GameLog.Log("Features Configs Are: " + data.ToString(Formatting.None));
        var rows = Read(data);
        foreach (var (row, serverTime) in rows)
        {
            store.SaveFeaturesConfig(row);
            if (serverTime is { } time)
            {
                prefs.SetString(ServerDateTimeKey, PreferenceDate.ToText(time));
                hooks.ServerTimeArrived(time);
            }
            if (row.type > LastNonMonthRow)
                hooks.HandleDailyRewardResponseFromCloud(row);
        }
        hooks.setupRemoteConfigs();
    }

    private static List<(FeaturesConfig Row, DateTime? ServerTime)> Read(JToken data)
    {
        if (data is not JArray array)
            throw new FormatException($"configuration data is {data.Type}, not a list");
        var rows = new List<(FeaturesConfig, DateTime?)>(array.Count);
        foreach (var element in array)
        {
            if (element is not JObject)
                throw new FormatException("configuration list holds an element that is not a row");
            var row = ToRow(element.ToObject<FeaturesConfigJson>(Json.Serializer)!);
            rows.Add((row, row.type == ServerTimeRow ? ServerTimeOf(row) : null));
        }
        return rows;
    }

    private static DateTime ServerTimeOf(FeaturesConfig row) =>
        DateText.TryParse(row.tag1, out var time) ? time
            : DateTime.TryParse(row.tag1, System.Globalization.CultureInfo.InvariantCulture,
                System.Globalization.DateTimeStyles.None, out time) ? time
            : throw new FormatException("server time row holds no date");

    public static FeaturesConfig ToRow(FeaturesConfigJson json) => new()
    {
        type = json.type,
        title = json.title,
        status = json.status,
        tag1 = TagText(json.tag1),
        tag2 = TagText(json.tag2),
        tag3 = TagText(json.tag3),
        tag4 = TagText(json.tag4),
        tag5 = TagText(json.tag5),
        dt = json.dt,
        isDel = json.isDel,
        updatedAt = json.updatedAt,
        createdAt = json.createdAt,
        ts = json.ts,
        actDt = json.actDt,
        minVersion = json.minVersion,
        os = json.os,
    };

    /// <summary>
    /// A tag's plain text; but when that text looks like JSON, the value itself as compact JSON
    /// (so a string whose content looks like an array is kept as a quoted JSON string).
    /// </summary>
    public static string TagText(JToken? tag)
    {
        var text = Json.ValueText(tag);
        return IsJson(text) ? tag!.ToString(Formatting.None) : text;
    }

    private static bool IsJson(string text)
    {
        var t = text.Trim();
        return (t.StartsWith('{') && t.EndsWith('}')) || (t.StartsWith('[') && t.EndsWith(']'));
    }
}

using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Tarvell.Engine.Core;

namespace Tarvell.Data.Backend;

/// <summary>
/// Stores the configuration rows of a reply. Every row is read and checked (<see cref="Read"/>, on
/// any thread) before the first one is saved, so a reply that is broken anywhere stores nothing.
/// </summary>
public sealed class ConfigRowsReply(IBackendStore store, IBackendReplyHooks hooks, IPreferences prefs, bool developerLogging)
{
    public const string ServerDateTimeKey = "ServerDateTime";

    public readonly record struct Row(FeaturesConfig Config, DateTime? ServerTime);

    public void Store(JToken data, IReadOnlyList<Row> rows)
    {
        if (developerLogging)
            GameLog.Log("Features Configs Are: " + data.ToString(Formatting.None));
        foreach (var (row, serverTime) in rows)
        {
            store.SaveFeaturesConfig(row);
            if (serverTime is { } time)
            {
                prefs.SetString(ServerDateTimeKey, PreferenceDate.ToText(time));
                hooks.ServerTimeArrived(time);
            }
            if (FeaturesTypes.IsDailyRewardMonth(row.type))
                hooks.HandleDailyRewardResponseFromCloud(row);
        }
        hooks.setupRemoteConfigs();
    }

    public static List<Row> Read(JToken data)
    {
        if (data is not JArray array)
            throw new FormatException($"configuration data is {data.Type}, not a list");
        var rows = new List<Row>(array.Count);
        foreach (var element in array)
        {
            if (element is not JObject)
                throw new FormatException("configuration list holds an element that is not a row");
            var row = element.ToObject<FeaturesConfigJson>(Json.Serializer)!.ToFeaturesConfig();
            rows.Add(new Row(row, row.type == FeaturesTypes.ServerTime ? ServerTimeOf(row) : null));
        }
        return rows;
    }

    private static DateTime ServerTimeOf(FeaturesConfig row) =>
        DateText.TryParse(row.tag1, out var time) ? time
            : DateTime.TryParse(row.tag1, System.Globalization.CultureInfo.InvariantCulture,
                System.Globalization.DateTimeStyles.None, out time) ? time
            : throw new FormatException("server time row holds no date");
}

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
            if (FeaturesTypes.IsDailyRewardMonth(row.type))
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
            var row = element.ToObject<FeaturesConfigJson>(Json.Serializer)!.ToFeaturesConfig();
            rows.Add((row, row.type == FeaturesTypes.ServerTime ? ServerTimeOf(row) : null));
        }
        return rows;
    }

    private static DateTime ServerTimeOf(FeaturesConfig row) =>
        DateText.TryParse(row.tag1, out var time) ? time
            : DateTime.TryParse(row.tag1, System.Globalization.CultureInfo.InvariantCulture,
                System.Globalization.DateTimeStyles.None, out time) ? time
            : throw new FormatException("server time row holds no date");
}

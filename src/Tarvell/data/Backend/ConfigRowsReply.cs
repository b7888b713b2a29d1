using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Tarvell.Engine.Core;

namespace Tarvell.Data.Backend;

/// <summary>
/// Stores the configuration rows of a reply. Every row is read and checked (<see cref="Read"/>, on
/// any thread) before the first one is saved, so a reply that is broken anywhere stores nothing;
/// the rows are then stored together in one transaction.
/// </summary>
/// <param name="later">Where the months of daily rewards that did not fit in one frame are handed on; null hands them all at once.</param>
public sealed class ConfigRowsReply(IBackendStore store, IBackendReplyHooks hooks, IPreferences prefs, bool developerLogging,
    IMainThread? later = null)
{
    /// <summary>The main thread's time for daily-reward months in one frame.</summary>
    private static readonly TimeSpan MonthsPerFrame = TimeSpan.FromMilliseconds(4);

    public const string ServerDateTimeKey = "ServerDateTime";

    public readonly record struct Row(FeaturesConfig Config, DateTime? ServerTime);

    /// <summary>More rows than any configuration needs: such a reply is refused whole.</summary>
    public const int MaxRows = 10_000;

    /// <summary>A reply body larger than this (UTF-8 bytes) is refused whole, before it is parsed.</summary>
    public const int MaxReplyBytes = 8 * 1024 * 1024;

    public void Store(JToken data, IReadOnlyList<Row> rows, StagedConfigRows? staged = null)
    {
        if (developerLogging)
            GameLog.Log("Features Configs Are: " + data.ToString(Formatting.None));
        using (staged)
            store.SaveFeaturesConfigs(rows.Select(r => r.Config).ToList(), staged);
        var months = new List<FeaturesConfig>();
        foreach (var (row, serverTime) in rows)
        {
            if (serverTime is { } time)
            {
                prefs.SetString(ServerDateTimeKey, PreferenceDate.ToText(time));
                hooks.ServerTimeArrived(time);
            }
            if (FeaturesTypes.IsDailyRewardMonth(row.type))
                months.Add(row);
        }
        HandOnMonths(months, 0);
    }

    /// <summary>
    /// Each month goes to the daily-reward rules, as many as fit in a frame's share, the rest on the
    /// frames after; the rows are applied once the last month is in.
    /// </summary>
    private void HandOnMonths(List<FeaturesConfig> months, int next)
    {
        var started = System.Diagnostics.Stopwatch.StartNew();
        while (next < months.Count && (later is null || started.Elapsed < MonthsPerFrame))
            hooks.HandleDailyRewardResponseFromCloud(months[next++]);
        if (next < months.Count)
            later!.Post(() => HandOnMonths(months, next));
        else
            hooks.setupRemoteConfigs();
    }

    /// <summary>Refuses a configuration reply too large to be worth reading; any thread.</summary>
    public static void CheckSize(string body)
    {
        // A character takes at most three bytes: only a body past a third of the limit needs counting.
        if (body.Length > MaxReplyBytes / 3 && System.Text.Encoding.UTF8.GetByteCount(body) > MaxReplyBytes)
            throw new FormatException($"configuration reply of more than {MaxReplyBytes} bytes refused");
    }

    /// <summary>The rows read and checked, and a large reply's rows also written to a file of their own; any thread.</summary>
    public static TypedReply ReadAndStage(JToken data)
    {
        var rows = Read(data);
        return new TypedReply(null, rows, StagedConfigRows.TryWrite(rows.Select(r => r.Config).ToList()));
    }

    public static List<Row> Read(JToken data)
    {
        if (data is not JArray array)
            throw new FormatException($"configuration data is {data.Type}, not a list");
        if (array.Count > MaxRows)
            throw new FormatException($"configuration reply of {array.Count} rows refused (at most {MaxRows})");
        var rows = new List<Row>(array.Count);
        foreach (var element in array)
        {
            if (element is not JObject fields)
                throw new FormatException("configuration list holds an element that is not a row");
            // Without these a row would stand in for a shipped one with blanks; tags may be null or empty.
            if (!Present(fields, "type") || !Present(fields, "status"))
                throw new FormatException("configuration row without its type or status");
            var row = element.ToObject<FeaturesConfigJson>(Json.Serializer)!.ToFeaturesConfig();
            rows.Add(new Row(row, row.type == FeaturesTypes.ServerTime ? ServerTimeOf(row) : null));
        }
        return rows;
    }

    private static bool Present(JObject row, string key) =>
        row.TryGetValue(key, out var value) && value.Type is not (JTokenType.Null or JTokenType.Undefined);

    private static DateTime ServerTimeOf(FeaturesConfig row) =>
        DateText.TryParse(row.tag1, out var time) ? time
            : DateTime.TryParse(row.tag1, System.Globalization.CultureInfo.InvariantCulture,
                System.Globalization.DateTimeStyles.None, out time) ? time
            : throw new FormatException("server time row holds no date");
}

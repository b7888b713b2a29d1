using Tarvell.Data;

namespace Tarvell.Monetization;

/// <summary>One day's set of quests, as it is stored.</summary>
public sealed class DailyQuest
{
    public List<DailyQuestData> DailyQuestDataList { get; set; } = new();
}

internal static class DailyQuestCopy
{
    public static DailyQuestData Copy(this DailyQuestData q) => new(q.type, q.target, q.reward, q.progress, q.status, q.title);
}

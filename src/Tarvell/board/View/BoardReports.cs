using Tarvell.App;

namespace Tarvell.Board.View;

/// <summary>What the board tells the application core, as the player sees it happen.</summary>
public interface IBoardReports
{
    /// <summary>One merge made a block of <paramref name="newExp"/>.</summary>
    void onSingleMerge(int newExp);

    /// <summary>A merge cycle completed (with or without merges).</summary>
    void onMergeCycleComplete();

    /// <summary>An analytics event of the board's own, sent to attribution too when <paramref name="toAttribution"/>.</summary>
    void logAnalyticsEvents(string eventName, bool toAttribution);
}

/// <summary>A board on its own (tests, tools): nobody listens.</summary>
public sealed class NoBoardReports : IBoardReports
{
    public static readonly NoBoardReports Instance = new();
    public void onSingleMerge(int newExp) { }
    public void onMergeCycleComplete() { }
    public void logAnalyticsEvents(string eventName, bool toAttribution) { }
}

/// <summary>The game's board reports to the application core.</summary>
public sealed class AppBoardReports : IBoardReports
{
    public void onSingleMerge(int newExp) => AppManager.instance.onSingleMerge(newExp);
    public void onMergeCycleComplete() => AppManager.instance.onMergeCycleComplete();
    public void logAnalyticsEvents(string eventName, bool toAttribution) => AppManager.instance.logAnalyticsEvents(eventName, toAttribution);
}

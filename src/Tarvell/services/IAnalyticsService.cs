namespace Tarvell.Services;

/// <summary>Outcome of the analytics service's start-up check.</summary>
public enum AnalyticsDependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableMissing,
    UnavailableOther,
}

/// <summary>The analytics service: named events, some with parameters.</summary>
public interface IAnalyticsService
{
    /// <summary>Checks that the service can run; the answer comes later, on the main thread.</summary>
    void CheckDependencies(Action<AnalyticsDependencyStatus> onChecked);

    void SetUserId(string userId);

    void LogEvent(string name);

    /// <summary>An event with one named number (the standard events carry one).</summary>
    void LogEvent(string name, string parameter, double value);

    /// <summary>An event with several parameters, in order; values are texts or numbers.</summary>
    void LogEvent(string name, IReadOnlyList<KeyValuePair<string, object>> parameters);
}

/// <summary>The service's own predefined event names.</summary>
public static class AnalyticsStandardEvents
{
    public const string Share = "share";
    public const string Login = "login";
    public const string EarnVirtualCurrency = "earn_virtual_currency";
    public const string SpendVirtualCurrency = "spend_virtual_currency";
    public const string TutorialBegin = "tutorial_begin";
    public const string TutorialComplete = "tutorial_complete";
}

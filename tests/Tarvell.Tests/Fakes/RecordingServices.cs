/*
 * Stands in for analytics, attribution, crash reporting and push messaging by keeping what it is
 * told in public lists and properties that a test reads afterwards. Nothing is sent anywhere. Two
 * of the classes also let the test act as the service: the analytics readiness answer waits for
 * CompleteCheck, and push tokens and messages arrive when a Deliver method raises the event.
 */
using Tarvell.Services;

namespace Tarvell.Tests.Fakes;

/// <summary>Analytics that records every event and answers its readiness check only when told.</summary>
public sealed class RecordingAnalytics : IAnalyticsService
{
    public readonly List<string> Events = new();
    public readonly List<(string Name, string Parameter, double Value)> ValueEvents = new();
    public readonly List<(string Name, IReadOnlyList<KeyValuePair<string, object>> Parameters)> ParamEvents = new();
    public string? UserId { get; private set; }
    /// <summary>
    /// Holds one callback at a time: a second CheckDependencies before CompleteCheck replaces the
    /// first, which is then never called.
    /// </summary>
    private Action<AnalyticsDependencyStatus>? _pendingCheck;

    public void CheckDependencies(Action<AnalyticsDependencyStatus> onChecked) => _pendingCheck = onChecked;

    /// <summary>Delivers the answer of the pending readiness check.</summary>
    public void CompleteCheck(AnalyticsDependencyStatus status)
    {
        var check = _pendingCheck ?? throw new InvalidOperationException("no check was asked for");
        // Cleared before the callback runs, so a callback that asks for another check keeps its
        // new request instead of having it wiped.
        _pendingCheck = null;
        check(status);
    }

    public void SetUserId(string userId) => UserId = userId;
    public void LogEvent(string name) => Events.Add(name);
    public void LogEvent(string name, string parameter, double value) => ValueEvents.Add((name, parameter, value));
    /// <summary>
    /// Keeps the caller's list itself, not a copy, so changes made to it after the call show up in
    /// the record.
    /// </summary>
    public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, object>> parameters) => ParamEvents.Add((name, parameters));
}

/// <summary>Attribution that records each event with a copy of its values, in order.</summary>
public sealed class RecordingAttribution : IAttributionService
{
    public readonly List<(string Name, List<KeyValuePair<string, string>> Values)> Events = new();
    public readonly List<(string Method, string Message)> OwnLog = new();
    public bool IsStarted { get; private set; }
    public string InstallId => "test-install";
    public string? CustomerUserId { get; private set; }
    public IAttributionCallbacks? Receiver { get; private set; }
    /// <summary>
    /// Rises on every Start, so a test can tell a repeated start from a single one, which IsStarted
    /// cannot.
    /// </summary>
    public int Starts { get; private set; }
    public void Init(string devKey, string appId, IAttributionCallbacks receiver) => Receiver = receiver;
    public void SetCustomerUserId(string customerUserId) => CustomerUserId = customerUserId;
    public void Start() { IsStarted = true; Starts++; }
    /// <summary>
    /// ToList copies the pairs, so a caller may reuse or clear its dictionary without altering
    /// events already recorded.
    /// </summary>
    public void LogEvent(string name, IReadOnlyDictionary<string, string> values) => Events.Add((name, values.ToList()));
    public void Log(string method, string message) => OwnLog.Add((method, message));

    public IEnumerable<string> Names => Events.Select(e => e.Name);

    /// <summary>
    /// The index is the zero-based order of logging; Single throws when that event lacks the key,
    /// which fails the test.
    /// </summary>
    public string Value(int index, string key) => Events[index].Values.Single(v => v.Key == key).Value;
}

/// <summary>
/// Messages and exceptions go to separate lists, so the order between a line and an exception is
/// not kept.
/// </summary>
public sealed class RecordingCrashReporter : ICrashReporter
{
    public readonly List<string> Lines = new();
    public readonly List<Exception> Exceptions = new();
    public string? UserId { get; private set; }
    public void SetUserId(string userId) => UserId = userId;
    public void Log(string message) => Lines.Add(message);
    public void RecordException(Exception exception) => Exceptions.Add(exception);
}

/// <summary>Push messaging whose token and messages a test hands in.</summary>
public sealed class FakePushMessaging : IPushMessaging
{
    public event Action<string>? TokenReceived;
    public event Action<string>? MessageReceived;
    public bool IsStarted { get; private set; }
    public void Start() => IsStarted = true;
    /// <summary>
    /// Reaches only handlers subscribed at this moment; a token delivered earlier is lost, and
    /// IsStarted is not consulted.
    /// </summary>
    public void DeliverToken(string token) => TokenReceived?.Invoke(token);
    public void DeliverMessage(string body) => MessageReceived?.Invoke(body);
}

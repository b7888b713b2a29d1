using System.Collections.Concurrent;
using Tarvell.Data;
using Tarvell.Data.Backend;
using Tarvell.Engine.Core;

namespace Tarvell.Tests.Backend;

/// <summary>The main loop in miniature: posted work waits until the test pumps it.</summary>
public sealed class PumpedMainThread : IMainThread
{
    private readonly ConcurrentQueue<Action> _queue = new();

    /// <summary>
    /// Kept per thread, so a callback run directly on a network thread sees false even while the
    /// test thread is pumping.
    /// </summary>
    [ThreadStatic] private static bool _pumping;

    /// <summary>True while the calling thread runs work from the queue.</summary>
    public static bool OnMainThread => _pumping;

    public void Post(Action work) => _queue.Enqueue(work);

    public int Pending => _queue.Count;

    public int Pump()
    {
        var ran = 0;
        _pumping = true;
        try
        {
            // Runs until the queue is empty, including work posted by the work itself. If an item
            // throws, the exception leaves through the finally block, which clears the flag, and
            // later items stay queued.
            while (_queue.TryDequeue(out var work))
            {
                work();
                ran++;
            }
        }
        finally
        {
            _pumping = false;
        }
        return ran;
    }
}

/// <summary>Records every store in order; can be told to fail on a chosen operation.</summary>
public sealed class RecordingStore : IBackendStore
{
    public List<string> Calls { get; } = new();
    public List<FeaturesConfig> SavedRows { get; } = new();
    public List<IEnumerable<IAPProductDef>> ProductReplacements { get; } = new();
    public List<UserProfile> UpdatedProfiles { get; } = new();
    public string? FailOn { get; set; }

    public void UpdateUserProfile(UserProfile userProfile)
    {
        Record(nameof(UpdateUserProfile));
        UpdatedProfiles.Add(userProfile);
    }

    public void SaveFeaturesConfigs(IReadOnlyList<FeaturesConfig> rows, StagedConfigRows? staged = null)
    {
        Record(nameof(SaveFeaturesConfigs));
        // Copies the row references into one flat list, so several saves would run together;
        // `staged` is not recorded.
        SavedRows.AddRange(rows);
    }

    public void ReplaceIAPProducts(IEnumerable<IAPProductDef> products)
    {
        Record(nameof(ReplaceIAPProducts));
        // Keeps the sequence itself, so a lazy one is not evaluated until a test enumerates it.
        ProductReplacements.Add(products);
    }

    public void cleanUpDB() => Record(nameof(cleanUpDB));

    private void Record(string call)
    {
        // Each store method calls this before adding its data, so a chosen failure leaves both
        // `Calls` and the data lists without a trace of that operation.
        if (FailOn == call)
            throw new InvalidOperationException("disk full");
        Calls.Add(call);
    }
}

public sealed class RecordingHooks : IBackendReplyHooks
{
    public List<string> Calls { get; } = new();
    public List<DateTime> ServerTimes { get; } = new();
    public List<int> DailyRewardRows { get; } = new();

    public void ServerTimeArrived(DateTime serverTime)
    {
        Calls.Add(nameof(ServerTimeArrived));
        ServerTimes.Add(serverTime);
    }

    public void HandleDailyRewardResponseFromCloud(FeaturesConfig row)
    {
        Calls.Add(nameof(HandleDailyRewardResponseFromCloud));
        DailyRewardRows.Add(row.type);
    }

    public void setupRemoteConfigs() => Calls.Add(nameof(setupRemoteConfigs));
}

public sealed class FakeSocialSession(string token, string userId) : ISocialSession
{
    public bool IsLoggedIn => true;
    public string AccessToken => token;
    public string UserId => userId;
}

/// <summary>One callback as the caller saw it.</summary>
public sealed record SeenCallback(int Status, object? Result, bool ServerReportedSuccess, bool OnMainThread);

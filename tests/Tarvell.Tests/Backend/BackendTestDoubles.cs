using System.Collections.Concurrent;
using Tarvell.Data;
using Tarvell.Data.Backend;
using Tarvell.Engine.Core;

namespace Tarvell.Tests.Backend;

/// <summary>The main loop in miniature: posted work waits until the test pumps it.</summary>
public sealed class PumpedMainThread : IMainThread
{
    private readonly ConcurrentQueue<Action> _queue = new();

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

public sealed class MemoryPreferences : IPreferences
{
    public Dictionary<string, object> Values { get; } = new();
    public int Saves { get; private set; }

    public bool HasKey(string key) => Values.ContainsKey(key);
    public int GetInt(string key, int defaultValue = 0) => Values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => Values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    public string GetString(string key, string defaultValue = "") => Values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public void SetInt(string key, int value) => Values[key] = value;
    public void SetFloat(string key, float value) => Values[key] = value;
    public void SetString(string key, string value) => Values[key] = value;
    public void DeleteKey(string key) => Values.Remove(key);
    public void DeleteAll() => Values.Clear();
    public void Save() => Saves++;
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

    public void SaveFeaturesConfig(FeaturesConfig row)
    {
        Record(nameof(SaveFeaturesConfig));
        SavedRows.Add(row);
    }

    public void ReplaceIAPProducts(IEnumerable<IAPProductDef> products)
    {
        Record(nameof(ReplaceIAPProducts));
        ProductReplacements.Add(products);
    }

    public void cleanUpDB() => Record(nameof(cleanUpDB));

    private void Record(string call)
    {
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

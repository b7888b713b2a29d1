using Tarvell.App;
using Tarvell.Data;

namespace Tarvell.Tests.Fakes;

/// <summary>
/// The database operations of the application core, in memory, with the real thing's habits: rows
/// go through a text round trip (the throttle stamp keeps whole seconds), the cache hands out its
/// own objects, and a profile save leaves a fresh copy in <see cref="Globals.userProfile"/>.
/// </summary>
public sealed class FakeAppDatabase : IAppDatabase
{
    private readonly Dictionary<int, FeaturesConfig> _rows = new();
    private List<FeaturesConfig>? _cache;
    private string? _profileJson;

    public readonly List<SqlsDef> Scripts = new();
    public readonly List<string> Executed = new();
    public int FeaturesConfigSaves { get; private set; }
    public int ProfileSaves { get; private set; }
    public int MilestoneResets { get; private set; }

    /// <summary>When set, reading this configuration type throws, as a broken table would.</summary>
    public int? FailOnType { get; set; }

    /// <summary>Adds or replaces a row as the shipped file or a fetch would, outside the throttle's stamping.</summary>
    public FeaturesConfig Put(int type, int status = 100, string? tag1 = null, string? tag2 = null, string? tag3 = null,
        string? tag4 = null, string? tag5 = null, DateTime dt = default, DateTime actDt = default, string? updatedAt = null)
    {
        var row = new FeaturesConfig
        {
            type = type, status = status, tag1 = tag1, tag2 = tag2, tag3 = tag3, tag4 = tag4, tag5 = tag5,
            dt = dt, actDt = actDt, updatedAt = updatedAt, minVersion = 0,
        };
        _rows[type] = Stored(row);
        _cache = null;
        return GetFeaturesConfig(type)!;
    }

    public void Remove(int type)
    {
        _rows.Remove(type);
        _cache = null;
    }

    public FeaturesConfig? GetFeaturesConfig(int type)
    {
        if (type == FailOnType)
            throw new InvalidOperationException("no such table: FeaturesConfig");
        _cache ??= _rows.Values.Select(Stored).ToList();
        return _cache.FirstOrDefault(r => r.type == type);
    }

    public void SaveFeaturesConfig(FeaturesConfig row)
    {
        FeaturesConfigSaves++;
        _rows[row.type] = Stored(row);
        _cache = null;
    }

    /// <summary>The row as the table holds it.</summary>
    public FeaturesConfig? StoredRow(int type) => _rows.TryGetValue(type, out var r) ? Stored(r) : null;

    public FeaturesConfig? GetFeaturesConfigMaxTs() =>
        _rows.Values.Where(r => r.updatedAt is not null)
            .OrderByDescending(r => r.updatedAt, StringComparer.Ordinal)
            .Select(Stored)
            .FirstOrDefault();

    public UserProfile? GetUserProfile() =>
        _profileJson is null ? null : Json.DeserializeOrNull<UserProfile>(_profileJson);

    public void SaveUserProfile(UserProfile userProfile)
    {
        ProfileSaves++;
        userProfile.bnr += Globals.bnr;
        userProfile.ints += Globals.ints;
        userProfile.rv += Globals.rv;
        Globals.bnr = Globals.ints = Globals.rv = 0;
        var token = userProfile.fbAccessToken;
        userProfile.fbAccessToken = null;
        _profileJson = Json.Serialize(userProfile);
        userProfile.fbAccessToken = token;
        Globals.userProfile = GetUserProfile();
    }

    /// <summary>Only the stored row's best changes, and only upwards, as the real table's does.</summary>
    public void SaveBestScore(string? userId, string? maxScore)
    {
        if (GetUserProfile() is not { } stored || stored.userId != userId
            || !System.Numerics.BigInteger.TryParse(maxScore, out var best)
            || (System.Numerics.BigInteger.TryParse(stored.maxScore, out var kept) && kept >= best))
            return;
        stored.maxScore = UserProfile.ScoreText(best);
        _profileJson = Json.Serialize(stored);
    }

    /// <summary>A failure the disk gives for every milestone write (read-only, full).</summary>
    public Exception? MilestoneWriteFault { get; set; }

    public void ResetMilestones()
    {
        if (MilestoneWriteFault is { } fault) throw fault;
        MilestoneResets++;
    }

    public readonly List<string> CleanUps = new();

    public void CleanLocalDataBaseOnFBLogin() => CleanUps.Add("login");

    public void CleanLocalDataBaseOnFBLogout()
    {
        CleanUps.Add("logout");
        _profileJson = null;
    }

    public void SyncUserDetailAsPerCloudProfile(UserProfile userProfile)
    {
        CleanUps.Add("sync");
        _profileJson = null;
        SaveUserProfile(userProfile);
    }

    public List<SqlsDef> GetSqlsDef() =>
        Scripts.Where(s => s.status > 0).OrderBy(s => s.sqlOrder, StringComparer.Ordinal).ToList();

    public void ExecuteSql(string sql) => Executed.Add(sql);

    /// <summary>Conditions the fake answers: the text maps to whether it returns a row (unknown texts: false).</summary>
    public readonly Dictionary<string, bool> Conditions = new();
    public readonly List<string> ConditionsRun = new();

    public bool RunBoolSql(string sql)
    {
        ConditionsRun.Add(sql);
        return Conditions.TryGetValue(sql, out var answer) && answer;
    }

    public readonly Dictionary<int, MilestoneDef> Milestones = new();

    public MilestoneDef? GetMileStoneDefById(int exp) =>
        Milestones.TryGetValue(exp, out var m) && m.status > 0 ? Copy(m) : null;

    public MilestoneDef? GetNextMileStoneDef(int exp) =>
        Milestones.Values.Where(m => m.status > 0 && m.blockExp > exp).OrderBy(m => m.blockExp).Select(Copy).FirstOrDefault();

    public void SaveMileStone(MilestoneDef obj)
    {
        if (MilestoneWriteFault is { } fault) throw fault;
        Milestones[obj.blockExp] = Copy(obj);
    }

    public void UnlockNextMileStone(int exp)
    {
        if (MilestoneWriteFault is { } fault) throw fault;
        if (Milestones.TryGetValue(exp + 1, out var next))
            (next.offers, next.availed) = (1, 1);
    }

    private static MilestoneDef Copy(MilestoneDef m) => new()
    {
        blockExp = m.blockExp, offers = m.offers, availed = m.availed, reward = m.reward, duCost = m.duCost,
        offerMsg = m.offerMsg, status = m.status,
    };

    public readonly List<IAPProductDef> Products = new();

    public List<IAPProductDef> GetIAPProductList() => Products.OrderBy(p => p.iapOrder).Select(CopyProduct).ToList();

    public List<IAPProductDef> GetIAPSubscriptionProductList() =>
        Products.Where(p => p.type is 30 or 31).OrderByDescending(p => p.type).Select(CopyProduct).ToList();

    public IAPProductDef? GetIAPProductById(string productId) =>
        Products.Where(p => p.productId == productId).Select(CopyProduct).FirstOrDefault();

    /// <summary>A copy as the product queries return it: <c>localPrice</c> is the stored price.</summary>
    private static IAPProductDef CopyProduct(IAPProductDef p)
    {
        var copy = Json.DeserializeOrNull<IAPProductDef>(Json.Serialize(p))!;
        copy.localPrice = copy.price;
        return copy;
    }

    public readonly Dictionary<int, DailyRewardDef> DailyRewards = new();

    public List<DailyRewardDef> GetDailyRewardForMonth(int year, int monthNo) =>
        DailyRewards.Values.Where(d => d.year == year && d.monthNo == monthNo).OrderBy(d => d.itemOrder)
            .Select(d => Json.DeserializeOrNull<DailyRewardDef>(Json.Serialize(d))!).ToList();

    public void SaveDailyRewardDef(List<DailyRewardDef> objList)
    {
        foreach (var row in objList)
            DailyRewards[row.id] = Json.DeserializeOrNull<DailyRewardDef>(Json.Serialize(row))!;
    }

    /// <summary>The test decides what "availed today" finds.</summary>
    public DailyRewardDef? AvailedToday { get; set; }

    public DailyRewardDef? GetAvailedDailyRewardToday() => AvailedToday;

    private static FeaturesConfig Stored(FeaturesConfig row) => new()
    {
        type = row.type, title = row.title, status = row.status,
        tag1 = row.tag1, tag2 = row.tag2, tag3 = row.tag3, tag4 = row.tag4, tag5 = row.tag5,
        dt = WholeSeconds(row.dt), isDel = row.isDel, updatedAt = row.updatedAt, createdAt = row.createdAt,
        ts = row.ts, actDt = WholeSeconds(row.actDt), minVersion = row.minVersion, os = row.os,
    };

    private static DateTime WholeSeconds(DateTime t) => new(t.Ticks - t.Ticks % TimeSpan.TicksPerSecond, DateTimeKind.Unspecified);
}

/// <summary>Backend calls as sent, with the time they left; every callback hears 100 and no result.</summary>
public sealed class RecordingBackendCalls(Tarvell.Engine.Core.IClock clock) : IBackendCalls
{
    public sealed record Call(int Api, string ManagerPath, string SubType, string? Body, DateTime At);

    public readonly List<Call> Calls = new();

    /// <summary>Calls of these kinds wait in <see cref="Held"/> until the test answers them; the rest answer at once.</summary>
    public readonly HashSet<int> Holds = new();
    public readonly List<(int Api, CallBackDelegate? Callback)> Held = new();

    public void Send(CallBackDelegate? callback, int api, string managerPath, string subType, string? body)
    {
        Calls.Add(new Call(api, managerPath, subType, body, clock.Now));
        if (Holds.Contains(api)) Held.Add((api, callback));
        else callback?.Invoke(Constants.Success, null);
    }

    public List<Call> Of(int api) => Calls.Where(c => c.Api == api).ToList();
}

using System.Globalization;
using System.Numerics;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Tarvell.LocalBackend.Routed;

/// <summary>An account of the social network the world knows: who a token belongs to, and their friends.</summary>
public sealed record SocialAccount(string Id, string Name, string Token, IReadOnlyList<string> Friends);

/// <summary>
/// The backend's data, in memory for one run: players (profiles by player id), the social
/// accounts, the league, configuration rows and gifts. Loaded from a fixture; callers join it as
/// they call. Not thread-safe: the routed backend answers one request at a time.
/// </summary>
public sealed class World
{
    public const string FixtureFileName = "world.json";

    private readonly Dictionary<string, JObject> _players = new(StringComparer.Ordinal);
    private readonly List<SocialAccount> _accounts = new();
    private readonly HashSet<string> _league = new(StringComparer.Ordinal);
    private readonly List<JObject> _configRows = new();
    private readonly List<JObject> _gifts = new();
    private readonly List<JObject> _welcomeGifts = new();
    private readonly HashSet<string> _welcomed = new(StringComparer.Ordinal);
    private readonly HashSet<string> _fixtureIds = new(StringComparer.Ordinal);
    private readonly HashSet<string> _serverGiftsClaimed = new(StringComparer.Ordinal);

    /// <summary>The fixture beside the tool (and beside every project that references it).</summary>
    public static string FixturePath => Path.Combine(AppContext.BaseDirectory, "fixture", FixtureFileName);

    public static World Load(string? path = null) => FromJson(JObject.Parse(File.ReadAllText(path ?? FixturePath)));

    public static World FromJson(JObject fixture)
    {
        var world = new World { TestAccountId = (string?)fixture["testAccount"], TestPlatformAccount = fixture["testPlatformAccount"] as JObject };
        foreach (var account in fixture["accounts"] as JArray ?? [])
            world._accounts.Add(new SocialAccount((string)account["id"]!, (string?)account["name"] ?? "", (string)account["token"]!,
                account["friends"]?.Values<string>().OfType<string>().ToList() ?? []));
        foreach (var player in (fixture["players"] as JArray ?? []).OfType<JObject>())
        {
            var profile = (JObject)player.DeepClone();
            var inLeague = (bool?)profile["league"] == true;
            profile.Remove("league");
            world._players[(string)profile["userId"]!] = profile;
            if (inLeague) world._league.Add((string)profile["userId"]!);
        }
        world._configRows.AddRange((fixture["configRows"] as JArray ?? []).OfType<JObject>());
        world._welcomeGifts.AddRange((fixture["welcomeGifts"] as JArray ?? []).OfType<JObject>());
        // The fixture's own players never call, so they get no welcome.
        world._fixtureIds.UnionWith(world._players.Keys);
        return world;
    }

    /// <summary>The account the game's desktop social network signs in as (its settings come from it).</summary>
    public string? TestAccountId { get; private init; }

    public SocialAccount? TestAccount => _accounts.FirstOrDefault(a => a.Id == TestAccountId);

    public IReadOnlyCollection<JObject> Players => _players.Values;

    /// <summary>The pictures uploaded this run, served back at the links the game shares.</summary>
    public SharedPictures Pictures { get; } = new();
    public IReadOnlyList<JObject> ConfigRows => _configRows;
    public IReadOnlyList<JObject> Gifts => _gifts;

    public bool InLeague(string userId) => _league.Contains(userId);

    public JObject? Player(string userId) => userId.Length > 0 && _players.TryGetValue(userId, out var p) ? p : null;

    /// <summary>The account a token belongs to; null for a token nobody was given.</summary>
    public SocialAccount? AccountOf(string token) =>
        token.Length == 0 ? null : _accounts.FirstOrDefault(a => string.Equals(a.Token, token, StringComparison.Ordinal));

    public JObject? PlayerBySocialId(string socialId) =>
        _players.Values.FirstOrDefault(p => (string?)p["facebookId"] == socialId);

    /// <summary>The player whose profile holds the platform account (kept by its uploads), or null.</summary>
    public JObject? PlayerByPlatformAccount(string accountId) =>
        _players.Values.FirstOrDefault(p => (string?)p["loginType"] == "APPLE" && (string?)p["emailId"] == accountId);

    /// <summary>The platform account the game's desktop stand-in signs in with (its settings come from it), or null.</summary>
    public JObject? TestPlatformAccount { get; private init; }

    /// <summary>Whether the player has taken their server gift already.</summary>
    public bool ServerGiftClaimed(string userId) => _serverGiftsClaimed.Contains(userId);

    /// <summary>Takes the player's server gift: true the first time only.</summary>
    public bool ClaimServerGift(string userId) => _serverGiftsClaimed.Add(userId);

    /// <summary>
    /// The caller as a player: made on the first call, then kept up to date from the form (name,
    /// country, highest block) and, where the call carries one, the best score. A caller joins the
    /// league on arrival, so every new player has one to climb.
    /// </summary>
    public JObject Join(BackendCall call, string? maxScore = null)
    {
        if (!_players.TryGetValue(call.UserId, out var player))
        {
            player = new JObject { ["userId"] = call.UserId, ["facebookId"] = null, ["avatar"] = "", ["maxScore"] = "0" };
            _players[call.UserId] = player;
            _league.Add(call.UserId);
        }
        if (call.FirstName.Length > 0) player["firstName"] = call.FirstName;
        if (call.Country.Length > 0 && call.Country != "NA") player["country"] = call.Country;
        player["maxExp"] = call.MaxExp;
        if (maxScore is not null) player["maxScore"] = ScoreText(ScoreOf(maxScore));
        return player;
    }

    /// <summary>Replaces a player's stored profile (an upload).</summary>
    public void Store(JObject profile)
    {
        var userId = (string)profile["userId"]!;
        var isNew = !_players.ContainsKey(userId);
        _players[userId] = profile;
        if (isNew) _league.Add(userId);
    }

    public void AddGift(JObject gift) => _gifts.Add(gift);

    public JObject? Gift(string id) => _gifts.FirstOrDefault(g => (string?)g["_id"] == id);

    /// <summary>
    /// The fixture's welcome: two gifts and a request from its senders, the first time a player
    /// calls. Returns what was added, for <see cref="TakeBackWelcome"/> when that call is refused.
    /// </summary>
    public IReadOnlyList<JObject> Welcome(string userId, DateTime now)
    {
        if (userId.Length == 0 || _fixtureIds.Contains(userId) || !_welcomed.Add(userId)) return [];
        var added = new List<JObject>();
        var title = GiftDefinition()?.Title ?? "Gift";
        foreach (var template in _welcomeGifts)
        {
            if (Player((string?)template["from"] ?? "") is not { } sender) continue;
            var qty = (int?)template["qty"] ?? 10;
            var gift = new JObject
            {
                ["_id"] = Guid.NewGuid().ToString(),
                ["fromUserId"] = sender["userId"],
                ["fromUserName"] = sender["firstName"],
                ["fromUserFacebookId"] = sender["facebookId"],
                ["toUserId"] = userId,
                ["updatedAt"] = IsoNow(now),
                ["createdAt"] = IsoNow(now),
                ["title"] = title,
                ["qty"] = qty,
                ["sentDesc"] = (string?)template["sentDesc"] ?? $"Send {qty} diamonds",
                ["recDesc"] = (string?)template["recDesc"] ?? $"Sent you {qty} diamonds",
                ["reqDesc"] = (string?)template["reqDesc"] ?? $"Request {qty} diamonds",
                ["accDesc"] = (string?)template["accDesc"] ?? $"Requested {qty} diamonds",
                ["status"] = (int?)template["status"] ?? GiftStatus.Sent,
            };
            AddGift(gift);
            added.Add(gift);
        }
        return added;
    }

    /// <summary>Undoes a welcome: a refused first call leaves the player as if it had never called.</summary>
    public void TakeBackWelcome(string userId, IReadOnlyList<JObject> welcome)
    {
        if (welcome.Count == 0) return;
        foreach (var gift in welcome) _gifts.Remove(gift);
        _welcomed.Remove(userId);
    }

    /// <summary>Row 60's first gift definition and its first-gift bonus, as the game reads them.</summary>
    public GiftDefinition? GiftDefinition()
    {
        var row = _configRows.FirstOrDefault(r => (int?)r["type"] == 60);
        if (row is null) return null;
        try
        {
            // A tag the game parses as JSON travels as a JSON value, not as a string of it.
            var defs = row["tag1"] as JArray ?? JArray.Parse((string?)row["tag1"] ?? "[]");
            if (defs.FirstOrDefault() is not JObject first) return null;
            var bonus = int.TryParse((string?)row["tag2"], NumberStyles.Integer, CultureInfo.InvariantCulture, out var b) ? b : 25;
            return new GiftDefinition((string?)first["title"] ?? "Gift", (int?)first["qty"] ?? 0, bonus);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    public static BigInteger ScoreOf(JToken? score) =>
        BigInteger.TryParse((string?)score ?? "0", NumberStyles.None, CultureInfo.InvariantCulture, out var value) ? value : BigInteger.Zero;

    public static BigInteger ScoreOf(string score) => ScoreOf((JToken)score);

    public static string ScoreText(BigInteger score) => score.ToString(CultureInfo.InvariantCulture);

    public static string IsoNow(DateTime now) => now.ToString("yyyy-MM-ddTHH:mm:ss.fffK", CultureInfo.InvariantCulture);
}

/// <summary>The gift of row 60: its title, diamonds, and the one-time first-gift bonus.</summary>
public sealed record GiftDefinition(string Title, int Qty, int Bonus)
{
    /// <summary>The most diamonds one gift or request may carry: the definition's, or the bonus when larger.</summary>
    public int MaxQty => Math.Max(Qty, Bonus);
}

/// <summary>The statuses of a gift record, as the game sends them.</summary>
public static class GiftStatus
{
    public const int RequestSent = 200;
    public const int Sent = 210;
    public const int RequestAccepted = 900;
    public const int Received = 910;
}

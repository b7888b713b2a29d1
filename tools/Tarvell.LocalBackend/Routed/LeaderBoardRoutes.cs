/*
 * Builds ranked score lists from the world's players and answers with a slice or with the caller's
 * entry alone. Both routes check the score before they call Join, so a refused call leaves the
 * world as it was. Ranked then picks and sorts the board, and Entry shapes each row. Join has to
 * come before Ranked, which relies on the caller being a stored player.
 */
using Newtonsoft.Json.Linq;

namespace Tarvell.LocalBackend.Routed;

/// <summary>
/// Leaderboards of every kind. The caller joins from the form and the body's "maxScore" before the
/// list is made, so players-around-you lists always hold the caller's own entry.
/// </summary>
public static class LeaderBoardRoutes
{
    public const string Manager = "leaderBoardMgr";
    public const int TopListLength = 100;
    public const int AroundEachSide = 3;

    public static void Register(RouteTable routes)
    {
        routes.OwnAccount(1058, Manager, "GetLeaderBoard", GetLeaderBoard);
        routes.OwnAccount(1059, Manager, "GetOwnLeaderBoard", GetOwnLeaderBoard);
    }

    public static Answer GetLeaderBoard(BackendCall call, World world)
    {
        if (call.UserId.Length == 0 || call.DataInt("lbType") is not { } kind)
            return Answer.Refused("a leaderboard needs a player and a kind");
        if (!Quantities.IsScore(call.DataText("maxScore")))
            return Answer.Refused("maxScore is not a score");
        world.Join(call, call.DataText("maxScore"));
        var ranked = Ranked(call, world, kind);
        List<JObject> shown;
        // Kinds from 500 up show the caller's surroundings, lower ones the top of the board, where
        // a caller ranked below 100 is absent.
        if (kind >= 500)
        {
            var own = ranked.FindIndex(p => (string?)p["userId"] == call.UserId);
            // The window is cut at the ends of the board. With 50 players, index 10 gives 7 to 13,
            // seven entries; index 0 gives 0 to 3, four entries. Ranked includes the caller, so
            // own is not -1.
            var from = Math.Max(0, own - AroundEachSide);
            var to = Math.Min(ranked.Count - 1, own + AroundEachSide);
            shown = ranked.GetRange(from, to - from + 1);
        }
        else
            shown = ranked.Take(TopListLength).ToList();
        // Ranks are places in the full board, not in the slice, so a window may start at rank 8.
        var entries = shown.Select(p => Entry(p, ranked.IndexOf(p) + 1, kind));
        return Answer.Ok(new JArray(entries), $"user={call.UserId} lbType={kind}");
    }

    /// <summary>The caller's own entry in the list of the kind, as a list of one.</summary>
    public static Answer GetOwnLeaderBoard(BackendCall call, World world)
    {
        if (call.UserId.Length == 0 || call.DataInt("lbType") is not { } kind)
            return Answer.Refused("a leaderboard needs a player and a kind");
        if (!Quantities.IsScore(call.DataText("maxScore")))
            return Answer.Refused("maxScore is not a score");
        var player = world.Join(call, call.DataText("maxScore"));
        var ranked = Ranked(call, world, kind);
        // IndexOf compares JObjects by reference, so this needs Join to return the very object
        // that Ranked lists.
        return Answer.Ok(new JArray(Entry(player, ranked.IndexOf(player) + 1, kind)), $"user={call.UserId} lbType={kind}");
    }

    /// <summary>The players of the kind's board, best first; equal scores by player id.</summary>
    private static List<JObject> Ranked(BackendCall call, World world, int kind)
    {
        var me = world.Player(call.UserId)!;
        var country = (string?)me["country"];
        // Without "fbIds" the set is empty, and a friends' board holds the caller alone.
        var friendIds = new HashSet<string>(((string?)call.DataText("fbIds") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries), StringComparer.Ordinal);
        // Multiples of 500 are reduced to their base kind: 500 becomes 5, 2000 becomes 20 and 7000
        // becomes 70. Other kinds stay as they are, and one without a case ranks all players.
        IEnumerable<JObject> board = (kind % 500 == 0 ? kind / 100 : kind) switch
        {
            5 => world.Players.Where(p => world.InLeague((string)p["userId"]!)),
            20 => world.Players.Where(p => (string?)p["facebookId"] is { } id && friendIds.Contains(id)),
            70 => world.Players.Where(p => (string?)p["country"] == country),
            _ => world.Players,
        };
        // The caller is added even when the filter left them out, and Distinct removes the repeat
        // when it did not. Equal scores still get different ranks, and the id order keeps them the
        // same from call to call.
        return board.Append(me).Distinct()
            .OrderByDescending(p => World.ScoreOf(p["maxScore"]))
            .ThenBy(p => (string?)p["userId"], StringComparer.Ordinal)
            .ToList();
    }

    /// <summary>
    /// The type is the kind as the caller sent it, so 7000 is not reduced to 70 here. An empty
    /// social id is sent as null.
    /// </summary>
    private static JObject Entry(JObject player, int rank, int kind) => new()
    {
        ["userId"] = player["userId"],
        ["firstName"] = player["firstName"],
        ["facebookId"] = string.IsNullOrEmpty((string?)player["facebookId"]) ? JValue.CreateNull() : player["facebookId"],
        ["score"] = World.ScoreText(World.ScoreOf(player["maxScore"])),
        ["rank"] = rank,
        ["careerRank"] = "",
        ["country"] = player["country"],
        ["avatar"] = player["avatar"] ?? "",
        ["type"] = kind,
    };
}

/*
 * Lists, records and answers gifts and diamond requests, all held as JSON records in the world.
 * UserGiftHandler works in two passes: New or Respond checks each record and queues its change,
 * and the queue runs only when no record was refused. A record's status picks the path: a request
 * or a sent gift is new, while an accepted request or a received gift answers a stored one.
 * GetGifts then shows the results from the sender's or the receiver's side.
 */
using Newtonsoft.Json.Linq;

namespace Tarvell.LocalBackend.Routed;

/// <summary>
/// Gifts between friends. New gifts and requests take their sender from the caller, carry at most
/// row 60's diamonds, and each record id is taken once; a gift is accepted, or a request answered,
/// only by its receiver and only once. A call with one bad record changes nothing.
/// </summary>
public static class GiftRoutes
{
    public const string Manager = "giftMgr";
    public const int Inbox = 200210;

    public static void Register(RouteTable routes)
    {
        routes.OwnAccount(1039, Manager, "GetGifts", GetGifts);
        routes.OwnAccount(1067, Manager, "UserGiftHandler", UserGiftHandler);
    }

    /// <summary>Type 200: the caller's requests; 210: the caller's sent gifts; 200210: what waits for the caller.</summary>
    public static Answer GetGifts(BackendCall call, World world)
    {
        if (call.UserId.Length == 0 || call.DataInt("type") is not { } type)
            return Answer.Refused("gifts need a player and a type");
        var me = call.UserId;
        // An unknown type gives an empty list, not a refusal. Answered requests and received gifts
        // stay in their sender's lists but leave the receiver's inbox.
        IEnumerable<JObject> gifts = type switch
        {
            GiftStatus.RequestSent => world.Gifts.Where(g => From(g) == me && Status(g) is GiftStatus.RequestSent or GiftStatus.RequestAccepted),
            GiftStatus.Sent => world.Gifts.Where(g => From(g) == me && Status(g) is GiftStatus.Sent or GiftStatus.Received),
            Inbox => world.Gifts.Where(g => To(g) == me && Status(g) is GiftStatus.RequestSent or GiftStatus.Sent),
            _ => [],
        };
        return Answer.Ok(new JArray(gifts.Select(g => g.DeepClone())), $"user={me} type={type}");
    }

    public static Answer UserGiftHandler(BackendCall call, World world)
    {
        if (call.UserId.Length == 0 || call.Data is not JArray records)
            return Answer.Refused("gift records need a player and a list");
        // May be null when the world has no such player; New then takes the name from the form.
        var me = world.Player(call.UserId);
        var def = world.GiftDefinition();
        var changes = new List<Action>();
        // Catches an id repeated within one call. New cannot see it through world.Gift, because
        // the first record's AddGift is still waiting in the queue.
        var seenIds = new HashSet<string>(StringComparer.Ordinal);
        foreach (var record in records)
        {
            if (record is not JObject gift || (string?)gift["_id"] is not { Length: > 0 } id || !seenIds.Add(id))
                return Answer.Refused("every record needs its own id");
            var why = Status(gift) switch
            {
                GiftStatus.RequestSent or GiftStatus.Sent => New(gift, call, me, def, world, changes),
                GiftStatus.RequestAccepted => Respond(gift, call, world, GiftStatus.RequestSent, changes),
                GiftStatus.Received => Respond(gift, call, world, GiftStatus.Sent, changes),
                _ => "unknown status",
            };
            if (why is not null)
                return Answer.Refused($"{id}: {why}");
        }
        // Runs in record order, after the whole list has passed. An empty list reaches this point
        // too and succeeds with nothing changed.
        foreach (var change in changes) change();
        return Answer.Ok(JValue.CreateNull(), $"user={call.UserId} records={records.Count}");
    }

    /// <summary>
    /// Checks a new gift or request and queues a copy of it; returns null when it is accepted,
    /// otherwise the reason for the refusal.
    /// </summary>
    private static string? New(JObject gift, BackendCall call, JObject? me, GiftDefinition? def, World world, List<Action> changes)
    {
        if (world.Gift((string)gift["_id"]!) is not null) return "this id was taken before";
        if (world.Player((string?)gift["toUserId"] ?? "") is null) return "no such receiver";
        // Without a gift definition the limit is 0, so even a quantity of 1 is refused.
        if (Quantities.Amount(gift["qty"]) is not { } qty || qty == 0 || qty > (def?.MaxQty ?? 0)) return "no more diamonds than a gift may carry, and at least one";
        var kept = (JObject)gift.DeepClone();
        // The sender is whoever calls, whatever the record says.
        kept["fromUserId"] = call.UserId;
        kept["fromUserName"] = me?["firstName"] ?? call.FirstName;
        // The social id comes from the account that the caller's token belongs to, not from the
        // record; an unknown token leaves it null.
        kept["fromUserFacebookId"] = world.AccountOf(call.AccessToken)?.Id is { } socialId ? socialId : JValue.CreateNull();
        changes.Add(() => world.AddGift(kept));
        return null;
    }

    /// <summary>
    /// Takes only the id and the new status from the caller's record; all else comes from the
    /// stored one, so an answer cannot alter the quantity or the parties. The expected status is
    /// the one before the answer, which makes a second answer fail.
    /// </summary>
    private static string? Respond(JObject gift, BackendCall call, World world, int expected, List<Action> changes)
    {
        if (world.Gift((string)gift["_id"]!) is not { } stored) return "no such gift";
        if (To(stored) != call.UserId) return "only its receiver may answer it";
        if (Status(stored) != expected) return "it was answered before";
        var status = Status(gift);
        // Example: A asked B for 5 diamonds. When B accepts, A's request is marked accepted and a
        // second record with a fresh id carries 5 from B to A as a sent gift. A finds it in the
        // inbox and closes it later with a received record.
        changes.Add(() =>
        {
            stored["status"] = status;
            // An answered request comes back to the one who asked as a gift from the caller.
            if (status == GiftStatus.RequestAccepted)
                world.AddGift(new JObject
                {
                    ["_id"] = Guid.NewGuid().ToString(),
                    ["fromUserId"] = call.UserId,
                    ["fromUserName"] = world.Player(call.UserId)?["firstName"] ?? call.FirstName,
                    ["fromUserFacebookId"] = world.AccountOf(call.AccessToken)?.Id is { } socialId ? socialId : JValue.CreateNull(),
                    ["toUserId"] = From(stored),
                    ["updatedAt"] = stored["updatedAt"],
                    ["createdAt"] = stored["createdAt"],
                    ["title"] = stored["title"],
                    ["qty"] = stored["qty"],
                    ["sentDesc"] = stored["sentDesc"],
                    ["recDesc"] = stored["recDesc"],
                    ["reqDesc"] = null,
                    ["accDesc"] = null,
                    ["status"] = GiftStatus.Sent,
                });
        });
        return null;
    }

    /// <summary>
    /// A status that cannot be read counts as 0.
    /// </summary>
    private static int Status(JObject gift) => Quantities.Whole(gift["status"]) ?? 0;
    private static string From(JObject gift) => (string?)gift["fromUserId"] ?? "";
    /// <summary>
    /// A missing receiver becomes "", which matches no caller, since both routes refuse an empty
    /// player id first.
    /// </summary>
    private static string To(JObject gift) => (string?)gift["toUserId"] ?? "";
}

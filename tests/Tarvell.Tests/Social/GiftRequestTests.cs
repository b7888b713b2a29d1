/*
 * Checks how the application core sends, answers and credits friends' gifts. One HeldBackendCalls
 * is wired into one AppHarness per test, so a call stays open until the test answers it, and its
 * records can be read before that. Tests that need a gift definition store the GIFTS row first,
 * because GetGiftDef reads it from there, then send or accept and look at the newest
 * UserGiftHandler call through LastRecords. Credit is measured against the stars noted before the
 * accept, in the live profile and in the stored one.
 */
using Newtonsoft.Json.Linq;
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Data.Backend;
using Tarvell.Tests.App;

namespace Tarvell.Tests.Social;

/// <summary>Gifts between friends on the application core: the records it sends, the bonus, the credit.</summary>
public sealed class GiftRequestTests
{
    /// <summary>
    /// Quantity 20 and the short texts differ from every bonus text, so a record shows by itself
    /// whether it was built from this definition or from the first-gift bonus.
    /// </summary>
    private const string Definition = "[{\"frndCount\":5,\"title\":\"Gift\",\"status\":100,\"accDesc\":\"acc\",\"recDesc\":\"rec\",\"sentDesc\":\"sent\",\"qty\":20,\"reqDesc\":\"req\"}]";

    private readonly HeldBackendCalls _backend = new();
    private readonly AppHarness _app;

    public GiftRequestTests()
    {
        _app = new AppHarness(backend: _ => _backend);
        _app.Profile.facebookId = "fb-me";
    }

    /// <summary>
    /// Ids count from 1: Friends(2) gives friend-1 and friend-2, and Friends(0) would be an empty
    /// list.
    /// </summary>
    private static List<UserProfile> Friends(int n) =>
        Enumerable.Range(1, n).Select(i => new UserProfile { userId = "friend-" + i, firstName = "Friend " + i }).ToList();

    /// <summary>
    /// Reads the newest call only, so it must run after the send it is about and before the next
    /// one. It throws when nothing was sent.
    /// </summary>
    private JArray LastRecords() => (JArray)_backend.Of(Constants.UserGiftHandler).Last().Data!;

    /// <summary>
    /// A number in tag2 is the bonus and "0" turns it off, while text that is no number, or empty
    /// text, falls back to 25.
    /// </summary>
    [Theory]
    //          tag2     bonus  inbox text
    [InlineData("40", 40, "Request a Gift from friend\n&\nGet +40 BONUS Coins!")]
    [InlineData("0", 0, "You have no Gifts!\n\nRequest FREE gifts from your friends.")]
    [InlineData("abc", 25, "Request a Gift from friend\n&\nGet +25 BONUS Coins!")]
    [InlineData("", 25, "Request a Gift from friend\n&\nGet +25 BONUS Coins!")]
    public void The_first_request_carries_the_bonus_once(string tag2, int bonus, string inbox)
    {
        _app.Db.Put(FeaturesTypes.GIFTS, tag1: Definition, tag2: tag2);
        var def = _app.App.GetGiftDef()!;

        // Several friends in one send, so that a bonus given to the whole send would show in
        // records 1 and 2.
        _app.App.SendGiftRequest(Friends(3), def, (_, _) => { });
        var first = LastRecords();
        // The first send is still unanswered here, so the bonus counts as used from the sending
        // on, not from the server's reply.
        _app.App.SendGiftRequest(Friends(2), def, (_, _) => { });
        var later = LastRecords();

        // Read after the bonus was used: the inbox text depends on tag2 and goes on offering the
        // bonus.
        Assert.Equal(inbox, _app.App.getInboxDefaultMsg());
        if (bonus > 0)
        {
            // The bonus replaces the quantity and all four texts together. With tag2 "40" the
            // record has qty 40 and "Request 40 diamonds", not 20 and "req".
            Assert.Equal((bonus, $"Request {bonus} diamonds", $"Requested {bonus} diamonds", $"Sent you {bonus} diamonds", $"Send {bonus} diamonds"),
                ((int)first[0]["qty"]!, (string?)first[0]["reqDesc"], (string?)first[0]["accDesc"], (string?)first[0]["recDesc"], (string?)first[0]["sentDesc"]));
            Assert.Equal(100, _app.Prefs.GetInt(PrefsKeys.FirstGift));
            Assert.Contains("Bonus_Gift", _app.Attribution.Names);
        }
        else
        {
            Assert.Equal(20, (int)first[0]["qty"]!);
            Assert.False(_app.Prefs.HasKey(PrefsKeys.FirstGift));
        }
        Assert.Equal("Gift", (string?)first[0]["title"]);
        // Four records are checked: two left from the first send of three, and both of the second.
        Assert.All(first.Skip(1).Concat(later), r => Assert.Equal((20, "req"), ((int)r["qty"]!, (string?)r["reqDesc"])));
    }

    [Fact]
    public void Records_travel_as_the_gift_shape_with_iso_dates_and_the_senders_identity()
    {
        _app.Db.Put(FeaturesTypes.GIFTS, tag1: Definition, tag2: "0");
        var def = _app.App.GetGiftDef()!;

        _app.App.SendGiftRequest(Friends(1), def, (_, _) => { });
        var request = (JObject)LastRecords()[0];
        _app.App.SendGift(Friends(1), def, (_, _) => { });
        var gift = (JObject)LastRecords()[0];

        // The comparison is by order as well as by name, so moving, renaming or dropping a
        // serialized member of the gift fails here.
        string[] keys = ["_id", "fromUserId", "fromUserName", "fromUserFacebookId", "toUserId", "updatedAt", "createdAt", "title", "qty",
            "sentDesc", "recDesc", "reqDesc", "accDesc", "status"];
        Assert.Equal(keys, request.Properties().Select(p => p.Name));
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", (string?)request["_id"]);
        // The definition's own status is 100, yet the record goes out with 200: sending a request
        // sets the status itself.
        Assert.Equal((_app.Profile.userId, _app.Profile.firstName, "fb-me", "friend-1", 200),
            ((string?)request["fromUserId"], (string?)request["fromUserName"], (string?)request["fromUserFacebookId"], (string?)request["toUserId"], (int)request["status"]!));
        // The expected offset comes from the machine's own time zone, so the test holds anywhere.
        // The "hh\:mm" format drops the sign, which is why it is put in front: five hours behind
        // UTC gives "-05:00".
        var offset = TimeZoneInfo.Local.GetUtcOffset(AppHarness.Start);
        var zone = (offset < TimeSpan.Zero ? "-" : "+") + offset.ToString(@"hh\:mm");
        Assert.Equal("2026-03-10T09:00:00" + zone, request["createdAt"]!.ToString(Newtonsoft.Json.Formatting.None).Trim('"'));
        // A date nobody set is written as the default DateTime, without an offset. A request fills
        // in createdAt only, a gift neither date.
        Assert.Equal("0001-01-01T00:00:00", request["updatedAt"]!.ToString(Newtonsoft.Json.Formatting.None).Trim('"'));
        Assert.Equal("0001-01-01T00:00:00", gift["createdAt"]!.ToString(Newtonsoft.Json.Formatting.None).Trim('"'));
        // The two texts that only a request needs are null in a gift, but their keys are still
        // written.
        Assert.Equal((210, JTokenType.Null, JTokenType.Null), ((int)gift["status"]!, gift["reqDesc"]!.Type, gift["accDesc"]!.Type));
    }

    [Theory]
    //          reply                  credited  heard
    [InlineData("accepted", 25, Constants.Success)]
    [InlineData("refused", 0, Constants.Failure)]
    [InlineData("offline", 0, Constants.Failure)]
    public void Accepted_gifts_are_credited_only_on_the_servers_word(string reply, int credited, int heard)
    {
        var before = _app.Profile.stars;
        var statuses = new List<int>();
        // Different amounts, so the sum 10 + 15 = 25 cannot be mistaken for one gift counted
        // twice.
        var gifts = new List<UserGift> { new() { _id = "a", qty = 10, status = 210 }, new() { _id = "b", qty = 15, status = 210 } };

        _app.App.AcceptGift(gifts, statuses.Add);
        // The caller's own objects are changed to 910 as soon as the accept is sent, whatever the
        // server later says.
        Assert.All(gifts, g => Assert.Equal(910, g.status));
        Assert.Equal(before, _app.Profile.stars); // nothing before the reply
        _backend.Answer(Constants.UserGiftHandler, reply switch
        {
            "accepted" => HeldBackendCalls.Accepted(null),
            "refused" => HeldBackendCalls.Refused,
            _ => HeldBackendCalls.Failed,
        });

        // Read from the database, so the credit must have been saved and not only added in memory.
        Assert.Equal(before + credited, _app.Db.GetUserProfile()!.stars);
        Assert.Equal([heard], statuses);
    }

    /// <summary>
    /// The first two sums go beyond int, and the third is -500 + 10 = -490. The accept is credited
    /// as a whole or not at all: the valid 10 is not paid out alone.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, 1)]
    [InlineData(int.MaxValue, int.MaxValue)]
    [InlineData(-500, 10)]
    public void Gifts_the_balance_cannot_take_credit_nothing(int first, int second)
    {
        var before = _app.Profile.stars;
        _app.App.AcceptGift([new UserGift { _id = "a", qty = first, status = 210 }, new UserGift { _id = "b", qty = second, status = 210 }], _ => { });
        _backend.Answer(Constants.UserGiftHandler, HeldBackendCalls.Accepted(null));

        Assert.Equal(before, _app.Profile.stars);
        Assert.Equal(before, _app.Db.GetUserProfile()!.stars);
    }

    [Fact]
    public void Each_accept_credits_its_own_gifts_even_when_a_second_began_before_the_first_reply()
    {
        var before = _app.Profile.stars;
        _app.App.AcceptGift([new UserGift { _id = "a", qty = 10, status = 210 }], _ => { });
        // Taken before the second accept, so that this very call can be answered while the other
        // is still open.
        var first = _backend.Pending(Constants.UserGiftHandler);
        _app.App.AcceptGift([new UserGift { _id = "b", qty = 15, status = 210 }], _ => { });

        HeldBackendCalls.Answer(first, HeldBackendCalls.Accepted(null));
        // Amounts kept in one shared place would give 15 or 25 here instead of 10.
        Assert.Equal(before + 10, _app.Profile.stars);
        _backend.Answer(Constants.UserGiftHandler, HeldBackendCalls.Accepted(null));
        Assert.Equal(before + 25, _app.Profile.stars);
    }

    [Theory]
    [InlineData(true, 100)]
    [InlineData(false, -100)]
    public void Sends_and_answers_report_success_only_when_the_server_took_them(bool accepted, int heard)
    {
        var statuses = new List<int>();
        _app.App.SendGift(Friends(1), null, (s, _) => statuses.Add(s));
        _backend.Answer(Constants.UserGiftHandler, accepted ? HeldBackendCalls.Accepted(null) : HeldBackendCalls.Refused);
        _app.App.AcceptGiftRequest([new UserGift { _id = "r", status = 200 }], null, (s, _) => statuses.Add(s));
        // An answered request goes from 200 to 900, whereas an accepted gift goes to 910.
        Assert.Equal(900, (int)LastRecords()[0]["status"]!);
        _backend.Answer(Constants.UserGiftHandler, accepted ? HeldBackendCalls.Accepted(null) : HeldBackendCalls.Refused);

        Assert.Equal([heard, heard], statuses);
    }

    /// <summary>
    /// The two cases do not pin down where between them the line lies; the rejected text gives way
    /// to a built-in one.
    /// </summary>
    [Theory]
    [InlineData("short", false)]
    [InlineData("Tell your friends to join!", true)]
    public void The_share_offer_uses_the_rows_text_only_when_it_says_something(string tag5, bool used)
    {
        _app.Db.Put(FeaturesTypes.GIFTS, tag1: Definition, tag5: tag5);
        Assert.Equal(used ? tag5 : "OOPS! No Friends Available.\nAsk your Friends to Install the GAME so you can request +25 Free Hints!", _app.App.getGiftPopupMsg());
    }

    [Fact]
    public void Without_row_sixty_there_is_no_gift_and_an_empty_send_still_goes_out()
    {
        Assert.Null(_app.App.GetGiftDef());
        Assert.Null(_app.App.GetGiftDefForFirstGift());
        // No friends and no definition still make exactly one call, with an empty array as its
        // data.
        _app.App.SendGiftRequest([], null, (_, _) => { });
        Assert.Empty(LastRecords());
        Assert.Equal("giftMgr", _backend.Of(Constants.UserGiftHandler).Single().Manager);
    }
}

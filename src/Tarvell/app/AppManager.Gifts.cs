using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Tarvell.Data;
using Tarvell.Data.Backend;

namespace Tarvell.App;

// Gifts between friends: the lists, sending gifts and requests, answering and accepting them, and
// the gift definition of configuration row 60 with its one-time first-gift bonus.
public sealed partial class AppManager : IFriendGifts
{
    public const string GiftManager = "giftMgr";
    public const int DefaultFirstGiftBonus = 25;

    /// <summary>Gift records travel with ISO 8601 dates (local time with its offset), not the game's database form.</summary>
    public static readonly JsonSerializerSettings GiftJson = new()
    {
        Culture = CultureInfo.InvariantCulture,
        DateFormatHandling = DateFormatHandling.IsoDateFormat,
        DateTimeZoneHandling = DateTimeZoneHandling.RoundtripKind,
        NullValueHandling = NullValueHandling.Include,
        Formatting = Formatting.None,
        ContractResolver = ReflectedMembersResolver.Instance,
    };

    /// <summary>The list of <paramref name="type"/> (a <see cref="GiftTypes"/> value): (100, list), (100, null) on a refusal, or (-100, null).</summary>
    public void GetGiftsFromCloud(int type, CallBackDelegate callBackMethod)
    {
        Globals.CurrentGiftFetchType = type;
        var body = new JObject { ["type"] = type };
        _backend.Send(callBackMethod, Constants.GetGifts, GiftManager, "GetGifts", body.ToString(Formatting.None));
    }

    /// <summary>Asks each friend for the gift; the first request may carry the first-gift bonus instead.</summary>
    public void SendGiftRequest(List<UserProfile> frndsProfile, GiftDef? gift, CallBackDelegate callBackMethod)
    {
        var first = GetGiftDefForFirstGift();
        var records = new List<UserGift>();
        foreach (var friend in frndsProfile)
        {
            var record = NewGift(friend, gift, GiftStatus.GIFT_REQUEST_SENT);
            record.createdAt = Now;
            record.reqDesc = gift?.reqDesc;
            record.accDesc = gift?.accDesc;
            if (records.Count == 0 && first is not null)
            {
                logAnalyticsEvents("Bonus_Gift", true);
                (record.qty, record.sentDesc, record.recDesc, record.reqDesc, record.accDesc) =
                    (first.qty, first.sentDesc, first.recDesc, first.reqDesc, first.accDesc);
            }
            records.Add(record);
        }
        SendGiftRecords(records, callBackMethod);
        logAnalyticsEvents("Gift_Request", true);
    }

    /// <summary>Sends each friend the gift; the profile is saved and uploaded after a non-empty send.</summary>
    public void SendGift(List<UserProfile> frndsProfile, GiftDef? gift, CallBackDelegate callBackMethod)
    {
        var records = frndsProfile.Select(friend => NewGift(friend, gift, GiftStatus.GIFT_SENT)).ToList();
        SendGiftRecords(records, callBackMethod);
        logAnalyticsEvents("Gift_Sent", true);
        if (records.Count > 0 && Globals.userProfile is { } profile)
            updateUserProfile(profile, true);
    }

    /// <summary>Answers received requests (the gift goes to each asker); no diamonds move here.</summary>
    public void AcceptGiftRequest(List<UserGift> userGifts, GiftDef? gift, CallBackDelegate callBackMethod)
    {
        foreach (var record in userGifts)
            record.status = GiftStatus.GIFT_REQUEST_ACCEPTED;
        SendGiftRecords(userGifts, callBackMethod);
        logAnalyticsEvents("Gift_Accept", true);
    }

    /// <summary>
    /// Accepts received gifts; their diamonds are credited only once the server reports it took
    /// them, so a refusal (or a retry of gifts already taken) credits nothing. The credit happens
    /// here, whether or not the screen that asked is still open.
    /// </summary>
    public void AcceptGift(List<UserGift> userGifts, StatusCallBackDelegate callBackMethod)
    {
        statusCallBack = callBackMethod;
        long diamonds = 0;
        foreach (var record in userGifts)
        {
            diamonds += record.qty;
            record.status = GiftStatus.GIFT_REC;
        }
        Globals.GiftHint = (int)Math.Clamp(diamonds, int.MinValue, int.MaxValue);
        // Each reply credits the diamonds of its own call, even if another accept began meanwhile.
        _backend.Send(reply => AcceptGiftCallback(reply, diamonds), Constants.UserGiftHandler, GiftManager, "UserGiftHandler", GiftsBody(userGifts));
        logAnalyticsEvents("Gift_Rcv", true);
        if (userGifts.Count > 0 && Globals.userProfile is { } profile)
            updateUserProfile(profile, false);
    }

    /// <summary>The reply to an accept: the diamonds on the server's word, then the waiting caller.</summary>
    public void AcceptGiftCallback(KorvoReply reply, long diamonds)
    {
        if (!reply.ServerReportedSuccess)
        {
            statusCallBack?.Invoke(reply.Status == Constants.Success ? Constants.Failure : reply.Status);
            return;
        }
        if (Globals.userProfile is { } profile && OutsideDiamonds.TryCredit(profile, diamonds, "friends' gifts"))
            updateUserProfile(profile, false);
        statusCallBack?.Invoke(Constants.Success);
    }

    /// <summary>Row 60's gift: the first definition of its <c>tag1</c>, or null.</summary>
    public GiftDef? GetGiftDef() => GiftDefs(out _)?.FirstOrDefault();

    /// <summary>
    /// Row 60's gift with the first-gift bonus applied while the bonus is still unused; using it up
    /// is the call itself ("FirstGift" is set), whether or not a request follows.
    /// </summary>
    public GiftDef? GetGiftDefForFirstGift()
    {
        var defs = GiftDefs(out var bonus);
        if (defs is not { Count: > 0 })
            return null;
        var first = defs[0];
        if (bonus > 0 && !_prefs.HasKey(PrefsKeys.FirstGift))
        {
            _prefs.SetInt(PrefsKeys.FirstGift, Constants.Success);
            _prefs.Save();
            var b = bonus.ToString(CultureInfo.InvariantCulture);
            first.reqDesc = "Request " + b + " diamonds";
            first.accDesc = "Requested " + b + " diamonds";
            first.recDesc = "Sent you " + b + " diamonds";
            first.sentDesc = "Send " + b + " diamonds";
            first.qty = bonus;
        }
        return first;
    }

    /// <summary>The text of the share offer when no friend plays yet.</summary>
    public string getGiftPopupMsg()
    {
        var tag5 = GetFeaturesConfig(FeaturesTypes.GIFTS)?.tag5;
        return tag5 is { Length: >= 6 }
            ? tag5
            : "OOPS! No Friends Available.\nAsk your Friends to Install the GAME so you can request +25 Free Hints!";
    }

    /// <summary>The text of an empty inbox.</summary>
    public string getInboxDefaultMsg()
    {
        if (GetFeaturesConfig(FeaturesTypes.GIFTS) is not null && FirstGiftBonus() is > 0 and var bonus)
            return "Request a Gift from friend\n&\nGet +" + bonus.ToString(CultureInfo.InvariantCulture) + " BONUS Coins!";
        return "You have no Gifts!\n\nRequest FREE gifts from your friends.";
    }

    private int FirstGiftBonus() =>
        int.TryParse(GetFeaturesConfig(FeaturesTypes.GIFTS)?.tag2, NumberStyles.Integer, CultureInfo.InvariantCulture, out var bonus)
            ? bonus
            : DefaultFirstGiftBonus;

    /// <summary>A fresh copy of row 60's definitions (null without the row or when they do not read).</summary>
    private List<GiftDef>? GiftDefs(out int bonus)
    {
        bonus = FirstGiftBonus();
        var tag1 = GetFeaturesConfig(FeaturesTypes.GIFTS)?.tag1;
        return Json.DeserializeOrNull<List<GiftDef>>(tag1);
    }

    private UserGift NewGift(UserProfile friend, GiftDef? gift, int status)
    {
        var me = Globals.userProfile;
        return new UserGift
        {
            _id = Guid.NewGuid().ToString(),
            fromUserId = me?.userId,
            fromUserName = me?.firstName,
            fromUserFacebookId = me?.facebookId,
            toUserId = friend.userId,
            title = gift?.title,
            qty = gift?.qty ?? 0,
            sentDesc = gift?.sentDesc,
            recDesc = gift?.recDesc,
            status = status,
        };
    }

    /// <summary>One 1067 call; its caller hears (100, null) only when the server reported it took the records.</summary>
    private void SendGiftRecords(List<UserGift> records, CallBackDelegate callBackMethod) =>
        _backend.Send(reply => callBackMethod(reply.ServerReportedSuccess ? Constants.Success : Constants.Failure, null),
            Constants.UserGiftHandler, GiftManager, "UserGiftHandler", GiftsBody(records));

    public static string GiftsBody(IEnumerable<UserGift> records) => JsonConvert.SerializeObject(records, GiftJson);
}

/// <summary>What the friends' gifts screen asks of the application core.</summary>
public interface IFriendGifts
{
    void GetGiftsFromCloud(int type, CallBackDelegate callBackMethod);
    GiftDef? GetGiftDef();
    void SendGift(List<UserProfile> frndsProfile, GiftDef? gift, CallBackDelegate callBackMethod);
    void SendGiftRequest(List<UserProfile> frndsProfile, GiftDef? gift, CallBackDelegate callBackMethod);
    void AcceptGift(List<UserGift> userGifts, StatusCallBackDelegate callBackMethod);
    void AcceptGiftRequest(List<UserGift> userGifts, GiftDef? gift, CallBackDelegate callBackMethod);
    string getGiftPopupMsg();
    string getInboxDefaultMsg();
    void getFrndsProfile(CallBackDelegate callBackMethod);
    void currentScene(string sceneName);
    void logAnalyticsEvents(string evt, bool logAppFlyerEvent);
}

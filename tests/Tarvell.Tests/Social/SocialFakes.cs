/*
 * Stands in for the social network, the backend and the daily quests, so that a test decides each
 * answer and reads back what was asked. ScriptedSocial answers inside the call itself, from
 * properties the test sets beforehand. HeldBackendCalls records each call and leaves it open until
 * the test answers it, unless AnswerAtOnce has a reply for its API number. The counters and lists
 * fill up as the code under test runs and are never cleared here, so a test compares against a
 * count it took earlier or starts with a new object.
 */
using Newtonsoft.Json.Linq;
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Data.Backend;
using Tarvell.Screens;

namespace Tarvell.Tests.Social;

/// <summary>A social network whose answers the test sets: the login, the name, the friends; callbacks come at once.</summary>
public sealed class ScriptedSocial : ISocialSdk
{
    public bool IsInitialized { get; set; } = true;
    public bool IsLoggedIn { get; set; }
    public bool AcceptsLogin { get; set; } = true;

    /// <summary>The name "me?fields=name" answers; null leaves "name" out of the reply.</summary>
    public string? GraphName { get; set; } = "Ada Social";
    public string UserId { get; set; } = "fb-ada";
    public string AccessToken { get; set; } = "tok-ada";
    public List<string> Friends { get; } = new();

    /// <summary>When set, <see cref="Init"/> keeps its callback here instead of calling it.</summary>
    public bool HoldInit { get; set; }
    public Action? HeldInit { get; private set; }
    public int LogOuts { get; private set; }
    public int LogIns { get; private set; }
    public List<string> Queries { get; } = new();
    public List<Uri> SharedLinks { get; } = new();

    /// <summary>
    /// Built anew at each read, so a changed UserId or AccessToken shows at once. The permissions
    /// are fixed, whatever the login asked for.
    /// </summary>
    public SocialAccessToken? CurrentAccessToken =>
        IsLoggedIn ? new SocialAccessToken(UserId, AccessToken, ["public_profile", "user_friends"]) : null;

    public void Init(Action onInit, Action<bool> onHideUnity)
    {
        // Set even when the callback is held, so a test can look at the time when the network is
        // ready but its caller has not been told. The test then invokes HeldInit itself.
        IsInitialized = true;
        if (HoldInit) HeldInit = onInit;
        else onInit();
    }

    public void ActivateApp() { }

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> done)
    {
        LogIns++;
        // A refused login leaves IsLoggedIn as it was, and the result carries null as its second
        // value either way; only the first value tells the caller.
        if (AcceptsLogin) IsLoggedIn = true;
        done(new SocialLoginResult(!AcceptsLogin, null));
    }

    public void LogOut()
    {
        LogOuts++;
        IsLoggedIn = false;
    }

    public void GraphGet(string query, Action<SocialGraphResult> done)
    {
        Queries.Add(query);
        // Anything that does not begin with "me?" gets the friends list, so "me/friends" falls
        // through to the reply below.
        if (query.StartsWith("me?", StringComparison.Ordinal))
        {
            var me = new JObject { ["id"] = UserId };
            if (GraphName is not null) me["name"] = GraphName;
            done(new SocialGraphResult(me.ToString(), null));
            return;
        }
        done(new SocialGraphResult(new JObject { ["data"] = new JArray(Friends.Select(f => new JObject { ["id"] = f })) }.ToString(), null));
    }

    public void ShareLink(Uri link, Action<string> done)
    {
        SharedLinks.Add(link);
        done("{}");
    }
}

/// <summary>Backend calls that wait until the test answers them, in any order.</summary>
public sealed class HeldBackendCalls : IBackendCalls
{
    public sealed record Held(int Api, string Manager, string SubType, string? Body, Action<KorvoReply> Reply)
    {
        public bool Answered { get; set; }
        /// <summary>
        /// Parsed at each read, so a malformed body throws where the test looks at it and not
        /// inside Send.
        /// </summary>
        public JToken? Data => Body is null ? null : JToken.Parse(Body);
    }

    public readonly List<Held> Calls = new();

    /// <summary>Calls of these API numbers are answered at once with the given reply.</summary>
    public readonly Dictionary<int, KorvoReply> AnswerAtOnce = new();

    /// <summary>
    /// Both overloads end in the same Held record. This one passes on only the status and the
    /// result, so its callback cannot see the third value of the reply, and a null callback is
    /// skipped.
    /// </summary>
    public void Send(CallBackDelegate? callback, int api, string managerPath, string subType, string? body) =>
        Hold(new Held(api, managerPath, subType, body, r => callback?.Invoke(r.Status, r.Result)));

    public void Send(KorvoReplyDelegate onReply, int api, string managerPath, string subType, string? body) =>
        Hold(new Held(api, managerPath, subType, body, r => onReply(r)));

    private void Hold(Held call)
    {
        // Recorded before it is answered, because the reply may send further calls and the list
        // must keep the order of sending.
        Calls.Add(call);
        if (AnswerAtOnce.TryGetValue(call.Api, out var reply)) Answer(call, reply);
    }

    /// <summary>
    /// Evaluated lazily over the live list: copy it before answering calls in a loop, since an
    /// answer that sends another call changes the list and ends the enumeration with an exception.
    /// </summary>
    public IEnumerable<Held> Of(int api) => Calls.Where(c => c.Api == api);

    /// <summary>
    /// The newest open call wins: with two open calls of one API, the second is answered first,
    /// then the first. With none open, Last throws and the test fails there.
    /// </summary>
    public Held Pending(int api) => Calls.Last(c => c.Api == api && !c.Answered);

    public static KorvoReply Accepted(object? result) => new(Constants.Success, result, true);
    /// <summary>
    /// The status is still Success; the false at the end is what tells a refusal from an accepted
    /// call with a null result. Failed differs in the status as well.
    /// </summary>
    public static KorvoReply Refused => new(Constants.Success, null, false);
    public static KorvoReply Failed => new(Constants.Failure, null, false);

    public void Answer(int api, KorvoReply reply) => Answer(Pending(api), reply);

    public static void Answer(Held call, KorvoReply reply)
    {
        // Marked before the reply runs, so a callback that leads to Pending does not find this
        // same call again.
        call.Answered = true;
        call.Reply(reply);
    }
}

/// <summary>Daily quests that count the sign-in resets.</summary>
public sealed class CountingQuests : IDailyQuests
{
    public int Resets { get; private set; }
    public void init(int maxBlockExp) { }
    public bool isAnyDailyQuestCompleted() => false;
    public void updateDailyQuestData(int type, int count) { }
    public void resetMaxBlock(int exp) { }
    public void saveDailyQuestData() { }
    public void onFBEvent() => Resets++;
}

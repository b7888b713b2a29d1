using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Tarvell.Data;
using Tarvell.Data.Backend;

namespace Tarvell.App;

/// <summary>A leaderboard fetch as <see cref="AppManager.getLeaderBoard"/> makes it; screens and rules take one of these.</summary>
public delegate void LeaderBoardFetch(string? gameId, int type, CallBackDelegate cb);

// Leaderboards from the backend, with the friends list's detour through the social network.
public sealed partial class AppManager
{
    public const string LeaderBoardManager = "leaderBoardMgr";
    public static readonly IReadOnlyList<string> FriendsReadPermissions = ["public_profile", "user_friends"];

    /// <summary>
    /// A whole leaderboard of <paramref name="type"/>: the list as the backend sends it (status 100),
    /// or -100. The friends kind first collects the friends' ids from the social network.
    /// </summary>
    public void getLeaderBoard(string? gameId, int type, CallBackDelegate cb)
    {
        if (type != LeaderBoardTypes.FRIENDS)
        {
            _backend.Send(cb, Constants.GetLeaderBoard, LeaderBoardManager, "GetLeaderBoard", LeaderBoardBody(gameId, type));
            return;
        }
        respCallBack = cb; // the caller of the friends request in progress; a second one replaces it
        if (doesFbUserHasTheFriendsPermission())
        {
            RequestFriends();
            return;
        }
        _social.LogInWithReadPermissions(FriendsReadPermissions, _ =>
        {
            if (_social.IsLoggedIn)
                RequestFriends();
            else
                FriendsRequestFailed("the social sign-in for the friends list was refused");
        });
    }

    /// <summary>The player's own entry in <paramref name="type"/>: the last of the reply's list, or none.</summary>
    public void getOwnLeaderBoard(string? gameId, int type, CallBackDelegate cb) =>
        _backend.Send(cb, Constants.GetOwnLeaderBoard, LeaderBoardManager, "GetOwnLeaderBoard", LeaderBoardBody(gameId, type));

    /// <summary>The leaderboard's attribution event "LB": the profile's attributes plus what was shown and from where.</summary>
    public void logLeaderBoardEvent(string dis, string val, string val2)
    {
        var values = createAFEvent();
        values["dis"] = dis;
        values["val"] = val;
        values["val2"] = val2;
        try
        {
            _attribution.LogEvent("LB", values);
        }
        catch (Exception e)
        {
            GameLog.LogException(e);
        }
    }

    public int getFriendsCount() => _prefs.GetInt(PrefsKeys.FriendsCount, 0);

    public void saveFriendsCount(int count)
    {
        _prefs.SetInt(PrefsKeys.FriendsCount, count);
        _prefs.Save();
    }

    public bool doesFbUserHasTheFriendsPermission()
    {
        var token = _social.CurrentAccessToken;
        if (token is null)
            return false;
        foreach (var permission in token.Permissions)
            GameLog.Log("Permission: " + permission);
        return token.Permissions.Contains("user_friends");
    }

    private void RequestFriends() => _social.GraphGet("/me/friends?fields=id", OnFriendsReply);

    private void OnFriendsReply(SocialGraphResult result)
    {
        GameLog.Log("RawResult: " + result.RawResult);
        if (FriendIds(result.RawResult) is not { } friends)
        {
            FriendsRequestFailed("the friends reply holds no list");
            return;
        }
        saveFriendsCount(friends.Count);
        var ids = string.Join(",", new[] { Globals.userProfile?.facebookId ?? "" }.Concat(friends));
        var body = LeaderBoardJson(null, LeaderBoardTypes.FRIENDS);
        body["fbIds"] = ids;
        GameLog.Log("Fb ids: " + ids);
        _backend.Send(respCallBack, Constants.GetLeaderBoard, LeaderBoardManager, "GetLeaderBoard", body.ToString(Formatting.None));
    }

    /// <summary>The ids of the first page of a friends reply; null when it has no "data" list.</summary>
    private static List<string>? FriendIds(string? raw)
    {
        if (raw is null || !Json.TryParse(raw, out var token) || token is not JObject reply || reply["data"] is not JArray data)
            return null;
        return data.Select(friend => friend is JObject f && f["id"] is { } id ? Json.ValueText(id) : "").ToList();
    }

    // Nothing else would answer: the leaderboard's loader would wait for good.
    private void FriendsRequestFailed(string why)
    {
        GameLog.Log("Friends leaderboard: " + why);
        var cb = respCallBack;
        respCallBack = null;
        cb?.Invoke(Constants.Failure, null);
    }

    private static string LeaderBoardBody(string? gameId, int type) => LeaderBoardJson(gameId, type).ToString(Formatting.None);

    private static JObject LeaderBoardJson(string? gameId, int type) => new()
    {
        ["lbId"] = gameId is null ? JValue.CreateNull() : new JValue(gameId),
        ["lbType"] = type,
        ["maxScore"] = Globals.userProfile?.maxScore,
    };

    /// <summary>
    /// Uploads a picture file to the content server as "<paramref name="fileName"/>.png"; the reply
    /// tells whether the server took it.
    /// </summary>
    public void uploadImageToCloud(string imgPath, string fileName, KorvoReplyDelegate onReply)
    {
        try
        {
            _backend.Send(onReply, Constants.UploadImageToCloud, KorvoHttpRequest.UploadFile, imgPath, fileName);
        }
        catch (Exception e)
        {
            GameLog.Log("Exception in uploadImageToCloud = " + e.StackTrace);
            onReply(new KorvoReply(Constants.Failure, null, false));
        }
    }

    public void uploadImageToCloud(string imgPath, string fileName, CallBackDelegate callBackMethod) =>
        uploadImageToCloud(imgPath, fileName, reply => callBackMethod(reply.Status, reply.Result));
}

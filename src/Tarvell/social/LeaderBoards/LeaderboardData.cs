using System.Numerics;
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Social.Sharing;

namespace Tarvell.Social.LeaderBoards;

/// <summary>The record of <see cref="LeaderBoardScreen"/>.</summary>
public sealed class LeaderboardData
{
    /// <summary>The kind asked for; every caller passes 5 and the screen does not read it.</summary>
    public int leaderboardType { get; init; } = LeaderBoardTypes.GROUP;

    /// <summary>Opened from the home screen (analytics source "home", else "GP").</summary>
    public bool fromHome { get; init; }

    /// <summary>Opened by the forced pop-up: the slide in, the closing flight to <see cref="startPos"/>.</summary>
    public bool runAnim { get; init; }

    /// <summary>Where the closing flight ends (the head-up display's leaderboard button), in design units.</summary>
    public Vector2 startPos { get; init; }

    /// <summary>A list fetched beforehand, shown without a request.</summary>
    public List<LeaderBoard>? lbList { get; init; }

    public Action? onPop { get; init; }

    /// <summary>Called at the end of the closing flight, just before <see cref="onPop"/>.</summary>
    public Action? startParticles { get; init; }

    /// <summary>Kept by the screen, not used.</summary>
    public object? Icon { get; init; }
}

/// <summary>What the leaderboard reaches outside itself; by default the application core and the run's services.</summary>
public sealed class LeaderBoardServices
{
    public required IPreferences prefs { get; init; }
    public LeaderBoardFetch getLeaderBoard { get; init; } = (id, type, cb) => AppManager.instance.getLeaderBoard(id, type, cb);
    public LeaderBoardFetch getOwnLeaderBoard { get; init; } = (id, type, cb) => AppManager.instance.getOwnLeaderBoard(id, type, cb);
    public Action<bool> setLBPopupStatus { get; init; } = done => AppManager.instance.setLBPopupStatus(done);
    public Func<bool> doShowNameChangerPopup { get; init; } = () => AppManager.instance.doShowNameChangerPopup();

    /// <summary>The attribution event "LB" with "dis", "val" and "val2".</summary>
    public Action<string, string, string> logLBEvent { get; init; } = (dis, val, val2) => AppManager.instance.logLeaderBoardEvent(dis, val, val2);

    public Func<ISocialSdk> social { get; init; } = () => SocialServices.Current.Social;
    public Func<bool> isDeveloperUser { get; init; } = () => UIGlobals.isDeveloperUser;
    public Action<string, string> textShare { get; init; } = (text, subject) => new NativeShareOlder().textShare(text, subject);

    /// <summary>The game's web page the invite links to.</summary>
    public Func<string> gamePage { get; init; } = () => AppSettings.Current.storeRedirectUrl;

    public Func<string> graphBaseUrl { get; init; } = () => AppSettings.Current.graphBaseUrl;

    /// <summary>The picture service rows load through; the run's one unless a test brings its own.</summary>
    public PictureService? pictures { get; init; }
}

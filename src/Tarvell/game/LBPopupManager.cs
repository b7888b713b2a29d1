using System.Numerics;
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Game.Tutorial;
using Tarvell.Screens;
using Tarvell.Social.LeaderBoards;

namespace Tarvell.Game;

/// <summary>What the forced leaderboard asks of the application core.</summary>
public sealed class ForcedLeaderboardRules
{
    /// <summary>The group leaderboard fetch (<c>AppManager.getLeaderBoard</c>).</summary>
    public required LeaderBoardFetch getLeaderBoard { get; init; }
    public required Func<bool> isForcedLBDisplayPending { get; init; }
    public required Action<bool> setLBPopupStatus { get; init; }
    public required Action<string, bool> logAnalyticsEvents { get; init; }

    public static ForcedLeaderboardRules FromApp() => new()
    {
        getLeaderBoard = (id, type, cb) => AppManager.instance.getLeaderBoard(id, type, cb),
        isForcedLBDisplayPending = () => AppManager.instance.isForcedLBDisplayPending(),
        setLBPopupStatus = done => AppManager.instance.setLBPopupStatus(done),
        logAnalyticsEvents = (name, withAttribution) => AppManager.instance.logAnalyticsEvents(name, withAttribution),
    };
}

/// <summary>
/// The forced leaderboard of one game scene: while it is pending it counts the scene's merges,
/// fetches the group leaderboard from the sixth merge on (at most twice), and from the twelfth,
/// with a list at hand, starts the tutorial's leaderboard step, whose tap opens the leaderboard.
/// </summary>
public sealed class LBPopupManager : Node, ILeaderboardOpener
{
    public const string FetchLogLine = "Getting LB";
    public const string ShownEvent = "ForcedLB";
    public const int MaxFetches = 2;
    public const float ParticlesSeconds = 5f;

    private readonly ForcedLeaderboardRules _rules;
    private readonly CallBackDelegate _onReply;

    public LBPopupManager(ForcedLeaderboardRules rules) : base("LBPopupManager")
    {
        _rules = rules;
        _onReply = getLeaderboardCallback;
    }

    /// <summary>The head-up display's leaderboard button and its sparkle.</summary>
    public Button? lbBtn { get; set; }
    public ParticleBurst? particles { get; set; }
    public TutorialManager? tutorialManager { get; set; }

    /// <summary>The close callback of the leaderboard it opens (the display's).</summary>
    public Action? onScreenPop { get; set; }

    public List<LeaderBoard>? leaderBoardList { get; private set; }
    public int mergeCount_Limit { get; set; } = 12;
    public int mergeCount { get; private set; }
    public int lbGetRetryCount { get; private set; }
    public bool waitingForResp { get; private set; }

    protected override void OnStart()
    {
        UIGlobals.lbPopupPending = false;
        if (particles != null)
            particles.Active = false;
        mergeCount_Limit = 12;
        UIGlobals.lbPopupPending = _rules.isForcedLBDisplayPending();
    }

    /// <summary>
    /// A merge chain of <paramref name="merges"/> while no screen is open: true when the
    /// leaderboard step starts now.
    /// </summary>
    public bool checkAndShowLbPopup(int merges)
    {
        if (!UIGlobals.lbPopupPending)
            return false;
        mergeCount += merges;
        if (leaderBoardList != null)
        {
            if (mergeCount < mergeCount_Limit)
                return false;
            tutorialManager?.startLBTutorial();
            return true;
        }
        if (lbGetRetryCount >= MaxFetches || waitingForResp || mergeCount < mergeCount_Limit / 2)
            return false;
        GameLog.Log(FetchLogLine);
        waitingForResp = true;
        lbGetRetryCount++;
        _rules.getLeaderBoard(null, LeaderBoardTypes.GROUP, _onReply);
        return false;
    }

    /// <summary>The fetch's reply: a non-empty list is kept; anything else leaves room for another try.</summary>
    public void getLeaderboardCallback(int status, object? resObj)
    {
        if (!waitingForResp)
            return;
        waitingForResp = false;
        if (status == Constants.Success && resObj is List<LeaderBoard> { Count: > 0 } list)
            leaderBoardList = list;
    }

    /// <summary>The leaderboard flies out of the button; the forced pop-up is then done for good.</summary>
    public void showLB()
    {
        ScreensManager.instance?.pushScreen(ScreenType.LeaderBoard, new LeaderboardData
        {
            leaderboardType = LeaderBoardTypes.GROUP,
            fromHome = false,
            runAnim = true,
            startPos = lbBtn?.WorldPosition ?? Vector2.Zero,
            lbList = leaderBoardList,
            onPop = onScreenPop,
            startParticles = showParticlesAnim,
        });
        setPopupStatus();
        _rules.logAnalyticsEvents(ShownEvent, false);
    }

    public void setPopupStatus()
    {
        mergeCount = 0;
        UIGlobals.lbPopupPending = false;
        _rules.setLBPopupStatus(false);
    }

    /// <summary>The button swells once and sparkles for a few seconds.</summary>
    public void showParticlesAnim()
    {
        if (particles is { } sparkle)
        {
            sparkle.Active = true;
            sparkle.Burst(24);
            sparkle.DelayedCall(ParticlesSeconds, () => sparkle.Active = false);
        }
        lbBtn?.ScaleTo(1.4f, 1.2f).SetEase(Ease.Punch);
    }
}

using Tarvell.App;
using Tarvell.Data;
using Tarvell.Monetization;
using Tarvell.Services;

namespace Tarvell.Social;

/// <summary>Another player's profile from the backend: the callback gets (status, profile or none).</summary>
public delegate void PlayerProfileFetch(string userId, CallBackDelegate callBackMethod);

/// <summary>The server gift's three calls, as the application core makes them.</summary>
public interface IServerGift
{
    void getGiftFromCloud(CallBackDelegate callBackMethod);
    void AvailGift(CallBackDelegate callBackMethod);
    bool giveGift(int giftQty);
}

/// <summary>What the profile screen reaches outside itself; by default the application core and the run's services.</summary>
public sealed record ProfileServices
{
    public LeaderBoardFetch getOwnLeaderBoard { get; init; } = (gameId, type, cb) => AppManager.instance.getOwnLeaderBoard(gameId, type, cb);
    public PlayerProfileFetch getPlayerProfile { get; init; } = (userId, cb) => AppManager.instance.getPlayerProfile(userId, cb);
    public Action<StatusCallBackDelegate> linkAppleAccount { get; init; } = cb => AppManager.instance.linkAppleAccount(cb);

    /// <summary>Sign-in with the platform account is offered here (on the desktop: the stand-in's setting is present).</summary>
    public Func<bool> isAppleLoginSupported { get; init; } = () => AppleSigninManager.instance?.isAppleLoginSupported() == true;

    public Func<ISocialSdk> social { get; init; } = () => SocialServices.Current.Social;
    public Func<PictureService?> pictures { get; init; } = () => PictureService.instance;
    public Func<string> graphBaseUrl { get; init; } = () => AppSettings.Current.graphBaseUrl;
    public Action<UserProfile, bool> updateUserProfile { get; init; } = (profile, upload) => AppManager.instance.updateUserProfile(profile, upload);
    public Func<bool> isDeveloper { get; init; } = () => AppManager.instance.isDeveloper();
    public Func<IServerGift> gift { get; init; } = () => AppManager.instance;

    /// <summary>The ad mediation service's own debugger screen.</summary>
    public Action openMediationDebugger { get; init; } = () => ApplovinManager.instance?.initMaxSdkDebug();

    /// <summary>A developer's list of next blocks for the running board; none runs from Home.</summary>
    public Action<string> chooseDeveloperPieces { get; init; } = DeveloperPieces.Enter;

    /// <summary>Whether the crash reporter collects reports (the test exception says so).</summary>
    public Func<bool> crashCollectionEnabled { get; init; } = () => true;

    /// <summary>The services of the game's own application core.</summary>
    public static ProfileServices Of(AppManager app) => new()
    {
        getOwnLeaderBoard = app.getOwnLeaderBoard,
        getPlayerProfile = app.getPlayerProfile,
        linkAppleAccount = app.linkAppleAccount,
        updateUserProfile = app.updateUserProfile,
        isDeveloper = app.isDeveloper,
        gift = () => app,
    };
}

/// <summary>The developer's next-block list goes to the board that runs; from Home there is none and it is only logged.</summary>
public static class DeveloperPieces
{
    public static void Enter(string expString)
    {
        if (Board.View.GameCore.Instance is { IsDestroyed: false } board)
            board.onNewDevBlockExpsEntered(expString);
        else
            GameLog.Log("Developer pieces without a running board, dropped: " + expString);
    }
}


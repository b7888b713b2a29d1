using Tarvell.App;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Monetization;
using Tarvell.Screens;

namespace Tarvell.Game;

/// <summary>
/// The pop-ups of play: after a merge chain at most one of the rating, the tracking settings or the
/// forced leaderboard; at the start of a game and on the return from the background the daily
/// reward or a promotional pop-up.
/// </summary>
public sealed partial class GameUIManager
{
    public const float LongChainPopUpDelay = 2.1f;
    public const float ShortChainPopUpDelay = 0.6f;
    public const string ATTSettingKey = "doShowATTSettingPopup";
    public const double ATTSettingAfterSeconds = 300;
    public const string IPadModel = "iPad";

    private Action? _onVideoAdloaded;
    private Action? _onReturnFromBG;

    /// <summary>The last pop-up record fetched.</summary>
    public PopUp? popUpObj { get; private set; }

    /// <summary>The tracking-settings pop-up may be offered (from five minutes into the scene).</summary>
    public bool doShowATTSettingPopup { get; internal set; }

    /// <summary>The scene's forced leaderboard.</summary>
    public LBPopupManager lBPopupManager => _lbPopup ??= Add(new LBPopupManager(_services.forcedLeaderboard()));
    private LBPopupManager? _lbPopup;

    private IPlayPacingRules Pacing => _services.pacing;

    /// <summary>Set-up as the scene starts: the forced leaderboard's button, the tracking flag's timer, the event listeners.</summary>
    private void StartPacing()
    {
        var lb = lBPopupManager;
        lb.lbBtn = btnLeaderboard;
        lb.particles = Strip.lbParticles;
        lb.tutorialManager = tutorialManager;
        lb.onScreenPop = onScreenPop;
        var layer = Layer;
        _services.schedule(() => { if (!layer.IsDestroyed) doShowATTSettingPopup = true; }, ATTSettingAfterSeconds, false, ATTSettingKey);
        _onVideoAdloaded ??= onVideoAdloaded;
        _onReturnFromBG ??= onReturnFromBG;
        EventBusManager.subscribe(EvtType.VideoAdLoaded, _onVideoAdloaded);
        EventBusManager.subscribe(EvtType.VideoAdExpired, _onVideoAdloaded);
        EventBusManager.subscribe(EvtType.ReturnFromBG, _onReturnFromBG);
    }

    private void StopPacing()
    {
        if (_onVideoAdloaded != null)
        {
            EventBusManager.unSubscribe(EvtType.VideoAdLoaded, _onVideoAdloaded);
            EventBusManager.unSubscribe(EvtType.VideoAdExpired, _onVideoAdloaded);
        }
        if (_onReturnFromBG != null)
            EventBusManager.unSubscribe(EvtType.ReturnFromBG, _onReturnFromBG);
    }

    private static bool AnyScreenOpen => (Stack?.stackCount ?? 0) > 0;

    /// <summary>After a merge chain: true when a pop-up will open (it opens a little later).</summary>
    public bool checkAndShowPopUps(int mergeCount)
    {
        var delay = mergeCount >= UIGlobals.minMergeCountForAnim ? LongChainPopUpDelay : ShortChainPopUpDelay;
        if (mergeCount > 3 && Pacing.doShowRatePopUpOnMerge() && !AnyScreenOpen)
        {
            var isNative = Pacing.startReviewFlow();
            popUpObj = Pacing.getRatePopUp();
            if (popUpObj is not { doShow: true } rate)
                return false;
            HoldInterstitials();
            this.DelayedCall(delay, () => Stack?.pushScreen(ScreenType.RateUsScreen, new AdsPopupData
            {
                onPop = onScreenPop, isNative = isNative, popupObj = rate,
            }));
            return true;
        }
        if (mergeCount >= 3 && doShowATTSettingPopup && Pacing.doShowSettingATTPopup() && !AnyScreenOpen)
        {
            doShowATTSettingPopup = false;
            HoldInterstitials();
            this.DelayedCall(delay, () => Stack?.pushScreen(ScreenType.ATTSettingsPopup, new ATTSettingsPopupData { onPop = onScreenPop }));
            return true;
        }
        if (mergeCount < 1 || AnyScreenOpen)
            return false;
        if (!lBPopupManager.checkAndShowLbPopup(mergeCount))
            return false;
        bottomStripBtnClickConfig();
        return true;
    }

    /// <summary>Interstitials wait while a pop-up of play is up; the player is noted to see a switch.</summary>
    private void HoldInterstitials()
    {
        Globals.blockInterstitialAds = true;
        userId = Profile?.userId ?? "";
    }

    /// <summary>At the start of a game: today's daily reward, else a promotional pop-up. The answer is not used.</summary>
    public bool checkAndShowPopUpsAndDR()
    {
        if (Pacing.isNewDailyRewardAvailable(true))
        {
            HoldInterstitials();
            Stack?.pushScreen(ScreenType.DailyRewardManager, new DailyRewardData { onPop = onScreenPop, isAnimOff = true });
            return true;
        }
        popUpObj = Pacing.getPopUp();
        if (popUpObj is not { doShow: true } popUp)
            return false;
        if (popUp.PopUpType == AppManager.PopupShare && _services.deviceModel().Contains(IPadModel, StringComparison.Ordinal))
            return false;
        HoldInterstitials();
        Stack?.pushScreen(ScreenType.AdsPopup, new AdsPopupData { onPop = onScreenPop, isNative = false, popupObj = popUp });
        return true;
    }

    /// <summary>Back from a long stay away with a daily reward due and a video ready: the daily reward.</summary>
    public void onReturnFromBG()
    {
        if (!Pacing.doShowDRFromBG())
            return;
        bottomStripBtnClickConfig();
        Stack?.pushScreen(ScreenType.DailyRewardManager, new DailyRewardData { onPop = onScreenPop, isAnimOff = true });
    }
}

using Tarvell.Data;

namespace Tarvell.App;

// The game leaving for the background and coming back.
public sealed partial class AppManager
{
    /// <summary>Going to the background: the session is closed and sent, and the store is written out.</summary>
    public void appWentToBackground()
    {
        Globals.appBGDT = Now;
        syncUserSession(true);
        _prefs.Save();
    }

    /// <summary>
    /// Back in the foreground: a new session with no interstitials yet, the pacing reset for the
    /// return, and, unless something blocks interstitials (an ad or a dialog is up), the "BG"
    /// interstitial chance and the return event.
    /// </summary>
    public void appCameBack()
    {
        Globals.appFGDT = Now;
        userSessionStarts();
        Globals.userSession.intShow = 0;
        StartUp.Ads?.ResetInterstitialOnBG();
        if (Globals.blockInterstitialAds)
            return;
        StartUp.Ads?.showInterstitial(AdPlacements.ReturnFromBG);
        EventBusManager.publishEvent(EvtType.ReturnFromBG);
    }

    /// <summary>The window is closing: nothing may be left unsaved in the store.</summary>
    public void appQuitting()
    {
        GameLog.Log("Applicaion going to be killed");
        _prefs.Save();
    }
}

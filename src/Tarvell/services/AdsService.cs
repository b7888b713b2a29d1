namespace Tarvell.Services;

/// <summary>
/// The ad services as the application core and the screens call them: start-up and consent,
/// the banner, and interstitials by placement.
/// </summary>
public interface IAdService : IAdsBanner
{
    /// <summary>Starts the ad services once per process; failures stay inside the ad code.</summary>
    void initAppLovin();

    /// <summary>Hands the player's ad consent to the ad services.</summary>
    void updateApplovinConsent();

    /// <summary>Shows an interstitial for the placement when the pacing rule allows one now.</summary>
    void showInterstitial(string placement);

    /// <summary>The pacing rule alone: may an interstitial be shown at the placement now? (Nothing is shown.)</summary>
    bool doShowIntersialForGame(string placement) => false;

    /// <summary>On the return from the background: restarts the interstitial pacing unless it was checked just before.</summary>
    void ResetInterstitialOnBG();
}

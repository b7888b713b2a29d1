using Tarvell.App;
using Tarvell.Engine.Core;

namespace Tarvell.Services;

/// <summary>
/// The desktop has no ad network: it starts, no interstitial ever loads, so none is ever shown; the
/// banner goes to whatever stands in for it on screen. The pacing bookkeeping on the return from the
/// background still runs, so the rules that read it behave as on a device without a loaded ad.
/// </summary>
public sealed class AdsDesktop : IAdService
{
    /// <summary>A check this recent (in seconds) means the game only blinked away; pacing is left as it was.</summary>
    public const int RecentCheckSec = 600;

    private readonly IPreferences _prefs;
    private readonly IClock _clock;
    private readonly IAdsBanner? _banner;

    public AdsDesktop(IPreferences prefs, IClock clock, IAdsBanner? banner = null)
    {
        _prefs = prefs;
        _clock = clock;
        _banner = banner;
    }

    public bool IsStarted { get; private set; }

    public void initAppLovin() => IsStarted = true;

    public void updateApplovinConsent() { }

    public void showBanner() => _banner?.showBanner();

    public void hideBanner() => _banner?.hideBanner();

    public void showInterstitial(string placement) { }

    public void ResetInterstitialOnBG()
    {
        var now = _clock.Now;
        if (!_prefs.HasKey(PrefsKeys.LastINTCheckDt))
            _prefs.SetDate(PrefsKeys.LastINTCheckDt, now);
        else
        {
            double ago = (now - _prefs.GetDate(PrefsKeys.LastINTCheckDt, now)).TotalSeconds;
            if (ago >= 1 && ago <= RecentCheckSec)
                return;
        }
        _prefs.SetDate(PrefsKeys.LastINTDt, now);
    }
}

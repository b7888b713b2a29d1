using Tarvell.Services;

namespace Tarvell.Screens;

/// <summary>
/// The banner stands only while no screen is open, and never for a player who bought the game free
/// of ads.
/// </summary>
public sealed class BannerRule
{
    /// <summary>The profile's value for a player who has not bought the ad-free game.</summary>
    public const int NotAdFree = -100;

    private readonly IAdsBanner _banner;
    private readonly Func<int> _isAddFree;

    public BannerRule(IAdsBanner banner, Func<int> isAddFree)
    {
        _banner = banner;
        _isAddFree = isAddFree;
    }

    public bool isBannerAdVisible { get; private set; }

    /// <summary>A new scene starts believing no banner is up.</summary>
    public void Forget() => isBannerAdVisible = false;

    public void Apply(int openScreens)
    {
        if (openScreens == 0 && !isBannerAdVisible)
        {
            if (_isAddFree() != NotAdFree) return;
            _banner.showBanner();
            isBannerAdVisible = true;
        }
        else if (openScreens > 0 && isBannerAdVisible)
        {
            _banner.hideBanner();
            isBannerAdVisible = false;
        }
    }
}

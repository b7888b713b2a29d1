namespace Tarvell.Services;

/// <summary>The banner ad along the bottom of the screen.</summary>
public interface IAdsBanner
{
    void showBanner();
    void hideBanner();
}

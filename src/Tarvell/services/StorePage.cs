using Tarvell.Data;

namespace Tarvell.Services;

/// <summary>The game's listing on its store: the Android store's for platform 100, the other store's elsewhere.</summary>
public static class StorePage
{
    public const int AndroidPlatform = 100;

    /// <summary>The code of the platform this build runs on (support mails carry it too): not Android.</summary>
    public const int ThisPlatform = 200;

    public static string Url(AppSettings links, int platformCode) =>
        platformCode == AndroidPlatform ? links.playStoreAppUrl : links.appStoreAppUrl;

    /// <summary>Opens the listing; without an address the opener tells the player so.</summary>
    public static bool Open(IUrlOpener urls, AppSettings links, int platformCode)
    {
        var url = Url(links, platformCode);
        try
        {
            return urls.Open(url);
        }
        catch (Exception e)
        {
            GameLog.Log("Could not open the store page: " + e.Message);
            return false;
        }
    }
}

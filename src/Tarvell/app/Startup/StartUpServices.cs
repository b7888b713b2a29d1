using Tarvell.Data;
using Tarvell.Services;

namespace Tarvell.App;

/// <summary>What the start-up steps reach beyond the application core's own services.</summary>
public sealed class StartUpServices
{
    public IAdService? Ads { get; init; }

    /// <summary>The push channel; started by the first start-up that knows no device token.</summary>
    public PushNotificationsManager? Push { get; init; }

    public ICountryLookup CountryLookup { get; init; } = new NoCountryLookup();

    /// <summary>The picture cache to tidy; none in tests that do not care.</summary>
    public ImageCacheManager? ImageCache { get; init; }

    /// <summary>The game was launched with developer mode on (<c>--developer</c>).</summary>
    public bool DeveloperMode { get; init; }
}

using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Monetization;
using Tarvell.Screens;
using Tarvell.Services;

namespace Tarvell.App;

/// <summary>What the splash scene needs from the host.</summary>
public sealed class SplashSetup
{
    public required IPreferences Prefs { get; init; }
    public required IVersionRows Versions { get; init; }
    public required SchedulerManager Scheduler { get; init; }
    public IClock Clock { get; init; } = SystemClock.Instance;

    /// <summary>Applies the theme once the settings are read; none until themes exist.</summary>
    public Action? LoadTheme { get; init; }

    /// <summary>Opens a store or web page with the system.</summary>
    public Action<string> OpenUrl { get; init; } = _ => { };

    /// <summary>The run's link opener; without one, links go to <see cref="OpenUrl"/> unchecked for failure.</summary>
    public IUrlOpener? Urls { get; init; }

    internal IUrlOpener Links => Urls ?? new PolicyUrlOpener(OpenUrl, GameLog.Log);

    public IAdsBanner Banner { get; init; } = new NoBanner();

    /// <summary>Builds the privacy screen the splash may push; by default the game's own, whose links go through <see cref="OpenUrl"/>.</summary>
    public Func<Node?>? PrivacyScreen { get; init; }

    internal Func<Node?> PrivacyScreenTemplate =>
        PrivacyScreen ?? (() => new GDPRScreen(Links));

    private sealed class NoBanner : IAdsBanner
    {
        public void showBanner() { }
        public void hideBanner() { }
    }
}

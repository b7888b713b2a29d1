using Tarvell.App;
using Tarvell.Board.View;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Monetization;
using Tarvell.Screens;
using Tarvell.Services;
using Tarvell.Social;

namespace Tarvell.DevTools;

/// <summary>The application core as the developer screens ask it.</summary>
public interface IDevToolsRules
{
    /// <summary>The player's profile in memory.</summary>
    UserProfile? profile { get; }

    /// <summary>Saves the profile (and uploads it when asked or when its throttle allows).</summary>
    void updateUserProfile(UserProfile userProfile, bool doUpdate);

    FeaturesConfig? GetFeaturesConfig(int type);
    void SaveFeaturesConfig(FeaturesConfig row);

    /// <summary>The profile row as stored, or null when there is none.</summary>
    UserProfile? GetStoredUserProfile();

    MilestoneDef? getMileStoneDef(int exp);
    PopUp GetPopUpByType(string popUpType);
    PopUp getRatePopUp();
}

/// <summary>The rules answered by the application core of the run.</summary>
public sealed class AppDevToolsRules : IDevToolsRules
{
    private static AppManager App => AppManager.instance;

    public UserProfile? profile => Globals.userProfile;
    public void updateUserProfile(UserProfile userProfile, bool doUpdate) => App.updateUserProfile(userProfile, doUpdate);
    public FeaturesConfig? GetFeaturesConfig(int type) => App.GetFeaturesConfig(type);
    public void SaveFeaturesConfig(FeaturesConfig row) => App.SaveFeaturesConfig(row);
    public UserProfile? GetStoredUserProfile() => App.GetStoredUserProfile();
    public MilestoneDef? getMileStoneDef(int exp) => App.getMileStoneDef(exp);
    public PopUp GetPopUpByType(string popUpType) => App.GetPopUpByType(popUpType);
    public PopUp getRatePopUp() => App.getRatePopUp();
}

/// <summary>What the developer screens reach outside themselves; by default the run's own objects.</summary>
public sealed class DevToolsServices
{
    public required IPreferences prefs { get; init; }
    public required IClock clock { get; init; }

    /// <summary>Loads a scene by name ("Game" after the banner flip and the preference wipe).</summary>
    public required Action<string> loadScene { get; init; }

    /// <summary>Where the privacy screen's links open.</summary>
    public required IUrlOpener urls { get; init; }

    public IDevToolsRules rules { get; init; } = new AppDevToolsRules();

    /// <summary>What the screens of play are built on in a scene whose table lacks them (Home).</summary>
    public required Game.GameServices play { get; init; }

    public Action hideBanner { get; init; } = () => AdsManager.instance?.hideBanner();
    public Action reInitBannerAd { get; init; } = () => ApplovinManager.instance?.reInitBannerAd();

    /// <summary>Switches the header-bidding partner's logging and test mode on.</summary>
    public Action biddingTestMode { get; init; } = () => ApplovinManager.instance?.enableBiddingTestMode();

    /// <summary>The device's haptics, played by the vibration test whatever the vibration setting.</summary>
    public Func<IHaptics?> haptics { get; init; } = () => SoundController.instance?.haptics;

    /// <summary>The social network and the share sheet of the run.</summary>
    public Func<SocialServices> social { get; init; } = () => SocialServices.Current;

    /// <summary>The board in play, if any, draws from a newly stored weight text at once.</summary>
    public Action<string?> reloadNextBlockWeights { get; init; } = text => GameCore.Instance?.ReloadNextBlockWeights(text);

    /// <summary>The store's review flow where the platform has one (none on the desktop).</summary>
    public Func<InAppReviewAndroid?> review { get; init; } = () => InAppReviewAndroid.instance;

    /// <summary>The page the share test shares, on the maker's share host.</summary>
    public Func<string> contentUrl { get; init; } = () => AppSettings.Current.shareWebHost + "/pell/index.html";

    /// <summary>A picture link the share test only writes to the log.</summary>
    public Func<string> testImageLink { get; init; } = () => AppSettings.Current.shareWebHost + "/images/test.png";
}

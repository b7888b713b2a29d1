using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Services;

namespace Tarvell.Screens;

/// <summary>The player's privacy requests to the game's server.</summary>
public interface IPrivacyRequests
{
    /// <summary>Asks the server to delete the player's data; the callback gets the reply envelope.</summary>
    void removeMyData(CallBackDelegate callback);

    /// <summary>Hides (100) or shows (-100) the player; <paramref name="serverReported"/> tells whether the server took it.</summary>
    void updateHideMeStatus(int status, Action<bool> serverReported);

    /// <summary>Turns ad consent on (100) or off (-100); <paramref name="serverReported"/> as above.</summary>
    void updateConsentStatus(int status, Action<bool> serverReported);
}

/// <summary>What the settings screen reaches outside itself.</summary>
public sealed class SettingsServices
{
    public required IPreferences prefs { get; init; }
    public required IUrlOpener urls { get; init; }
    public required IPrivacyRequests privacy { get; init; }
    public required Func<bool> isPrivacyApplied { get; init; }

    /// <summary>The ads' mute switch: true mutes them.</summary>
    public required Action<bool> setAdsMuted { get; init; }

    public required Action deleteSavedGame { get; init; }

    /// <summary>Ends the game: play time in seconds, and whether it was a reset.</summary>
    public required Action<int, bool> gameOver { get; init; }

    public required Action reloadScene { get; init; }

    /// <summary>The app's pause notices, to learn whether a social app really opened.</summary>
    public AppLifecycle? lifecycle { get; init; }

    public Func<AppSettings> appSettings { get; init; } = () => AppSettings.Current;

    /// <summary>100 on Android, 200 elsewhere: the code support mails carry.</summary>
    public int platformCode { get; init; } = StorePage.ThisPlatform;
}

using Tarvell.Data;
using Tarvell.Engine.Core;

namespace Tarvell.Game;

/// <summary>
/// The on-board double-up offer as the display starts and stops it. Until the offer exists it
/// never shows.
/// </summary>
public interface IBlockDoubleUpOffer
{
    /// <summary>Offers may be made from now on.</summary>
    void onGameStarted();

    /// <summary>The 15-second check: an offer may be shown now.</summary>
    void checkForDoubleUpOffer();

    /// <summary>A running offer ends at once.</summary>
    void stopBlockAnim();
}

public sealed class NoBlockDoubleUpOffer : IBlockDoubleUpOffer
{
    public static readonly NoBlockDoubleUpOffer Instance = new();
    public void onGameStarted() { }
    public void checkForDoubleUpOffer() { }
    public void stopBlockAnim() { }
}

/// <summary>
/// Active play time, counted on the wall clock every 2 s and checked every 15 s: the on-board offer
/// and whether an ad break is due.
/// </summary>
public sealed partial class GameUIManager
{
    public const float PlayTimeStepSeconds = 2f;
    public const double PlayTimeCheckSeconds = 15;

    private Routine? _playTime;
    private AppLifecycle? _lifecycle;

    /// <summary>The on-board double-up offer of this scene.</summary>
    public IBlockDoubleUpOffer blockDoubleUpController { get; set; } = NoBlockDoubleUpOffer.Instance;

    /// <summary>The moment up to which play time has been counted.</summary>
    public DateTime lastTime { get; private set; }

    /// <summary>Play time counted since the last 15-second check (0 to 15 s).</summary>
    public double adBreakTimeCounter { get; private set; }

    /// <summary>The app is in the background: play time is not counted.</summary>
    public bool isPaused { get; private set; }

    /// <summary>An ad break is due at the next plain merge chain.</summary>
    public bool doShowAdbreak { get; private set; }

    private void StartPlayTimeClock()
    {
        lastTime = _services.clock.Now;
        _lifecycle = Engine?.Lifecycle;
        if (_lifecycle != null)
            _lifecycle.PauseChanged += OnAppPauseChanged;
    }

    private void StopPlayTimeClock()
    {
        if (_lifecycle != null)
            _lifecycle.PauseChanged -= OnAppPauseChanged;
        _lifecycle = null;
    }

    /// <summary>Each start of play counts anew in one routine.</summary>
    private void StartPlayTimeRoutine()
    {
        _playTime?.Stop();
        _playTime = this.StartRoutine(updateGamePlayTime());
    }

    private IEnumerable<Wait> updateGamePlayTime()
    {
        while (true)
        {
            yield return Wait.ForSeconds(PlayTimeStepSeconds);
            CountPlayTime();
        }
    }

    /// <summary>One step of the play-time routine.</summary>
    internal void CountPlayTime()
    {
        if (!isPaused)
        {
            var now = _services.clock.Now;
            adBreakTimeCounter += (now - lastTime).TotalMilliseconds / 1000.0;
            lastTime = now;
        }
        if (adBreakTimeCounter < PlayTimeCheckSeconds)
            return;
        if (!Globals.blockInterstitialAds)
            blockDoubleUpController.checkForDoubleUpOffer();
        adBreakTimeCounter = 0;
        doShowAdbreak = isAdBreakDue();
    }

    private void OnAppPauseChanged(bool paused)
    {
        if (paused)
            gamePaused();
        else
            gameResume();
    }

    public void gamePaused() => isPaused = true;

    /// <summary>Back from the background: the count starts again and no ad break is pending.</summary>
    public void gameResume()
    {
        isPaused = false;
        doShowAdbreak = false;
        lastTime = _services.clock.Now;
        adBreakTimeCounter = 0;
    }

    /// <summary>Whether the pacing allows an ad break now (the ad layer's rule for the "AdBreak" placement).</summary>
    private bool isAdBreakDue() => _services.ads.doShowIntersialForGame(AdPlacements.OnAdBreak);

    /// <summary>The ad break: the notice, the interstitial, and its diamonds.</summary>
    partial void startAdBreak();

    /// <summary>The periodic saves after score updates.</summary>
    partial void checkDoSaveGameAndProfile();

    /// <summary>The video buttons and badges of the bottom strip.</summary>
    partial void checkAndShowFreeNotiOnBtns();
}

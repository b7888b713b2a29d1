using Tarvell.App;
using Tarvell.Engine.Core;

namespace Tarvell.Screens;

/// <summary>
/// The sound object named "Sounds" that lives for the whole run: it keeps the controller listening
/// to the events that change the music or may have changed the sound behind our back.
/// </summary>
public sealed class SoundControllerNode : Node
{
    private readonly AppLifecycle? _lifecycle;
    private bool _subscribed;

    /// <param name="lifecycle">The app's pause and resume notices; a return from the background re-reads the settings.</param>
    public SoundControllerNode(SoundController controller, AppLifecycle? lifecycle = null) : base("Sounds")
    {
        Controller = controller;
        _lifecycle = lifecycle;
    }

    public SoundController Controller { get; }

    protected override void OnStart()
    {
        if (!Controller.Start())
        {
            Destroy();
            return;
        }
        EventBusManager.subscribe(EvtType.MusicSettingChange, Controller.setupMusic);
        EventBusManager.subscribe(EvtType.OnInterstitialClosed, Controller.OnAdClosed);
        EventBusManager.subscribe(EvtType.OnRvClosed, Controller.OnAdClosed);
        if (_lifecycle != null) _lifecycle.PauseChanged += OnPauseChanged;
        _subscribed = true;
    }

    private void OnPauseChanged(bool paused)
    {
        if (!paused) Controller.OnResume();
    }

    protected override void OnDestroyed()
    {
        if (_subscribed)
        {
            EventBusManager.unSubscribe(EvtType.MusicSettingChange, Controller.setupMusic);
            EventBusManager.unSubscribe(EvtType.OnInterstitialClosed, Controller.OnAdClosed);
            EventBusManager.unSubscribe(EvtType.OnRvClosed, Controller.OnAdClosed);
            if (_lifecycle != null) _lifecycle.PauseChanged -= OnPauseChanged;
            _subscribed = false;
        }
        base.OnDestroyed();
    }
}

public static class GameSoundSetup
{
    /// <summary>The run's sound object on the game's synthesised clips, reading the settings from <paramref name="prefs"/>.</summary>
    public static SoundControllerNode Create(ISoundOutput output, IPreferences prefs, Func<string?> activeScene, Func<bool?> gameCompleted,
        Services.IHaptics haptics, AppLifecycle? lifecycle = null) =>
        new(new SoundController(GameSounds.From(output), new SoundContext
        {
            settings = () => Data.Globals.gameSettings,
            haptics = haptics,
            activeScene = () => activeScene() ?? "",
            gameCompleted = gameCompleted,
            loadSettings = () => Data.Utillites.loadSettings(prefs),
            schedule = (action, delay, repeat, key) => SchedulerManager.instance.addNewEvent(action, delay, repeat, key),
        }), lifecycle);
}

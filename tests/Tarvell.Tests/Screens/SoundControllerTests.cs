/*
 * Checks the sound controller's rules for effects, music, settings reloads and the single
 * instance, without any audio. Each test sets the settings, scene and game state in fields, calls
 * the controller, then reads what the recording sources, the haptics and the schedule table hold.
 * The context passes lambdas over those fields, so a change made after the controller is built
 * still reaches it. xUnit builds a new test object for each case, so these fields start afresh,
 * while the static instance does not and has to be cleared by hand.
 */
using Tarvell.Data;
using Tarvell.Screens;
using Tarvell.Services;

using Tarvell.Tests.Data;

namespace Tarvell.Tests.Screens;

[Collection(GlobalState.Name)] // the sound object of the run is a static
public class SoundControllerTests
{
    /// <summary>
    /// Plays nothing audible; it records the clip set at the moment of each Play, so a clip
    /// assigned after Play would show up as the previous one.
    /// </summary>
    private sealed class Source : ISoundSource
    {
        public readonly List<object?> PlayedClips = new();
        public int Stops;
        public float volume { get; set; } = 1f;
        /// <summary>
        /// Settable from outside, so a test can start with music already playing without adding an
        /// entry to PlayedClips.
        /// </summary>
        public bool isPlaying { get; set; }
        public object? clip { get; set; }
        public void Play() { PlayedClips.Add(clip); isPlaying = true; }
        public void Stop() { Stops++; isPlaying = false; }
    }

    private readonly GameSettings _settings = new() { sounds = true, music = true, vibrate = true };
    private readonly HapticsDesktop _haptics = new();
    private readonly Source _click = new(), _merge = new(), _placed = new(), _music = new(), _bomb = new();
    /// <summary>
    /// Keyed like the scheduler's calls: a second call with the same key replaces the first, and
    /// nothing runs until a test invokes the stored action.
    /// </summary>
    private readonly Dictionary<string, (Action Action, double Delay)> _scheduled = new();
    private string _scene = "Game";
    /// <summary>
    /// Three states: false is a game in progress, true a finished one, and null no game to ask.
    /// </summary>
    private bool? _gameCompleted = false;
    private int _loads;

    private SoundController NewController() => new(
        new SoundSources
        {
            clickSource = _click, blockMergSource = _merge, blockPlacedSource = _placed, musicSource = _music,
            bombSource = _bomb, mergeClips = new object[] { "note0", "note1", "note2" },
        },
        new SoundContext
        {
            settings = () => _settings,
            haptics = _haptics,
            activeScene = () => _scene,
            gameCompleted = () => _gameCompleted,
            loadSettings = () => _loads++,
            schedule = (action, delay, repeat, key) => _scheduled[key] = (action, delay),
        });

    [Theory]
    [InlineData(true, true, 1, 1)]
    [InlineData(false, true, 0, 1)]
    [InlineData(true, false, 1, 0)]
    [InlineData(false, false, 0, 0)]
    public void A_click_sounds_and_buzzes_by_its_own_settings(bool sounds, bool vibrate, int clicks, int buzzes)
    {
        _settings.sounds = sounds;
        _settings.vibrate = vibrate;

        NewController().playClickEffects();

        Assert.Equal(clicks, _click.PlayedClips.Count);
        Assert.Equal(buzzes, _haptics.PlayCount);
        // Assert.All passes on an empty list, so the rows without a buzz rely on the count above.
        Assert.All(_haptics.Recent, kind => Assert.Equal(HapticTypes.LightImpact, kind));
    }

    [Fact]
    public void A_long_chain_climbs_the_notes_holds_the_last_and_a_placement_starts_again()
    {
        var sound = NewController();

        // Five merges on three clips give note0, note1, note2, note2, note2; the reset then brings
        // note0 back.
        for (int i = 0; i < 5; i++) sound.playBlockMergeSfx();
        sound.resetMergeSoundIndex();
        sound.playBlockMergeSfx();

        Assert.Equal(new object?[] { "note0", "note1", "note2", "note2", "note2", "note0" }, _merge.PlayedClips);
    }

    [Fact]
    public void With_sounds_off_no_effect_plays_and_the_notes_do_not_climb()
    {
        _settings.sounds = false;
        var sound = NewController();

        sound.playBlockMergeSfx();
        sound.playBlockPlacedSfx();
        sound.playBombSfx();
        // Turned on again on the same controller: had the silent merge advanced the index, this
        // one would play note1 instead of note0.
        _settings.sounds = true;
        sound.playBlockMergeSfx();

        Assert.Empty(_placed.PlayedClips);
        Assert.Empty(_bomb.PlayedClips);
        Assert.Equal(new object?[] { "note0" }, _merge.PlayedClips);
    }

    [Theory]
    [InlineData(true, "Game", false, false, true)]
    [InlineData(true, "Game", true, false, false)]   // the game is over
    [InlineData(true, "Game", null, false, false)]   // no play area yet
    [InlineData(true, "Home", false, false, false)]
    [InlineData(false, "Game", false, true, false)]
    [InlineData(true, "Home", false, true, false)]   // leaving the game stops it
    [InlineData(false, "Home", false, true, false)]
    [InlineData(true, "Game", true, true, true)]     // a finished game doesn't stop what plays
    public void Music_plays_only_in_a_game_still_going(bool music, string scene, bool? completed, bool wasPlaying, bool playing)
    {
        _settings.music = music;
        _scene = scene;
        _gameCompleted = completed;
        _music.isPlaying = wasPlaying;

        NewController().setupMusic();

        Assert.Equal(playing, _music.isPlaying);
        // Bounds the number of starts in a single call; rows that begin with music playing may
        // pass with none.
        Assert.True(_music.PlayedClips.Count <= 1);
    }

    [Fact]
    public void Two_ads_closing_close_together_lead_to_one_settings_reload()
    {
        var sound = NewController();

        sound.OnAdClosed();
        sound.OnAdClosed();
        sound.OnResume();

        // Three calls leave two entries, because both ad closings share one key and the resume has
        // its own.
        Assert.Equal(2, _scheduled.Count);
        Assert.Equal(2, _scheduled[SoundController.SoundSettingsKey].Delay);
        Assert.Equal(1, _scheduled[SoundController.SoundSettingsBGKey].Delay);
        // Run by hand in place of the timer; the single load counted next also shows that closing
        // an ad and resuming load nothing by themselves.
        _scheduled[SoundController.SoundSettingsKey].Action();
        Assert.Equal(1, _loads);
    }

    [Fact]
    public void Only_the_first_sound_object_of_the_run_stays_and_each_reloads_the_settings()
    {
        // Clears an instance left by earlier code, otherwise the first Start here could be
        // refused.
        SoundController.ForgetInstance();
        try
        {
            var first = NewController();
            Assert.True(first.Start());
            // The refused controller still reloads the settings, which is why the load count below
            // is two.
            Assert.False(NewController().Start());
            Assert.Same(first, SoundController.instance);
            Assert.Equal(2, _loads);
        }
        finally
        {
            SoundController.ForgetInstance();
        }
    }
}

using Tarvell.Data;
using Tarvell.Services;

namespace Tarvell.Screens;

/// <summary>One playable sound: a clip with its volume.</summary>
public interface ISoundSource
{
    float volume { get; set; }
    bool isPlaying { get; }

    /// <summary>Which clip plays next (the merge sound switches clips as it climbs).</summary>
    object? clip { get; set; }

    void Play();
    void Stop();
}

/// <summary>The game's sound sources; a missing one is simply not played.</summary>
public sealed class SoundSources
{
    public ISoundSource? musicSource { get; init; }
    public ISoundSource? clickSource { get; init; }
    public ISoundSource? blockMergSource { get; init; }
    public ISoundSource? blockSlideSource { get; init; }
    public ISoundSource? blockPlacedSource { get; init; }
    public ISoundSource? gameOverSource { get; init; }
    public ISoundSource? gameOpenSource { get; init; }
    public ISoundSource? powerUpClickSource { get; init; }
    public ISoundSource? smashSource { get; init; }
    public ISoundSource? blockDestorySource { get; init; }
    public ISoundSource? confettiSource { get; init; }
    public ISoundSource? mergeTextSource { get; init; }
    public ISoundSource? comboTextSource { get; init; }
    public ISoundSource? doubleupAnimSource { get; init; }
    public ISoundSource? bombSource { get; init; }
    public ISoundSource? block2xSource { get; init; }
    public ISoundSource? missileSource { get; init; }

    /// <summary>Diamonds being collected.</summary>
    public ISoundSource? collectSource { get; init; }

    /// <summary>The merge notes, lowest first.</summary>
    public IReadOnlyList<object> mergeClips { get; init; } = Array.Empty<object>();
}

/// <summary>What the sound needs to know about the game around it.</summary>
public sealed class SoundContext
{
    public required Func<GameSettings> settings { get; init; }
    public required IHaptics haptics { get; init; }

    /// <summary>Name of the running scene ("Splash", "Home", "Game").</summary>
    public required Func<string> activeScene { get; init; }

    /// <summary>Whether the game in progress is over; null while the game scene has no play area.</summary>
    public required Func<bool?> gameCompleted { get; init; }

    /// <summary>Re-reads the sound, music, vibration and theme settings from the preferences.</summary>
    public required Action loadSettings { get; init; }

    /// <summary>Runs a keyed action through the scheduler: action, delay in seconds, repeat, key.</summary>
    public required Action<Action, double, bool, string> schedule { get; init; }
}

/// <summary>
/// Button feedback, the game's music and one effect per game event, each only while the player
/// has that setting on. There is one for the whole run.
/// </summary>
public sealed class SoundController
{
    public const string SoundSettingsKey = "SoundSettings";
    public const string SoundSettingsBGKey = "SoundSettingsBG";

    private readonly SoundContext _context;
    private readonly MergeNoteIndex _mergeNotes = new();

    public static SoundController? instance { get; private set; }

    public SoundController(SoundSources sources, SoundContext context)
    {
        this.sources = sources;
        _context = context;
    }

    public SoundSources sources { get; }
    public ISoundSource? clickSource => sources.clickSource;
    public ISoundSource? blockMergSource => sources.blockMergSource;
    public ISoundSource? blockPlacedSource => sources.blockPlacedSource;
    public ISoundSource? gameOverSource => sources.gameOverSource;
    public ISoundSource? gameOpenSource => sources.gameOpenSource;
    public ISoundSource? musicSource => sources.musicSource;
    public int mergeClipIndex => _mergeNotes.mergeClipIndex;

    /// <summary>The device's haptics, for the board's merge feedback (its kind is the developer's choice).</summary>
    public IHaptics haptics => _context.haptics;

    private GameSettings Settings => _context.settings();

    /// <summary>The first sound object of the run stays; any later one steps aside. Both reload the settings.</summary>
    public bool Start()
    {
        bool first = instance == null;
        if (first) instance = this;
        _context.loadSettings();
        return first;
    }

    /// <summary>Only for tests: forget the sound object of the run.</summary>
    internal static void ForgetInstance() => instance = null;

    public void playClickEffects()
    {
        if (Settings.sounds) sources.clickSource?.Play();
        if (Settings.vibrate) _context.haptics.Play(HapticTypes.LightImpact);
    }

    public void resetMergeSoundIndex() => _mergeNotes.Reset();

    public void playBlockMergeSfx()
    {
        if (!Settings.sounds) return;
        int note = _mergeNotes.Next(sources.mergeClips.Count);
        var source = sources.blockMergSource;
        if (source == null || note < 0) return;
        source.clip = sources.mergeClips[note];
        source.Play();
    }

    public void playBlockPlacedSfx() => PlayEffect(sources.blockPlacedSource);
    public void playDoubleupAnimSfx() => PlayEffect(sources.doubleupAnimSource);
    public void playMergeTextSfx() => PlayEffect(sources.mergeTextSource);
    public void playComboTextSfx() => PlayEffect(sources.comboTextSource);
    public void playConfettiSfx() => PlayEffect(sources.confettiSource);
    public void playGameOverSfx() => PlayEffect(sources.gameOverSource);
    public void playGameOpenSfx() => PlayEffect(sources.gameOpenSource);
    public void playPowerupClickSfx() => PlayEffect(sources.powerUpClickSource);
    public void playSmashSfx() => PlayEffect(sources.smashSource);
    public void playBlockEliminationSfx() => PlayEffect(sources.blockDestorySource);
    public void playBombSfx() => PlayEffect(sources.bombSource);
    public void playMissileSfx() => PlayEffect(sources.missileSource);
    public void playBlock2xSfx() => PlayEffect(sources.block2xSource);
    public void playBlockSlideSfx() => PlayEffect(sources.blockSlideSource);
    public void playCollectSfx() => PlayEffect(sources.collectSource);

    private void PlayEffect(ISoundSource? source)
    {
        if (Settings.sounds) source?.Play();
    }

    /// <summary>Music plays only in a game that is still going, and stops everywhere else.</summary>
    public void setupMusic()
    {
        var music = sources.musicSource;
        if (music == null) return;
        if (Settings.music && _context.activeScene() == "Game")
        {
            if (_context.gameCompleted() == false && !music.isPlaying) music.Play();
        }
        else
        {
            music.Stop();
        }
    }

    public void playMusic()
    {
        var music = sources.musicSource;
        if (music != null && Settings.music && !music.isPlaying) music.Play();
    }

    public void stopMusic() => sources.musicSource?.Stop();

    /// <summary>An ad may have changed the sound state behind our back; read the settings again soon.</summary>
    public void OnAdClosed() => _context.schedule(_context.loadSettings, 2, false, SoundSettingsKey);

    public void OnResume() => _context.schedule(_context.loadSettings, 1, false, SoundSettingsBGKey);
}

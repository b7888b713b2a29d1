/*
 * Adapts one ISoundOutput to the ISoundSource interface, so that effects go out as clip names and
 * music as start and stop calls. GameSounds.From builds the whole set over a single output, and
 * GameSoundSetup.Create hands that set to the SoundController. A ClipSource holds its own volume
 * and clip name, while the playing state of the music lives in the output.
 */
using Tarvell.Engine.Core;

namespace Tarvell.Screens;

/// <summary>One of the game's synthesised clips played through the sound output.</summary>
public sealed class ClipSource : ISoundSource
{
    private readonly ISoundOutput _output;

    public ClipSource(ISoundOutput output, string clipName)
    {
        _output = output;
        clip = clipName;
    }

    public float volume { get; set; } = 1f;
    /// <summary>
    /// Stays false even right after Play, because no playback state is kept; a caller cannot use it
    /// to wait for a clip's end.
    /// </summary>
    public bool isPlaying => false;
    /// <summary>
    /// Read on each Play, so assigning another name, such as an entry of mergeClips, changes the
    /// next sound.
    /// </summary>
    public object? clip { get; set; }

    public void Play()
    {
        // A volume of 0 or a clip that is not a string makes this a silent no-op, without an
        // exception.
        if (volume > 0f && clip is string name) _output.Play(name, volume);
    }

    public void Stop() { }
}

/// <summary>The music loop of the sound output.</summary>
public sealed class MusicSource : ISoundSource
{
    private readonly ISoundOutput _output;

    public MusicSource(ISoundOutput output) => _output = output;

    public float volume { get; set; } = 1f;
    public bool isPlaying => _output.IsMusicPlaying;
    public object? clip { get; set; }
    public void Play() => _output.PlayMusic();
    public void Stop() => _output.StopMusic();
}

public static class GameSounds
{
    /// <summary>The game's sources, each on its own synthesised clip.</summary>
    public static SoundSources From(ISoundOutput output)
    {
        ClipSource Clip(string name) => new(output, name);
        // The merge source starts on note 0, and mergeClips lists the names of notes 0 to
        // MergeNoteCount - 1, boxed as objects to fit the clip property.
        return new SoundSources
        {
            musicSource = new MusicSource(output),
            clickSource = Clip(SoundClips.Click),
            blockMergSource = Clip(SoundClips.Merge(0)),
            blockSlideSource = Clip(SoundClips.Slide),
            blockPlacedSource = Clip(SoundClips.Placed),
            gameOverSource = Clip(SoundClips.GameOver),
            gameOpenSource = Clip(SoundClips.GameOpen),
            powerUpClickSource = Clip(SoundClips.PowerUpClick),
            smashSource = Clip(SoundClips.Smash),
            blockDestorySource = Clip(SoundClips.Destroy),
            confettiSource = Clip(SoundClips.Confetti),
            mergeTextSource = Clip(SoundClips.MergeText),
            comboTextSource = Clip(SoundClips.ComboText),
            doubleupAnimSource = Clip(SoundClips.DoubleUp),
            bombSource = Clip(SoundClips.Bomb),
            block2xSource = Clip(SoundClips.Block2x),
            missileSource = Clip(SoundClips.Missile),
            collectSource = Clip(SoundClips.Coins),
            mergeClips = Enumerable.Range(0, SoundClips.MergeNoteCount).Select(i => (object)SoundClips.Merge(i)).ToArray(),
        };
    }
}

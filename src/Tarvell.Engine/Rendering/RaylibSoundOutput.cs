using Raylib_cs;
using Tarvell.Engine.Core;

namespace Tarvell.Engine.Rendering;

/// <summary>
/// Synthesises every clip once, uploads it to the audio device and plays it by name. The music is a
/// looping stream fed from an in-memory WAV file.
/// </summary>
public sealed class RaylibSoundOutput : ISoundOutput, IDisposable
{
    /// <summary>Set to 1 to start without an audio device, as on a machine that has none.</summary>
    public const string DisableVariable = "TARVELL_NO_AUDIO";

    private readonly Dictionary<string, Sound> _sounds = new(StringComparer.Ordinal);
    private Music _music;
    private bool _hasMusic;
    // The stream reads this memory for as long as it plays, so it is pinned: a compacting collection
    // that takes large objects too must not move it.
    private byte[]? _musicFile;

    private RaylibSoundOutput() { }

    public bool IsAvailable { get; private set; }
    public bool IsMusicPlaying => _hasMusic && Raylib.IsMusicStreamPlaying(_music);

    /// <summary>Opens the device and makes the clips; falls back to silence on any failure.</summary>
    /// <param name="libraryErrors">Let the sound library print its own errors while the device is looked for (developer mode).</param>
    public static ISoundOutput Open(Action<string>? log = null, bool libraryErrors = false)
    {
        if (Environment.GetEnvironmentVariable(DisableVariable) == "1")
        {
            log?.Invoke("audio: disabled by " + DisableVariable);
            return new SilentSoundOutput();
        }
        try
        {
            using (SoundLibraryErrors.Quieted(libraryErrors))
                Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                log?.Invoke("audio: no device, the game is silent");
                return new SilentSoundOutput();
            }
            var output = new RaylibSoundOutput { IsAvailable = true };
            output.LoadClips();
            return output;
        }
        catch (Exception error) when (error is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            log?.Invoke("audio: " + error.Message + "; the game is silent");
            return new SilentSoundOutput();
        }
    }

    public void Play(string clip) => Play(clip, 1f);

    public void Play(string clip, float volume)
    {
        if (!_sounds.TryGetValue(clip, out var sound)) return;
        Raylib.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(sound);
    }

    public void PlayMusic()
    {
        if (_hasMusic && !Raylib.IsMusicStreamPlaying(_music)) Raylib.PlayMusicStream(_music);
    }

    public void StopMusic()
    {
        if (_hasMusic) Raylib.StopMusicStream(_music);
    }

    /// <summary>Keeps the music stream fed; call once a frame.</summary>
    public void Update()
    {
        if (_hasMusic) Raylib.UpdateMusicStream(_music);
    }

    public void Dispose()
    {
        foreach (var sound in _sounds.Values) Raylib.UnloadSound(sound);
        _sounds.Clear();
        if (_hasMusic) Raylib.UnloadMusicStream(_music);
        _hasMusic = false;
        if (IsAvailable) Raylib.CloseAudioDevice();
        IsAvailable = false;
    }

    private void LoadClips()
    {
        Add(SoundClips.Click, ClipSynth.Click());
        for (var i = 0; i < SoundClips.MergeNoteCount; i++) Add(SoundClips.Merge(i), ClipSynth.MergeNote(i));
        Add(SoundClips.Placed, ClipSynth.Placed());
        Add(SoundClips.Slide, ClipSynth.Swoosh(0.18f, 500f, 300f));
        Add(SoundClips.GameOver, ClipSynth.Arpeggio(392f, 5, 0.16f, rising: false));
        Add(SoundClips.GameOpen, ClipSynth.Arpeggio(392f, 4, 0.08f, rising: true));
        Add(SoundClips.PowerUpClick, ClipSynth.Swoosh(0.15f, 600f, 1200f));
        Add(SoundClips.Smash, ClipSynth.Smash());
        Add(SoundClips.Destroy, ClipSynth.Swoosh(0.3f, 900f, 200f));
        Add(SoundClips.Confetti, ClipSynth.Confetti());
        Add(SoundClips.MergeText, ClipSynth.Arpeggio(523.25f, 3, 0.07f, rising: true));
        Add(SoundClips.ComboText, ClipSynth.Swoosh(0.2f, 700f, 1400f));
        Add(SoundClips.DoubleUp, ClipSynth.Arpeggio(659.25f, 4, 0.06f, rising: true));
        Add(SoundClips.Bomb, ClipSynth.Bomb());
        Add(SoundClips.Block2x, ClipSynth.Arpeggio(440f, 2, 0.1f, rising: true));
        Add(SoundClips.Missile, ClipSynth.Swoosh(0.5f, 1500f, 150f));
        Add(SoundClips.Coins, ClipSynth.Coins());

        _musicFile = Pinned(ClipSynth.ToWav(ClipSynth.MusicLoop()));
        _music = Raylib.LoadMusicStreamFromMemory(".wav", _musicFile);
        _hasMusic = Raylib.IsMusicValid(_music);
        if (_hasMusic)
        {
            _music.Looping = true;
            Raylib.SetMusicVolume(_music, 0.6f);
        }
    }

    private static byte[] Pinned(byte[] bytes)
    {
        var pinned = GC.AllocateUninitializedArray<byte>(bytes.Length, pinned: true);
        bytes.CopyTo(pinned, 0);
        return pinned;
    }

    private unsafe void Add(string name, float[] samples)
    {
        var pcm = ClipSynth.ToPcm16(samples);
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = ClipSynth.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            // LoadSoundFromWave copies the samples into the device's buffer.
            var sound = Raylib.LoadSoundFromWave(wave);
            if (Raylib.IsSoundValid(sound)) _sounds[name] = sound;
        }
    }
}

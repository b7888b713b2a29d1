namespace Tarvell.Engine.Core;

/// <summary>
/// Plays the game's synthesised clips by name. Without an audio device every call is a silent
/// no-op, so callers never check for one.
/// </summary>
public interface ISoundOutput
{
    /// <summary>True when a device is open and clips are really heard.</summary>
    bool IsAvailable { get; }
    void Play(string clip);

    /// <summary>Plays a clip at a volume from 0 to 1; an output without volumes plays it as it is.</summary>
    void Play(string clip, float volume) => Play(clip);
    void PlayMusic();
    void StopMusic();
    bool IsMusicPlaying { get; }
}

/// <summary>The clip names every sound output knows.</summary>
public static class SoundClips
{
    public const string Click = "click";
    public const string Placed = "placed";
    public const string Slide = "slide";
    public const string GameOver = "gameover";
    public const string GameOpen = "gameopen";
    public const string PowerUpClick = "powerup";
    public const string Smash = "smash";
    public const string Destroy = "destroy";
    public const string Confetti = "confetti";
    public const string MergeText = "mergetext";
    public const string ComboText = "combotext";
    public const string DoubleUp = "doubleup";
    public const string Bomb = "bomb";
    public const string Block2x = "block2x";
    public const string Missile = "missile";
    public const string Coins = "coins";

    /// <summary>Merge notes rise in pitch: "merge0" is the lowest.</summary>
    public const int MergeNoteCount = 12;
    private static readonly string[] MergeNames = Enumerable.Range(0, MergeNoteCount).Select(i => "merge" + i).ToArray();
    public static string Merge(int step) => MergeNames[Math.Clamp(step, 0, MergeNoteCount - 1)];
}

/// <summary>The output used when there is no audio device (and in tests).</summary>
public sealed class SilentSoundOutput : ISoundOutput
{
    public bool IsAvailable => false;
    public bool IsMusicPlaying { get; private set; }
    public void Play(string clip) { }
    public void PlayMusic() => IsMusicPlaying = true;
    public void StopMusic() => IsMusicPlaying = false;
}

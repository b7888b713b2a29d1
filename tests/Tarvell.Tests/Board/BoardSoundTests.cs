/*
 * Replays shots on the game scene without a display and checks which clips and haptics come out,
 * in which order and when. The constructor installs recorders that stamp each call with the host's
 * time; Start loads a saved position, and Shoot clears the recorders, fires and steps until the
 * board takes input again. Clips then holds the sounds of that one shot. Sound controller, UI
 * globals and settings are static, so the constructor and Dispose both reset state that could leak
 * between tests.
 */
using Tarvell.Board;
using Tarvell.Board.View;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Screens;
using Tarvell.Services;
using static Tarvell.Tests.Board.BoardFixture;

namespace Tarvell.Tests.Board;

/// <summary>What the player hears and feels during play, on the "Game" scene with the game's own sound object.</summary>
[Collection(Tarvell.Tests.Data.GlobalState.Name)]
public sealed class BoardSoundTests : IDisposable
{
    /// <summary>
    /// Reports itself available and never playing music, so clips reach the list while music calls
    /// leave no trace.
    /// </summary>
    private sealed class RecordingOutput(Func<double> now) : ISoundOutput
    {
        public readonly List<(string Clip, double At)> Played = new();
        public bool IsAvailable => true;
        public bool IsMusicPlaying => false;
        public void Play(string clip) => Played.Add((clip, now()));
        public void PlayMusic() { }
        public void StopMusic() { }
    }

    private sealed class RecordingHaptics(Func<double> now) : IHaptics
    {
        public readonly List<(HapticTypes Kind, double At)> Felt = new();
        public void Play(HapticTypes kind) => Felt.Add((kind, now()));
    }

    private readonly HeadlessHost _host = new(new ManualClock(new DateTime(2026, 3, 1, 10, 0, 0)));
    private readonly MemoryGameStore _store = new();
    private readonly RecordingOutput _sound;
    private readonly RecordingHaptics _haptics;

    public BoardSoundTests()
    {
        // The sound controller is reached through a static instance, so an earlier one is
        // forgotten before Create makes this test's own.
        SoundController.ForgetInstance();
        UIGlobals.ResetToDefaults();
        // The clock is passed as a function and read at each Play, so every entry carries the
        // moment it sounded.
        _sound = new RecordingOutput(() => _host.Time.Time);
        _haptics = new RecordingHaptics(() => _host.Time.Time);
        _host.Engine.AddPersistent(GameSoundSetup.Create(_sound, new MemoryPreferences(), () => _host.Engine.Scenes.CurrentName,
            () => RunningGame.IsOver(_host.Engine), _haptics));
        GameScene.Register(_host.Engine, () => BoardConfig.Default, () => _store, () => 11);
        // The sound object is up long before a game starts, as it is in the game.
        _host.Engine.Scenes.Register("Before", _ => new Node("Before"));
        _host.LoadScene("Before");
        _host.Step();
    }

    public void Dispose()
    {
        SoundController.ForgetInstance();
        UIGlobals.ResetToDefaults();
        Globals.gameSettings.sounds = true;
        Globals.gameSettings.vibrate = true;
    }

    /// <summary>
    /// Settings and the saved game must be in place before the scene loads, because loading reads
    /// the save and may already merge blocks. The recorders are not cleared here, so sounds made
    /// while loading remain in the lists.
    /// </summary>
    private GameCore Start(string saved, bool vibrate = true)
    {
        Globals.gameSettings.sounds = true;
        Globals.gameSettings.vibrate = vibrate;
        _store.SavedGame = saved;
        _host.LoadScene(GameScene.Name);
        var core = _host.Find<GameCore>("GameCore")!;
        StepUntilIdle(core);
        return core;
    }

    private void StepUntilIdle(GameCore core)
    {
        _host.Step();
        // The cap of 900 steps ends the wait if the board never takes input again, instead of
        // hanging the run.
        for (var i = 0; i < 900 && !core.InputsEnabled; i++)
            _host.Step();
        _host.StepSeconds(0.3f); // let a late haptic land
    }

    private void Shoot(GameCore core, int lane)
    {
        // Clearing comes before the shot, so Clips and Felt cover this shot only, with its merges
        // and late haptics.
        _sound.Played.Clear();
        _haptics.Felt.Clear();
        Assert.True(core.TryShoot(lane));
        StepUntilIdle(core);
    }

    private List<string> Clips => _sound.Played.Select(p => p.Clip).ToList();

    // Lane 0 holds 32, 4, 2 from the far end: a 2 shot into it merges twice (2+2, then 4+4) and stops at 8 under the 32.
    private static readonly string TwoWaveChain = Json(Cells(["5 . . . .", "2 . . . .", "1 . . . .", ". . . . ."]), current: 1, maxExp: 9);

    [Fact]
    public void A_shot_with_a_two_wave_chain_sounds_placed_then_two_rising_notes_each_followed_by_a_haptic_of_the_chosen_kind()
    {
        UIGlobals.hapticType = HapticTypes.HeavyImpact;
        var core = Start(TwoWaveChain);

        Shoot(core, 0);

        Assert.Equal([SoundClips.Placed, SoundClips.Merge(0), SoundClips.Merge(1)], Clips);
        // Placed is filtered out, which pairs notes[i] with Felt[i]: one haptic for each merge
        // wave.
        var notes = _sound.Played.Where(p => p.Clip.StartsWith("merge")).ToList();
        Assert.Equal(2, _haptics.Felt.Count);
        for (var i = 0; i < 2; i++)
        {
            Assert.Equal(HapticTypes.HeavyImpact, _haptics.Felt[i].Kind);
            // Each haptic trails its own note by HapticDelaySeconds; the 0.02 margin leaves room
            // for time that advances in steps.
            Assert.InRange(_haptics.Felt[i].At - notes[i].At, GameCore.HapticDelaySeconds - 0.02, GameCore.HapticDelaySeconds + 0.02);
        }
        Assert.True(notes[1].At > _haptics.Felt[0].At, "the second wave starts after the first one's haptic");
    }

    [Fact]
    public void The_notes_start_again_at_the_next_placement()
    {
        // A 2 waits in lane 0 and a 4 in lane 4; the current block is a 2 and the next one a 4.
        var core = Start(Json(Cells(["1 . . . 2", ". . . . ."]), current: 1, next: 2, maxExp: 9));

        Shoot(core, 0);
        Assert.Equal([SoundClips.Placed, SoundClips.Merge(0)], Clips);
        Assert.Equal(2, core.Rules.CurrentExp);

        // The 4 meets the 4 in lane 4 and merges once. A counter running on from the first shot
        // would give Merge(1) here instead of Merge(0).
        Shoot(core, 4);
        Assert.Equal([SoundClips.Placed, SoundClips.Merge(0)], Clips);
    }

    [Fact]
    public void Two_merges_in_one_wave_give_one_note()
    {
        // A loaded board is evaluated whole: both pairs merge in the same wave.
        var core = Start(Json(Cells(["3 . . . 5", "3 . . . 5", ". . . . ."]), current: 1, maxExp: 9));

        // Exponents 3 and 3 make 4, and 5 and 5 make 6. No shot was fired, so there is no Placed
        // clip, and the shared wave gives one note and one haptic for two merges.
        Assert.Equal(4, core.Rules[0, 0]);
        Assert.Equal(6, core.Rules[0, 4]);
        Assert.Equal([SoundClips.Merge(0)], Clips);
        Assert.Single(_haptics.Felt);
    }

    [Fact]
    public void With_vibration_off_a_chain_is_heard_but_not_felt()
    {
        var core = Start(TwoWaveChain, vibrate: false);

        Shoot(core, 0);

        // Both merge notes still sound, which shows that the vibrate setting silences the haptics
        // alone.
        Assert.Equal(2, Clips.Count(c => c.StartsWith("merge")));
        Assert.Empty(_haptics.Felt);
    }

    [Fact]
    public void Blocks_falling_below_the_rising_window_break_up_with_their_sound_once()
    {
        // 1024 + 1024 makes 2048: the window moves to 2..7 and both 2s leave the board.
        var core = Start(Json(Cells(["10 . 1 . 1", ". . . . ."]), current: 10, maxExp: 10));

        // The 10 lands beneath the 10 and they make 11. That raises the window's lower end to 2,
        // so both blocks of exponent 1 are cleared.
        Shoot(core, 0);

        Assert.Equal(0, core.Rules[0, 2]);
        Assert.Equal(0, core.Rules[0, 4]);
        // Two blocks break up, yet the clip sounds once, and only after the merge that moved the
        // window.
        Assert.Equal(1, Clips.Count(c => c == SoundClips.Destroy));
        Assert.True(Clips.IndexOf(SoundClips.Destroy) > Clips.IndexOf(SoundClips.Merge(0)));
    }
}

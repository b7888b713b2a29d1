/*
 * Runs the started-up game from home screen to board and checks that one chain gives its notes
 * and, if the player allows vibration, its haptics. Recorders take the place of the sound and
 * haptic devices, while settings and save go in through the player's globals and profile. The
 * theory runs once with vibration on and once with it off; shots are made by tapping the board.
 * Each run has its own folder, and Dispose resets the shared static state and deletes that folder.
 */
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Game;
using Tarvell.Screens;
using Tarvell.Services;
using Tarvell.Tests.Startup;
using static Tarvell.Tests.Board.BoardFixture;

namespace Tarvell.Tests.Board;

/// <summary>
/// The board's notes and haptics in the game as it ships: the real start-up, the composed scene with
/// its head-up display, the sound object made as the program makes it, the player's own settings.
/// </summary>
[Collection(Tarvell.Tests.Data.GlobalState.Name)]
public sealed class BoardSoundWiringTests : IDisposable
{
    private sealed class RecordingOutput(Func<double> now) : ISoundOutput
    {
        public readonly List<(string Clip, double At)> Played = new();
        public bool IsAvailable => true;
        /// <summary>
        /// Follows the play and stop calls, so code that asks whether music is playing gets a
        /// consistent answer.
        /// </summary>
        public bool IsMusicPlaying { get; private set; }
        public void Play(string clip) => Played.Add((clip, now()));
        public void PlayMusic() => IsMusicPlaying = true;
        public void StopMusic() => IsMusicPlaying = false;
    }

    private sealed class RecordingHaptics(Func<double> now) : IHaptics
    {
        public readonly List<(HapticTypes Kind, double At)> Felt = new();
        public void Play(HapticTypes kind) => Felt.Add((kind, now()));
    }

    // Lane 0 holds 32, 4, 2 from the far end; a 2 then a 4 wait to be shot. The first shot merges
    // twice (2+2, then 4+4), the second lands in lane 4 and merges once with the 4 there.
    private static readonly string TwoWaveChain = Json(Cells(["5 . . . 2", "2 . . . .", "1 . . . ."]), current: 1, next: 2, maxExp: 9);

    /// <summary>
    /// xUnit builds a new instance for each theory case, so the random part of the name gives each
    /// run a folder of its own.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tarvell-board-sound-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        SoundController.ForgetInstance();
        Globals.ResetToDefaults(SystemClock.Instance);
        UIGlobals.ResetToDefaults();
        // An IOException, such as a file still in use or a folder that was never made, must not
        // fail a test that has already passed.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The &amp;&amp; binds tighter than ||, so the last two conditions belong together: any clip
    /// starting with "merge" counts, except MergeText, which is not a note of the chain.
    /// </summary>
    private static bool IsBoardClip(string clip) => clip == SoundClips.Placed || clip == SoundClips.Destroy || clip.StartsWith("merge", StringComparison.Ordinal) && clip != SoundClips.MergeText;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_chain_in_the_wired_game_sounds_its_notes_and_follows_the_players_vibration_setting(bool vibrate)
    {
        using var game = new RealGame(_folder).PastTheTutorial();
        var host = game.Host;
        var sound = new RecordingOutput(() => host.Time.Time);
        var haptics = new RecordingHaptics(() => host.Time.Time);
        // The sound object joins the engine before the home screen opens, so it is present when
        // the board scene loads later.
        host.Engine.AddPersistent(GameSoundSetup.Create(sound, game.Game.Prefs, () => host.Engine.Scenes.CurrentName,
            () => InGameScene.GameCompleted(host.Engine), haptics));
        game.ToHome();
        Globals.gameSettings.sounds = true;
        Globals.gameSettings.vibrate = vibrate;
        UIGlobals.hapticType = HapticTypes.HeavyImpact;
        // The save goes into the profile before ToBoard, so the board opens on the two-wave
        // position rather than on a new game.
        Globals.userProfile!.savedGame = TwoWaveChain;
        AppManager.instance.updateUserProfile(Globals.userProfile, false);

        var board = game.ToBoard();
        host.Tap(GameUIManager.instance!.startScreen);
        host.StepSeconds(0.5f);

        // Taps the first free cell of the lane, steps until the replay ends or 600 steps have
        // passed, then waits 0.3 seconds more for the last haptic. Other clips of the wired game,
        // outside the board's own, are filtered from the result.
        List<string> ShootAndListen(int lane)
        {
            sound.Played.Clear();
            haptics.Felt.Clear();
            host.Tap(board.getBlockTargetPosition(board.Rules.FirstFreeRow(lane), lane));
            for (var i = 0; i < 600 && board.IsReplaying; i++)
                host.Step();
            host.StepSeconds(0.3f);
            return sound.Played.Select(p => p.Clip).Where(IsBoardClip).ToList();
        }

        Assert.Equal([SoundClips.Placed, SoundClips.Merge(0), SoundClips.Merge(1)], ShootAndListen(0));
        // The 2 shot into lane 0 makes a 4 and then an 8, so exponent 3 rests in row 1 under the
        // 32.
        Assert.Equal(3, board.Rules[1, 0]);
        // Notes and haptics of the first shot have to be checked here, because the next
        // ShootAndListen clears both lists.
        var notes = sound.Played.Where(p => p.Clip.StartsWith("merge", StringComparison.Ordinal) && p.Clip != SoundClips.MergeText).ToList();
        if (vibrate)
        {
            // Two waves give two haptics of the kind chosen in UIGlobals, each HapticDelaySeconds
            // after its note.
            Assert.Equal([HapticTypes.HeavyImpact, HapticTypes.HeavyImpact], haptics.Felt.Select(h => h.Kind));
            for (var i = 0; i < 2; i++)
                Assert.InRange(haptics.Felt[i].At - notes[i].At, Tarvell.Board.View.GameCore.HapticDelaySeconds - 0.02, Tarvell.Board.View.GameCore.HapticDelaySeconds + 0.02);
        }
        else
        {
            Assert.Empty(haptics.Felt);
        }

        // The next move climbs the notes from the first again.
        Assert.Equal([SoundClips.Placed, SoundClips.Merge(0)], ShootAndListen(4));
    }
}

using System.Numerics;
using Tarvell.App;
using Tarvell.Board;
using Tarvell.Board.View;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Game;
using Tarvell.Screens;
using Tarvell.Services;
using Tarvell.Tests.Data;
using Tarvell.Tests.Startup;
using static Tarvell.Tests.Board.BoardFixture;

namespace Tarvell.Tests.Game;

/// <summary>
/// Play in the "Game" scene as the game wires it (head-up display, board, screens, sounds and
/// haptics on, the real data folder and database) allocates nothing once warmed up.
/// </summary>
[Collection(GlobalState.Name)]
public sealed class SettledShotAllocationTests : IDisposable
{
    /// <summary>A board seed whose first game runs past 150 shots under <see cref="GoodLane"/>.</summary>
    private const int Seed = 11;
    private const int WarmUpShots = 60;
    private const int CountedShots = 60;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tarvell-settled-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        SoundController.ForgetInstance();
        Globals.ResetToDefaults(SystemClock.Instance);
        UIGlobals.ResetToDefaults();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private static GameUIManager Hud => GameUIManager.instance!;
    private static GameCore Board => GameCore.Instance!;

    /// <summary>A lane whose last block matches the one to shoot, else the emptiest.</summary>
    private static int GoodLane()
    {
        var rules = Board.Rules;
        var best = -1;
        for (var col = 0; col < BoardRules.Cols; col++)
        {
            var row = rules.FirstFreeRow(col);
            if (row > 0 && row < BoardRules.PlayRows && rules[row - 1, col] == rules.CurrentExp)
                return col;
            if (row is >= 0 and < BoardRules.PlayRows && (best < 0 || row < rules.FirstFreeRow(best)))
                best = col;
        }
        return best;
    }

    private static bool ScreenOpen => ScreensManager.instance is { stackCount: > 0 };

    /// <summary>Outside the count: screens are answered by their back action until the board takes shots again.</summary>
    private static void Settle(HeadlessHost host)
    {
        for (var i = 0; i < 1200; i++)
        {
            if (Board.InputsEnabled && !Hud.IsCountingUp && !ScreenOpen && !Hud.IsBoardCovered)
                return;
            if ((ScreensManager.instance?.screenStack.LastOrDefault() as NodeScreenObject)?.Node is IScreen top)
                top.OnBtnBack();
            host.Step();
        }
        Assert.Fail("The board did not take shots again.");
    }

    /// <summary>
    /// One shot by a tap on its lane, then frames until the playback and the count-up are over (or
    /// a screen opens): the bytes it allocated, and whether it was settled play.
    /// </summary>
    /// <summary>The run's ad network: a banner refresh that lands in a shot writes the record too.</summary>
    private static Tarvell.Services.Simulated.SimulatedAdNetwork? _ads;

    private static (long Bytes, bool Settled) Shoot(HeadlessHost host)
    {
        var impressions = _ads?.BannerImpressions ?? 0;
        var lane = GoodLane();
        Assert.True(lane >= 0, "no lane takes a block");
        var saves = (Hud.saveCadence.profileUpdateLocalCounter, Hud.saveCadence.profileUpdateServerCounter);
        var stars = Globals.userProfile!.stars;
        var highest = Board.Rules.MaxExp;
        var target = Board.getBlockTargetPosition(Board.Rules.FirstFreeRow(lane), lane);

        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Tap(target);
        Assert.True(Board.IsReplaying || !Board.InputsEnabled, "the tap took no shot");
        for (var i = 0; i < 1200 && (Board.IsReplaying || Hud.IsCountingUp) && !ScreenOpen; i++)
            host.Step();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // Not settled play: a screen opened over the board; the player's record was written to the
        // database (the save every 51st score update, the diamonds of a long chain, a new highest block,
        // a banner impression's revenue).
        var saved = Hud.saveCadence.profileUpdateLocalCounter < saves.Item1 || Hud.saveCadence.profileUpdateServerCounter < saves.Item2
            || (_ads?.BannerImpressions ?? 0) != impressions;
        var settled = !ScreenOpen && !saved && Globals.userProfile!.stars == stars && Board.Rules.MaxExp == highest;
        return (bytes, settled);
    }

    /// <param name="savedScoreBits">0: a new game. Else a saved early board whose score (and best,
    /// so every merge also raises the best and rewrites its counter) is 2 to this power and a bit:
    /// past 2^31 a score no longer fits in a machine word.</param>
    [Theory]
    [InlineData(0)]
    [InlineData(201)]
    public void Sixty_settled_shots_after_warm_up_allocate_nothing(int savedScoreBits)
    {
        var hugeScore = savedScoreBits > 0;
        var savedScore = hugeScore ? (BigInteger.One << savedScoreBits) + 123_456_789 : BigInteger.Zero;
        using var game = new RealGame(_folder, boardSeed: Seed).PastTheTutorial();
        var host = game.Host;
        _ads = game.Game.AdNetwork;
        var sound = new SilentSoundOutput();
        host.Engine.AddPersistent(GameSoundSetup.Create(sound, game.Game.Prefs, () => host.Engine.Scenes.CurrentName,
            () => InGameScene.GameCompleted(host.Engine), new HapticsDesktop()));
        game.ToHome();
        if (hugeScore)
        {
            var profile = Globals.userProfile!;
            profile.savedGame = Json(Cells(["3 . 1 . 2"]), current: 1, next: 2, maxExp: 3);
            profile.score = UserProfile.ScoreText(savedScore);
            profile.maxScore = UserProfile.ScoreText(savedScore);
            AppManager.instance.updateUserProfile(profile, false);
        }
        Globals.gameSettings.sounds = true;
        Globals.gameSettings.music = true;
        Globals.gameSettings.vibrate = true;
        game.ToBoard();
        host.Tap(Hud.startScreen);
        host.StepSeconds(0.5f);
        Assert.True(sound.IsMusicPlaying);
        Assert.True(Board.playedScore >= savedScore);

        // Warm-up: pools, caches and the texts of the counters fill as the board does.
        for (var shot = 0; shot < WarmUpShots; shot++)
        {
            Settle(host);
            Shoot(host);
        }

        // Shots that are not settled play are played between the counted ones, and the screens they
        // open answered there; their effects are let run out before the next counted shot.
        long counted = 0;
        var countedShots = 0;
        var interruptions = 0;
        var interruptedBytes = 0L;
        while (countedShots < CountedShots)
        {
            Settle(host);
            Assert.False(Board.Rules.IsGameOver, "the game ended before the counted shots were played");
            var (bytes, settled) = Shoot(host);
            if (settled)
            {
                counted += bytes;
                countedShots++;
                continue;
            }
            interruptions++;
            interruptedBytes += bytes;
            Settle(host);
            host.StepSeconds(3f);
            Assert.True(interruptions <= 10, "too few shots were settled play");
        }

        if (hugeScore)
            Assert.True(Board.playedScore > savedScore && Globals.userProfile!.MaxScoreValue > savedScore, "the huge score did not grow");
        Assert.Equal(0, counted);
        // The interruptions are real: the screens they open and the records they write allocate.
        Assert.InRange(interruptions, 1, 10);
        Assert.True(interruptedBytes > 0);
    }
}

/*
 * Drives the headless game to an act or a claim that pays, copies its data folder at that moment,
 * and compares what the copy holds with what play showed. Each theory runs the same path:
 * StartAtHome, the act, CopyAsAKillLeavesIt, StoredPosition on the raw database, then StartAtHome
 * on the copy. Globals and the manager singletons are static, so after the second start they
 * describe the restarted game; values from the first must be taken before the copy. The stored row
 * is read before that start, which could otherwise write over it.
 */
using System.Globalization;
using System.Numerics;
using SQLite;
using Tarvell.App;
using Tarvell.Board;
using Tarvell.Board.View;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Game;
using Tarvell.Monetization;
using Tarvell.Screens;
using Tarvell.Services.Simulated;
using Tarvell.Social;
using Tarvell.Tests.Data;
using static Tarvell.Tests.Board.BoardFixture;

namespace Tarvell.Tests.Startup;

/// <summary>
/// Each act that moves diamonds, then the data folder copied as a kill would leave it at that moment,
/// then a new start from the copy: the board and score that come back belong together and are the
/// ones the act left, every diamond spent has its effect on that board, and no claim comes back.
/// </summary>
[Collection(GlobalState.Name)]
public sealed class KilledRightAfterTests : IDisposable
{
    /// <summary>
    /// The weekday matters: the quest case needs the video quest of this day. The second start goes
    /// on from _lastNow, so it falls on the same date.
    /// </summary>
    private static readonly DateTime Wednesday = new(2026, 3, 11, 10, 0, 0);

    // A shot of a 2 into lane 0 runs a chain of five merges up the lane, below the highest block.
    private static readonly string ChainBoard = Json(Cells(["6 9 . . .", "5 . . . .", "4 . . . .", "3 . . . .", "2 . . . .", "1 . . . ."]),
        current: 1, next: 1, maxExp: 9);

    // The same chain on a board whose highest block it beats: the milestone pays.
    private static readonly string MilestoneBoard = Json(Cells(["6 . . . .", "5 . . . .", "4 . . . .", "3 . . . .", "2 . . . .", "1 . . . ."]),
        current: 1, next: 1, maxExp: 6);

    /// <summary>
    /// Walks still to be closed. CopyAsAKillLeavesIt takes out the walk it disposes, so Dispose
    /// does not close it a second time.
    /// </summary>
    private readonly List<GameWalk> _walks = new();
    /// <summary>
    /// Game time at the last copy. StartAtHome uses it only when it is given a folder; a fresh
    /// start begins at Wednesday.
    /// </summary>
    private DateTime _lastNow = Wednesday;

    public void Dispose()
    {
        foreach (var walk in _walks)
            walk.Dispose();
        SoundController.ForgetInstance();
    }

    /// <summary>
    /// A new value needs a gesture in DoInPlay, and a board in ToBoardWith unless the nearly full
    /// one will do. DoInPlay has no default case, so an act forgotten there does nothing and fails
    /// the check that diamonds moved.
    /// </summary>
    public enum Act { ChainDiamonds, Milestone, MilestoneDoubleUp, Hammer, Swap, Undo, Bomb, Missile, Doubling, SecondChance, OnBoardDoubleUp, HeadStart }

    [Theory]
    [InlineData(Act.ChainDiamonds)]
    [InlineData(Act.Milestone)]
    [InlineData(Act.MilestoneDoubleUp)]
    [InlineData(Act.Hammer)]
    [InlineData(Act.Swap)]
    [InlineData(Act.Undo)]
    [InlineData(Act.Bomb)]
    [InlineData(Act.Missile)]
    [InlineData(Act.Doubling)]
    [InlineData(Act.SecondChance)]
    [InlineData(Act.OnBoardDoubleUp)]
    [InlineData(Act.HeadStart)]
    public void Killed_right_after_an_act_in_play_the_next_start_has_its_board_its_score_and_its_diamonds(Act act)
    {
        var walk = StartAtHome();
        var board = ToBoardWith(walk, act);
        // Taken after ToBoardWith, which sets the balance to 5000, so the comparison below sees
        // only what the act itself paid or cost.
        var stars = Profile.stars;

        DoInPlay(walk, board, act);
        var left = new Position(board.Rules.Capture(), board.committedScore, Profile.stars);
        // The second chance is paid with a video and the life it uses; every other act moves diamonds.
        Assert.True(act == Act.SecondChance || left.Diamonds != stars, "the act moved no diamonds");
        var copy = CopyAsAKillLeavesIt(walk);

        var stored = StoredPosition(copy);
        // The fields are compared one by one because record equality would compare the two Blocks
        // arrays by reference; Assert.Equal compares their elements.
        Assert.Equal(left.Blocks, stored.Blocks);
        Assert.Equal(left.Score, stored.Score);
        Assert.Equal(left.Diamonds, stored.Diamonds);

        var again = StartAtHome(copy);
        // Checked before the board opens, so it shows what the start itself loaded.
        Assert.Equal(left.Diamonds, Profile.stars);
        var restored = ToBoard(again);
        // The zeros only fill the record; just its Blocks are used, to get the same
        // list-plus-next-block layout as in left.
        Assert.Equal(left.Blocks, new Position(restored.Rules.Capture(), 0, 0).Blocks);
        Assert.Equal(left.Score, restored.committedScore);
        // Exponent 7 is the 128 that the chain ends on. The doubling case was seeded with one
        // offer in ToBoardWith, so its count must pass 1, while the plain case must only pass 0.
        if (act is Act.Milestone or Act.MilestoneDoubleUp)
            Assert.True(DatabaseManager.instance.GetMileStoneDefById(7)!.offers > (act == Act.Milestone ? 0 : 1), "the paid milestone is offered again");
        // The used life is kept in the preferences, not in the profile row. The default of 1 makes
        // a lost key fail here.
        if (act == Act.SecondChance)
            Assert.Equal(2, again.Game.Prefs.GetInt(PrefsKeys.NoOfLifes, 1));
    }

    public enum Claim { DailyReward, GiftByTap, GiftByVideo, Wheel, Quest }

    [Theory]
    [InlineData(Claim.DailyReward)]
    [InlineData(Claim.GiftByTap)]
    [InlineData(Claim.GiftByVideo)]
    [InlineData(Claim.Wheel)]
    [InlineData(Claim.Quest)]
    public void Killed_right_after_a_claim_the_next_start_keeps_its_diamonds_and_does_not_offer_it_again(Claim claim)
    {
        var walk = StartAtHome();
        var home = Home(walk);
        // The gift is claimed by a tap when no video could double it.
        if (claim is not (Claim.DailyReward or Claim.GiftByTap))
        {
            walk.Clock.Advance(TimeSpan.FromSeconds(100));   // past the first 91 s after install, when videos may show
            WaitForAVideo(walk);
        }
        // The quest has to be completed first: one wheel video fulfils it, then the open screens
        // are closed until Home can be tapped again.
        if (claim == Claim.Quest)
        {
            // Wednesday's video quest asks for one video: the wheel's.
            Tap(walk, home.Find("BtnWheel")!);
            walk.Host.Tap(Top<FortuneWheelScreen>(ScreenType.FortuneWheelScreen).stopBtn);
            WatchTheVideo(walk);
            while (ScreensManager.instance!.stackCount > 0)
                Back(walk);
        }
        // Read after the quest's preparation, because the wheel pays too; otherwise its diamonds
        // would hide a quest claim that paid nothing.
        var stars = Profile.stars;

        switch (claim)
        {
            case Claim.DailyReward:
                Tap(walk, home.dailyReward);
                walk.Host.Tap(Top<DailyRewardManager>(ScreenType.DailyRewardManager).btnClaim);
                break;
            case Claim.GiftByTap:
            case Claim.GiftByVideo:
                Tap(walk, home.Find("BtnDailyGift")!);
                var gift = Top<DailyGiftScreen>(ScreenType.DailyGiftScreen);
                Tap(walk, gift.giftBtns[0]);
                // Both gift cases open the same box and differ only in the button: the plain claim
                // ends here, the other one goes through a video.
                if (claim == Claim.GiftByTap)
                {
                    walk.Host.Tap(gift.claimBtn);
                    break;
                }
                walk.Host.Tap(gift.btnVideoClaim);
                WatchTheVideo(walk);
                break;
            case Claim.Wheel:
                Tap(walk, home.Find("BtnWheel")!);
                walk.Host.Tap(Top<FortuneWheelScreen>(ScreenType.FortuneWheelScreen).stopBtn);
                WatchTheVideo(walk);
                break;
            case Claim.Quest:
                Tap(walk, home.dailyQuest, 1.1f);
                var quests = Top<DailyQuestScreen>(ScreenType.DailyQuestScreen);
                // Single throws unless exactly one active row holds a video quest. Active is
                // tested first because quest is then read without a null check.
                walk.Host.Tap(quests.rows.Single(r => r.Active && r.quest!.type == DailyQuestTypes.Video).buttonClaim);
                break;
        }
        // Read straight after the claiming tap or the closing of the video, with no Pass in
        // between, so the copy holds what was saved by then and not by a later frame.
        var credited = Profile.stars;
        Assert.True(credited > stars, "the claim paid nothing");
        var copy = CopyAsAKillLeavesIt(walk);

        Assert.Equal(credited, StoredPosition(copy).Diamonds);
        StartAtHome(copy);
        Assert.Equal(credited, Profile.stars);
        var app = AppManager.instance;
        // Asks the restarted managers, on the same date, whether the claim is still open. The
        // quest has no such query, so its status is read instead.
        var offered = claim switch
        {
            Claim.DailyReward => app.isNewDailyRewardAvailable(false),
            Claim.GiftByTap or Claim.GiftByVideo => app.isDailyGiftsAvailable(),
            Claim.Wheel => app.isWheelAvailable(),
            _ => DailyQuestManager.instance.getToadayQuest()!.Single(q => q.type == DailyQuestTypes.Video).status != DailyQuestStatus.Collected,
        };
        Assert.False(offered, claim + " is offered again the same day");
    }

    [Fact]
    public async Task Killed_right_after_the_server_gift_is_credited_the_next_start_keeps_its_diamonds()
    {
        await using var game = new Tarvell.Tests.Board.BackedGame();
        game.Launch();
        await game.SettleReplies(game.Backend.Received.Count);
        // One answer serves both calls: a gift of 100 waits, and the claim is accepted (100).
        game.Backend.DefaultReply = FakeReply.Envelope(Constants.Success, "100");
        game.Host.Tap("BtnProfile");
        game.StepSeconds(1f);
        var gifts = Assert.IsType<Profile>(ScreensManager.instance!.NodeOf(ScreenType.Profile)).giftManager;
        await game.SettleReplies(game.Backend.Received.Count);
        // An active button shows that the waiting gift has arrived; tapping earlier would claim
        // nothing.
        Assert.True(gifts.giftBtn.Active);
        var stars = Profile.stars;
        game.Host.Tap(gifts.giftBtn);
        // The reply arrives on real tasks, so each round gives it 10 ms of real time and then
        // steps the game to take it in. After 200 rounds the loop gives up and the assert below
        // reports it.
        for (var i = 0; i < 200 && Profile.stars == stars; i++)
        {
            await Task.Delay(10);
            game.Step();
        }
        Assert.Equal(stars + 100, Profile.stars);

        await using var next = new Tarvell.Tests.Board.BackedGame();
        // Copied while the first game is still open: it is disposed only at the end of the method,
        // so nothing written on closing can reach the copy.
        KillCopy.Files(game.Folder, next.Folder);
        Assert.Equal(stars + 100, StoredPosition(next.Folder).Diamonds);
        File.Delete(Path.Combine(next.Folder, AppSettings.FileName));   // the next start is offline
        next.Launch(withBackend: false);
        Assert.Equal(stars + 100, Profile.stars);
    }

    // ---- the acts in play -------------------------------------------------------------------------------

    private static GameCore ToBoardWith(GameWalk walk, Act act)
    {
        (Globals.isBombPUActive, Globals.isMissilePUActive, Globals.is2XPUActive, Globals.isUndoFeatureActive) = (true, true, true, true);
        // These switches and the demo counters are set before the board opens. UsePowerUp expects
        // a single tap on a button to make the power-up active.
        Globals.openUndoXMinsAfterInstall = 0;
        Globals.doContinueGameOnRV = true;
        foreach (var demo in new[] { PrefsKeys.MissileDemoVideo, PrefsKeys.BombDemoVideo, PrefsKeys.DoubleDemoVideo, PrefsKeys.HammerDemoVideo })
            walk.Game.Prefs.SetInt(demo, 2);
        walk.Game.Prefs.SetInt(PrefsKeys.HammerDemo, GameUIManager.HammerDemoShowings);
        // The saved game chosen here is the board PlayButton opens. On MilestoneBoard the shot 1
        // meets 1 and makes 2, that meets 2 and makes 3, and so on until 6 and 6 make 7, above the
        // old highest of 6. On ChainBoard the same 7 stays below 9.
        Profile.savedGame = act switch
        {
            Act.ChainDiamonds => ChainBoard,
            Act.Milestone or Act.MilestoneDoubleUp => MilestoneBoard,
            Act.SecondChance => Tarvell.Tests.Game.GameOverScreenTests.EndedBoard,
            Act.OnBoardDoubleUp => Tarvell.Tests.Game.DoubleUpOfferTests.Board,
            Act.HeadStart => "",
            // 27 blocks and no equal neighbours: every power-up has blocks to act on.
            _ => Tarvell.Tests.Game.PowerUps.PowerUpWalkTests.NearlyFull,
        };
        if (act == Act.MilestoneDoubleUp)
        {
            // The 128 was made before: this time its milestone offers the doubling for diamonds.
            var milestone = DatabaseManager.instance.GetMileStoneDefById(7)!;
            milestone.offers = 1;
            DatabaseManager.instance.SaveMileStone(milestone);
        }
        // Enough diamonds for the acts that cost some. The profile has to be written by
        // updateUserProfile before ToBoard opens the game from it.
        Profile.stars = 5000;
        Profile.SetScore(1000);
        Profile.SetMaxScore(act == Act.HeadStart ? 5000 : 1000);
        AppManager.instance.updateUserProfile(Profile, false);
        // This act is paid with a video, so the clock is moved past the time when none may show,
        // and one must be loaded before the board opens on its ended game.
        if (act == Act.SecondChance)
        {
            walk.Clock.Advance(TimeSpan.FromSeconds(100));
            WaitForAVideo(walk);
        }
        return ToBoard(walk);
    }

    /// <summary>
    /// Opens the board from Home. The start screen is tapped away only while the game is running;
    /// on an ended board that tap is skipped, and DoInPlay goes on with the game over screen.
    /// </summary>
    private static GameCore ToBoard(GameWalk walk)
    {
        walk.Host.Tap("PlayButton");
        walk.Pass(0.5f);
        var board = GameCore.Instance ?? throw new InvalidOperationException("no board");
        if (GameUIManager.instance is { IsStartScreenShown: true } hud && !board.Rules.IsGameOver)
        {
            walk.Host.Tap(hud.startScreen);
            walk.Pass(0.5f);
        }
        return board;
    }

    /// <summary>
    /// Performs one act and returns as soon as its effect is seen, without letting the game settle,
    /// since later frames could save what the act itself had not.
    /// </summary>
    private static void DoInPlay(GameWalk walk, GameCore board, Act act)
    {
        var hud = GameUIManager.instance!;
        var before = Profile.stars;
        switch (act)
        {
            case Act.ChainDiamonds:
            case Act.Milestone:
                Assert.True(board.TryShoot(0));
                // The milestone may wait behind screens, so these are answered on the way; the
                // plain chain needs no answers.
                UntilDiamondsMove(walk, before, answerScreens: act == Act.Milestone);
                break;
            case Act.MilestoneDoubleUp:
                Assert.True(board.TryShoot(0));
                // Up to 900 frames, 15 s of game time, for the merges to end and the offer to
                // open. If it never does, Top throws below.
                for (var frame = 0; frame < 900 && ScreensManager.instance!.NodeOf(ScreenType.DoubleUpScreen) is null; frame++)
                    walk.Pass(1 / 60f, 1 / 60f);
                walk.Pass(0.6f);
                walk.Host.Tap(Top<DoubleUpScreen>(ScreenType.DoubleUpScreen).btnDouble);
                UntilDiamondsMove(walk, before);
                break;
            case Act.Hammer:
                UsePowerUp(walk, board, hud.btnPowerUpDestroy, (0, 0));
                break;
            case Act.Swap:
                // Two blocks are tapped in turn, here neighbours in row 2; the other power-ups
                // take one target.
                UsePowerUp(walk, board, hud.btnPowerUpSwap, (2, 0), (2, 1));
                break;
            case Act.Bomb:
                UsePowerUp(walk, board, hud.btnPowerUpBomb, (1, 2));
                break;
            case Act.Missile:
                UsePowerUp(walk, board, hud.btnPowerUpMissile, (0, 0));
                break;
            case Act.Doubling:
                UsePowerUp(walk, board, hud.btnPowerUp2x, (2, 0));
                break;
            case Act.Undo:
                // Undo needs a move to take back, and the shot has to settle before the button is
                // tapped. The position captured afterwards is therefore the one after the undo.
                Assert.True(board.TryShoot(3));
                Settle(walk, board);
                walk.Host.Tap(hud.btnPowerUpUndo);
                UntilDiamondsMove(walk, before);
                break;
            case Act.SecondChance:
                walk.Pass(0.6f);
                var over = Top<GameOverScreen>(ScreenType.GameOverScreen);
                over.btnVideoClick();
                // The effect to wait for is the game running again, as this act need not change
                // the balance.
                WatchTheVideo(walk, until: () => !board.Rules.IsGameOver);
                Assert.False(board.Rules.IsGameOver);
                break;
            case Act.OnBoardDoubleUp:
                var offer = (BlockDoubleUpController)hud.blockDoubleUpController;
                // The offer is shown directly instead of waiting for the game to make one; the
                // purchase then goes through the real buttons, with btnCurrency paying in
                // diamonds.
                offer.ShowOffer(new DoubleUpOffer { isActive = true, exp = 5, timerSec = 10, cost = 150, timeIntvlSec = 120 }, board.blockMatrix[0, 0]!);
                walk.Host.Tap(offer.btnBlock);
                walk.Pass(0.6f);
                walk.Host.Tap(Top<BlockDoubleUpSreen>(ScreenType.BlockDoubleUpSreen).btnCurrency);
                UntilDiamondsMove(walk, before);
                break;
            case Act.HeadStart:
                // With this act ToBoard returns while the block choice is open. Choosing a block
                // comes first, and the diamonds are awaited after the play button.
                var choice = Top<BlockSelectionScreen>(ScreenType.BlockSelectionScreen);
                walk.Host.Tap(choice.blockButtons[1]);
                walk.Pass(0.3f);
                walk.Host.Tap(choice.playBtn);
                UntilDiamondsMove(walk, before);
                break;
        }
    }

    /// <summary>The button, then the blocks; frames until the price is taken as the overlay closes, and not one more.</summary>
    private static void UsePowerUp(GameWalk walk, GameCore board, Node button, params (int Row, int Col)[] cells)
    {
        var before = Profile.stars;
        walk.Host.Tap(button);
        walk.Pass(0.4f);
        Assert.True(board.isPowerUpActive);
        foreach (var (row, col) in cells)
        {
            // The block is looked up anew for each tap, as an earlier tap may have changed the
            // matrix. The cell must hold a block.
            walk.Host.Tap(HeadlessHost.CentreOf(board.blockMatrix[row, col]!));
            walk.Pass(0.2f);
        }
        UntilDiamondsMove(walk, before);
    }

    /// <summary>Frames until the diamonds are no longer <paramref name="stars"/> (at once when the act paid in its tap).</summary>
    private static void UntilDiamondsMove(GameWalk walk, int stars, bool answerScreens = false)
    {
        // The balance is tested before each frame, so no frame runs past the change. The limit is
        // 900 frames, or 15 s of game time.
        for (var frame = 0; frame < 900 && Profile.stars == stars; frame++)
        {
            // Answers the top screen on frames 19, 39, 59 and so on, three times per second of
            // game time, which leaves each screen some frames to open.
            if (answerScreens && frame % 20 == 19)
                Tarvell.Tests.Game.ScreensOnTheWay.AnswerTop();
            walk.Pass(1 / 60f, 1 / 60f);
        }
        Assert.NotEqual(stars, Profile.stars);
    }

    private static void Settle(GameWalk walk, GameCore board)
    {
        // Gives up quietly after 900 frames; the caller gets no sign that the board is still busy.
        for (var i = 0; i < 900 && (board.IsReplaying || !board.InputsEnabled); i++)
            walk.Pass(1 / 60f, 1 / 60f);
    }

    // ---- walks, copies and what is stored ---------------------------------------------------------------

    private GameWalk StartAtHome(string? folder = null)
    {
        var walk = new GameWalk("killed-after", folder is null ? Wednesday : _lastNow, folder);
        // Listed before it is wired, so Dispose closes it even when the start fails halfway.
        _walks.Add(walk);
        walk.Wire();
        // Preferences exist only after Wire and must be set before the splash runs. On a copied
        // folder they are written again.
        walk.Game.Prefs.SetInt(PrefsKeys.TutorialState, (int)TutorialState.Finished);
        // No daily reward pops up over Home on its own.
        walk.Game.Prefs.SetDate(PrefsKeys.DRPopUp, walk.Clock.Now.AddDays(1));
        walk.SplashToHome();
        walk.Pass(1.5f);
        Assert.Equal(HomeScene.Name, walk.Host.Engine.Scenes.CurrentName);
        return walk;
    }

    /// <summary>The folder as a kill leaves it this moment, with the game that wrote it gone.</summary>
    private string CopyAsAKillLeavesIt(GameWalk walk)
    {
        var copy = walk.Folder + "-killed";
        _lastNow = walk.Clock.Now;
        // The copy comes before Dispose: closing the game may save what a kill would have lost.
        KillCopy.Files(walk.Folder, copy);
        // The game that wrote them is gone: what it does as it goes touches only its own folder.
        walk.Dispose();
        _walks.Remove(walk);
        return copy;
    }

    /// <summary>
    /// Blocks holds the board's list with the next block to shoot as its last element: a list of 6,
    /// 5 and a next block of 1 give 6, 5, 1. A lost or changed next block thus fails the comparison
    /// too.
    /// </summary>
    private sealed record Position(int[] Blocks, BigInteger Score, int Diamonds)
    {
        public Position(SavedGame game, BigInteger score, int diamonds) : this([.. game.BlocksList, game.NewBlockExp], score, diamonds) { }
    }

    private static Position StoredPosition(string folder)
    {
        // Opened read-only, so looking at the copy cannot change what the next start finds.
        using var db = new SQLiteConnection(Path.Combine(folder, Constants.DatabaseName), SQLiteOpenFlags.ReadOnly);
        var row = db.Query<StoredRow>("SELECT savedGame, score, stars FROM UserProfile LIMIT 1").Single();
        // A saved game that does not parse becomes an empty array, which then fails against the
        // blocks left in play instead of throwing here.
        var blocks = SavedGame.TryParse(row.savedGame, out var game, out _) && game is not null ? [.. game.BlocksList, game.NewBlockExp] : Array.Empty<int>();
        // NumberStyles.None accepts digits only, so a stored sign, space or separator throws. A
        // null score counts as 0.
        return new Position(blocks, BigInteger.Parse(row.score ?? "0", NumberStyles.None, CultureInfo.InvariantCulture), row.stars);
    }

    /// <summary>
    /// The property names must match the selected columns, since the SQLite mapper fills them by
    /// name.
    /// </summary>
    private sealed class StoredRow
    {
        public string? savedGame { get; set; }
        public string? score { get; set; }
        public int stars { get; set; }
    }

    // ---- Home, screens and videos -------------------------------------------------------------------------

    private static UserProfile Profile => Globals.userProfile!;

    private static HomeUIManager Home(GameWalk walk) =>
        walk.Host.Find<HomeUIManager>("HomeUIManager") ?? throw new InvalidOperationException("Home did not start");

    /// <summary>
    /// Throws both when the screen is not open and when its node is of another type.
    /// </summary>
    private static T Top<T>(ScreenType type) where T : class =>
        ScreensManager.instance!.NodeOf(type) as T ?? throw new InvalidOperationException(type + " is not open");

    private static void Tap(GameWalk walk, Node node, float settle = 0.6f)
    {
        walk.Host.Tap(node);
        walk.Pass(settle);
    }

    private static void Back(GameWalk walk)
    {
        walk.Host.Back();
        walk.Pass(0.5f);
    }

    private static void WaitForAVideo(GameWalk walk)
    {
        // Steps whole seconds, up to 400 of game time. Comparing with true keeps waiting while
        // there is no ads manager yet.
        for (var i = 0; i < 400 && AdsManager.instance?.isRewardedVideoAvailable() != true; i++)
            walk.Pass(1f);
        Assert.True(AdsManager.instance!.isRewardedVideoAvailable());
    }

    /// <summary>The video card plays to its end and is closed; with <paramref name="until"/>, frames until it holds.</summary>
    private static void WatchTheVideo(GameWalk walk, Func<bool>? until = null)
    {
        walk.Pass(0.6f);
        SimulatedAdCard card = walk.Game.AdNetwork.Stage.Card ?? throw new InvalidOperationException("no video card");
        walk.Pass(5.2f);
        walk.Host.Tap(card.CloseButton);
        // Without until the comparison is null == false, which is not true, so no frame runs after
        // the close tap. With it, at most 120 frames pass, and the caller must check the result.
        for (var frame = 0; frame < 120 && until?.Invoke() == false; frame++)
            walk.Pass(1 / 60f, 1 / 60f);
    }
}

/*
 * Checks the game-over screen from its countdown through to a continue, a reload or the result.
 * Most tests start in OpenOnTheCountdown, which loads EndedBoard and lets the game run into its
 * ending. Whether a game really ended is read from three side effects, an attribution event, a log
 * line and an interstitial, which must each occur once after an end. Waits near the end of the
 * countdown follow the screen's own step counter, because what happens there depends on a gap of
 * about 0.3 s between the empty ring and the end.
 */
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Game;
using Tarvell.Monetization;
using Tarvell.Screens;
using Tarvell.Tests.Fakes;
using static Tarvell.Tests.Board.BoardFixture;

namespace Tarvell.Tests.Game;

/// <summary>The game-over screen's countdown, its continue by video, and the end of a game that happens once.</summary>
[Collection(Tarvell.Tests.Data.GlobalState.Name)]
public sealed class GameOverScreenTests : IDisposable
{
    /// <summary>
    /// A board with no merge left: no two neighbours across or down are equal, and the current 4
    /// appears nowhere on it. GameEndTests loads it too, and the reload test compares the stored
    /// save with this exact text.
    /// </summary>
    internal static readonly string EndedBoard = Json(
        Cells(["9 8 9 8 9", "8 9 8 9 8", "9 8 9 8 9", "8 7 8 9 8", "7 5 7 5 7", "6 7 6 7 6", "1 2 1 2 3"]),
        current: 4, maxExp: 9);

    private readonly GameRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private int GameOvers => _rig.App.Attribution.Names.Count(n => n == "Game_Over");
    /// <summary>
    /// Matches the log line word for word, so a change to that message makes this count 0.
    /// </summary>
    private int SavedGamesDeleted => _rig.App.Log.Count(l => l == "Deleting Game");
    private int GameOverInterstitials => _rig.Ads.Interstitials.Count(p => p == AdPlacements.OnGameOver);

    /// <summary>
    /// An ended game loaded: with the continue allowed the game-over screen opens on its countdown;
    /// without, the out-of-moves offer is declined and the end confirmed first.
    /// </summary>
    private GameOverScreen OpenOnTheCountdown(bool allowContinue = true)
    {
        // Both settings must be in place before the scene opens, because the ended board picks
        // between countdown and offer as it starts.
        Globals.doContinueGameOnRV = allowContinue;
        _rig.Ads.VideoReady = allowContinue;
        // The score stays below the best, so these games do not end on a new record.
        _rig.WithProfile(EndedBoard, score: 7008, best: 9000).Open();
        _rig.Seconds(0.6f);
        if (!allowContinue)
            DeclineTheOffer(_rig);
        return _rig.TopAs<GameOverScreen>();
    }

    /// <summary>The out-of-moves offer closed (0) and "YES" to the end of the game.</summary>
    internal static void DeclineTheOffer(GameRig rig)
    {
        // Checked before the back key is sent, so a wrong starting screen fails here and not
        // somewhere later in the chain.
        Assert.IsType<PowerUpDestroyDialog>(rig.Top);
        rig.Back();
        rig.Seconds(0.6f);
        rig.TopAs<ChoiceDialogSmallTwoBtns>().buttons[0].Press();
        rig.Step();
    }

    private void StepToCountdownStep(GameOverScreen screen, int step)
    {
        // The limit of 2000 frames, about 33 s, keeps a stalled countdown from hanging the run.
        // The assertion after the loop then shows the step it reached.
        for (var i = 0; i < 2000 && screen.CountdownSteps < step; i++)
            _rig.Step();
        Assert.Equal(step, screen.CountdownSteps);
    }

    [Fact]
    public void The_countdown_reads_5_until_the_eleventh_step_and_empties_its_ring_at_the_fifty_first()
    {
        Globals.doContinueGameOnRV = true;
        _rig.Ads.Fill();
        _rig.WithProfile(EndedBoard).Open();
        // Holds the text and ring as they were on the first frame of each step. Later frames of
        // the same step are ignored.
        var read = new Dictionary<int, (string Text, float Fill)>();
        GameOverScreen? screen = null;
        for (var frame = 0; frame < 60 * 8 && !read.ContainsKey(51); frame++)
        {
            _rig.Step();
            screen ??= _rig.Top as GameOverScreen;
            if (screen is { CountdownSteps: > 0 } && !read.ContainsKey(screen.CountdownSteps))
                read[screen.CountdownSteps] = (screen.countText.Text, screen.countDownImage.FillAmount);
        }

        // All 51 steps must have been seen, so no frame may run two of them at once.
        Assert.Equal(Enumerable.Range(1, 51), read.Keys.Order());
        Assert.All(Enumerable.Range(1, 10), step => Assert.Equal("5", read[step].Text));
        // Each digit lasts ten steps: 5 for steps 1 to 10, 4 for 11 to 20, down to 1 for 41 to 50,
        // and 0 from step 51. The two lists check the first and last step of the digits after 5.
        Assert.Equal(["4", "3", "2", "1", "0"], new[] { 11, 21, 31, 41, 51 }.Select(s => read[s].Text));
        Assert.Equal(["4", "3", "2", "1"], new[] { 20, 30, 40, 50 }.Select(s => read[s].Text));
        Assert.True(read[50].Fill > 0f);
        Assert.Equal(0f, read[51].Fill);
        // The empty ring does not end the game at once. The end follows within the next 0.35 s.
        Assert.False(screen!.IsEnding);
        _rig.Seconds(0.35f);
        Assert.True(screen.IsEnding);
    }

    /// <summary>
    /// Each name needs a case in the switch of the test below, except "no continue", which acts
    /// through OpenOnTheCountdown. A name without a case would only wait for the ring to run out.
    /// </summary>
    public static TheoryData<string> WaysAGameEnds => new()
    {
        "close", "close in the last 0.3 s", "ring runs out", "video fails", "video closed early", "no continue",
    };

    [Theory]
    [MemberData(nameof(WaysAGameEnds))]
    public void The_game_ends_exactly_once_on_every_path(string path)
    {
        var screen = OpenOnTheCountdown(allowContinue: path != "no continue");
        switch (path)
        {
            case "close":
                _rig.Seconds(1f);
                screen.btnCountDownCloseClick();
                break;
            case "close in the last 0.3 s":
                StepToCountdownStep(screen, 51);
                // Lands in the middle of the 0.3 s gap, so the close and the run-out both try to
                // end the same game.
                _rig.Seconds(0.15f);
                screen.btnCountDownCloseClick();
                break;
            case "ring runs out":
                StepToCountdownStep(screen, 51);
                break;
            case "video fails":
                // The outcome is chosen before the click, because the click is what asks for the
                // video.
                _rig.Ads.NextVideo = VideoOutcome.Fail;
                screen.btnVideoClick();
                break;
            case "video closed early":
                _rig.Ads.NextVideo = VideoOutcome.CloseEarly;
                screen.btnVideoClick();
                break;
        }
        _rig.Seconds(3f);
        // What the screens around the game-over screen left open (the video error) is closed.
        while (_rig.Top is InfoDialog)
            _rig.Back();
        _rig.Seconds(8f);

        // Checked after 11 s or more, so a second end arriving late would show up as a 2.
        Assert.Equal((1, 1, 1), (GameOvers, SavedGamesDeleted, GameOverInterstitials));
        Assert.Equal("", _rig.App.Db.GetUserProfile()!.savedGame);
        Assert.Equal(screen.yOrgPos - GameOverScreen.ResultBelowCountdown, screen.GameOverDialog.Position.Y, 1f);
        Assert.Same(screen, _rig.Top);
    }

    [Fact]
    public void A_paid_video_continues_the_game_once_and_the_next_end_offers_no_continue()
    {
        var screen = OpenOnTheCountdown();
        _rig.Seconds(1f);
        var blocks = _rig.Board.Rules.OccupiedPlayCells();

        screen.btnVideoClick();
        _rig.Seconds(2f);

        Assert.Equal((0, 0), (GameOvers, SavedGamesDeleted));
        // Moves from 1 to 2, and at 2 a full board is no longer given a continue.
        Assert.Equal(2, _rig.App.Prefs.GetInt(PrefsKeys.NoOfLifes, 1));
        Assert.False(_rig.Hud.gameCompleted);
        Assert.DoesNotContain(_rig.Stack.screenStack, s => s.Name == nameof(ScreenType.GameOverScreen));
        Assert.False(_rig.Board.Rules.IsGameOver);
        // Continuing takes exactly 15 blocks off the board, counted against the number before the
        // video.
        Assert.Equal(blocks - 15, _rig.Board.Rules.OccupiedPlayCells());
        Assert.Equal([AdPlacements.OnGameOver], _rig.Ads.VideoPlacements);

        // Makes a video ready again, so the used-up continue is the only thing left that can
        // refuse a second one.
        _rig.Ads.Fill();
        _rig.Hud.OnGameOver();
        _rig.Step();
        Assert.IsType<PowerUpDestroyDialog>(_rig.Top);   // the out-of-moves offer, not a second continue
    }

    [Fact]
    public void A_video_chosen_as_the_ring_empties_stops_the_end_and_one_chosen_after_the_end_began_is_not_offered()
    {
        var screen = OpenOnTheCountdown();
        StepToCountdownStep(screen, 51);
        _rig.Seconds(0.1f);
        // The fake holds this video open until the test sends its events, so the run-out moment
        // passes while the video is still undecided.
        _rig.Ads.NextVideo = VideoOutcome.Wait;

        screen.btnVideoClick();
        _rig.Seconds(1f);
        Assert.Equal(0, GameOvers);               // the run-out step saw the video chosen
        _rig.Ads.Send(Constants.VideoPlayStarts);
        _rig.Ads.Send(Constants.Success);
        _rig.Seconds(1f);
        Assert.Equal(0, SavedGamesDeleted);       // the game that continues was never wiped
        Assert.False(_rig.Board.Rules.IsGameOver);

        // A new rig replaces the static instances that Board, Hud and Top read, so everything
        // asked of the first rig has to come before this point.
        var second = new GameRig();
        try
        {
            Globals.doContinueGameOnRV = true;
            second.Ads.Fill();
            second.WithProfile(EndedBoard).Open();
            second.Seconds(0.6f);
            var again = second.TopAs<GameOverScreen>();
            // Close begins the end and the video click follows with no frame between them. The
            // click must neither ask for a video nor open its screen.
            again.btnCountDownCloseClick();
            again.btnVideoClick();
            second.Seconds(1f);
            Assert.Empty(second.Ads.VideoPlacements);
            Assert.DoesNotContain(second.Stack.screenStack, s => s.Name == nameof(ScreenType.VideoAd));
        }
        finally
        {
            second.Dispose();
        }
    }

    [Fact]
    public void Back_during_the_countdown_reloads_the_game_without_ending_it()
    {
        OpenOnTheCountdown();
        _rig.Seconds(0.5f);
        // Opening the game has already recorded a load, so the reload is measured as one more than
        // this.
        var loads = _rig.Loaded.Count;

        _rig.Back();
        _rig.Step();

        Assert.Equal(loads + 1, _rig.Loaded.Count);
        Assert.Equal((0, 0), (GameOvers, SavedGamesDeleted));
        Assert.Equal(EndedBoard, _rig.App.Db.GetUserProfile()!.savedGame);
    }

    [Fact]
    public void A_finger_held_on_the_screen_shows_the_board_until_it_is_lifted()
    {
        var screen = OpenOnTheCountdown(allowContinue: false);
        _rig.Seconds(1.5f);
        // Taken once the result has settled, so that the colour after lifting the finger can be
        // compared for equality.
        var backdrop = screen.backgroundImage.Colour;

        // Press and release are sent separately, with a frame between them, so the screen is seen
        // while the finger is still down.
        _rig.Host.PointerDown(0f, -850f);
        _rig.Step();
        Assert.Equal(0f, screen.backgroundImage.Colour.A);
        Assert.False(screen.gameOverDialog.Active);

        _rig.Host.PointerUp(0f, -850f);
        _rig.Step();
        Assert.Equal(backdrop, screen.backgroundImage.Colour);
        Assert.True(screen.gameOverDialog.Active);
    }
}

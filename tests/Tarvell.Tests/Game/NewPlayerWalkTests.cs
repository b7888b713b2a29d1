/*
 * Plays a newcomer's game from an empty start to the first purchase, at two depths. The first test
 * boots the real game on a temporary folder, taps through the tutorial and the easy start, then
 * reads the preferences and the event files left on disk. The second makes the same three taps on
 * a GameRig whose ad layer is a fake, and goes on to an ad break and the block-doubling offer.
 * Order matters: later phases start from the board and balance that earlier ones left.
 */
using Tarvell.App;
using Tarvell.Board;
using Tarvell.Board.View;
using Tarvell.Data;
using Tarvell.Game;
using Tarvell.Game.Tutorial;
using Tarvell.Screens;
using Tarvell.Services;
using Tarvell.Tests.Data;
using Tarvell.Tests.Startup;

namespace Tarvell.Tests.Game;

/// <summary>A new player's first game, through the game's own wiring and then the composed scene with the ads fake.</summary>
[Collection(GlobalState.Name)]
public sealed class NewPlayerWalkTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class per test, so the random suffix gives a folder that
    /// does not exist yet, which is what makes the player new.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tarvell-newplayer-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        SoundController.ForgetInstance();
        // A folder that was not created raises DirectoryNotFoundException, which is an IOException
        // and so is swallowed; UnauthorizedAccessException is not one and would surface.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void A_fresh_data_folder_plays_the_three_tutorial_shots_through_the_mask_then_the_easy_start()
    {
        using var game = new RealGame(_folder).ToHome();
        var host = game.Host;
        var board = game.ToBoard();
        var tutorial = GameUIManager.instance!.tutorialManager!;
        Assert.Equal(TutorialState.Step0, tutorial.CurrentState);
        Assert.Equal(0, board.Rules.OccupiedPlayCells());

        foreach (var lane in new[] { 1, 1, 2 })
        {
            // The mask has to finish closing in before the tap; the extra tenth of a second keeps
            // the wait off the exact boundary.
            host.StepSeconds(TutorialMask.CloseInSeconds + 0.1f);
            var centre = board.getBlockTargetPosition(3, lane);
            host.Tap(centre);
            host.Step();
            host.StepSeconds(TutorialManager.NextStepDelay + 0.1f);
        }
        Assert.Equal("Awesome!", tutorial.headText.Text);
        Assert.Equal(10, game.Game.Prefs.GetInt(PrefsKeys.TutorialState));
        Assert.True(GameUIManager.instance!.startupMergesTracker!.IsBlocking);
        host.StepSeconds(TutorialManager.HandOverDelay + TutorialManager.HandOverFade + 0.2f);

        Assert.False(tutorial.tutorialCanvas.Active);
        Assert.Equal(EasyStart.InProgress, game.Game.Prefs.GetString(EasyStart.PreferenceKey));
        // Cells hold exponents, so 1 is a 2 and 0 an empty cell: the easy start lays 2s in lanes
        // 0, 2 and 4 of row 0.
        Assert.Equal([1, 0, 1, 0, 1], Enumerable.Range(0, BoardRules.Cols).Select(c => board.Rules[0, c]));
        // While the easy start runs, only 2s and 4s come.
        for (var shot = 0; shot < 6; shot++)
        {
            Assert.Equal(1, game.PlayShots(1));
            if (board.Rules.WinMax < 7 && game.Game.Prefs.GetString(EasyStart.PreferenceKey) == EasyStart.InProgress)
                Assert.InRange(board.Rules.CurrentExp, 1, 2);
        }
        // The count of the easy start's chains is the run's: a new game scene goes on from it.
        var easyStart = GameUIManager.instance!.startupMergesTracker!.EasyStart;
        var counted = easyStart.Count;
        // A count of zero would let the comparison after the reload pass even if the count had
        // been lost.
        Assert.True(counted > 0);
        host.LoadScene(HomeScene.Name);
        host.Step(5);
        game.ToBoard();
        Assert.Same(easyStart, GameUIManager.instance!.startupMergesTracker!.EasyStart);
        Assert.Equal(counted, easyStart.Count);

        var analytics = File.ReadAllText(Path.Combine(_folder, DesktopAnalytics.FileName));
        Assert.Contains("\"" + AnalyticsStandardEvents.TutorialBegin + "\"", analytics);
        Assert.Contains("\"" + AnalyticsStandardEvents.TutorialComplete + "\"", analytics);
        Assert.Contains(AppManager.TutorialCompletionEvent, File.ReadAllText(Path.Combine(_folder, DesktopAttribution.FileName)));
        Assert.DoesNotContain(game.Log, line => line.Contains("Exception", StringComparison.Ordinal));
    }
}

/// <summary>The same first game in the composed scene with the ads fake allowing a break, then the on-board offer bought.</summary>
[Collection(GlobalState.Name)]
public sealed class NewPlayerPlayWalkTests : IDisposable
{
    private readonly GameRig _rig = new(tutorialState: null);

    public void Dispose() => _rig.Dispose();

    private GameUIManager Hud => _rig.Hud;
    private GameCore Board => _rig.Board;

    /// <summary>A lane whose last block matches the one to shoot, else the emptiest.</summary>
    private int GoodLane()
    {
        // A match returns at once, the leftmost first. Otherwise the smallest first free row wins,
        // and a tie keeps the earlier lane because the comparison is strict: free rows 2, 1, 1, 3,
        // 2 with no match give lane 1. Row 0 has no block before it, so row - 1 is read only for
        // larger rows.
        var rules = Board.Rules;
        var best = 0;
        for (var col = 0; col < BoardRules.Cols; col++)
        {
            var row = rules.FirstFreeRow(col);
            if (row > 0 && rules[row - 1, col] == rules.CurrentExp)
                return col;
            if (row >= 0 && row < rules.FirstFreeRow(best))
                best = col;
        }
        return best;
    }

    /// <summary>
    /// Walks the board as one run of cells: with five lanes, cell 7 is row 1, lane 2. The argument
    /// is an exponent, so 3 looks for an 8.
    /// </summary>
    private bool HasBlock(int exp)
    {
        for (var cell = 0; cell < BoardRules.CellCount; cell++)
            if (Board.Rules[cell / BoardRules.Cols, cell % BoardRules.Cols] == exp)
                return true;
        return false;
    }

    [Fact]
    public void After_the_tutorial_fifteen_seconds_bring_an_ad_break_worth_five_diamonds_and_the_offer_is_bought_for_diamonds()
    {
        _rig.App.Db.Put(FeaturesTypes.DoubleUpFeature, tag1: "1", tag2: "10", tag3: "120");
        _rig.App.Prefs.SetDate(PrefsKeys.InstallDt, _rig.App.Clock.Now.AddHours(-1));
        _rig.WithProfile(stars: 300).Open();
        foreach (var lane in new[] { 1, 1, 2 })
        {
            _rig.Seconds(TutorialMask.CloseInSeconds + 0.1f);
            _rig.Host.Tap(Board.getBlockTargetPosition(3, lane));
            _rig.Step();
            _rig.Seconds(TutorialManager.NextStepDelay + 0.1f);
        }
        _rig.Seconds(TutorialManager.HandOverDelay + TutorialManager.HandOverFade + 0.3f);
        Assert.True(Hud.pauseBtn.Active);
        Assert.Equal(4, _rig.Profile.exp);

        // Fifteen seconds of play: the check finds a break allowed.
        _rig.Ads.AllowsAdBreak = true;
        // Play time is counted in steps of two seconds, so the first count to pass fifteen comes
        // at about sixteen; 16.5 leaves room for it.
        _rig.Seconds(16.5f);
        Assert.True(Hud.doShowAdbreak);
        // The pending break waits for a suitable merge, and the board decides when one comes, so
        // shots go on until the notice is up, twelve at most.
        for (var shot = 0; shot < 12 && _rig.Top is not AdBreakScreen; shot++)
        {
            _rig.StepUntilIdle();
            Board.TryShoot(GoodLane());
            _rig.Seconds(1.2f);
        }
        Assert.IsType<AdBreakScreen>(_rig.Top);
        var stars = _rig.Profile.stars;
        _rig.Seconds(AdBreakScreen.CloseAfter + GameUIManager.AdBreakRewardDelay + 0.2f);
        Assert.Null(_rig.Top);
        Assert.Equal(stars + 5, _rig.Profile.stars);
        Assert.Contains(AdPlacements.OnAdBreak, _rig.Ads.Interstitials);

        // Play on until an 8 stands on the board; the next check offers to double it.
        _rig.Ads.AllowsAdBreak = false;
        for (var shot = 0; shot < 40 && !HasBlock(3); shot++)
        {
            _rig.StepUntilIdle();
            Board.TryShoot(GoodLane());
            _rig.StepUntilIdle(() => !Board.IsReplaying);
        }
        Assert.True(HasBlock(3));
        _rig.StepUntilIdle();
        var offer = (BlockDoubleUpController)Hud.blockDoubleUpController;
        for (var i = 0; i < 17 * 60 && offer.isAnimStoped; i++)
            _rig.Step();
        Assert.False(offer.isAnimStoped);
        var cell = (offer.targetRow, offer.targetCol);
        Assert.Equal(3, Board.Rules[cell.targetRow, cell.targetCol]);

        _rig.Host.Tap(offer.btnBlock);
        _rig.Seconds(0.6f);
        var dialog = _rig.TopAs<BlockDoubleUpSreen>();
        var price = dialog.requiredCoins;
        Assert.Equal(AppManager.instance.getPowerUpCost(_rig.Profile.exp, PowerUpTypes.HAMMER), price);
        stars = _rig.Profile.stars;
        var score = Board.committedScore;
        _rig.Host.Tap(dialog.btnCurrency);
        _rig.StepUntilIdle();

        Assert.Equal(stars - price, _rig.Profile.stars);
        // Doubling the 8 makes a 16, and the new block may merge further, so the score gained has
        // only a lower bound.
        Assert.True(Board.committedScore >= score + 16);
        Assert.True(offer.isAnimStoped);
        Assert.Contains(_rig.App.Attribution.Events, e => e.Name == "GP_Doubleup");
    }
}

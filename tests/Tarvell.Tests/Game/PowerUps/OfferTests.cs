/*
 * Exercises the offer dialog that appears when a game has run out of moves: what it sells, at what
 * price, and how its video reward is paid. Most tests open a profile whose board has already ended
 * and take the dialog from the top of the screen stack; two push it onto a running game to watch
 * its callback. Choosing a power-up removes the dialog and opens the overlay on the board, and the
 * diamonds are taken when the power-up has acted. Buttons are pressed directly, and the waits in
 * between let the screens finish changing.
 */
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Game;
using Tarvell.Monetization;
using Tarvell.Screens;
using Tarvell.Tests.Fakes;
using Tarvell.Engine.Core;

namespace Tarvell.Tests.Game.PowerUps;

/// <summary>The out-of-moves offer on a board that has just run out of moves (highest block 512).</summary>
public sealed class OfferTests : IDisposable
{
    private readonly GameRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The game-over switches are separate from those of the HUD buttons and must be set before the
    /// profile is opened, since the dialog comes up by itself soon after. 512 is 2 to the 9th,
    /// hence the maxExp of 9.
    /// </summary>
    private PowerUpDestroyDialog OpenEndedGame(int stars, bool bomb = false, bool missile = false)
    {
        (Globals.isBombPUActiveOnGameOver, Globals.isMissilePUActiveOnGameOver) = (bomb, missile);
        _rig.WithProfile(GameOverScreenTests.EndedBoard, stars: stars, maxExp: 9).Open();
        _rig.Seconds(0.8f);
        return _rig.TopAs<PowerUpDestroyDialog>();
    }

    /// <summary>
    /// Worked out at each read from the same highest block as the ended board. It is also read
    /// before the game is opened, to choose the starting balance.
    /// </summary>
    private static int HammerPrice => AppManager.instance.getPowerUpCost(9, PowerUpTypes.HAMMER);

    [Theory]
    [InlineData(false, false, "hammer")]
    [InlineData(true, false, "hammer bomb")]
    [InlineData(false, true, "hammer missile")]
    [InlineData(true, true, "hammer bomb missile")]
    public void TheHammerIsAlwaysOfferedTheBombAndMissileByTheirSwitchesAndTheSwapNever(bool bomb, bool missile, string offered)
    {
        // The balance covers the hammer, so the list of buttons depends on the switches alone.
        var offer = OpenEndedGame(1000, bomb, missile);
        var shown = new List<string>();
        if (offer.btnPowerUpDestroy.Active) shown.Add("hammer");
        if (offer.btnPowerUpSwap.Active) shown.Add("swap");
        if (offer.btnPowerUpBomb.Active) shown.Add("bomb");
        if (offer.btnPowerUpMissile.Active) shown.Add("missile");

        Assert.Equal(offered, string.Join(" ", shown));
        Assert.Equal(HammerPrice.ToString(System.Globalization.CultureInfo.InvariantCulture), offer.PowerUpDestroyCostText.Text);
        Assert.Contains(PowerUpDestroyDialog.Analytics, _rig.App.Attribution.Names);
    }

    [Fact]
    public void ABalanceEqualToThePriceBuysTheHammerWhichIsPaidAtThePriceShownWhenItHasActed()
    {
        var offer = OpenEndedGame(HammerPrice);
        // Noted before the press, because the charge must carry the price the player saw.
        var shownPrice = offer.powerupDestroyCost;

        offer.btnPowerUpDestroy.Press();
        _rig.Seconds(0.8f);
        var hammer = _rig.Board.powerUpDestroy!;
        Assert.True(hammer.IsOpen);
        Assert.DoesNotContain(_rig.Stack.screenStack, s => s.Name == nameof(ScreenType.PowerUpDestroyDialog));
        // The overlay is open and the dialog gone, but nothing has been paid yet.
        Assert.Equal(HammerPrice, _rig.Profile.stars);
        Assert.False(_rig.Hud.gameCompleted);

        // Row 6 is the last row of the board, so removing a block there gives its lane room again
        // and play can go on.
        _rig.Host.Tap(Tarvell.Engine.Core.HeadlessHost.CentreOf(_rig.Board.blockMatrix[6, 4]!));
        // Both conditions are needed: the overlay may have closed while the board is still playing
        // out the moves that follow.
        _rig.StepUntilIdle(() => !_rig.Board.isPowerUpActive && !_rig.Board.IsReplaying);

        var charge = Assert.Single(_rig.App.Attribution.Events, e => e.Name == "Hammer");
        Assert.Equal(shownPrice.ToString(System.Globalization.CultureInfo.InvariantCulture), charge.Values.Single(v => v.Key == "val").Value);
        Assert.Equal("game end", charge.Values.Single(v => v.Key == "dis").Value);
        // The balance was exactly the price, so one payment leaves zero.
        Assert.Equal(0, _rig.Profile.stars);
        // Play goes on: the board takes shots again.
        Assert.False(_rig.Board.Rules.IsGameOver);
        Assert.True(_rig.Board.InputsEnabled);
        Assert.False(_rig.Hud.isGameEndPW);
    }

    [Fact]
    public void OneDiamondShortOpensTheShopOverTheOfferWhosePricesStayWhileTheBalanceIsRefreshed()
    {
        var offer = OpenEndedGame(HammerPrice - 1);
        var priceText = offer.PowerUpDestroyCostText.Text;

        offer.btnPowerUpDestroy.Press();
        _rig.Seconds(0.6f);
        Assert.Contains(_rig.Stack.screenStack, s => s.Name == nameof(ScreenType.ShopManager));
        Assert.Contains(_rig.Stack.screenStack, s => s.Name == nameof(ScreenType.PowerUpDestroyDialog));

        // Changed behind the dialog's back while the shop covers it. On return the balance is read
        // anew, but the prices stay as they were offered.
        _rig.Profile.exp = 30;          // prices would be higher now
        _rig.Profile.stars = 5000;      // diamonds bought meanwhile
        // Goes back one screen at a time, as the number of screens above the offer is not fixed.
        // It relies on the offer still being in the stack.
        while (_rig.Top is not PowerUpDestroyDialog)
        {
            _rig.Back();
            _rig.Seconds(0.6f);
        }

        Assert.Equal(priceText, offer.PowerUpDestroyCostText.Text);
        Assert.Equal("5000", offer.userDiaText.Text);
        Assert.DoesNotContain(_rig.App.Attribution.Events, e => e.Name == "Hammer");
    }

    [Fact]
    public void BackAnswersNoneExactlyOnce()
    {
        _rig.WithProfile(stars: 100).Open();
        _rig.TapToStart();
        // Collects every answer, so a second one would show as an extra entry. 0 is the answer for
        // having chosen nothing.
        var heard = new List<int>();
        _rig.Stack.pushScreen(ScreenType.PowerUpDestroyDialog, new PowerUpDestroyDialogData { onPop = heard.Add });
        _rig.Seconds(0.6f);

        _rig.Back();
        _rig.Seconds(0.6f);
        _rig.Back();   // the pause screen now; the offer heard nothing more
        _rig.Seconds(0.6f);

        Assert.Equal([0], heard);
    }

    [Fact]
    public void ASecondOpeningReplacesTheCallback()
    {
        _rig.WithProfile(stars: 1000, maxExp: 9).Open();
        _rig.TapToStart();
        var first = new List<int>();
        var second = new List<int>();
        _rig.Stack.pushScreen(ScreenType.PowerUpDestroyDialog, new PowerUpDestroyDialogData { onPop = first.Add });
        _rig.Seconds(0.6f);
        _rig.Back();
        _rig.Seconds(0.6f);
        // Same screen type with new data. The hammer must be heard by the second list alone; the
        // first keeps just the 0 from being closed with back.
        _rig.Stack.pushScreen(ScreenType.PowerUpDestroyDialog, new PowerUpDestroyDialogData { onPop = second.Add });
        _rig.Seconds(0.6f);

        _rig.TopAs<PowerUpDestroyDialog>().btnPowerUpDestroy.Press();

        Assert.Equal([0], first);
        Assert.Equal([PowerUpTypes.HAMMER], second);
    }

    [Theory]
    [InlineData(VideoOutcome.Reward, 40 + 9)]   // the reward grows with a highest block past 256
    [InlineData(VideoOutcome.CloseEarly, 0)]
    [InlineData(VideoOutcome.Fail, 0)]
    public void AWatchedVideoPaysItsRewardOnceAndAnUnfinishedOneNothing(VideoOutcome outcome, int paid)
    {
        // Stored before the dialog opens, since the button's text is made from it then. The row's
        // 40 plus 9 for the highest block gives the +49 shown.
        _rig.App.Db.Put(FeaturesTypes.RewardDef, tag1: "[{\"type\":40,\"hints\":40,\"msg\":\"You got +40 diamonds\"}]");
        _rig.Ads.Fill();
        _rig.Ads.NextVideo = outcome;
        var offer = OpenEndedGame(100);
        Assert.Equal("+49", offer.videoAdRewardText.Text);
        Assert.True(offer.freeIcon.Active);

        offer.btnVideo.Press();
        _rig.Seconds(1.5f);

        Assert.Equal(100 + paid, _rig.Profile.stars);
        // The video is requested once under this placement whatever its outcome.
        Assert.Equal([AdPlacements.OnGameOverPU], _rig.Ads.VideoPlacements);
        // A reward and a failure each bring up a message that has to be closed before the offer is
        // on top again; a video closed early brings up none.
        if (paid > 0)
        {
            var info = _rig.TopAs<InfoDialog>();
            Assert.Equal("REWARD", info.title!.Text);
            _rig.Back();
            _rig.Seconds(0.6f);
            Assert.Equal((100 + paid).ToString(System.Globalization.CultureInfo.InvariantCulture), offer.userDiaText.Text);
        }
        if (outcome == VideoOutcome.Fail)
        {
            Assert.Equal("VIDEO AD", _rig.TopAs<InfoDialog>().title!.Text);
            _rig.Back();
            _rig.Seconds(0.6f);
        }
        Assert.IsType<PowerUpDestroyDialog>(_rig.Top);
    }

    [Fact]
    public void WithNoRewardRowTheButtonSaysPlusHundredAndAWatchedVideoCreditsNothing()
    {
        _rig.Ads.Fill();
        var offer = OpenEndedGame(100);
        Assert.Equal(PowerUpDestroyDialog.NoRewardText, offer.videoAdRewardText.Text);

        offer.btnVideo.Press();
        _rig.Seconds(1.5f);

        // The text on the button promises nothing by itself: without a reward row there is no
        // amount to credit, even though the video was watched to its end.
        Assert.Equal(100, _rig.Profile.stars);
        Assert.IsType<PowerUpDestroyDialog>(_rig.Top);
    }

    [Fact]
    public void WithoutAVideoTheButtonWaitsWithItsDotsUntilOneLoads()
    {
        // No video has been filled in at this point, which is what puts the button into its
        // waiting state.
        var offer = OpenEndedGame(100);
        Assert.False(offer.btnVideo.Interactable);
        Assert.True(offer.videoLoader.loader.Active);

        _rig.Ads.Fill();
        // The event is what wakes the button. No frame is stepped before the checks, so the dialog
        // must react within the publishing call.
        EventBusManager.publishEvent(EvtType.VideoAdLoaded);

        Assert.True(offer.btnVideo.Interactable);
        Assert.False(offer.videoLoader.loader.Active);
    }

    [Fact]
    public void TheFirstOpeningMarksTheDialogHintAsGivenAndShowsNoHint()
    {
        var offer = OpenEndedGame(100);
        _rig.Seconds(0.6f);
        // Failure is the default passed for a missing key, so Success can only come from a stored
        // value.
        Assert.Equal(Constants.Success, _rig.App.Prefs.GetInt(PrefsKeys.HandOnPowerUpDialog, Constants.Failure));
        Assert.False(offer.handAnimController.handImage.Active);
        Assert.False(offer.powerupHint.popupImage!.Active);
    }
}

/*
 * Stacks layers over a running game and checks that a tap or the back key acts on the uppermost
 * one alone. Play builds a PowerUpRig for the overlay cases, while the other tests build a GameRig
 * themselves; both are kept in fields so that Dispose can release them. The tests tap real
 * positions on the covered layer, so the game's own hit testing decides who receives them. They
 * then check that the lower layer is unchanged and, in several cases, that it responds again once
 * uncovered. The on-board offer is the exception: under an open overlay it must let the tap pass
 * to its block.
 */
using Tarvell.App;
using Tarvell.Board.View.PowerUps;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Game;
using Tarvell.Monetization;
using Tarvell.Screens;
using Tarvell.Services;
using Tarvell.Services.Simulated;
using Tarvell.Tests.Game.PowerUps;
using static Tarvell.Tests.Board.BoardFixture;

namespace Tarvell.Tests.Game;

/// <summary>Whatever the game stacks (overlays, the on-board offer, the start overlay, screens, ad cards), a tap and the back key reach the top layer only.</summary>
[Collection(Tarvell.Tests.Data.GlobalState.Name)]
public sealed class TopLayerInputTests : IDisposable
{
    /// <summary>
    /// A test fills only the rig it needs, so the other field stays null.
    /// </summary>
    private PowerUpRig? _powerUps;
    private GameRig? _game;

    public void Dispose()
    {
        _powerUps?.Dispose();
        _game?.Dispose();
    }

    /// <summary>
    /// Board rows from the top, five lanes each, with a dot for an empty cell. Lane 4 is empty,
    /// which leaves it open for the shot tried in the pause test.
    /// </summary>
    private static readonly string[] Rows = ["5 4 3 . .", "2 3 . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . ."];

    private PowerUpRig Play() => _powerUps = new PowerUpRig(Rows, current: 1, stars: 5000, maxExp: 9, before: g =>
    {
        foreach (var seen in new[] { PrefsKeys.DoubleDemoVideo, PrefsKeys.BombDemoVideo, PrefsKeys.MissileDemoVideo, PrefsKeys.HammerDemoVideo })
            g.App.Prefs.SetInt(seen, 2);
    });

    public static TheoryData<string> Overlays => new() { "hammer", "swap", "bomb", "doubling", "missile" };

    /// <summary>
    /// Opens one overlay by its board handler and lets 30 frames pass. Single fails unless exactly
    /// one overlay is open, and the assertion makes sure no target is taken yet, so a later
    /// TargetTaken can only come from the test's own taps.
    /// </summary>
    private static PowerUpOverlay OpenOverlay(PowerUpRig rig, string which)
    {
        switch (which)
        {
            case "hammer": rig.Board.onPowerUpDestroyClick(); break;
            case "swap": rig.Board.onPowerUpSwapClick(); break;
            case "bomb": rig.Board.onPowerUpBombClick(); break;
            case "doubling": rig.Board.onPowerUpBlock2xClick(); break;
            // Takes "missile" and any other name, so a new entry in Overlays needs its own case
            // above.
            default: rig.Board.onPowerUpBlockMissileClick(); break;
        }
        rig.Step(30);
        var overlay = rig.Overlays.All.Single(o => o.IsOpen);
        Assert.False(overlay.TargetTaken);
        return overlay;
    }

    [Theory]
    [MemberData(nameof(Overlays))]
    public void A_dialog_over_a_power_up_overlay_takes_the_tap_and_the_back_key_and_the_overlay_waits_under_it(string which)
    {
        var rig = Play();
        var overlay = OpenOverlay(rig, which);
        rig.Game.Stack.pushScreen(ScreenType.InfoDialog, new InfoData { title = "T", infoText = "over the overlay" });
        rig.Seconds(0.6f);

        rig.Tap(overlay.btnBack); // under the dialog's backdrop
        // The first tap would close the overlay and this one would give it a target; the dialog
        // must stop both.
        rig.Tap(0, 1);
        rig.Step(5);
        Assert.True(overlay.IsOpen);
        Assert.False(overlay.TargetTaken);

        rig.Game.Back();
        rig.Seconds(0.6f);
        Assert.Equal(0, rig.Game.Stack.stackCount); // the dialog went...
        Assert.True(overlay.IsOpen);                // ...and only the dialog

        // With the dialog gone, the same key now reaches the overlay.
        rig.Game.Back();
        rig.Settle();
        Assert.False(overlay.IsOpen);
        // The overlay closed without a target, so nothing may have been charged.
        Assert.Empty(rig.Charges());
    }

    [Theory]
    [InlineData("BtnPowerUpDestroy")]
    [InlineData("BtnPowerUpSwap")]
    [InlineData("BtnPowerUpBomb")]
    [InlineData("BtnPowerUp2x")]
    [InlineData("BtnPowerUpMissile")]
    [InlineData("BtnShopDia")]
    [InlineData("BtnShopIcon")]
    public void Tap_to_start_covers_the_power_up_buttons_and_the_bottom_strip(string button)
    {
        _game = new GameRig();
        // TapToStart is left out on purpose here, since the start overlay is the layer under test.
        _game.WithProfile(Json(Cells(Rows), current: 1), stars: 5000, maxExp: 9).Open();
        Assert.True(_game.Hud.IsStartScreenShown);

        // Taps the screen point at the button's centre, so the overlay lying above it can take the
        // tap.
        _game.Host.Tap(HeadlessHost.CentreOf(_game.Host.Find<Node>(button)!));
        _game.Seconds(0.6f);

        Assert.False(_game.Hud.IsStartScreenShown); // the tap started the game...
        Assert.DoesNotContain(_game.Board.powerUpOverlays!.All, o => o.IsOpen); // ...and did nothing else
        Assert.Equal(0, _game.Stack.stackCount);
    }

    [Theory]
    [InlineData("bomb")]
    [InlineData("doubling")]
    [InlineData("missile")]
    public void Under_an_open_overlay_the_on_board_offer_lets_the_tap_through_to_its_block(string which)
    {
        // The offer is for exponent 5, a 32 block (2^5), which the board below holds in two cells.
        var pacing = new ScriptedPacing { Offer = new DoubleUpOffer { isActive = true, exp = 5, timerSec = 30, cost = 150, timeIntvlSec = 120 } };
        _game = new GameRig(pacing: pacing);
        foreach (var seen in new[] { PrefsKeys.DoubleDemoVideo, PrefsKeys.BombDemoVideo, PrefsKeys.MissileDemoVideo })
            _game.App.Prefs.SetInt(seen, 2);
        _game.WithProfile(Json(Cells(["5 6 2 3 1", "6 8 9 8 5", "7 . . . ."]), current: 1, next: 1, maxExp: 9), best: 200, stars: 5000).Open();
        _game.TapToStart();
        _game.StepUntilIdle();
        var offer = (BlockDoubleUpController)_game.Hud.blockDoubleUpController;
        // Asks for the offer at once instead of waiting for play to bring it up; the assertion
        // after the step confirms that the copy is showing.
        offer.checkForDoubleUpOffer();
        _game.Step();
        Assert.False(offer.isAnimStoped);
        var board = _game.Board;
        switch (which)
        {
            case "bomb": board.onPowerUpBombClick(); break;
            case "doubling": board.onPowerUpBlock2xClick(); break;
            default: board.onPowerUpBlockMissileClick(); break;
        }
        _game.Seconds(0.5f);
        var overlay = board.powerUpOverlays!.All.Single(o => o.IsOpen);

        _game.Host.Tap(offer.btnBlock);
        _game.Seconds(0.6f);

        // Had the copy taken the tap, its offer screen would be on the stack.
        Assert.DoesNotContain(_game.Stack.screenStack, s => s is NodeScreenObject { Node: BlockDoubleUpSreen });
        if (which == "doubling") Assert.True(overlay.TargetTaken); // the 32 under the copy was the one doubled
        _game.StepUntilIdle(() => !overlay.IsOpen);
        _game.Seconds(0.5f);
        // The offer may have run out in the meantime, so a stopped copy is accepted as well.
        Assert.True(offer.btnBlock.ReceivesPointer || offer.isAnimStoped); // the copy takes taps again once the overlay is gone
    }

    [Fact]
    public void The_pause_screen_takes_board_taps_and_the_back_key_resumes_play_without_leaving_the_game()
    {
        _game = new GameRig();
        _game.WithProfile(Json(Cells(Rows), current: 1), stars: 5000, maxExp: 9).Open();
        _game.TapToStart();
        _game.StepUntilIdle();
        // Taken once the board is idle, so any later difference would come from the taps under the
        // pause screen.
        var before = Snapshot(_game.Board.Rules);

        _game.Host.Tap(_game.Hud.Layer.pauseBtn);
        _game.Seconds(0.6f);
        Assert.IsType<PauseScreen>(_game.Top);
        _game.Host.Tap(_game.Board.getBlockTargetPosition(_game.Board.Rules.FirstFreeRow(4), 4)); // a lane under the screen
        // The pause button is covered as well; if it still answered, a second pause screen would
        // raise the stack count to two.
        _game.Host.Tap(_game.Hud.Layer.pauseBtn);
        _game.Seconds(0.5f);
        Assert.Equal(before, Snapshot(_game.Board.Rules));
        Assert.Equal(1, _game.Stack.stackCount);

        _game.Back();
        _game.Seconds(0.6f);
        Assert.Equal(0, _game.Stack.stackCount);
        // Back must only close the pause screen: the scene stays the same and the home scene is
        // never loaded.
        Assert.Equal(Tarvell.Board.View.GameScene.Name, _game.Scene);
        Assert.DoesNotContain(HomeScene.Name, _game.Loaded);
    }

    [Fact]
    public void An_ad_card_over_a_screen_takes_every_tap_and_the_back_key_closes_only_the_card_once_it_may()
    {
        _game = new GameRig();
        _game.WithProfile(Json(Cells(Rows), current: 1), stars: 5000, maxExp: 9).Open();
        _game.TapToStart();
        _game.Host.Tap(_game.Hud.Layer.pauseBtn);
        _game.Seconds(0.6f);
        var pause = _game.TopAs<PauseScreen>();
        var stage = _game.Host.Engine.AddPersistent(new SimulatedAdStage());
        int closes = 0;
        // The close callback counts its calls and removes the card itself, so closes shows whether
        // the card let a back key through.
        var card = stage.ShowCard(AdFormat.Interstitial, AdPlacements.PausedScreen, () => { }, () => { closes++; stage.CloseCard(); });
        _game.Step();

        // The card has just appeared and can't be closed yet, so neither this key nor the tap on
        // the restart button below may reach the pause screen.
        _game.Back(); // counting down: the card keeps the key
        _game.Host.Tap(pause.Find<Node>("BtnRestart")!);
        _game.Step(5);
        Assert.Equal(0, closes);
        Assert.Same(pause, _game.Top);

        // Waits a little past the card's countdown, after which the back key may close it.
        _game.Seconds(SimulatedAdCard.InterstitialSeconds + 0.2f);
        _game.Back();
        Assert.Equal(1, closes);
        Assert.True(card.IsDestroyed);
        _game.Step(5);
        // One key press closes one layer: the same pause screen instance is still on top after the
        // card is destroyed.
        Assert.Same(pause, _game.Top); // the screen under the card is untouched
    }
}

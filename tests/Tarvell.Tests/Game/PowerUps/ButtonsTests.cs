/*
 * Checks the row of power-up buttons on the game's HUD: which of them show, when the undo unlocks,
 * what a tap needs and costs, and what else a press sets off. The switches are static fields of
 * Globals, so tests set them in the callback handed to the rig, before the HUD is looked at. After
 * that a test presses a button or calls the HUD's handler, steps time, and reads the overlays, the
 * screen stack and the recorded charges.
 */
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Game;
using Tarvell.Monetization;

namespace Tarvell.Tests.Game.PowerUps;

public sealed class ButtonsTests : IDisposable
{
    /// <summary>
    /// Lane 0 ends in a 2 with a 3 beside the free cell, so the rig's current 1 shot into it merges
    /// with nothing. The undo case relies on that.
    /// </summary>
    private static readonly string[] Board = ["3 5 6 7 8", "2 4 5 6 7", ". 3 4 5 6", ". . . . .", ". . . . .", ". . . . .", ". . . . ."];
    private PowerUpRig? _rig;

    public void Dispose() => _rig?.Dispose();

    /// <summary>
    /// Keeps the rig for disposal; call it once per test. The default balance of 1000 lets tests
    /// that are not about prices use a power-up freely.
    /// </summary>
    private PowerUpRig Open(Action<GameRig>? before = null, int stars = 1000)
    {
        _rig = new PowerUpRig(Board, current: 1, stars: stars, before: before);
        return _rig;
    }

    /// <summary>
    /// Joins the active buttons in the order the HUD holds them, so the expected strings also fix
    /// that order, with the undo last. Any type not named here reads as "missile".
    /// </summary>
    private static string ShownButtons(GameUIManager hud) =>
        string.Join(" ", hud.PowerUps.All.Where(b => b.group.Active).Select(b => b.type switch
        {
            PowerUpTypes.HAMMER => "hammer", PowerUpTypes.SWAP => "swap", PowerUpTypes.UNDO => "undo",
            PowerUpTypes.BOMB => "bomb", PowerUpTypes.BLOCK_2X => "2x", _ => "missile",
        }));

    [Theory]
    [InlineData(true, true, false, false, false, false, "hammer swap")]      // the defaults
    [InlineData(false, false, false, false, false, false, "")]
    [InlineData(true, true, true, false, false, false, "hammer swap bomb")]
    [InlineData(false, true, false, true, false, false, "swap 2x")]
    [InlineData(true, false, false, false, true, false, "hammer missile")]
    [InlineData(true, true, true, true, true, true, "hammer swap bomb 2x missile undo")]
    [InlineData(false, false, false, false, false, true, "undo")]
    public void TheSwitchesDecideWhichButtonsShow(bool hammer, bool swap, bool bomb, bool doubling, bool missile, bool undo, string shown)
    {
        var rig = Open(g =>
        {
            (Globals.isHammerPUActive, Globals.isSwapPUActive, Globals.isBombPUActive) = (hammer, swap, bomb);
            (Globals.is2XPUActive, Globals.isMissilePUActive, Globals.isUndoFeatureActive) = (doubling, missile, undo);
            // An install date one day back puts the undo past its lock, so its switch alone
            // decides whether it shows.
            g.App.Prefs.SetDate(PrefsKeys.InstallDt, g.App.Clock.Now.AddDays(-1));
        });
        rig.Seconds(0.5f);

        Assert.Equal(shown, ShownButtons(rig.Game.Hud));
        // The undo is left out because it stands half faded while there is no shot to take back;
        // the others must have faded in fully.
        foreach (var button in rig.Game.Hud.PowerUps.All.Where(b => b.group.Active && b.type != PowerUpTypes.UNDO))
            Assert.Equal(1f, button.group.Alpha, 0.01f);
    }

    [Theory]
    [InlineData(30, 30f)]     // installed 30 s ago with a minute's lock: 30 s to go
    [InlineData(-1, 60f)]     // no install date: the full minute from this start
    [InlineData(600, 0f)]     // long unlocked
    public void TheUndoWaitsForItsUnlockAfterInstall(int installedSecondsAgo, float unlocksAfter)
    {
        var rig = Open(g =>
        {
            Globals.isUndoFeatureActive = true;
            Globals.openUndoXMinsAfterInstall = 1;
            // A negative number stands for a missing install date, not for a date in the future.
            if (installedSecondsAgo < 0)
                g.App.Prefs.DeleteKey(PrefsKeys.InstallDt);
            else
                g.App.Prefs.SetDate(PrefsKeys.InstallDt, g.App.Clock.Now.AddSeconds(-installedSecondsAgo));
        });
        var undo = rig.Game.Hud.btnPowerUpUndoCvsGrp;
        // The lock counts from the start of play, a moment after the scene loaded.
        if (unlocksAfter > 1f)
        {
            // Stops 1.5 s short of the unlock, and the 2 s below then pass it by half a second.
            // With 30 s to go the button is hidden at 28.5 s and shown at 30.5 s. The
            // long-unlocked case skips this part, as there is no waiting time to look into.
            rig.Seconds(unlocksAfter - 1.5f);
            Assert.False(undo.Active);
        }
        rig.Seconds(2f);
        Assert.True(undo.Active);
        // Shown half faded and not pressable until a shot can be taken back.
        rig.Seconds(0.6f);
        Assert.Equal(0.5f, undo.Alpha, 0.02f);
        Assert.False(rig.Game.Hud.btnPowerUpUndo.Interactable);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, false)]
    public void ATapWithExactlyThePriceStartsThePowerUpAndOneDiamondLessOpensTheShop(int moreThanPrice, bool opens)
    {
        var rig = Open(stars: 0);
        var price = rig.Game.Hud.powerupDestroyCost;
        // The balance is set after the rig is open because it is derived from the price the HUD
        // has worked out.
        rig.Game.Profile.stars = price + moreThanPrice;

        rig.Game.Host.Tap(rig.Game.Hud.btnPowerUpDestroy);
        rig.Seconds(0.6f);

        Assert.Equal(opens, rig.Overlays.destroy.IsOpen);
        Assert.Equal(!opens, rig.Game.Stack.screenStack.Any(s => s.Name == nameof(ShopManager)));
        // Neither way may move the balance: opening the overlay is free until the power-up has
        // acted, and the shop has sold nothing yet.
        Assert.Equal(price + moreThanPrice, rig.Stars);
        Assert.Empty(rig.Charges());
    }

    /// <summary>
    /// Stands in for the on-board offer and counts the stops; the other calls are accepted and
    /// ignored.
    /// </summary>
    private sealed class RecordingOffer : IBlockDoubleUpOffer
    {
        public int Stops;
        public void onGameStarted() { }
        public void checkForDoubleUpOffer() { }
        public void stopBlockAnim() => Stops++;
    }

    [Theory]
    [InlineData(PowerUpTypes.HAMMER, 1)]
    [InlineData(PowerUpTypes.SWAP, 1)]
    [InlineData(PowerUpTypes.UNDO, 1)]
    [InlineData(PowerUpTypes.BOMB, 0)]
    [InlineData(PowerUpTypes.BLOCK_2X, 0)]
    [InlineData(PowerUpTypes.MISSILE, 0)]
    public void OnlyTheHammerSwapAndUndoStopTheOnBoardOffer(int type, int stops)
    {
        // Without these switches the bomb, doubling, missile and undo buttons would not be on show
        // to press.
        var rig = Open(g =>
        {
            (Globals.isBombPUActive, Globals.is2XPUActive, Globals.isMissilePUActive, Globals.isUndoFeatureActive) = (true, true, true, true);
            g.App.Prefs.SetDate(PrefsKeys.InstallDt, g.App.Clock.Now.AddDays(-1));
        });
        if (type == PowerUpTypes.UNDO)
        {
            rig.Game.Shoot(0);   // a shot that merges nothing: the undo is offered
            rig.Settle();
        }
        // Put in place after the shot, so that stops caused by the shot itself are not counted
        // against the button.
        var offer = new RecordingOffer();
        rig.Game.Hud.blockDoubleUpController = offer;
        // Taken after the shot for the same reason; a save made by the shot must not pass for the
        // one made by the tap.
        var saves = rig.Game.App.Db.ProfileSaves;

        rig.Game.Hud.PowerUps.Of(type).button.Press();

        Assert.Equal(stops, offer.Stops);
        Assert.True(rig.Game.App.Db.ProfileSaves > saves);   // the tap saves the game
    }

    [Fact]
    public void ASwapFromTheOfferKeepsTheGameEndMarkAndALaterHammerReportsAndClearsIt()
    {
        var rig = Open();
        var hud = rig.Game.Hud;
        // Calls the handler directly with the swap as the answer, since the offer dialog shows no
        // swap button that could be pressed.
        hud.onPowerUpDestroyDialogPop(PowerUpTypes.SWAP);
        rig.Step(20);
        Assert.True(rig.Overlays.swap.IsOpen);
        rig.Tap(0, 0);
        rig.Step(10);
        rig.Tap(0, 1);
        rig.Settle();
        // The swap leaves the mark standing and is itself reported as game play. The mark then
        // carries over to the next power-up.
        Assert.True(hud.isGameEndPW);

        // Started from the ordinary button, yet reported as game end, because the mark left by the
        // offer decides the label. The hammer clears it on use.
        hud.onBtnPowerUpDestroy();
        rig.Step(20);
        rig.Tap(0, 4);
        rig.Settle();

        Assert.Equal(["Swap game play", "Hammer game end"], rig.Charges().Select(c => c.Name + " " + c.Dis));
        Assert.False(hud.isGameEndPW);
        Assert.Equal(2, rig.QuestReports);
    }

    [Fact]
    public void PricesFollowTheGamesHighestBlock()
    {
        var rig = Open();
        var hud = rig.Game.Hud;
        // The expected price comes from the same source the HUD uses, so a change to the price
        // table does not break the test.
        var cost = AppManager.instance.getPowerUpCost(15, PowerUpTypes.HAMMER);
        hud.onMaxBlockExpUpdate(15);

        Assert.Equal(cost, hud.powerupDestroyCost);
        Assert.Equal(cost.ToString(System.Globalization.CultureInfo.InvariantCulture), hud.PowerUpDestroyCostText.Text);
    }
}

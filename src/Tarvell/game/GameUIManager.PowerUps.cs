using System.Globalization;
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Game.Hints;
using Tarvell.Monetization;
using Tarvell.Screens;

namespace Tarvell.Game;

/// <summary>
/// The power-up buttons under the board: which show, their prices, the tap (the power-up starts
/// when the player has the diamonds, else the shop opens; nothing is paid yet), the charge when the
/// power-up has acted, the undo's time lock after install, and the hand that shows the hammer.
/// </summary>
public sealed partial class GameUIManager
{
    public const int DefaultPowerUpCost = 150;
    /// <summary>The hammer hint shows until it has twice run its loops.</summary>
    public const int HammerDemoShowings = 2;
    public const int HammerDemoLoops = 2;
    public const float ButtonFadeSeconds = 0.4f;

    private Tween _undoUnlock;

    /// <summary>The buttons (made with the display, hidden until play starts).</summary>
    public PowerUpBar PowerUps { get; private set; } = null!;

    public Button btnPowerUpDestroy => PowerUps.hammer.button;
    public Node btnPowerUpDestroyCvsGrp => PowerUps.hammer.group;
    public Label PowerUpDestroyCostText => PowerUps.hammer.price;
    public Button btnPowerUpSwap => PowerUps.swap.button;
    public Node btnPowerUpSwapCvsGrp => PowerUps.swap.group;
    public Label PowerUpSwapCostText => PowerUps.swap.price;
    public Button btnPowerUpUndo => PowerUps.undo.button;
    public Node btnPowerUpUndoCvsGrp => PowerUps.undo.group;
    public Label PowerUpUndoCostText => PowerUps.undo.price;
    public Button btnPowerUpBomb => PowerUps.bomb.button;
    public Node btnPowerUpBombCvsGrp => PowerUps.bomb.group;
    public Label PowerUpBombCostText => PowerUps.bomb.price;
    public Button btnPowerUp2x => PowerUps.block2x.button;
    public Node btnPowerUp2xCvsGrp => PowerUps.block2x.group;
    public Label PowerUp2xCostText => PowerUps.block2x.price;
    public Button btnPowerUpMissile => PowerUps.missile.button;
    public Node btnPowerUpMissileCvsGrp => PowerUps.missile.group;
    public Label PowerUpMissileCostText => PowerUps.missile.price;

    public int powerupDestroyCost { get; private set; } = DefaultPowerUpCost;
    public int powerupSwapCost { get; private set; } = DefaultPowerUpCost;
    public int powerupUndoCost { get; private set; } = DefaultPowerUpCost;
    public int powerupBombCost { get; private set; } = DefaultPowerUpCost;
    public int powerup2xCost { get; private set; } = DefaultPowerUpCost;
    public int powerupMissileCost { get; private set; } = DefaultPowerUpCost;

    /// <summary>The hand that shows the hammer button to a player whose board fills up.</summary>
    public HandAnimManager2 hammerDemoManager { get; private set; } = null!;

    /// <summary>The hammer hint may still show in this scene.</summary>
    public bool canShowHammerDemo { get; private set; }

    /// <summary>Called once as the display is made: the buttons and the hand join its layer.</summary>
    private void BuildPowerUpButtons()
    {
        PowerUps = Layer.Add(new PowerUpBar());
        foreach (var item in PowerUps.All)
        {
            var type = item.type;
            item.button.Clicked += () => OnPowerUpTapped(type);
        }
        hammerDemoManager = Layer.Add(new HandAnimManager2 { TargetUIObject = btnPowerUpDestroy });
    }

    /// <summary>When the scene loads: every button hidden, the prices of a first block, the hint's allowance read.</summary>
    private void SetUpPowerUpsAtLoad()
    {
        disableAllPowerUpButtons();
        updatePowerUpCosts(1);
        setPowerupsDemoStatus();
        board.SetUndoButton(btnPowerUpUndo, PowerUps.undo.icon, btnPowerUpUndoCvsGrp);
    }

    // ---- prices ----------------------------------------------------------------------------------------

    partial void updatePowerUpPrices(int maxExp) => updatePowerUpCosts(maxExp);

    public void updatePowerUpCosts(int maxExp)
    {
        var rules = _services.powerUps;
        powerupDestroyCost = rules.getPowerUpCost(maxExp, PowerUpTypes.HAMMER);
        powerupSwapCost = rules.getPowerUpCost(maxExp, PowerUpTypes.SWAP);
        powerupUndoCost = rules.getPowerUpCost(maxExp, PowerUpTypes.UNDO);
        powerupBombCost = rules.getPowerUpCost(maxExp, PowerUpTypes.BOMB);
        powerup2xCost = rules.getPowerUpCost(maxExp, PowerUpTypes.BLOCK_2X);
        powerupMissileCost = rules.getPowerUpCost(maxExp, PowerUpTypes.MISSILE);
        // Written as characters: the prices follow every highest block and rarely change.
        Span<char> text = stackalloc char[12];
        foreach (var item in PowerUps.All)
        {
            PriceOf(item.type).TryFormat(text, out var written, default, CultureInfo.InvariantCulture);
            item.price.SetText(text[..written]);
        }
    }

    /// <summary>The price on a power-up's button now.</summary>
    public int PriceOf(int type) => type switch
    {
        PowerUpTypes.HAMMER => powerupDestroyCost,
        PowerUpTypes.SWAP => powerupSwapCost,
        PowerUpTypes.UNDO => powerupUndoCost,
        PowerUpTypes.BOMB => powerupBombCost,
        PowerUpTypes.BLOCK_2X => powerup2xCost,
        PowerUpTypes.MISSILE => powerupMissileCost,
        _ => 0,
    };

    // ---- which buttons show -------------------------------------------------------------------------------

    public void disableAllPowerUpButtons()
    {
        foreach (var item in PowerUps.All)
            item.group.Active = false;
    }

    partial void initPowerUpButtons()
    {
        var rules = _services.powerUps;
        PowerUps.Arrange(type => type == PowerUpTypes.UNDO ? Globals.isUndoFeatureActive : rules.isPowerupFeatureAvailable(type));
        foreach (var type in (ReadOnlySpan<int>)[PowerUpTypes.HAMMER, PowerUpTypes.SWAP, PowerUpTypes.BOMB, PowerUpTypes.BLOCK_2X, PowerUpTypes.MISSILE])
        {
            var item = PowerUps.Of(type);
            if (rules.isPowerupFeatureAvailable(type))
                enablePowerUpBtn(ButtonFadeSeconds, item.group, item.button);
            else
                item.group.Active = false;
        }
        _undoUnlock.Kill();
        if (!Globals.isUndoFeatureActive)
        {
            btnPowerUpUndoCvsGrp.Active = false;
            return;
        }
        var now = _services.clock.Now;
        var unlock = InstallTime(now).AddMinutes(Globals.openUndoXMinsAfterInstall);
        if (now >= unlock)
        {
            enablePowerUpUndoBtn();
            return;
        }
        btnPowerUpUndoCvsGrp.Active = false;
        // The wait dies with the scene (it is the display's own delayed call).
        _undoUnlock = this.DelayedCall((float)Math.Max(0, (unlock - now).TotalSeconds), enablePowerUpUndoBtn);
    }

    /// <summary>When the game was installed; a missing or unreadable date counts as now.</summary>
    private DateTime InstallTime(DateTime now)
    {
        try
        {
            return _services.prefs.GetDate(PrefsKeys.InstallDt, now);
        }
        catch (FormatException)
        {
            return now;
        }
    }

    /// <summary>Shows a button with a fade-in.</summary>
    public void enablePowerUpBtn(float duration, Node group, Button button)
    {
        group.KillTweens();
        group.Alpha = 0f;
        group.Active = true;
        button.Active = true;
        group.FadeTo(1f, duration);
    }

    public void enablePowerUpDestroyBtn(float duration) => enablePowerUpBtn(duration, btnPowerUpDestroyCvsGrp, btnPowerUpDestroy);

    public void enablePowerUpSwapBtn(float duration) => enablePowerUpBtn(duration, btnPowerUpSwapCvsGrp, btnPowerUpSwap);

    /// <summary>The undo shows and the board takes it over: half seen until an undo is possible.</summary>
    public void enablePowerUpUndoBtn()
    {
        if (IsDestroyed)
            return;
        var group = btnPowerUpUndoCvsGrp;
        group.KillTweens();
        group.Alpha = 0f;
        group.Active = true;
        btnPowerUpUndo.Active = true;
        btnPowerUpUndo.Interactable = true;
        board.deactivateUndoButton();
    }

    // ---- taps ----------------------------------------------------------------------------------------------------

    public void onBtnPowerUpDestroy() => OnPowerUpTapped(PowerUpTypes.HAMMER);
    public void onBtnPowerUpSwap() => OnPowerUpTapped(PowerUpTypes.SWAP);
    public void onBtnPowerUpUndo() => OnPowerUpTapped(PowerUpTypes.UNDO);
    public void onBtnPowerUpBomb() => OnPowerUpTapped(PowerUpTypes.BOMB);
    public void onBtnPowerUp2x() => OnPowerUpTapped(PowerUpTypes.BLOCK_2X);
    public void onBtnPowerUpMissile() => OnPowerUpTapped(PowerUpTypes.MISSILE);

    /// <summary>
    /// A power-up's button: the game is saved, the hammer, swap and undo stop the on-board offer; with
    /// the diamonds for its price the power-up starts on the board (it is paid when it has acted), else
    /// the shop opens.
    /// </summary>
    private void OnPowerUpTapped(int type)
    {
        savePlayerProgress(false);
        if (type is PowerUpTypes.HAMMER or PowerUpTypes.SWAP or PowerUpTypes.UNDO)
            blockDoubleUpController.stopBlockAnim();
        if ((Profile?.stars ?? 0) < PriceOf(type))
        {
            SoundController.instance?.playClickEffects();
            showShop();
            return;
        }
        SoundController.instance?.playPowerupClickSfx();
        switch (type)
        {
            case PowerUpTypes.HAMMER: board.onPowerUpDestroyClick(); break;
            case PowerUpTypes.SWAP: board.onPowerUpSwapClick(); break;
            case PowerUpTypes.UNDO: board.onPowerUpUndoClick(); break;
            case PowerUpTypes.BOMB: board.onPowerUpBombClick(); break;
            case PowerUpTypes.BLOCK_2X: board.onPowerUpBlock2xClick(); break;
            case PowerUpTypes.MISSILE: board.onPowerUpBlockMissileClick(); break;
        }
    }

    partial void onPowerUpChosenAtGameEnd(int powerUpType) => OnPowerUpTapped(powerUpType);

    /// <summary>The shop from play, bracketed like every dialog of play.</summary>
    public void showShop()
    {
        bottomStripBtnClickConfig();
        Stack?.pushScreen(ScreenType.ShopManager, new ShopData { onPop = onScreenPop, isFromLevelEnd = false });
    }

    // ---- the uses ---------------------------------------------------------------------------------------------------

    public void onPowerUpDestroyAvailed() => PowerUpAvailed(PowerUpTypes.HAMMER);
    public void onPowerUpSwapAvailed() => PowerUpAvailed(PowerUpTypes.SWAP);
    public void onPowerUpUndoAvailed() => PowerUpAvailed(PowerUpTypes.UNDO);
    public void onPowerUpBombAvailed() => PowerUpAvailed(PowerUpTypes.BOMB);
    public void onPowerUp2xAvailed() => PowerUpAvailed(PowerUpTypes.BLOCK_2X);
    public void onPowerUpMissileAvailed() => PowerUpAvailed(PowerUpTypes.MISSILE);

    /// <summary>
    /// A power-up has acted: the quest counts it and it is paid at the price its button shows now. The
    /// swap and undo are never reported as game-end uses; every use but the swap's ends the game-end mark.
    /// </summary>
    private void PowerUpAvailed(int type)
    {
        _services.quests.updateDailyQuestData(DailyQuestTypes.powerup, 1);
        var atGameEnd = type is not (PowerUpTypes.SWAP or PowerUpTypes.UNDO) && isGameEndPW;
        _services.powerUps.PowerUpUsed(PriceOf(type), type, atGameEnd);
        initUserProgress();
        if (type != PowerUpTypes.SWAP)
            isGameEndPW = false;
    }

    // ---- the hammer hint --------------------------------------------------------------------------------------------

    public void setPowerupsDemoStatus() =>
        canShowHammerDemo = _services.prefs.GetInt(PrefsKeys.HammerDemo, 0) < HammerDemoShowings;

    partial void startPowerUpDemo()
    {
        // Behind the tap-to-start overlay the hint would be lost to the tap that starts play; it waits for a move.
        if (!canShowHammerDemo || !btnPowerUpDestroy.ActiveInHierarchy || IsStartScreenShown)
            return;
        canShowHammerDemo = false;
        hammerDemoManager.startHandAnim(HammerDemoLoops, onHammerDemoAnimStop);
    }

    /// <summary>A hint stopped after <paramref name="no"/> loops begun: it counts as seen when more than one had begun.</summary>
    public void onHammerDemoAnimStop(int no)
    {
        if (no > 1)
            _services.prefs.SetInt(PrefsKeys.HammerDemo, _services.prefs.GetInt(PrefsKeys.HammerDemo, 0) + 1);
    }
}

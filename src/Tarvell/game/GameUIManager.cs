using System.Globalization;
using System.Numerics;
using Tarvell.App;
using Tarvell.Board;
using Tarvell.Board.View;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Screens;

namespace Tarvell.Game;

/// <summary>
/// The head-up display of the "Game" scene and the hub between the board and the rest of the game:
/// it starts each game (with the head-start choice), keeps the score, best score and diamond
/// counters, decides what follows each merge chain, and leads the end of a game through the
/// out-of-moves offer to the game-over screen. Every dialog it opens during play is bracketed
/// (see <see cref="bottomStripBtnClickConfig"/> and <see cref="onScreenPop"/>).
/// </summary>
/// <remarks>
/// It stands before the board in the scene, so it is set up before the board reports its first
/// game; what it draws is <see cref="Layer"/>, which stands above the board.
/// </remarks>
public sealed partial class GameUIManager : Node, IGameCoreListener
{
    public const float BoardCoverSeconds = 0.5f;
    public const int HeadStartScore = 4096;
    public const float DragThresholdUnits = 30f;
    public const string NewGameLogLine = "New Game";
    public const string GameEndTitle = "ARE YOU SURE?";
    public const string GameEndMessage = "This will reset your current game and score to zero.";

    private readonly GameServices _services;
    private GameCore? _core;
    private float _dragThresholdBefore;
    private PointerRouter? _pointer;

    public GameUIManager(GameServices services) : base("GameUIManager")
    {
        _services = services;
        Layer = new HudLayer(this);
        BuildPowerUpButtons();
        // Set as the scene is built, before anything in it starts.
        instance = this;
    }

    /// <summary>The head-up display of the game scene on screen; none outside it.</summary>
    public static GameUIManager? instance { get; private set; }

    /// <summary>What the display draws; the scene puts it above the board.</summary>
    public HudLayer Layer { get; }

    public GameServices Services => _services;

    /// <summary>The board this display listens to and answers.</summary>
    public GameCore board => _core ?? throw new InvalidOperationException("The head-up display has no board yet.");

    /// <summary>Makes this display the board's listener.</summary>
    public void Bind(GameCore core)
    {
        _core = core;
        core.Listener = this;
        // The counters and the power-up prices wear the theme's text colour with the board.
        core.Frame.texts.AddRange([Layer.scoreText, Layer.crownText, Layer.coinText]);
        core.Frame.texts.AddRange(PowerUps.All.Select(item => item.price));
    }

    // ---- the scene's objects --------------------------------------------------------------------------

    public Label scoreText => Layer.scoreText;
    public Label crownText => Layer.crownText;
    public Label coinText => Layer.coinText;
    public Image coinImage => Layer.coinImage;
    public Button pauseBtn => Layer.pauseBtn;
    public Button startScreen => Layer.startScreen;
    public Label StartScreenText => Layer.StartScreenText;
    public BlockDummy StartScreenBlock => Layer.StartScreenBlock;
    public Image boardBlockingPanel => Layer.boardBlockingPanel;
    public Node newBlockCelebration => Layer.newBlockCelebration;

    // ---- game state ---------------------------------------------------------------------------------------

    /// <summary>The game has ended and no continue is under way; no music plays in the game scene meanwhile.</summary>
    public bool gameCompleted { get; private set; }

    /// <summary>A power-up was chosen from the out-of-moves offer; reported with the power-up's use.</summary>
    public bool isGameEndPW { get; set; }

    /// <summary>The profile's user id when a dialog opened, to notice a switch of player while it was open.</summary>
    public string userId { get; private set; } = "";

    private static UserProfile? Profile => Globals.userProfile;
    private static ScreensManager? Stack => ScreensManager.instance;
    private int TutorialState => tutorialManager is { } tutorial ? (int)tutorial.CurrentState : _services.tutorialState();

    // ---- the scene starts ---------------------------------------------------------------------------------

    protected override void OnStart()
    {
        _lastScore.Reset();
        _pointer = Engine?.Pointer;
        if (_pointer != null)
        {
            _dragThresholdBefore = _pointer.DragThreshold;
            _pointer.DragThreshold = DragThresholdUnits;
        }
        StartPlayTimeClock();
        SetUpPowerUpsAtLoad();
        initUserProgress();
        if (TutorialState > 9)
            checkAndShowPopUpsAndDR();
        mergeTextAnimStatus = _services.rules.isFeatureAvailable(FeaturesTypes.MergeTextAnim);
        mergeDaiamondAnimStatus = _services.rules.isFeatureAvailable(FeaturesTypes.MergeDiamondAnim);
        setScreenForBannerAd(Globals.isTopBanner && (Profile?.isAddFree ?? BannerRule.NotAdFree) == BannerRule.NotAdFree);
        if (TutorialState <= 9)
        {
            pauseBtn.Active = false;
            hideStripForTutorial();
        }
        StartPacing();
    }

    protected override void OnDestroyed()
    {
        if (instance == this)
            instance = null;
        // Only this scene's own tweens and routines end with it (the engine drops those of destroyed nodes).
        StopPlayTimeClock();
        StopPacing();
        if (_pointer != null)
            _pointer.DragThreshold = _dragThresholdBefore;
        base.OnDestroyed();
    }

    /// <summary>A banner at the top of the screen takes the top bar's place: the bar shows under it and the counters move down.</summary>
    public void setScreenForBannerAd(bool isTop)
    {
        Layer.scoreTopBar.Active = isTop;
        if (!isTop)
            return;
        foreach (var node in Layer.moveObjects)
            node.Position -= new Vector2(0f, 150f);
    }

    // ---- the start of play -----------------------------------------------------------------------------------

    /// <summary>The board restored a saved game.</summary>
    public void onSavedGameLoaded() => initialization(true);

    /// <summary>Play begins: the play-time count, the counters, and the start overlay or the on-board offer.</summary>
    public void initialization(bool isStartScreenShow)
    {
        // The video button comes back with the badges below, fading in when a video can be played.
        disableVideoAdButton();
        StartPlayTimeRoutine();
        initUserProgress();
        initPowerUpButtons();
        if (TutorialState > 9)
        {
            if (isStartScreenShow)
                showStartScreen();
            else
                blockDoubleUpController.onGameStarted();
        }
        checkAndShowFreeNotiOnBtns();
        // Music plays only in a game that is still going; a game that starts asks for it again.
        EventBusManager.publishEvent(EvtType.MusicSettingChange);
    }

    /// <summary>The tap-to-start overlay, with the next goal block when there is one.</summary>
    public void showStartScreen()
    {
        var goal = _services.rules.getNextMileStoneExp(Profile?.exp ?? 1);
        if (goal <= 0 || TutorialState < 10)
        {
            Layer.StartScreenBlockHolder.Active = false;
        }
        else
        {
            Layer.StartScreenBlockHolder.Active = true;
            StartScreenBlock.Set(goal);
            Layer.StartScreenBlockBg.Colour = Layer.StartScreenBlockBg.Colour.WithAlpha(0.8f);
        }
        startScreen.KillTweens();
        startScreen.Alpha = 1f;
        startScreen.Active = true;
        // Above the power-up buttons and the bottom strip, which join the layer after it: the first tap starts the game.
        startScreen.SetAsLastSibling();
        StartScreenText.KillTweens();
        StartScreenText.Alpha = 0f;
        StartScreenText.Scale = Vector2.One;
        StartScreenText.FadeTo(1f, 0.53f);
        StartScreenText.ScaleTo(1.1f, 0.3f).SetEase(Ease.OutQuad).SetLoops(-1, LoopType.Yoyo);
    }

    /// <summary>Whether the tap-to-start overlay stands over the board.</summary>
    public bool IsStartScreenShown => startScreen.Active && startScreen.ReceivesPointer;

    public void onStartScreenTap()
    {
        if (!IsStartScreenShown)
            return;
        SoundController.instance?.playGameOpenSfx();
        // One tap starts the game; the overlay lets taps through while it fades.
        startScreen.ReceivesPointer = false;
        StartScreenText.KillTweens();
        StartScreenText.FadeTo(0f, 0.33f);
        StartScreenText.ScaleTo(4f, 0.33f);
        startScreen.FadeTo(0f, 0.33f).OnComplete(() =>
        {
            startScreen.Active = false;
            startScreen.ReceivesPointer = true;
        });
        blockDoubleUpController.onGameStarted();
    }

    /// <summary>The board set up a new game: the head start is offered to players past 4096, else the game starts with a 2.</summary>
    public void onNewGameStart()
    {
        var (exps, costs) = HeadStart.For(Profile?.maxExp ?? 1);
        if (ParseScore(Profile?.maxScore) > HeadStartScore)
        {
            Stack?.pushScreen(ScreenType.BlockSelectionScreen, new BlockSelectionScreenData
            {
                onPop = onBlockSelectionScreenPop, blocksExp = exps, blocksCost = costs,
            });
        }
        else
        {
            initialization(true);
            board.onNewBlockSelectionAtStartup(exps[0]);
        }
        if (ParseScore(Profile?.score).IsZero)
        {
            GameLog.Log(NewGameLogLine);
            _services.rules.logAnalyticsEvents("Replay", true);
        }
    }

    /// <summary>The head-start choice closed with its exponent (its price is already paid).</summary>
    public void onBlockSelectionScreenPop(int exp)
    {
        initialization(false);
        _services.quests.resetMaxBlock(exp);
        board.onNewBlockSelectionAtStartup(exp);
    }

    /// <summary>The tutorial is over: the board takes over, the buttons it hid come back and play begins (once per scene).</summary>
    public void onTutorialFinished()
    {
        if (_tutorialFinished)
            return;
        _tutorialFinished = true;
        board.onTutorialFinished();
        startupMergesTracker?.disableBlockScreen();
        pauseBtn.Active = true;
        showStripForPlay();
        initialization(false);
    }

    // ---- the counters ---------------------------------------------------------------------------------------

    /// <summary>Diamonds, score and best score as they stand.</summary>
    public void initUserProgress()
    {
        updateUserCoins();
        if (!IsCountingUp)
        {
            if (_core is { } core)
                core.ReadPlayedScore(_finalScore);
            else
                _finalScore.Reset();
        }
        ShowCounter(scoreText, IsCountingUp ? _userScore : _finalScore);
        _crownShown.Set(Profile?.MaxScoreValue ?? BigInteger.Zero);
        ShowCounter(crownText, _crownShown);
    }

    public void updateUserCoins()
    {
        // Room for any int with its separators.
        Span<char> text = stackalloc char[16];
        var stars = Profile?.stars ?? 0;
        stars.TryFormat(text, out var written, "n0", CultureInfo.InvariantCulture);
        coinText.SetText(text[..written]);
    }

    // ---- the end of a game ---------------------------------------------------------------------------------------

    /// <summary>No move is left: the game-over screen when a continue can be offered, else the out-of-moves offer.</summary>
    public void OnGameOver()
    {
        savePlayerProgress(false);
        if (Globals.gameSettings.vibrate)
            SoundController.instance?.haptics.Play(HapticTypes.LightImpact);
        gameCompleted = true;
        if (isContinueAllowed())
            showGameOver();
        else
            Stack?.pushScreen(ScreenType.PowerUpDestroyDialog, new PowerUpDestroyDialogData { onPop = onPowerUpDestroyDialogPop });
    }

    /// <summary>Continue-on-video is on, this game's continue is unused and a video is ready.</summary>
    public bool isContinueAllowed() =>
        Globals.doContinueGameOnRV && _services.prefs.GetInt(PrefsKeys.NoOfLifes, 1) <= 1 && _services.videos.isRewardedVideoAvailable();

    /// <summary>The out-of-moves offer closed: a power-up plays on, anything else asks whether the game should end.</summary>
    public void onPowerUpDestroyDialogPop(int powerUpType)
    {
        isGameEndPW = true;
        if (powerUpType is PowerUpTypes.HAMMER or PowerUpTypes.SWAP or PowerUpTypes.BOMB or PowerUpTypes.MISSILE)
        {
            gameCompleted = false;
            onPowerUpChosenAtGameEnd(powerUpType);
            return;
        }
        Stack?.pushScreen(ScreenType.ChoiceDialogSmallTwoBtns, new ChoiceDialogSmallTwoBtnsData
        {
            title = GameEndTitle,
            message = GameEndMessage,
            buttonTexts = ["YES", "NO"],
            buttonColors = [ButtonColor.Red, ButtonColor.Green],
            buttonCallbacks = [showGameOver, OnGameOver],
            onPop = showGameOver,
        });
    }

    /// <summary>The game-over screen, with the seconds the play-time check has counted since its last check.</summary>
    public void showGameOver()
    {
        gameCompleted = true;
        _services.quests.saveDailyQuestData();
        Stack?.pushScreen(ScreenType.GameOverScreen, new GameOverScreenData
        {
            playTime = (int)Math.Round(adBreakTimeCounter, MidpointRounding.ToEven),
            score = ParseScore(Profile?.score),
            onPop = onGameOverPop,
        });
    }

    /// <summary>The continue was taken: play goes on after the board's second chance.</summary>
    public void onGameOverPop()
    {
        gameCompleted = false;
        EventBusManager.publishEvent(EvtType.MusicSettingChange);
    }

    // ---- the dialog bracket --------------------------------------------------------------------------------------------

    /// <summary>Before a dialog opens from play: the on-board offer stops, interstitials wait, the player is noted, the game is saved.</summary>
    public void bottomStripBtnClickConfig()
    {
        blockDoubleUpController.stopBlockAnim();
        Globals.blockInterstitialAds = true;
        userId = Profile?.userId ?? "";
        savePlayerProgress(false);
    }

    /// <summary>
    /// After a dialog opened from play closed: the board is covered against the closing tap for a
    /// moment, interstitials may run again, and a player switched meanwhile gets the scene anew.
    /// </summary>
    public void onScreenPop()
    {
        CoverBoard(BoardCoverSeconds);
        Globals.blockInterstitialAds = false;
        UIGlobals.isDeveloperUser = _services.rules.isDeveloper();
        if ((Profile?.userId ?? "") != userId)
        {
            // The game on the board belongs to the player who left.
            board.gameCanSave = false;
            _services.loadScene(GameScene.Name);
            return;
        }
        initUserProgress();
        checkAndShowFreeNotiOnBtns();
    }

    /// <summary>Swallows taps on the board for <paramref name="seconds"/>.</summary>
    public void CoverBoard(float seconds)
    {
        var panel = boardBlockingPanel;
        panel.KillTweens();
        panel.Position = Vector2.Zero;
        panel.DelayedCall(seconds, () => panel.Position = HudLayer.Parked);
    }

    public bool IsBoardCovered => boardBlockingPanel.Position == Vector2.Zero;

    /// <summary>The game in progress into the profile, uploaded with <paramref name="onServer"/>.</summary>
    public void savePlayerProgress(bool onServer) => _core?.saveGame(onServer);

    // ---- the pause button -------------------------------------------------------------------------------------------------

    public void onBtnPauseClick()
    {
        if (!pauseBtn.ActiveInHierarchy)
            return;
        SoundController.instance?.playClickEffects();
        bottomStripBtnClickConfig();
        Stack?.pushScreen(ScreenType.PauseScreen, new PauseScreenData { onPop = onScreenPop, time = 0 });
    }

    /// <summary>The back key over the bare board acts as the pause button (nothing while that is hidden).</summary>
    internal bool onBackKey()
    {
        if (Stack is { stackCount: > 0 })
            return false;
        if (pauseBtn.ActiveInHierarchy)
            onBtnPauseClick();
        return true;
    }

    // ---- seams of the power-up buttons -------------------------------------------------------------------------------------------

    /// <summary>The power-up buttons are set up for a game that begins.</summary>
    partial void initPowerUpButtons();

    /// <summary>The prices follow the game's highest block.</summary>
    partial void updatePowerUpPrices(int maxExp);

    /// <summary>A power-up chosen from the out-of-moves offer: its button's tap.</summary>
    partial void onPowerUpChosenAtGameEnd(int powerUpType);

    /// <summary>The board is filling up: the power-up demo.</summary>
    partial void startPowerUpDemo();

    public void showPowerUpDemo() => startPowerUpDemo();

    internal static BigInteger ParseScore(string? text) =>
        BigInteger.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) ? value : BigInteger.Zero;
}

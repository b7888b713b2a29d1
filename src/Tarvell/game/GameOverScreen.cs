using System.Globalization;
using System.Numerics;
using Tarvell.App;
using Tarvell.Board;
using Tarvell.Board.View;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Monetization;
using Tarvell.Screens;

namespace Tarvell.Game;

/// <summary>
/// The last screen of a game. While a continue is allowed it first offers one: a five-second ring
/// with a video button, and a rewarded video gives the board its second chance. Otherwise, or once
/// the ring runs out, the panel is closed or the video brings nothing, the game ends exactly once:
/// the saved game is deleted, the game is booked, the result slides in with an interstitial, and
/// Play starts a new game.
/// </summary>
public sealed class GameOverScreen : ScreenBase<GameOverScreenData>
{
    public const float StepSeconds = 0.1f;
    public const float EndDelay = 0.3f;
    public const float ResultBelowCountdown = 150f;
    public const float OutOfView = 1600f;

    private readonly GameServices _services;
    private Routine? _countdown;
    private bool _ending;

    public GameOverScreen(GameServices services) : base(ScreenType.GameOverScreen)
    {
        _services = services;
        Size = ScreenCanvas.Size;
        backgroundImage = Add(new PressArea("BackgroundImage", OnScreenPointerDown, OnScreenPointerUp)
        {
            Size = Size, Colour = new Colour(0.02f, 0.03f, 0.08f, 0.78f), RaycastTarget = true,
        });
        gameOverDialog = Add(new Node("GameOverContent") { Size = Size });

        GameOverDialog = gameOverDialog.Add(new Image("GameOverDialog")
        {
            Size = new Vector2(860f, 900f), Position = new Vector2(0f, OutOfView), Shape = ImageShape.RoundedRect, CornerRadius = 48f,
            Colour = DialogKit.PanelColour,
        });
        DialogKit.Title(GameOverDialog, 340f).Text = "GAME OVER";
        Caption(GameOverDialog, "ScoreCaption", "SCORE", 200f);
        scoreText = GameOverDialog.Add(new Label("ScoreText") { Position = new Vector2(0f, 110f), Size = new Vector2(760f, 110f), FontSize = 96f, Bold = true, Colour = DialogKit.TextColour });
        Caption(GameOverDialog, "BestCaption", "BEST", -10f);
        bestScoreText = GameOverDialog.Add(new Label("BestScoreText") { Position = new Vector2(0f, -90f), Size = new Vector2(760f, 90f), FontSize = 72f, Bold = true, Colour = DialogKit.TitleColour });
        btnPlay = DialogKit.Button(GameOverDialog, "BtnPlay", "PLAY", 0f, -300f, ButtonColors.Of(ButtonColor.Green), 480f);
        btnPlay.Clicked += onBtnPlay;

        countDownDialog = gameOverDialog.Add(new Image("CountDownDialog")
        {
            Size = new Vector2(860f, 760f), Position = new Vector2(0f, OutOfView), Shape = ImageShape.RoundedRect, CornerRadius = 48f,
            Colour = DialogKit.PanelColour,
        });
        DialogKit.Title(countDownDialog, 280f).Text = "CONTINUE?";
        countDownDialog.Add(new Image("CountDownRing") { Size = new Vector2(300f, 300f), Position = new Vector2(0f, 40f), Shape = ImageShape.Ring, RingThickness = 0.16f, Colour = Colour.FromBytes(60, 70, 110) });
        countDownImage = countDownDialog.Add(new Image("CountDownImage")
        {
            Size = new Vector2(300f, 300f), Position = new Vector2(0f, 40f), Shape = ImageShape.Ring, RingThickness = 0.16f,
            Colour = Colour.FromBytes(255, 206, 84), FillMethod = FillMethod.Radial, FillAmount = 1f,
        });
        countText = countDownDialog.Add(new Label("CountText", "5") { Position = new Vector2(0f, 40f), Size = new Vector2(240f, 200f), FontSize = 150f, Bold = true, Colour = DialogKit.TextColour });
        videoBtn = DialogKit.Button(countDownDialog, "BtnVideo", "WATCH VIDEO", 0f, -250f, ButtonColors.Of(ButtonColor.Green), 560f);
        videoBtn.Clicked += btnVideoClick;
        closeButton = DialogKit.Button(countDownDialog, "BtnCountDownClose", GameIcon.Close, 360f, 310f, DialogKit.NeutralButton, 110f);
        closeButton.Clicked += btnCountDownCloseClick;
    }

    public Image backgroundImage { get; }

    /// <summary>The content hidden while a finger is held on the screen.</summary>
    public Node gameOverDialog { get; }

    /// <summary>The result panel that slides in when the game ends.</summary>
    public Image GameOverDialog { get; }

    public Label scoreText { get; }
    public Label bestScoreText { get; }
    public ExButton btnPlay { get; }
    public Image countDownDialog { get; }
    public Image countDownImage { get; }
    public Label countText { get; }
    public ExButton videoBtn { get; }
    public ExButton closeButton { get; }

    public int playtime { get; private set; }
    public Colour backgroundColor { get; private set; }
    public float yOrgPos { get; set; } = 225f;
    public float fillValue { get; private set; } = 1f;
    public float numCount { get; private set; } = 6f;
    public int startCount { get; set; } = 5;
    public bool isClickOnVideo { get; private set; }
    public bool isClickOnNext { get; private set; }

    /// <summary>Countdown steps taken so far.</summary>
    public int CountdownSteps { get; private set; }

    /// <summary>The end of the game has begun (it runs once).</summary>
    public bool IsEnding => _ending;

    private static Label Caption(Node panel, string name, string text, float y) =>
        panel.Add(new Label(name, text) { Position = new Vector2(0f, y), Size = new Vector2(600f, 60f), FontSize = 44f, Colour = DialogKit.TextColour.WithAlpha(0.7f) });

    protected override Action? CloseCallbackOf(GameOverScreenData record) => record.onPop;

    protected override void Fill(GameOverScreenData record)
    {
        _services.rules.currentScene(SceneNames.GameEnd);
        backgroundColor = backgroundImage.Colour;
        playtime = record.playTime;
        GameOverDialog.Position = new Vector2(0f, OutOfView);
        countDownDialog.Position = new Vector2(0f, OutOfView);
        scoreText.Text = AbbreviationUtility.AbbreviateScore(record.score, 6);
        bestScoreText.Text = AbbreviationUtility.AbbreviateScore(GameUIManager.ParseScore(Globals.userProfile?.maxScore), 6);
        Position = Vector2.Zero;
        if (Globals.doContinueGameOnRV && 2 - _services.prefs.GetInt(PrefsKeys.NoOfLifes, 1) >= 1 && _services.videos.isRewardedVideoAvailable())
            openCountDown();
        else
            startGameOverAnim();
        SoundController.instance?.playGameOverSfx();
    }

    private void openCountDown()
    {
        countText.Text = startCount.ToString(CultureInfo.InvariantCulture);
        countDownImage.FillAmount = fillValue;
        _countdown?.Stop();
        _countdown = this.StartRoutine(fillImageCo());
        countDownDialog.KillTweens();
        countDownDialog.MoveYTo(yOrgPos, 0.8f).SetEase(Ease.OutElastic, 0.35f, 0.45f);
        videoBtn.KillTweens();
        videoBtn.ScaleTo(1.2f, 1.4f).SetEase(Ease.Punch).SetDelay(0.7f).SetLoops(-1);
    }

    /// <summary>One step every 0.1 s, in single precision as the ring and number were written for.</summary>
    private IEnumerable<Wait> fillImageCo()
    {
        while (true)
        {
            yield return Wait.ForSeconds(StepSeconds);
            CountdownSteps++;
            fillValue -= 0.02f;
            countDownImage.FillAmount = fillValue;
            numCount -= 0.1f;
            if (numCount > 0f)
                countText.Text = ((int)MathF.Floor(numCount)).ToString(CultureInfo.InvariantCulture);
            if (countDownImage.FillAmount > 0f)
            {
                if (isClickOnVideo || isClickOnNext)
                    yield break;
                continue;
            }
            if (!isClickOnVideo && !isClickOnNext)
                this.DelayedCall(EndDelay, RunOut);
            yield break;
        }
    }

    /// <summary>The ring ran out; a close or a video chosen in the last moment wins.</summary>
    private void RunOut()
    {
        if (isClickOnVideo || isClickOnNext || _ending)
            return;
        removeCountDownDialog();
        startGameOverAnim();
    }

    public void btnCountDownCloseClick()
    {
        SoundController.instance?.playClickEffects();
        isClickOnNext = true;
        removeCountDownDialog();
        startGameOverAnim();
    }

    public void btnVideoClick()
    {
        SoundController.instance?.playClickEffects();
        // A game already being wiped cannot be continued.
        if (_ending)
            return;
        isClickOnVideo = true;
        ScreensManager.instance?.pushScreen(ScreenType.VideoAd, new VideoAdData { onPop = onVideoPop, adPlacement = AdPlacements.OnGameOver });
    }

    public void onVideoPop(bool giveReward)
    {
        videoBtn.Active = false;
        if (giveReward && !_ending)
        {
            _services.prefs.SetInt(PrefsKeys.NoOfLifes, _services.prefs.GetInt(PrefsKeys.NoOfLifes, 1) + 1);
            _services.prefs.Save();
            pop();
            GameCore.Instance?.onSecondChanceAvailed();
            return;
        }
        removeCountDownDialog();
        startGameOverAnim();
    }

    public void removeCountDownDialog()
    {
        countDownDialog.KillTweens();
        countDownDialog.MoveYTo(-2000f, 0.3f).OnComplete(() => countDownDialog.Position = new Vector2(0f, -3500f));
    }

    /// <summary>Ends the game, once: the saved game goes, the game is booked, and the result slides in with an interstitial.</summary>
    public void startGameOverAnim()
    {
        if (_ending)
            return;
        _ending = true;
        if (GameCore.Instance is { } board)
        {
            board.keepBestScore();
            // Leaving the scene must not write the ended game back.
            board.gameCanSave = false;
        }
        _services.rules.deleteSavedGame();
        _services.rules.GameOver(playtime, false);
        btnPlay.KillTweens();
        btnPlay.Alpha = 0f;
        btnPlay.FadeTo(1f, 0.3f).SetDelay(0.5f);
        GameOverDialog.KillTweens();
        GameOverDialog.MoveYTo(yOrgPos - ResultBelowCountdown, 0.8f).SetEase(Ease.OutElastic, 0.15f, 0.45f).SetDelay(0.2f)
            .OnComplete(() => _services.ads.showInterstitial(AdPlacements.OnGameOver));
        btnPlay.ScaleTo(1.2f, 1.4f).SetEase(Ease.Punch).SetDelay(0.6f).SetLoops(-1);
    }

    /// <summary>The continue was taken: the caller hears it, then the screen leaves.</summary>
    public void pop()
    {
        OnPop?.Invoke();
        ScreensManager.instance?.popScreen(ScreenType.GameOverScreen);
    }

    public void onBtnPlay()
    {
        SoundController.instance?.playClickEffects();
        _services.loadScene(GameScene.Name);
    }

    /// <summary>Back reloads the scene without ending the game (its saved state stays as it was).</summary>
    public override void OnBtnBack()
    {
        SoundController.instance?.playClickEffects();
        _services.loadScene(GameScene.Name);
    }

    /// <summary>A finger held on the screen shows the board under it.</summary>
    private void OnScreenPointerDown()
    {
        backgroundImage.Colour = backgroundImage.Colour.WithAlpha(0f);
        gameOverDialog.Active = false;
    }

    private void OnScreenPointerUp()
    {
        backgroundImage.Colour = backgroundColor;
        gameOverDialog.Active = true;
    }

    /// <summary>An image that reports a finger going down on it and being lifted.</summary>
    private sealed class PressArea(string name, Action down, Action up) : Image(name)
    {
        protected override void OnPointerDown(in PointerEvent e) => down();

        protected override void OnPointerUp(in PointerEvent e) => up();
    }
}

/// <summary>The scene names the application core is told of.</summary>
public static class SceneNames
{
    public const string GameEnd = "GAME_END";
}

using System.Globalization;
using System.Numerics;
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Game;
using Tarvell.Monetization;
using Tarvell.Screens;

namespace Tarvell.Social.Sharing;

/// <summary>The record of <see cref="GameShareDialog"/>.</summary>
public sealed class GameShareScreenData
{
    /// <summary>Shown as it stands in the score text.</summary>
    public string? bestScore { get; init; }

    /// <summary>Called once when the dialog closes.</summary>
    public Action? onPop { get; init; }
}

/// <summary>What the share dialog asks of the application core.</summary>
public interface IGameShareRules
{
    RewardDef? getReward(int type);

    /// <summary>Credits a reward; the reward credited, or null when none was.</summary>
    RewardDef? giveReward(int type);

    /// <summary>The analytics service's own share event with one counted parameter.</summary>
    void logShareEvent(string parameter);
}

public sealed class AppGameShareRules : IGameShareRules
{
    private static AppManager App => AppManager.instance;

    public RewardDef? getReward(int type) => App.getReward(type);
    public RewardDef? giveReward(int type) => App.giveReward(type);
    public void logShareEvent(string parameter) => App.logShareEvent(parameter);
}

/// <summary>
/// A small dialog of play with the player's best score and a share button. The first share made
/// from it pays a one-time diamond reward, flown into the head-up display's counter; later it only
/// invites the player to share. The share sheet never says whether the player really shared, so
/// the reward is paid for pressing the button.
/// </summary>
public sealed class GameShareDialog : ScreenBase<GameShareScreenData>
{
    public const string ShareText = "Checkout my New High Score.\n" + Texts.shareTextGame;
    public const string RewardInfoStart = "Share & Get      +";
    public const string RewardInfoEnd = " Diamonds.";
    public const string PlainInfo = "Share with friends and family.";
    public const string ShowEvent = "Share Show";
    public const string ClickEvent = "Share Click";
    public const int DefaultRewardCount = 300;
    public const float delayTime = 0.8f;
    public const float alphaTime = 0.264f;
    public const float timeMulti = 1f;

    /// <summary>The score panel's background as designed; the fade-in brings it back to this.</summary>
    public const float alphaColor = 0.92f;

    private const float SpinSeconds = 10f;

    /// <summary>The blanks of the reward text that the diamond icon sits in.</summary>
    private const string IconGap = "      ";

    private readonly GameServices _services;
    private readonly IGameShareRules _rules;
    private readonly List<Label> _textList = new();
    private readonly List<Node> _objRectList = new();
    private Vector2 _dialogOrgSize = Vector2.One;
    private Tween _outcome;

    public GameShareDialog(GameServices services, IGameShareRules? rules = null) : base(ScreenType.GameShareDialog)
    {
        _services = services;
        _rules = rules ?? new AppGameShareRules();
        DialogKit.Backdrop(this);
        dialogRect = DialogKit.Panel(this, 900f, 1040f);
        dialogRect.Position = new Vector2(0f, 60f);
        dialogUiRect = dialogRect.Add(new Node("DialogUi") { Size = dialogRect.Size });

        var title = DialogKit.Title(dialogUiRect, 410f);
        title.Text = "SHARE";

        spinnerImageRect = dialogUiRect.Add(new Image("Spinner")
        {
            Position = new Vector2(0f, 140f), Size = new Vector2(640f, 640f), Shape = ImageShape.Glow, Colour = Colour.FromBytes(255, 214, 92).WithAlpha(0.4f),
        });
        for (int ray = 0; ray < 6; ray++)
            spinnerImageRect.Add(new Image("Ray" + ray)
            {
                Size = new Vector2(600f, 40f), Rotation = ray * 30f, Shape = ImageShape.RoundedRect, CornerRadius = 20f,
                Colour = Colour.FromBytes(255, 214, 92).WithAlpha(0.2f),
            });

        scoreRect = dialogUiRect.Add(new Node("ScorePanel") { Position = new Vector2(0f, 140f), Size = new Vector2(600f, 300f) });
        ScoreBack = scoreRect.Add(new Image("ScoreBack")
        {
            Size = scoreRect.Size, Shape = ImageShape.RoundedRect, CornerRadius = 40f, Colour = Colour.FromBytes(20, 24, 46),
        });
        var crown = scoreRect.Add(new Image("Crown") { Position = new Vector2(0f, 96f), Size = new Vector2(64f, 64f), Shape = ImageShape.Star, Colour = DialogKit.TitleColour });
        var caption = scoreRect.Add(new Label("BestScoreCaption", "BEST SCORE") { Position = new Vector2(0f, 40f), Size = new Vector2(560f, 56f), FontSize = 40f, Bold = true, Colour = DialogKit.TitleColour });
        scoreText = scoreRect.Add(new Label("ScoreText") { Position = new Vector2(0f, -60f), Size = new Vector2(560f, 130f), FontSize = 100f, Bold = true, RichText = true });

        infoText = DialogKit.Text(dialogUiRect, "InfoText", -150f, 120f, 50f);
        infoText.WordWrap = false;
        infoTextDiamondImage = dialogUiRect.Add(DiamondLook.Make("InfoDiamond", 62f));
        infoTextDiamondImage.Position = new Vector2(0f, -150f);

        shareBtn = DialogKit.Button(dialogUiRect, "BtnShare", "SHARE", 0f, -360f, Colour.FromBytes(44, 202, 144), 560f);
        shareBtn.Clicked += onBtnShare;

        _textList.AddRange([title, caption, infoText]);
        _objRectList.AddRange([crown, shareBtn, infoTextDiamondImage]);
    }

    public Image dialogRect { get; }
    public Node dialogUiRect { get; }
    public Image spinnerImageRect { get; }
    public Node scoreRect { get; }
    public Image ScoreBack { get; }
    public Label scoreText { get; }
    public Label infoText { get; }
    public Image infoTextDiamondImage { get; }
    public ExButton shareBtn { get; }
    public IReadOnlyList<Label> textList => _textList;
    public IReadOnlyList<Node> objRectList => _objRectList;

    /// <summary>This share pays the reward.</summary>
    public bool isReward { get; private set; }

    public int rewardCount { get; private set; } = DefaultRewardCount;

    /// <summary>A share is under way; presses are ignored until its outcome.</summary>
    public bool waitingForShare { get; private set; }

    /// <summary>The dialog has begun to close.</summary>
    public bool isPop { get; private set; }

    protected override Action? CloseCallbackOf(GameShareScreenData record) => record.onPop;

    protected override void Fill(GameShareScreenData record)
    {
        _outcome.Kill();
        isPop = false;
        PrepareOpening();
        waitingForShare = false;
        scoreText.Text = record.bestScore ?? "";
        CheckReward();
        _rules.logShareEvent(ShowEvent);
        StartOpening();
    }

    private void PrepareOpening()
    {
        foreach (var node in _textList.Concat<Node>(_objRectList).Append(ScoreBack).Append(spinnerImageRect))
            node.KillTweens();
        dialogRect.KillTweens();
        dialogUiRect.KillTweens();
        scoreRect.KillTweens();
        dialogRect.Scale = Vector2.One;
        DialogFit.setDialogSize(dialogRect);
        _dialogOrgSize = dialogRect.Scale;
        dialogUiRect.Scale = Vector2.Zero;
        foreach (var node in _textList.Concat<Node>(_objRectList))
            node.Alpha = 0f;
        ScoreBack.Alpha = 0f;
        spinnerImageRect.Active = false;
        spinnerImageRect.Rotation = 0f;
        dialogRect.Scale = new Vector2(0.6f, 0.6f);
        scoreRect.Scale = Vector2.Zero;
        dialogRect.Position = new Vector2(0f, dialogRect.Position.Y);
    }

    /// <summary>
    /// The reward is offered while it was never paid and the core defines one; without a
    /// definition nothing could be credited, so the dialog is a plain invitation.
    /// </summary>
    private void CheckReward()
    {
        var reward = _rules.getReward(RewardTypes.SHARE);
        if (reward != null) rewardCount = reward.hints;
        isReward = reward != null && _services.prefs.GetInt(PrefsKeys.RewardShareDone, 0) < Status.YES;
        infoText.Text = isReward ? RewardInfoStart + rewardCount.ToString(CultureInfo.InvariantCulture) + RewardInfoEnd : PlainInfo;
        infoTextDiamondImage.Active = isReward;
        PlaceDiamondIcon();
    }

    private void StartOpening()
    {
        const float t = timeMulti;
        dialogUiRect.ScaleTo(1f, 0.264f * t);
        dialogRect.ScaleTo(_dialogOrgSize, 0.464f * t).SetEasePeriod(Ease.OutBack, 0.35f).SetDelay(0.056f);
        scoreRect.ScaleTo(1f, 0.464f * t).SetEasePeriod(Ease.OutBack, 0.35f).SetDelay(0.076f).OnComplete(() =>
        {
            spinnerImageRect.Active = true;
            spinnerImageRect.SpinForever(-360f, SpinSeconds);
        });
        ScoreBack.FadeTo(alphaColor, alphaTime * t);
        for (int i = 0; i < _textList.Count; i++)
        {
            _textList[i].FadeTo(1f, alphaTime * t).SetDelay(0.06f);
            if (i < _objRectList.Count) _objRectList[i].FadeTo(1f, alphaTime * t).SetDelay(0.06f);
        }
    }

    protected override void OnUpdate(float deltaTime) => PlaceDiamondIcon();

    /// <summary>The icon sits in the blanks before "+"; the real font's widths are known only once laid out.</summary>
    private void PlaceDiamondIcon()
    {
        if (!infoTextDiamondImage.Active) return;
        var glyphs = infoText.Layout.Glyphs;
        int plus = -1;
        for (int i = 0; i < glyphs.Length && plus < 0; i++)
            if (glyphs[i].Codepoint == '+') plus = i;
        if (plus < 0) return;
        var measurer = Engine?.TextMeasurer ?? ApproximateTextMeasurer.Instance;
        // The text may have shrunk to fit: the gap is as wide as it is drawn.
        var size = infoText.ShownFontSize;
        var gap = measurer.MeasureWidth(IconGap, size);
        var glyph = glyphs[plus];
        infoTextDiamondImage.Position = infoText.Position + new Vector2(glyph.X - gap / 2f, glyph.Baseline + size * 0.3f);
    }

    public override void OnBtnBack()
    {
        SoundController.instance?.playClickEffects();
        pop(false);
    }

    public void onBtnShare()
    {
        if (waitingForShare || isPop) return;
        SoundController.instance?.playClickEffects();
        waitingForShare = true;
        _rules.logShareEvent(ClickEvent);
        shareGame();
        _outcome = dialogRect.DelayedCall(delayTime, ShareOutcome);
    }

    private void shareGame()
    {
        SoundController.instance?.playClickEffects();
        var path = GameSharePicture.Ensure(_services.dataFolder ?? DataFolder.Path, _services.pictureCodec ?? Utillites.PictureCodec);
        if (path != null)
            new NativeShareOlder(_services.Sheet).imageShare(ShareText, path, Constants.storeRedirectUrl, "");
    }

    /// <summary>What follows the share: the reward's flight into the counter, or the close.</summary>
    private void ShareOutcome()
    {
        if (!isReward)
        {
            waitingForShare = false;
            pop(false);
            return;
        }
        if (dialogRect.IsDestroyed || isPop) return;
        // Marked before the flight: closing the flight early still pays (its close action runs).
        _services.prefs.SetInt(PrefsKeys.RewardShareDone, Status.YES);
        _services.prefs.Save();
        waitingForShare = false;
        var hud = GameUIManager.instance;
        if (hud == null || ScreensManager.instance is not { } stack)
        {
            pop(true);
            return;
        }
        dialogRect.Position = new Vector2(3000f, 0f);
        stack.pushScreen(ScreenType.DiamondsColletionScreen, new DiamondsColletionScreenData
        {
            topBannerCoinPos = hud.coinImage.WorldPosition,
            topBannerCoinSize = hud.coinImage.Size,
            coinText = hud.coinText,
            coinsAdded = rewardCount,
            onPop = onCoinsAnimEnd,
        });
    }

    private void onCoinsAnimEnd() => pop(isReward);

    /// <summary>Closes the dialog once, crediting the reward when asked.</summary>
    public void pop(bool isReward)
    {
        if (isPop) return;
        isPop = true;
        if (isReward && _rules.giveReward(RewardTypes.SHARE) == null)
        {
            // The definition went away meanwhile and nothing was paid: the next share may still pay.
            GameLog.Log("The share reward could not be credited");
            _services.prefs.SetInt(PrefsKeys.RewardShareDone, 0);
            _services.prefs.Save();
        }
        OnPop?.Invoke();
        Close();
    }

    public override void CleanUp()
    {
        _outcome.Kill();
        spinnerImageRect.KillTweens();
        base.CleanUp();
    }
}

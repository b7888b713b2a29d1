/*
 * Presents a milestone reward and returns, through the caller's callback, whether its video paid.
 * Open fills the texts, chooses between the video offer and a plain claim, and lets SetUp put the
 * nodes into their hidden start state for OpeningAnimation. A watched video reports to onVideoPop,
 * which updates coinsValue and isDouble. Claim, no-thanks and back all enter OnBtnBack, which
 * pushes the diamond collection screen; when that ends, onCoinsAnimEnd hands over isDouble and
 * closes. The nodes are reused, so resting colours, position and sizes are kept apart from the
 * animated values.
 */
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
/// An older milestone reward: the new block, the next goal, the diamonds and a video that
/// multiplies them by the run's multiplier. The claim sweeps the diamonds into a counter and hands
/// back whether the video paid. Nothing in the game opens it.
/// </summary>
public sealed class NextGoalScreen : ValueScreen<NextGoalScreenData, bool>
{
    public const float alphaTime = 0.264f;
    /// <summary>
    /// Doubles as the mark for a resting position not yet stored: Open compares only its X with
    /// dialogOrgPos.
    /// </summary>
    public static readonly Vector2 DefaultDialogOrgPos = new(1f, 1f);

    /// <summary>Where the diamonds go without a board: a point above the top left, in world units.</summary>
    public static readonly Vector2 FixedCounterWorld = new(-4.7f, 9f);

    public static readonly Vector2 FixedCounterSize = new(100f, 100f);
    /// <summary>
    /// Where the dialog is moved during the diamond sweep, while the screen itself stays open to
    /// receive its end.
    /// </summary>
    public static readonly Vector2 OutOfView = new(3000f, 0f);

    private readonly GameServices _services;
    private readonly BlockShares _shares;
    private readonly List<Label> _texts = new();
    private readonly List<Image> _images = new();
    /// <summary>
    /// Resting colours, recorded in the constructor before SetUp first sets the alphas to zero; the
    /// fade-in needs them as targets.
    /// </summary>
    private readonly Dictionary<Node, Colour> _fullColours = new();
    private Vector2? _blockOrgSize;
    /// <summary>
    /// Taken at the first opening only, because SetUp then sets the badge's alpha to 0 and a later
    /// reading could find a faded value.
    /// </summary>
    private float? _coinBackAlpha;

    public NextGoalScreen(GameServices services) : base(ScreenType.NextGoalScreen)
    {
        _services = services;
        _shares = new BlockShares(services);
        RewardLook.Backdrop(this);
        dialogRect = RewardLook.Body(this, "DialogRect", 900f, 1240f, 40f);
        dialogUiRect = dialogRect.Add(new Node("DialogUiRect") { Size = dialogRect.Size });
        congratText = RewardLook.Heading(dialogUiRect, "CongratText", 520f);
        var info = RewardLook.Line(dialogUiRect, "InfoText", 430f, 44f);
        info.Text = MilestoneRewardPanel.InfoLine;
        spinnerImageRect = dialogUiRect.Add(new RaySpinner("SpinnerImageRect", 560f) { Position = new Vector2(0f, 210f) });
        particles = dialogUiRect.Add(new ParticleBurst("Particles", capacity: 48, seed: 9) { Position = new Vector2(0f, 210f), Active = false, MinSpeed = 250f, MaxSpeed = 700f });
        tileRect = dialogUiRect.Add(new Node("TileRect") { Position = new Vector2(0f, 210f), Size = new Vector2(220f, 220f) });
        block = tileRect.Add(new BlockDummy("Block", 220f));
        nextGoalText = RewardLook.Line(dialogUiRect, "NextGoalText", 40f, 46f);
        nextGoalText.RichText = true;
        (_, coinBack, var diamond, coinsText) = RewardLook.DiamondBadge(dialogUiRect, -90f);
        videoBtn = RewardLook.VideoButton(dialogUiRect, "VideoBtn", new Vector2(0f, -270f));
        videoXValue = videoBtn.Text;
        videoBtn.Clicked += btnVideoClick;
        // Stands at the same place as the video button, so only one of the two may be active at a
        // time.
        claimBtn = RewardLook.Button(dialogUiRect, "ClaimBtn", "CLAIM", new Vector2(0f, -270f), RewardLook.Orange, 480f);
        claimBtn.Clicked += OnBtnBack;
        (thanksBtn, var thanksText) = RewardLook.NoThanks(dialogUiRect, new Vector2(0f, -430f));
        thanksBtn.Clicked += OnBtnBack;
        var shareSlot = dialogUiRect.Add(new Node("ShareSlot") { Size = new Vector2(136f, 300f), Position = new Vector2(384f, 240f) });
        (btnShare, var shareIcon, btnFBShare, _) = RewardLook.ShareButtons(shareSlot);
        btnShare.Clicked += onBtnShareClick;
        btnFBShare.Clicked += onBtnFBShareClick;

        _texts.AddRange([congratText, info, coinsText, thanksText]);
        _images.AddRange([diamond, shareIcon]);
        foreach (var node in _texts) _fullColours[node] = node.Colour;
        foreach (var node in _images) _fullColours[node] = node.Colour;
    }

    public Image dialogRect { get; }
    public Node dialogUiRect { get; }
    public Label congratText { get; }
    public RaySpinner spinnerImageRect { get; }
    public ParticleBurst particles { get; }
    public Node tileRect { get; }
    public BlockDummy block { get; }
    public Label nextGoalText { get; }
    public Image coinBack { get; }
    public Label coinsText { get; }
    public ExButton videoBtn { get; }
    public Label videoXValue { get; }
    public ExButton claimBtn { get; }
    public Button thanksBtn { get; }
    public Button btnShare { get; }
    public Button btnFBShare { get; }
    public IReadOnlyList<Label> textList => _texts;
    public IReadOnlyList<Image> objRectList => _images;

    public MilestoneDef? milestoneObj { get; private set; }
    public bool isDouble { get; private set; }
    /// <summary>
    /// Diamonds to hand out: 20 on a fresh screen, replaced by the milestone's reward when the
    /// record has one, and multiplied by a paid video.
    /// </summary>
    public int coinsValue { get; private set; } = 20;
    public string newBlockValue { get; private set; } = "";
    public float alphaColor { get; private set; } = 1f;
    /// <summary>
    /// Stretches the durations of the opening but not its delays. At 2 the block lands after 0.076
    /// + 2 × 0.464 = 1.004 s instead of 0.54 s.
    /// </summary>
    public float timeMulti { get; set; } = 1f;
    public Vector2 blockOrgSize { get; private set; } = Vector2.One;
    public Vector2 dialogOrgPos { get; private set; } = DefaultDialogOrgPos;
    public Vector2 dialogOrgSize { get; private set; } = Vector2.One;
    public string urlFb => BlockShares.urlFb;
    public string urlNative => BlockShares.urlNative;

    protected override Action<bool>? ValueCallbackOf(NextGoalScreenData record) => record.onPop;

    protected override void Open(NextGoalScreenData record)
    {
        // The first opening stores the dialog's position. Later ones restore it, since the claim
        // has moved the dialog to OutOfView.
        if (dialogOrgPos.X == DefaultDialogOrgPos.X)
            dialogOrgPos = dialogRect.Position;
        else
            dialogRect.Position = dialogOrgPos;

        // Cleared for each opening, or a video paid earlier would be reported again for this
        // reward.
        isDouble = false;
        milestoneObj = record.milestoneObj;
        congratText.Text = milestoneObj?.offerMsg ?? "";
        coinsValue = milestoneObj?.reward ?? coinsValue;
        coinsText.Text = MilestoneRewardPanel.Plus(coinsValue);
        // On a device whose model name contains iPad, the share button is hidden.
        btnShare.Active = !_services.deviceModel().Contains("iPad", StringComparison.Ordinal);
        nextGoalText.Text = NextGoalLine(record.blockExp, record.nextBlockValue);

        // Read once, so the three buttons agree: either the video with no-thanks, or the plain
        // claim alone.
        var withVideo = _services.videos.isRewardedVideoAvailable();
        videoBtn.Active = withVideo;
        thanksBtn.Active = withVideo;
        claimBtn.Active = !withVideo;
        if (withVideo)
            videoXValue.Text = MilestoneRewardPanel.ClaimLabel + Globals.rewardMulti.ToString(CultureInfo.InvariantCulture);

        // The scale is reset, then fitted to the screen, and only then does SetUp read it as the
        // full size. Calling SetUp earlier would make the dialog grow to an unfitted size.
        dialogRect.KillTweens();
        dialogRect.Scale = Vector2.One;
        DialogFit.setDialogSize(dialogRect);
        SetUp();
        block.Set(record.blockExp);
        newBlockValue = RewardFeedback.ShareValue(record.blockExp);
        OpeningAnimation();
        SoundController.instance?.playGameOpenSfx();
    }

    /// <summary>The line under the block: the next goal, the infinity block as a goal, or nothing past it.</summary>
    public static string NextGoalLine(int blockExp, int nextBlockValue)
    {
        // This test comes first, so a block at or past infinity gets no goal line, even with a
        // next value of -1.
        if (blockExp >= BlockPicture.InfinityExp)
            return "";
        // -1 marks the infinity block as the next goal and must be caught here, as the power below
        // would turn it into 0.5.
        if (nextBlockValue == -1)
            return "Next goal " + AbbreviationUtility.InfinityText + " block!";
        // The next value is an exponent: 12 stands for 2^12 = 4096, which is then abbreviated.
        // Math.Pow works in double, so large exponents do not overflow an integer.
        return "Next goal " + AbbreviationUtility.AbbreviateNumberInSideText(Math.Pow(2, nextBlockValue)) + " block!";
    }

    private void SetUp()
    {
        // Must be read before the scale drops to 0.6 further down, since it is the target of the
        // opening animation.
        dialogOrgSize = dialogRect.Scale;
        particles.Active = false;
        PopIn.Hide(dialogUiRect, nextGoalText, tileRect, spinnerImageRect, coinBack);
        // Fades still running would overwrite the zero alphas set below.
        foreach (var node in _texts) node.KillTweens();
        foreach (var node in _images) node.KillTweens();
        _coinBackAlpha ??= coinBack.Alpha;
        alphaColor = _coinBackAlpha.Value;
        coinBack.Scale = Vector2.One;
        coinBack.Alpha = 0f;
        foreach (var text in _texts) text.Colour = _fullColours[text].WithAlpha(0f);
        foreach (var image in _images) image.Colour = _fullColours[image].WithAlpha(0f);
        spinnerImageRect.Active = false;
        dialogRect.Scale = new Vector2(0.6f);
        _blockOrgSize ??= Vector2.One;
        blockOrgSize = _blockOrgSize.Value;
        // Straightens the block in case its punch rotation was cut short at an earlier opening.
        tileRect.Rotation = 0f;
        Position = new Vector2(0f, Position.Y);
    }

    /// <summary>
    /// The contents grow from hidden while the body grows from 0.6 to its fitted size, and texts
    /// and images fade to their recorded colours. Every target was prepared by SetUp, so it has to
    /// run first.
    /// </summary>
    private void OpeningAnimation()
    {
        float t = timeMulti;
        dialogUiRect.ScaleTo(1f, 0.264f * t);
        dialogRect.ScaleTo(dialogOrgSize, 0.464f * t).SetEasePeriod(Ease.OutBack, 0.35f).SetDelay(0.056f);
        // Particles, rays, punch and haptic wait for the block to reach full size, so they mark
        // its landing.
        tileRect.ScaleTo(blockOrgSize, 0.464f * t).SetEasePeriod(Ease.OutBack, 0.35f).SetDelay(0.076f).OnComplete(() =>
        {
            particles.Active = true;
            particles.Burst(40);
            spinnerImageRect.Active = true;
            spinnerImageRect.KeepTurning();
            tileRect.RotateBy(-20f, 0.6f).SetEase(Ease.Punch);
            RewardFeedback.HapticSoon(tileRect);
        });
        coinBack.FadeTo(alphaColor, alphaTime * t);
        foreach (var text in _texts) text.ColourTo(_fullColours[text], alphaTime * t).SetDelay(0.06f);
        foreach (var image in _images) image.ColourTo(_fullColours[image], alphaTime * t).SetDelay(0.06f);
        nextGoalText.ScaleTo(1f, alphaTime * t).SetDelay(0.06f);
    }

    // ---- the video -----------------------------------------------------------------------------------

    public void btnVideoClick()
    {
        SoundController.instance?.playClickEffects();
        // The result comes back through onVideoPop; until then the amount and the buttons stay as
        // they are.
        ScreensManager.instance?.pushScreen(ScreenType.VideoAd, new VideoAdData { onPop = onVideoPop, adPlacement = AdPlacements.NewBlockOpen });
    }

    /// <summary>A paid video multiplies the diamonds by the run's multiplier, which it only reads.</summary>
    public void onVideoPop(bool giveReward)
    {
        isDouble = giveReward;
        if (giveReward)
        {
            // With a reward of 31 and a multiplier of 3, the amount becomes 93. The claim reads
            // this same field, so label and payout agree.
            coinsValue *= Globals.rewardMulti;
            // Removing the video button after a paid video keeps the amount from being multiplied
            // again.
            ShowPlainClaim();
            RewardLook.PulseAmount(coinBack, coinsText, () => MilestoneRewardPanel.Plus(coinsValue));
            return;
        }
        // After an unpaid video the offer stays if another video is ready; otherwise only the
        // plain claim is left.
        if (!_services.videos.isRewardedVideoAvailable())
            ShowPlainClaim();
    }

    private void ShowPlainClaim()
    {
        thanksBtn.Active = false;
        videoBtn.Active = false;
        claimBtn.Active = true;
    }

    // ---- the claim ---------------------------------------------------------------------------------------

    /// <summary>The claim (its button, the no-thanks button and the back key): the diamonds sweep into a counter.</summary>
    public override void OnBtnBack()
    {
        SoundController.instance?.playClickEffects();
        particles.Active = false;
        // The screen does not close here: the collection screen calls onCoinsAnimEnd when the
        // sweep is over, and only that pops this one. Closing now would hand over the result
        // before the diamonds arrive.
        ScreensManager.instance?.pushScreen(ScreenType.DiamondsColletionScreen, CollectionRecord());
        dialogRect.Position = OutOfView;
    }

    /// <summary>The head-up display's counter in a game; without a board a fixed point and the dialog's own text.</summary>
    public DiamondsColletionScreenData CollectionRecord()
    {
        // Both the game and its head-up display must exist, because the sweep's target, size and
        // text are read from the display.
        if (GameCore.Instance != null && GameUIManager.instance is { } hud)
        {
            return new DiamondsColletionScreenData
            {
                topBannerCoinPos = hud.coinImage.WorldPosition, topBannerCoinSize = hud.coinImage.Size, coinText = hud.coinText,
                coinsAdded = coinsValue, onPop = onCoinsAnimEnd,
            };
        }
        // The fixed point is in world units, so it is scaled by BoardLayout.WorldUnit, while its
        // size is used as it stands.
        return new DiamondsColletionScreenData
        {
            topBannerCoinPos = FixedCounterWorld * BoardLayout.WorldUnit, topBannerCoinSize = FixedCounterSize, coinText = coinsText,
            coinsAdded = coinsValue, onPop = onCoinsAnimEnd,
        };
    }

    /// <summary>
    /// Passes on the outcome of the last video, or false when none was watched.
    /// </summary>
    public void onCoinsAnimEnd() => pop(isDouble);

    public void pop(bool isMultiplied)
    {
        // The caller gets the result before the screen closes; the spinner's tween is stopped
        // because KeepTurning set it going.
        OnPop.Invoke(isMultiplied);
        spinnerImageRect.KillTweens();
        Close();
    }

    public void onBtnShareClick()
    {
        SoundController.instance?.playClickEffects();
        // The shared value was set by Open from the record's block, so sharing depends on a prior
        // opening.
        _shares.ShareText(btnShare, newBlockValue);
    }

    public void onBtnFBShareClick()
    {
        SoundController.instance?.playClickEffects();
        _shares.ShareLink(btnFBShare, newBlockValue);
    }
}

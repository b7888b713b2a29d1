/*
 * Runs the dialog that offers to double a block for diamonds, with a rewarded video as a way to
 * earn more. Open loads the record, subscribes to video-loaded events, fits the dialog and then
 * calls initAnim and animStart, in that order, because the second animates away from the state the
 * first sets. FlipAnim picks between a growing block and a flip driven by two routines. Doubling
 * and declining both end in pop, which reports the answer and closes; the shop and the video leave
 * the dialog open and refresh the diamonds through onScreenPop.
 */
using System.Globalization;
using System.Numerics;
using Tarvell.App;
using Tarvell.Board;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Monetization;
using Tarvell.Screens;
using Tarvell.Screens.Themes;

namespace Tarvell.Game;

/// <summary>One frame of the block's flip: the face it shows and how wide it looks as it turns.</summary>
public readonly record struct FlipFrame(int sprite, float width);

/// <summary>
/// The highest block made again in a game may be doubled at once for diamonds: the block and its
/// successor with their presentation, the price and the player's diamonds, the doubling (or the
/// shop when short), a video that earns diamonds, and the decline. The caller charges and doubles.
/// </summary>
public sealed class DoubleUpScreen : ValueScreen<DoubleUpScreenData, bool>
{
    public const float alphaTime = 0.264f;
    /// <summary>
    /// Seconds until the decline and the X begin to fade in. Both unlock after the fade, at 1.4 +
    /// 0.264 = 1.664 s, whatever timeMulti is.
    /// </summary>
    public const float DeclineUnlockDelay = 1.4f;
    public const string DefaultVideoRewardText = "+100";
    /// <summary>
    /// Time each face of the flip stays; the seven default frames take 7 x 0.075 = 0.525 s.
    /// </summary>
    public const float FlipStepSeconds = 0.075f;
    /// <summary>
    /// Zero-based, so 4 is the fifth frame. The value returns on the step after it, which means
    /// sprites needs at least six entries for the value to come back.
    /// </summary>
    public const int RevealFrame = 4;

    /// <summary>Star sparkles finished, over every opening of the screen: the arrow stops sweeping after the first.</summary>
    public static int counter;

    private readonly GameServices _services;
    private readonly DotPulse _loaderDots;
    /// <summary>
    /// Draws nothing; it carries the delayed steps that belong to the whole presentation, such as
    /// the crown and the unlocking of the decline.
    /// </summary>
    private readonly Node _timeline;
    private readonly Colour _thanksColour;
    private readonly Colour _closeColour;
    private readonly List<Label> _texts = new();
    private readonly List<Image> _images = new();
    /// <summary>
    /// Built colours with their alpha, the targets of the fade-in. The nodes themselves cannot
    /// supply them, since initAnim makes them transparent.
    /// </summary>
    private readonly Dictionary<Node, Colour> _fullColours = new();
    /// <summary>
    /// The delegate handed to the event bus, kept so that the same one can be unsubscribed; null
    /// while not listening.
    /// </summary>
    private Action? _videoListener;
    /// <summary>
    /// Scale of the doubled block as first seen, null before the first opening. Later openings
    /// reuse it because the animations leave other scales behind, 1.2 after a flip for instance.
    /// </summary>
    private Vector2? _blockOrgSize;
    private int _shownFrame = -1;

    public DoubleUpScreen(GameServices services) : base(ScreenType.DoubleUpScreen)
    {
        _services = services;
        RewardLook.Backdrop(this);
        _timeline = Add(new Node("Timeline"));
        dialogRect = RewardLook.Body(this, "DialogRect", 900f, 1260f, 40f);
        // Everything on the dialog hangs on this inner node, so the content can grow from 0 while
        // the dialog itself springs from 0.6.
        dialogUiRect = dialogRect.Add(new Node("DialogUiRect") { Size = dialogRect.Size });
        var title = RewardLook.Heading(dialogUiRect, "TitleText", 520f, 66f);
        title.Text = "DOUBLE IT UP!";
        var info = RewardLook.Line(dialogUiRect, "InfoText", 430f, 42f);
        info.Text = "Made again! Double it into the next block now.";

        spinnerImageRect = dialogUiRect.Add(new RaySpinner("SpinnerImageRect", 420f) { Position = new Vector2(210f, 190f) });
        currentBlock = dialogUiRect.Add(new BlockDummy("CurrentBlock") { Position = new Vector2(-220f, 190f) });
        arrow = dialogUiRect.Add(new Image("Arrow")
        {
            Size = new Vector2(110f, 80f), Position = new Vector2(0f, 190f), Shape = ImageShape.Arrow, Colour = Colour.White,
            FillMethod = FillMethod.Horizontal, FillAmount = 1f,
        });
        Gold = dialogUiRect.Add(new Image("Gold")
        {
            Size = new Vector2(196f, 196f), Position = new Vector2(210f, 190f), Shape = ImageShape.RoundedRect, CornerRadius = 36f,
            OutlineWidth = 12f, Colour = RewardLook.Gold, Active = false,
        });
        x2Block = dialogUiRect.Add(new BlockDummy("X2Block") { Position = new Vector2(210f, 190f) });
        // Clips the shine to the block's area: of its run from x -300 to 300, only the part
        // crossing the block is seen.
        var shineWindow = x2Block.Add(new Node("ShineWindow") { Size = x2Block.Size, ClipsChildren = true });
        shinner = shineWindow.Add(new Image("Shinner") { Size = new Vector2(60f, 260f), Position = new Vector2(-300f, 0f), Rotation = -20f, Colour = new Colour(1f, 1f, 1f, 0.35f) });
        star = x2Block.Add(new Image("Star") { Size = new Vector2(56f, 56f), Position = new Vector2(70f, 70f), Shape = ImageShape.Star, Colour = Colour.White });
        crownImage = dialogUiRect.Add(new Image("CrownImage") { Size = new Vector2(90f, 90f), Position = new Vector2(210f, 330f), Shape = ImageShape.Star, Colour = RewardLook.Gold });

        var price = dialogUiRect.Add(new Node("Price") { Position = new Vector2(0f, -20f) });
        price.Add(new Label("PriceCaption", "PRICE") { Size = new Vector2(220f, 60f), Position = new Vector2(-200f, 0f), FontSize = 40f, Colour = RewardLook.Text });
        var priceDiamond = price.Add(DiamondLook.Make("PriceDiamond", 70f));
        priceDiamond.Position = new Vector2(-40f, 0f);
        costText = price.Add(new Label("CostText") { Size = new Vector2(260f, 80f), Position = new Vector2(110f, 0f), FontSize = 64f, Bold = true, Colour = Colour.White });
        var wallet = dialogUiRect.Add(new Node("Wallet") { Position = new Vector2(0f, -100f) });
        wallet.Add(new Label("WalletCaption", "YOU HAVE") { Size = new Vector2(240f, 60f), Position = new Vector2(-200f, 0f), FontSize = 36f, Colour = RewardLook.Text });
        var walletDiamond = wallet.Add(DiamondLook.Make("WalletDiamond", 50f));
        walletDiamond.Position = new Vector2(-40f, 0f);
        userCoinText = wallet.Add(new Label("UserCoinText") { Size = new Vector2(260f, 60f), Position = new Vector2(110f, 0f), FontSize = 44f, Colour = RewardLook.Text });

        var doubleBtn = RewardLook.Button(dialogUiRect, "BtnDouble", "DOUBLE", new Vector2(0f, -240f), RewardLook.Orange, 500f);
        doubleBtn.Clicked += onBtnDouble;
        btnDouble = doubleBtn;

        btnVideo = RewardLook.VideoButton(dialogUiRect, "BtnVideo", new Vector2(0f, -400f), 500f);
        btnVideoCvsGrp = btnVideo;
        videoAdRewardText = btnVideo.Text;
        btnVideo.Clicked += onBtnVideoAdClick;
        freeIcon = btnVideo.Add(new Label("FreeIcon", "FREE") { Size = new Vector2(110f, 40f), Position = new Vector2(180f, 30f), FontSize = 30f, Bold = true, Colour = RewardLook.Gold });
        videoLoader = btnVideo.Add(new Node("VideoLoader") { Position = new Vector2(150f, 0f) });
        var dots = new List<Image>();
        // Three dots centred on the loader, at x -34, 0 and 34.
        for (int i = 0; i < 3; i++)
            dots.Add(videoLoader.Add(new Image("Dot" + i) { Size = new Vector2(22f, 22f), Position = new Vector2((i - 1) * 34f, 0f), Shape = ImageShape.Circle, Colour = Colour.White }));
        _loaderDots = new DotPulse(dots);

        (thanksBtn, noThanksText) = RewardLook.NoThanks(dialogUiRect, new Vector2(0f, -540f));
        thanksBtnImage = thanksBtn;
        thanksBtn.Clicked += OnBtnBack;
        _thanksColour = thanksBtn.Colour;
        closeBtnImage = RewardLook.Close(dialogUiRect, new Vector2(380f, 560f));
        closeBtnImage.Clicked += OnBtnBack;
        _closeColour = closeBtnImage.Colour;

        // These fade in together with the dialog. The decline, the X and the video button are left
        // out because they follow their own timing.
        _texts.AddRange([title, info, costText, userCoinText]);
        _images.AddRange([priceDiamond, walletDiamond, arrow]);
        foreach (var node in _texts) _fullColours[node] = node.Colour;
        foreach (var node in _images) _fullColours[node] = node.Colour;

        // The width narrows to 0.12 as the face turns edge-on and widens again. The last three
        // entries hold the full face: they give the value its step to return on and leave the
        // block at normal width.
        sprites =
        [
            new(BlockSprites.Bevelled, 1f), new(BlockSprites.Bevelled, 0.55f), new(BlockSprites.Flat, 0.12f), new(BlockSprites.InnerPlate, 0.55f),
            new(BlockSprites.Bevelled, 1f), new(BlockSprites.Bevelled, 1f), new(BlockSprites.Bevelled, 1f),
        ];
    }

    // ---- the template --------------------------------------------------------------------------------

    public Image dialogRect { get; }
    public Node dialogUiRect { get; }
    public BlockDummy currentBlock { get; }
    public BlockDummy x2Block { get; }
    public Label costText { get; }
    public Label userCoinText { get; }
    public Label videoAdRewardText { get; }
    public ExButton btnDouble { get; }
    public ExButton btnVideo { get; }

    /// <summary>The video button's fade group (the button with everything on it).</summary>
    public Node btnVideoCvsGrp { get; }

    public Label freeIcon { get; }
    public Node videoLoader { get; }
    public Button thanksBtn { get; }
    public Button thanksBtnImage { get; }
    public Label noThanksText { get; }
    public Button closeBtnImage { get; }
    public RaySpinner spinnerImageRect { get; }
    public IReadOnlyList<Label> textList => _texts;
    public IReadOnlyList<Image> objRectList => _images;
    public Image shinner { get; }
    public Image star { get; }
    public Image arrow { get; }
    public Image Gold { get; }
    public Image crownImage { get; }

    /// <summary>The faces of the flip presentation; the value shows again after the fifth.</summary>
    public IReadOnlyList<FlipFrame> sprites { get; set; }

    /// <summary>Which presentation plays: the flip, or the block growing with a punch and a shine.</summary>
    public bool FlipAnim { get; set; }

    // ---- state ---------------------------------------------------------------------------------------------

    public int requiredCoins { get; private set; } = 20;
    public MilestoneDef? msd { get; private set; }
    public bool isMaxDU { get; private set; }
    /// <summary>
    /// Stretches the main entrance durations. Start delays, the flip's steps, the video button's
    /// fade and the decline's unlock ignore it.
    /// </summary>
    public float timeMulti { get; set; } = 1f;
    /// <summary>
    /// Divides the arrow's filling speed: 2 makes it fill half as fast.
    /// </summary>
    public float waitTime { get; set; } = 1f;
    public Vector2 blockOrgSize { get; private set; } = Vector2.One;
    public Vector2 dialogOrgSize { get; private set; } = Vector2.One;

    /// <summary>The flip has started.</summary>
    public bool flag { get; private set; }

    /// <summary>The frame of <see cref="sprites"/> the block's face shows, -1 before the flip.</summary>
    public int ShownFrame => _shownFrame;

    private static UserProfile? Profile => Globals.userProfile;

    protected override Action<bool>? ValueCallbackOf(DoubleUpScreenData record) => record.onPop;

    /// <summary>
    /// Prepares everything for one opening. The dialog has to be fitted before initAnim, which
    /// remembers the fitted scale as the end of the spring and then shrinks the dialog.
    /// </summary>
    protected override void Open(DoubleUpScreenData record)
    {
        msd = record.milestoneObj;
        isMaxDU = record.isMaxDU;
        userCoinText.Text = Stars();
        // Without a milestone the last price stays, 20 if there was none.
        requiredCoins = msd?.duCost ?? requiredCoins;
        costText.Text = requiredCoins.ToString(CultureInfo.InvariantCulture);
        ListenForVideos();
        updateVideoBtnStatus();
        updateVideoRewardText();
        dialogRect.KillTweens();
        // Undoes the scale of the last opening before fitting anew.
        dialogRect.Scale = Vector2.One;
        DialogFit.setDialogSize(dialogRect);
        currentBlock.Set(record.blockExp);
        // The right-hand block shows the successor of the block offered, the result of accepting.
        x2Block.Set(BlockRow.Following(record.blockExp));
        SoundController.instance?.playDoubleupAnimSfx();
        RewardFeedback.Haptic();
        // animateArrow stops as soon as this is above 0. The field is static and outlives the
        // opening, so without the reset a reopened flip would sweep only once.
        counter = 0;
        initAnim();
        animStart();
    }

    /// <summary>Video button usable, with its FREE mark, only while a video can be offered; the dots wait otherwise.</summary>
    public void updateVideoBtnStatus()
    {
        // Runs on opening and again on each video-loaded event, so the button comes alive while
        // the dialog is open. The dots are started only if they are not already running.
        var available = _services.videos.isRewardedVideoAvailable();
        btnVideo.Interactable = available;
        freeIcon.Active = available;
        videoLoader.Active = !available;
        if (available) _loaderDots.Stop();
        else if (!_loaderDots.isScreenLoaderStarted) _loaderDots.Start();
    }

    public void updateVideoRewardText()
    {
        // With no video reward configured the label shows "+100"; otherwise the reward's hints
        // with a plus sign.
        var reward = _services.rewards.getReward(RewardTypes.VIDEOAD);
        videoAdRewardText.Text = reward is null ? DefaultVideoRewardText : MilestoneRewardPanel.Plus(reward.hints);
    }

    /// <summary>
    /// Returns every animated node to its starting state. Old tweens and routines are stopped
    /// before values are written, since a routine left from an earlier opening would go on moving
    /// the same arrow and block.
    /// </summary>
    private void initAnim()
    {
        _timeline.KillTweens();
        this.StopRoutines();
        // Must come before the block's scale is set to zero below.
        _blockOrgSize ??= x2Block.Scale;
        blockOrgSize = _blockOrgSize.Value;
        thanksBtn.Interactable = false;
        // The X declines too: it is locked with the decline button, not live while still invisible.
        closeBtnImage.Interactable = false;
        // Holds the fitted scale from Open; further down the dialog is set to 0.6, the point
        // animStart springs from.
        dialogOrgSize = dialogRect.Scale;
        foreach (var node in new Node[] { dialogUiRect, currentBlock, x2Block, spinnerImageRect, shinner, star, crownImage, btnVideoCvsGrp, noThanksText, arrow })
            node.KillTweens();
        foreach (var node in _texts) node.KillTweens();
        foreach (var node in _images) node.KillTweens();
        dialogUiRect.Scale = Vector2.Zero;
        currentBlock.Scale = Vector2.Zero;
        x2Block.Scale = Vector2.Zero;
        x2Block.Rotation = 0f;
        thanksBtnImage.KillTweens();
        closeBtnImage.KillTweens();
        // The two buttons fade out within 0.05 s, long before their fade-in starts at 1.4 s.
        thanksBtnImage.ColourTo(_thanksColour.WithAlpha(0f), 0.05f);
        closeBtnImage.ColourTo(_closeColour.WithAlpha(0f), 0.05f);
        noThanksText.Alpha = 0f;
        foreach (var text in _texts) text.Colour = _fullColours[text].WithAlpha(0f);
        foreach (var image in _images) image.Colour = _fullColours[image].WithAlpha(0f);
        Gold.Active = false;
        crownImage.Alpha = 0f;
        btnVideoCvsGrp.Alpha = 0f;
        spinnerImageRect.Active = false;
        shinner.Position = new Vector2(-300f, 0f);
        star.Scale = Vector2.One;
        star.Rotation = 0f;
        flag = false;
        // changeSprites compares this with RevealFrame before it shows its first frame. A 4 left
        // from an interrupted flip would bring the value back at once.
        _shownFrame = -1;
        x2Block.bgImage.Scale = Vector2.One;
        x2Block.valueText.Active = true;
        x2Block.InfinityImg.Active = true;
        x2Block.InfinityImg.Scale = Vector2.One;
        dialogRect.Scale = new Vector2(0.6f);
        Position = new Vector2(0f, Position.Y);
    }

    /// <summary>
    /// Starts all opening tweens at once and orders them by their delays. The presentations differ
    /// only in the doubled block; the dialog, the current block, the fades and the unlock are
    /// common to both.
    /// </summary>
    private void animStart()
    {
        float t = timeMulti;
        dialogUiRect.ScaleTo(1f, 0.264f * t);
        dialogRect.ScaleTo(dialogOrgSize, 0.464f * t).SetEasePeriod(Ease.OutBack, 0.35f).SetDelay(0.056f);
        btnVideoCvsGrp.FadeTo(1f, 0.5f).SetDelay(0.6f);
        currentBlock.ScaleTo(blockOrgSize, 0.464f * t).SetEasePeriod(Ease.OutBack, 0.35f).SetDelay(0.1f);
        if (!FlipAnim)
        {
            // The block lands after 0.12 + 0.464 = 0.584 s at timeMulti 1. Rays, punch, haptic and
            // a single shine follow, and the star sparkles when the shine has crossed.
            x2Block.ScaleTo(blockOrgSize, 0.464f * t).SetEasePeriod(Ease.OutBack, 0.35f).SetDelay(0.12f).OnComplete(() =>
            {
                spinnerImageRect.Active = true;
                spinnerImageRect.KeepTurning();
                x2Block.RotateBy(-20f, 0.6f).SetEase(Ease.Punch);
                RewardFeedback.HapticSoon(_timeline);
                shinner.MoveXTo(300f, 1f).SetEase(Ease.Linear).SetDelay(0.25f).OnComplete(() => Sparkle());
            });
        }
        else
        {
            x2Block.Scale = new Vector2(1.6f, 1.6f);
            // Start and target are both 1.6, so this tween only holds the size for 0.584 s at
            // timeMulti 1 while the flip runs. Its end brings the gold frame and lets the block
            // settle at 1.2.
            x2Block.ScaleTo(new Vector2(1.6f, 1.6f), 0.464f * t).SetEasePeriod(Ease.OutBack, 0.35f).SetDelay(0.12f).OnComplete(() =>
            {
                Gold.Active = true;
                _timeline.DelayedCall(0.25f, () => crownImage.Alpha = 1f);
                x2Block.ScaleTo(new Vector2(1.2f, 1.2f), 1f).SetEase(Ease.OutBounce);
            });
            this.StartRoutine(changeSprites());
            this.StartRoutine(animateArrow());
        }
        foreach (var text in _texts) text.ColourTo(_fullColours[text], alphaTime * t).SetDelay(0.12f);
        foreach (var image in _images) image.ColourTo(_fullColours[image], alphaTime * t).SetDelay(0.12f);
        // Shown hidden until the block lands, but one turn only whichever comes first.
        spinnerImageRect.KeepTurning(RaySpinner.DefaultSecondsPerTurn, 1f);
        // Each button unlocks when its own fade ends, so neither reacts to clicks while still
        // transparent.
        _timeline.DelayedCall(DeclineUnlockDelay, () =>
        {
            thanksBtnImage.ColourTo(_thanksColour, alphaTime).OnComplete(() => thanksBtn.Interactable = true);
            noThanksText.FadeTo(1f, alphaTime);
            closeBtnImage.ColourTo(_closeColour, alphaTime).OnComplete(() => closeBtnImage.Interactable = true);
        });
    }

    /// <summary>
    /// Turns and swells the star over 1.5 s. The scale tween is returned so that animateArrow can
    /// chain the star's disappearance and the count onto its end.
    /// </summary>
    private Tween Sparkle()
    {
        star.RotateBy(180f, 1.5f);
        return star.ScaleTo(new Vector2(1.3f, 1.3f), 1.5f).SetEase(Ease.Punch);
    }

    /// <summary>The flip: the value hides while the face runs through its frames and comes back after the fifth.</summary>
    private IEnumerable<Wait> changeSprites()
    {
        flag = true;
        x2Block.InfinityImg.Active = false;
        x2Block.valueText.Active = false;
        for (int i = 0; i < sprites.Count; i++)
        {
            yield return Wait.ForSeconds(FlipStepSeconds);
            // Starts the infinity sign's own turn once. The cosine drives its width: 1 at 0
            // degrees, 0.5 at 60, 0 at 90 and -1, mirrored, at 180.
            if (i == 0)
            {
                var sign = x2Block.InfinityImg;
                sign.TweenValue(0f, 180f, 0.675f, angle => sign.Scale = new Vector2(MathF.Cos(angle * MathF.PI / 180f), 1f)).SetLoops(2);
            }
            // Tested before the next frame is drawn, so it holds at i = 5, six waits or 0.45 s
            // into the flip.
            if (_shownFrame == RevealFrame)
            {
                x2Block.InfinityImg.Active = true;
                x2Block.valueText.Active = true;
            }
            ShowFrame(i);
        }
    }

    /// <summary>
    /// Gives all three layers of the block the same face and width so they turn as one; the height
    /// stays at 1.
    /// </summary>
    private void ShowFrame(int i)
    {
        _shownFrame = i;
        var frame = sprites[i];
        foreach (var layer in new[] { x2Block.bgImage, x2Block.overlay1, x2Block.overlay2 })
        {
            layer.SetSprite(frame.sprite);
            layer.Scale = new Vector2(frame.width, 1f);
        }
    }

    /// <summary>The arrow fills and a shine sweeps the doubled block, again and again until the first star sparkle ends.</summary>
    private IEnumerable<Wait> animateArrow()
    {
        while (true)
        {
            arrow.FillAmount = 0f;
            while (arrow.FillAmount < 1f)
            {
                // Each step adds 24 x frame time / waitTime. At 60 frames a second that is 0.4, so
                // the arrow goes 0.4, 0.8, 1 and is full in three steps; the minimum cuts off the
                // overshoot. Its alpha follows the fill.
                yield return Wait.ForSeconds(0.01f);
                var dt = Engine?.Time.DeltaTime ?? Frames.One;
                arrow.FillAmount = MathF.Min(1f, arrow.FillAmount + 24f * dt / waitTime);
                arrow.Colour = Colour.White.WithAlpha(arrow.FillAmount);
            }
            // The shine returns to the left edge when its run ends, ready for the next round. The
            // count rises only after the star has sparkled and shrunk, at the earliest 0.25 + 1.5
            // + 1.5 + 0.5 = 3.75 s after this line.
            shinner.MoveXTo(300f, 1.5f).SetEase(Ease.Linear).SetDelay(0.25f).OnComplete(() =>
            {
                shinner.Position = new Vector2(-300f, 0f);
                Sparkle().OnComplete(() => star.ScaleTo(0f, 0.5f).OnComplete(() => counter += 1));
            });
            // Covers the shine's 0.25 s delay and 1.5 s run. The first check therefore comes
            // before any sparkle can have been counted, and the arrow fills at least twice.
            yield return Wait.ForSeconds(1.75f);
            if (counter > 0)
            {
                // Leaves the arrow full and white for the rest of the opening.
                arrow.FillAmount = 1f;
                arrow.Colour = Colour.White;
                yield break;
            }
            // Hides the arrow until the next filling makes it white again.
            arrow.Colour = Colour.Black.WithAlpha(0f);
        }
    }

    // ---- the player's answers -----------------------------------------------------------------------------------

    /// <summary>Doubles when the diamonds suffice (the caller charges them); the shop opens otherwise.</summary>
    public void onBtnDouble()
    {
        // A missing profile counts as 0 diamonds, and an exact match is enough: 20 diamonds pay a
        // price of 20.
        if ((Profile?.stars ?? 0) >= requiredCoins)
        {
            pop(true);
            return;
        }
        // The offer stays open under the shop, and onScreenPop updates the amount when the shop
        // closes.
        ScreensManager.instance?.pushScreen(ScreenType.ShopManager, new ShopData { onPop = onScreenPop, isFromLevelEnd = false });
    }

    /// <summary>The decline (its button, the close button and the back key).</summary>
    public override void OnBtnBack()
    {
        SoundController.instance?.playClickEffects();
        pop(false);
    }

    /// <summary>
    /// The one way out for both answers. Only a decline asks for an interstitial; both are logged
    /// with the price. The receiver is told before the screen closes, and on true it has to take
    /// the diamonds itself.
    /// </summary>
    public void pop(bool isDouble)
    {
        if (!isDouble)
            _services.ads.showInterstitial(AdPlacements.BlockDoubleUp);
        _services.rewards.logAttributionEvent("DU",
            ("dis", isDouble ? "multi" : "close"),
            ("val", requiredCoins.ToString(CultureInfo.InvariantCulture)));
        _services.rules.logAnalyticsEvents("Du_Max", true);
        OnPop.Invoke(isDouble);
        Close();
    }

    /// <summary>
    /// The outcome arrives later in onVideoAdPop, which pays only for a video that earned its
    /// reward.
    /// </summary>
    public void onBtnVideoAdClick() => VideoForReward.Watch(AdPlacements.OnGameOverPU, onVideoAdPop);

    /// <summary>A paid video earns the video reward; the offer stays open.</summary>
    public void onVideoAdPop(bool isGiveReward) => VideoForReward.PayIfEarned(isGiveReward, _services.rewards.giveReward, onScreenPop);

    /// <summary>After a dialog or the shop closed: the diamonds as they stand now.</summary>
    public void onScreenPop()
    {
        userCoinText.Text = Stars();
        GameUIManager.instance?.updateUserCoins();
    }

    /// <summary>
    /// Drops any earlier subscription first, so opening the screen repeatedly never leaves two
    /// listeners.
    /// </summary>
    private void ListenForVideos()
    {
        StopListening();
        _videoListener = updateVideoBtnStatus;
        EventBusManager.subscribe(EvtType.VideoAdLoaded, _videoListener);
    }

    /// <summary>
    /// Can be called any number of times: once the field is null it does nothing. Reopening,
    /// CleanUp and OnDestroyed rely on that.
    /// </summary>
    private void StopListening()
    {
        if (_videoListener != null) EventBusManager.unSubscribe(EvtType.VideoAdLoaded, _videoListener);
        _videoListener = null;
    }

    /// <summary>
    /// Ends the subscription and the dots along with the screen; a listener left behind would go on
    /// updating a button no longer in use.
    /// </summary>
    public override void CleanUp()
    {
        StopListening();
        _loaderDots.Stop();
        base.CleanUp();
    }

    /// <summary>
    /// Also covers a screen destroyed without CleanUp having run.
    /// </summary>
    protected override void OnDestroyed()
    {
        StopListening();
        base.OnDestroyed();
    }

    /// <summary>
    /// The player's diamonds as plain digits, "0" when no profile is loaded.
    /// </summary>
    private static string Stars() => (Profile?.stars ?? 0).ToString(CultureInfo.InvariantCulture);
}

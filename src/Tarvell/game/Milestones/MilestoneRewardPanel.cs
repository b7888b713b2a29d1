/*
 * Runs a reward dialog from opening to close, on an instance that can be opened again. The
 * constructor builds the nodes once; a subclass then calls Open, which clears what the last
 * showing left and picks the video offer or the plain claim. Tween callbacks carry the opening
 * from OpeningAnimation through PhaseA and PhaseB to initMovingBar, after which OnUpdate keeps
 * rewardMultiRV in step with the needle. A tap on the video button freezes that multiplier and
 * onVideoPop applies it to rewardDiaValue. Claims go through showCoinAnim to pop, which reports
 * isDouble through OnPop before the screen is removed.
 */
using System.Globalization;
using System.Numerics;
using Tarvell.App;
using Tarvell.Board;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Game.Hints;
using Tarvell.Monetization;
using Tarvell.Screens;

namespace Tarvell.Game;

/// <summary>
/// The reward for a new highest block: the new block between its neighbours, the milestone's
/// message and diamonds and, while a video is ready, a needle sweeping over seven multipliers until
/// the video button stops it. The claim flies the diamonds into the head-up display's counter and
/// hands back whether the multiplier paid; the caller credits. Two shares of the block ride along.
/// </summary>
public abstract class MilestoneRewardPanel : Node
{
    public const string InfoLine = "NEW BLOCK UNLOCKED";
    public const string ClaimLabel = "CLAIM x";
    public const float alphaTime = 0.264f;
    public const float VideoDelay = 1f;
    public const float ShareSlideDelay = 2f;
    public const float SweepLeftSeconds = 1.6f;
    public const float SweepRightSeconds = 1.5f;
    public const float NeedleSnapSeconds = 0.2f;
    public const float SharesHiddenX = 200f;
    public const float SharesShownX = -6f;
    /// <summary>
    /// Marks "no position stored yet" for dialogOrgPos. Open compares the X alone, so a dialog laid
    /// out at X = 1 would be read as not stored.
    /// </summary>
    public static readonly Vector2 DefaultDialogOrgPos = new(1f, 1f);
    /// <summary>
    /// Runs parallel to _markers: getRewardValue finds a marker's index and returns the entry here.
    /// The marker layout counts on seven entries, with index 3 in the centre.
    /// </summary>
    public static readonly IReadOnlyList<int> rewardsX = [2, 3, 4, 5, 4, 3, 2];

    /// <summary>
    /// These lengths are written in frames and converted by Frames.Of, then used as tween durations
    /// and delays next to plain constants such as alphaTime.
    /// </summary>
    private static readonly float Short = Frames.Of(5);
    private static readonly float Delay = Frames.Of(10);
    private static readonly float Step = Frames.Of(15);
    private static readonly float Frame = Frames.Of(1);
    private static readonly float Long = Frames.Of(20);

    private readonly GameServices _services;
    private readonly BlockShares _shares;
    private readonly List<Node> _markers = new();
    /// <summary>
    /// Carries the delayed calls of the opening and of the video push, so killing this one node's
    /// tweens in Open cancels whatever an earlier showing still had waiting.
    /// </summary>
    private readonly Node _timeline;
    private readonly Colour _thanksColour;
    /// <summary>
    /// Killed in Open and in showCoinAnim even when no video was tapped, so Kill must cope with a
    /// handle that was not set.
    /// </summary>
    private Tween _pendingVideo;
    /// <summary>
    /// The multiplier last written to the video button, kept so that ShowMultiplier can skip equal
    /// values. It starts at -1, which no entry of rewardsX matches.
    /// </summary>
    private int _shownMulti = -1;

    protected MilestoneRewardPanel(string name, GameServices services) : base(name)
    {
        _services = services;
        _shares = new BlockShares(services);
        RewardLook.Backdrop(this);
        _timeline = Add(new Node("Timeline"));
        dialogRect = RewardLook.Body(this, "DialogRect", 920f, 1420f, 30f);

        crownImage = dialogRect.Add(new Image("CrownImage") { Size = new Vector2(150f, 150f), Position = new Vector2(0f, 700f), Shape = ImageShape.Star, Colour = RewardLook.Gold });
        congratText = RewardLook.Heading(dialogRect, "CongratText", 575f, 52f);
        // Clear of the close button in the corner.
        congratText.Size = new Vector2(640f, congratText.Size.Y);
        infoText = RewardLook.Line(dialogRect, "InfoText", 490f, 42f);
        spinnerImageRect = dialogRect.Add(new RaySpinner("SpinnerImageRect", 520f) { Position = new Vector2(0f, 250f) });
        particles = dialogRect.Add(new ParticleBurst("Particles", capacity: 48, seed: 3) { Position = new Vector2(0f, 250f), Active = false });
        var window = dialogRect.Add(new Node("BlocksWindow") { Size = new Vector2(860f, 460f), Position = new Vector2(0f, 250f), ClipsChildren = true });
        // The row sits inside a clipping window, so blocks sliding past its edges are cut off. The
        // NEXT label and the lock are children of the row, one spacing along, and therefore travel
        // with the following block.
        blocksPanel = window.Add(new BlockRow("BlocksPanel"));
        nextText = blocksPanel.Add(new Label("NextText", "NEXT") { Size = new Vector2(220f, 60f), Position = new Vector2(BlockRow.Spacing, -125f), FontSize = 40f, Bold = true, Colour = RewardLook.Gold });
        lockImage = RewardLook.Lock(blocksPanel, "LockImage", new Vector2(BlockRow.Spacing, 0f) + RewardLook.LockCorner);

        (diamondPanel, coinBack, diamondImage, diamondText) = RewardLook.DiamondBadge(dialogRect, 0f);
        diamondsShining = Shine(diamondPanel, diamondImage);

        barPanel = dialogRect.Add(new Node("BarPanel") { Position = new Vector2(0f, -170f), Size = new Vector2(840f, 170f) });
        barPanel.Add(new Image("Bar") { Size = new Vector2(840f, 96f), Position = new Vector2(0f, -20f), Shape = ImageShape.RoundedRect, CornerRadius = 48f, Colour = RewardLook.Inner });
        // Markers stand 116 apart around the centre: index 0 at -348, index 3 at 0 and index 6 at
        // 348. The literal 3 is the middle index and must change if rewardsX changes length.
        for (int i = 0; i < rewardsX.Count; i++)
        {
            var marker = barPanel.Add(new Image("XRewardValue" + i)
            {
                Size = new Vector2(104f, 76f), Position = new Vector2((i - 3) * 116f, -20f), Shape = ImageShape.RoundedRect, CornerRadius = 20f,
                Colour = rewardsX[i] == 5 ? RewardLook.Gold : Colour.FromBytes(70, 86, 150),
            });
            marker.Add(new Label("Value", "x" + rewardsX[i].ToString(CultureInfo.InvariantCulture)) { Size = marker.Size, FontSize = 40f, Bold = true, Colour = rewardsX[i] == 5 ? RewardLook.Inner : Colour.White });
            _markers.Add(marker);
        }
        needle = barPanel.Add(new Image("Needle") { Size = new Vector2(56f, 56f), Position = new Vector2(_markers[^1].Position.X, 52f), Shape = ImageShape.Triangle, Rotation = 180f, Colour = Colour.White });

        // The video and claim buttons share one position, so they have to take turns being active;
        // Open and ShowPlainClaim see to that.
        videoBtn = RewardLook.VideoButton(dialogRect, "VideoBtn", new Vector2(0f, -370f));
        videoXValue = videoBtn.Text;
        videoBtn.Clicked += btnVideoClick;
        claimBtn = RewardLook.Button(dialogRect, "ClaimBtn", "CLAIM", new Vector2(0f, -370f), RewardLook.Orange, 480f);
        claimBtn.Clicked += OnBtnBack;
        (thanksBtn, noThanksText) = RewardLook.NoThanks(dialogRect, new Vector2(0f, -530f));
        thanksBtn.Clicked += OnBtnBack;
        // Taken before any fade. initAnimation drives the button's colour to zero alpha, so
        // reading the colour at a later opening could pick up a transparent one.
        _thanksColour = thanksBtn.Colour;
        closeBtn = RewardLook.Close(dialogRect, new Vector2(390f, 640f));
        closeBtn.Clicked += OnBtnBack;

        // The slot clips its children, so the share buttons are cut off at its edge while they
        // slide from SharesHiddenX to SharesShownX.
        var shareSlot = dialogRect.Add(new Node("ShareSlot") { Size = new Vector2(136f, 300f), Position = new Vector2(392f, 250f), ClipsChildren = true });
        (btnShare, shareBtnImage, btnFBShare, fbBtnImage) = RewardLook.ShareButtons(shareSlot);
        btnShare.Clicked += onBtnShareClick;
        btnFBShare.Clicked += onBtnFBShareClick;

        // Open enables this list and showCoinAnim disables it as a whole. A new button has to be
        // added here, or it stays live while the claim is running.
        allBtns = [videoBtn, claimBtn, thanksBtn, closeBtn, btnShare, btnFBShare];
    }

    // ---- the template ---------------------------------------------------------------------------

    public Image dialogRect { get; }
    public RaySpinner spinnerImageRect { get; }
    public BlockRow blocksPanel { get; }
    public IReadOnlyList<BlockDummy> blocks => blocksPanel.blocks;
    public IReadOnlyList<float> blockPanelXPosList => blocksPanel.blockPanelXPosList;
    public Image crownImage { get; }
    public Label congratText { get; }
    public Label infoText { get; }
    public Node diamondPanel { get; }
    public Label diamondText { get; }
    public Image diamondImage { get; }
    public Image coinBack { get; }
    public Label nextText { get; }
    public Node lockImage { get; }
    public ExButton videoBtn { get; }
    public Label videoXValue { get; }
    public ExButton claimBtn { get; }
    public Button thanksBtn { get; }
    public Label noThanksText { get; }
    public Button closeBtn { get; }
    public Node barPanel { get; }
    public Image needle { get; }
    public IReadOnlyList<Node> xRewardValueObjs => _markers;
    public Button btnShare { get; }
    public Image shareBtnImage { get; }
    public Button btnFBShare { get; }
    public Node fbBtnImage { get; }
    public IReadOnlyList<Button> allBtns { get; }
    public ParticleBurst particles { get; }

    /// <summary>Stars twinkling around the reward's diamond and a glow turning behind it.</summary>
    public DiamondsShining? diamondsShining { get; }

    // ---- state ------------------------------------------------------------------------------------

    public ScreenEvent<bool> OnPop { get; } = new();
    public MilestoneDef? milestoneObj { get; private set; }
    public bool doShowInterstitial { get; private set; }

    /// <summary>The multiplier video paid.</summary>
    public bool isDouble { get; private set; }

    /// <summary>The diamonds shown and flown.</summary>
    public int rewardDiaValue { get; private set; } = 20;

    /// <summary>The multiplier on the video button.</summary>
    public int rewardMultiRV { get; private set; }

    /// <summary>The needle swings and the button follows it every frame.</summary>
    public bool updateXText { get; private set; }

    public string shareNewBlockValue { get; private set; } = "";
    public string urlFb => BlockShares.urlFb;
    public string urlNative => BlockShares.urlNative;
    public Vector2 dialogOrgPos { get; private set; } = DefaultDialogOrgPos;
    public Vector2 dialogOrgSize { get; private set; } = Vector2.One;
    public int newBlockExp { get; private set; }

    /// <summary>The claim has begun: a video still to come is left out, and a late result changes nothing.</summary>
    public bool isClaimed { get; private set; }

    /// <summary>The video push waits out its second after the tap.</summary>
    public bool IsVideoPending => _pendingVideo.IsActive;

    protected GameServices Services => _services;

    /// <summary>
    /// The screen type that pop asks ScreensManager to remove, so it must be the type this panel
    /// was pushed under.
    /// </summary>
    protected abstract ScreenType OwnType { get; }

    /// <summary>The close reports "BOR".</summary>
    protected virtual bool LogsRewardEvent => true;

    /// <summary>The close button shows beside a video offer at the opening.</summary>
    protected virtual bool CloseShownWithVideo => true;

    // ---- opening ------------------------------------------------------------------------------------

    protected void Open(int exp, MilestoneDef milestone, Action<bool>? onPop, bool doShowInter)
    {
        // The panel may be opened again, so the previous caller's listener is dropped first;
        // otherwise one claim would be reported to both and could be credited twice.
        OnPop.RemoveAllListeners();
        OnPop.AddListener(onPop);
        isDouble = false;
        isClaimed = false;
        _pendingVideo.Kill();
        _timeline.KillTweens();
        doShowInterstitial = doShowInter;
        milestoneObj = milestone;
        newBlockExp = exp;

        congratText.Text = milestone.offerMsg ?? "";
        // Set afresh from the milestone, because onVideoPop multiplies this property in place and
        // the last showing may have left a multiplied amount.
        rewardDiaValue = milestone.reward;
        diamondText.Text = Plus(rewardDiaValue);
        // The button starts with the multiplier last paid by a video, which onVideoPop stores in
        // Globals, and shows it until the needle starts moving.
        rewardMultiRV = Globals.rewardMulti;

        // The first opening stores the dialog's laid-out position; later ones put the dialog back
        // there, undoing any shift since.
        if (dialogOrgPos.X == DefaultDialogOrgPos.X)
            dialogOrgPos = dialogRect.Position;
        else
            dialogRect.Position = dialogOrgPos;

        btnShare.Active = !_services.deviceModel().Contains("iPad", StringComparison.Ordinal);
        infoText.Text = InfoLine;

        var withVideo = _services.videos.isRewardedVideoAvailable();
        videoBtn.Active = withVideo;
        thanksBtn.Active = withVideo;
        claimBtn.Active = !withVideo;
        barPanel.Active = withVideo;
        // Without a video the close button is shown whatever the subclass says;
        // CloseShownWithVideo matters just when a video is on offer.
        closeBtn.Active = !withVideo || CloseShownWithVideo;
        if (withVideo)
            ShowMultiplier(rewardMultiRV);
        // Must come before initAnimation, which turns the no-thanks button off again until it has
        // faded in.
        foreach (var button in allBtns)
            button.Interactable = true;

        // The order matters: running tweens are stopped, the scale goes back to 1, and the dialog
        // is fitted from there. initAnimation then records the resulting scale as the size to grow
        // to.
        dialogRect.KillTweens();
        dialogRect.Scale = Vector2.One;
        DialogFit.setDialogSize(dialogRect);
        initAnimation(exp);

        var infinity = exp >= BlockPicture.InfinityExp;
        shareNewBlockValue = RewardFeedback.ShareValue(exp);
        crownImage.Active = !infinity;

        // Comes after the reset because the animation starts from the hidden and shifted state. An
        // override that plays something first has to call OpeningAnimation itself, or the hidden
        // parts do not appear.
        StartOpening();
        SoundController.instance?.playGameOpenSfx();
    }

    /// <summary>The opening animation, or what leads into it.</summary>
    protected virtual void StartOpening() => OpeningAnimation();

    private void initAnimation(int exp)
    {
        thanksBtn.Interactable = false;
        // Read before the shrink to 0.6 on the next line; the other way round, the dialog would
        // grow back to 0.6 and no further.
        dialogOrgSize = dialogRect.Scale;
        dialogRect.Scale = new Vector2(0.6f);
        particles.Active = false;
        noThanksText.KillTweens();
        noThanksText.Alpha = 0f;
        spinnerImageRect.Active = true;
        PopIn.Hide(congratText, infoText, spinnerImageRect, videoBtn, claimBtn, diamondPanel, fbBtnImage, shareBtnImage, nextText, lockImage, barPanel, thanksBtn);
        // Restores the scale after the Hide above, since this button is first brought in by its
        // colour: it fades out here and OpeningAnimation fades it back to _thanksColour.
        thanksBtn.Scale = Vector2.One;
        thanksBtn.ColourTo(_thanksColour.WithAlpha(0f), 0.05f);
        foreach (var button in new[] { btnFBShare, btnShare })
        {
            button.KillTweens();
            button.Position = new Vector2(SharesHiddenX, button.Position.Y);
        }

        updateXText = false;
        needle.KillTweens();
        blocksPanel.KillTweens();
        // Blocks are switched on again because an earlier opening at the infinity block may have
        // left the third one inactive.
        for (int i = 0; i < 3; i++)
        {
            blocks[i].KillTweens();
            blocks[i].Active = true;
        }
        // For exp 12 the row shows 11, 12 and whatever Following returns for 12. From InfinityExp
        // upwards nothing follows, so the third block is hidden.
        blocks[0].Set(exp - 1);
        blocks[1].Set(exp);
        blocks[2].Set(BlockRow.Following(exp));
        if (exp >= BlockPicture.InfinityExp)
            blocks[2].Active = false;
        blocksPanel.ToStart();
        Position = new Vector2(0f, Position.Y);
    }

    /// <summary>The dialog grows, the row slides to the block below, then on to the new block, and the offer pops in.</summary>
    protected void OpeningAnimation()
    {
        blocks[2].Scale = Vector2.One;
        dialogRect.ScaleTo(dialogOrgSize, 0.3f).SetEasePeriod(Ease.OutBack, Delay);
        spinnerImageRect.ScaleTo(1f, Step).SetDelay(Delay);
        spinnerImageRect.KeepTurning();
        PopIn.scaleAnim(congratText, Short);
        // The first move ends at 70% of the stop's X and PhaseA covers the rest: with a stop at
        // -300 the row pauses at -210, then goes on to -300.
        blocksPanel.MoveXTo(0.7f * blockPanelXPosList[1], Step).OnComplete(PhaseA);

        _timeline.DelayedCall(ShareSlideDelay, () =>
        {
            btnFBShare.MoveXTo(SharesShownX, 2f * alphaTime);
            btnShare.MoveXTo(SharesShownX, 2f * alphaTime);
            // The button takes taps once its fade has finished, so a player can't hit it while it
            // is still invisible. The share slide beside it lasts twice as long, 0.528 against
            // 0.264 seconds.
            thanksBtn.ColourTo(_thanksColour, alphaTime).OnComplete(() => thanksBtn.Interactable = true);
            noThanksText.FadeTo(1f, alphaTime);
        });
        RewardFeedback.HapticSoon(_timeline);
        diamondsShining?.startToShine();
    }

    private static DiamondsShining Shine(Node panel, Image diamond)
    {
        var holder = panel.Add(new Node("DiamondShine") { Position = diamond.Position });
        // Taking the diamond's sibling index puts the glow behind the diamond, while the stars are
        // added to the end of the panel and so lie in front.
        holder.SetSiblingIndex(diamond.SiblingIndex);
        var glow = holder.Add(new Image("DiamondGlow") { Size = new Vector2(170f, 170f), Shape = ImageShape.Glow, Colour = RewardLook.Gold.WithAlpha(0.55f) });
        var stars = new List<Node>();
        foreach (var at in new[] { new Vector2(-52f, 44f), new Vector2(50f, 30f), new Vector2(-30f, -52f) })
            stars.Add(panel.Add(new Image("ShineStar" + stars.Count) { Size = new Vector2(30f, 30f), Position = diamond.Position + at, Shape = ImageShape.Star, Colour = Colour.White, Scale = Vector2.Zero }));
        return holder.Add(new DiamondsShining(stars, glow));
    }

    private void PhaseA()
    {
        blocksPanel.MoveXTo(blockPanelXPosList[1], Short);
        // The wait equals the length of the move above, so the slide to the new block starts as
        // that move ends and the two don't pull the row at once.
        _timeline.DelayedCall(Short, () =>
        {
            blocksPanel.SlideToNewBlock(Step).OnComplete(PhaseB);
        });
        PopIn.scaleAnim(infoText, Short);
    }

    private void PhaseB()
    {
        // Running delay that staggers the entrances. In frames from the start of this phase:
        // diamonds at 1, buttons, bar and needle at 16, NEXT and lock at 26, no-thanks at 46.
        var d = Frame;
        shareBtnImage.ScaleTo(1f, Step).SetDelay(d);
        PopIn.scaleAnim(diamondPanel, d);
        d += Step;
        // The claim button is popped in even while a video is offered, because initAnimation hid
        // it and ShowPlainClaim may turn it on later without animating it.
        PopIn.scaleAnim(claimBtn, d);
        PopIn.scaleAnim(videoBtn, d);
        PopIn.scaleAnim(barPanel, d);
        _timeline.DelayedCall(d, initMovingBar);
        fbBtnImage.ScaleTo(1f, Step).SetDelay(d);
        d += 2f * Short;
        PopIn.scaleAnim(nextText, d);
        lockImage.ScaleTo(1f, Step).SetDelay(d);
        d += Long;
        PopIn.scaleAnim(thanksBtn, d);
    }

    // ---- the multiplier bar -------------------------------------------------------------------------------

    public void initMovingBar()
    {
        // From here OnUpdate follows the needle. It starts at the last marker, where the first
        // leftward swing begins.
        updateXText = true;
        needle.Position = new Vector2(_markers[^1].Position.X, needle.Position.Y);
        SweepLeft();
    }

    // The needle swings for as long as the panel lives; each swing hands on a handler made once.
    private Action? _sweepLeft, _sweepRight;

    /// <summary>
    /// Each swing starts the other when it completes, a round trip of 3.1 seconds. The loop has no
    /// end of its own; killing the needle's tweens is what stops it.
    /// </summary>
    private void SweepLeft() =>
        needle.MoveXTo(_markers[0].Position.X, SweepLeftSeconds).SetEase(Ease.InOutQuart).OnComplete(_sweepRight ??= SweepRight);

    private void SweepRight() =>
        needle.MoveXTo(_markers[^1].Position.X, SweepRightSeconds).SetEase(Ease.InOutQuart).OnComplete(_sweepLeft ??= SweepLeft);

    protected override void OnUpdate(float deltaTime)
    {
        // Once a tap clears updateXText, rewardMultiRV stays at the value the needle stopped on,
        // which is the one onVideoPop multiplies by.
        if (!updateXText)
            return;
        rewardMultiRV = getRewardValue(false);
        ShowMultiplier(rewardMultiRV);
    }

    private void ShowMultiplier(int multiplier)
    {
        // The length test forces a write when the label is empty, even if the number is the one
        // last shown.
        if (multiplier == _shownMulti && videoXValue.Chars.Length > 0)
            return;
        _shownMulti = multiplier;
        // Written as characters: the needle changes it several times a swing.
        Span<char> text = stackalloc char[ClaimLabel.Length + 11];
        ClaimLabel.CopyTo(text);
        multiplier.TryFormat(text[ClaimLabel.Length..], out var written, default, CultureInfo.InvariantCulture);
        videoXValue.SetText(text[..(ClaimLabel.Length + written)]);
    }

    /// <summary>
    /// The multiplier of the marker nearest the needle, a tie going to the later marker; with
    /// <paramref name="moveIt"/> the needle stops and snaps onto that marker.
    /// </summary>
    public int getRewardValue(bool moveIt)
    {
        if (moveIt)
            needle.KillTweens();
        // The markers lie in a level row below the needle, so the horizontal gap decides. With the
        // needle at X = 60, index 3 is 60 away and index 4 is 56 away, giving 4; the change comes
        // halfway, at 58.
        var at = needle.WorldPosition;
        int best = 0;
        for (int i = 1; i < _markers.Count; i++)
        {
            if (Vector2.Distance(at, _markers[i].WorldPosition) <= Vector2.Distance(at, _markers[best].WorldPosition))
                best = i;
        }
        if (moveIt)
        {
            needle.KillTweens();
            // Only the X is taken from the marker, so the needle keeps its height above the bar.
            needle.MoveWorldTo(new Vector2(_markers[best].WorldPosition.X, needle.WorldPosition.Y), NeedleSnapSeconds);
        }
        return rewardsX[best];
    }

    // ---- the video ----------------------------------------------------------------------------------------

    public void btnVideoClick()
    {
        if (!videoBtn.ActiveInHierarchy || isClaimed)
            return;
        SoundController.instance?.playClickEffects();
        // Stops OnUpdate from rewriting the multiplier while the needle snaps and the video is
        // awaited.
        updateXText = false;
        rewardMultiRV = getRewardValue(true);
        ShowMultiplier(rewardMultiRV);
        // A further tap within the delay replaces the waiting push, so quick taps open one video
        // rather than several.
        _pendingVideo.Kill();
        _pendingVideo = _timeline.DelayedCall(VideoDelay, () => ScreensManager.instance?.pushScreen(ScreenType.VideoAd, new VideoAdData
        {
            onPop = onVideoPop,
            adPlacement = AdPlacements.NewBlockOpen,
        }));
    }

    public void onVideoPop(bool giveReward)
    {
        // A result that comes after the claim would multiply a reward already credited.
        if (isClaimed)
            return;
        if (giveReward)
        {
            isDouble = true;
            Globals.rewardMulti = rewardMultiRV;
            // The amount itself grows, so the flight and the event both use the multiplied value:
            // 20 diamonds at x5 become 100. ShowPlainClaim then removes the video button, so it
            // can't be tapped to multiply again.
            rewardDiaValue *= rewardMultiRV;
            ShowPlainClaim();
            PulseReward();
            return;
        }
        // An unpaid video leaves the offer up while another is ready, with the needle still
        // stopped. With none ready, the plain claim takes its place and the amount is unchanged.
        if (!_services.videos.isRewardedVideoAvailable())
            ShowPlainClaim();
    }

    private void ShowPlainClaim()
    {
        thanksBtn.Active = false;
        videoBtn.Active = false;
        claimBtn.Active = true;
        // Needed for subclasses that keep the close button hidden during the video offer.
        closeBtn.Active = true;
    }

    private void PulseReward() => RewardLook.PulseAmount(coinBack, diamondText, () => Plus(rewardDiaValue));

    // ---- the claim ------------------------------------------------------------------------------------------

    /// <summary>The claim: the claim, close and no-thanks buttons and the back key all lead here.</summary>
    public virtual void OnBtnBack()
    {
        SoundController.instance?.playClickEffects();
        showCoinAnim();
    }

    public void showCoinAnim()
    {
        // Set before anything else, so that a video result arriving during the flight is ignored;
        // killing the pending push keeps a video from opening on top of it.
        isClaimed = true;
        _pendingVideo.Kill();
        foreach (var button in allBtns)
            button.Interactable = false;
        particles.Active = false;
        // With no head-up display there is nothing to fly to, so the panel closes at once with the
        // same result the flight would report.
        if (GameUIManager.instance is not { } hud)
        {
            pop(isDouble);
            return;
        }
        ScreensManager.instance?.pushScreen(ScreenType.DiamondsAnimScreen, new DiamondsAnimScreenData
        {
            source = diamondImage,
            destination = hud.coinImage,
            targetText = hud.coinText,
            coinsAdded = rewardDiaValue,
            onPop = onCoinsAnimEnd,
        });
    }

    public void onCoinsAnimEnd() => pop(isDouble);

    /// <summary>Closes: the result is reported, the caller credits while this screen still stands, then it leaves.</summary>
    public void pop(bool diamondsMultiplierUsed)
    {
        if (LogsRewardEvent)
        {
            _services.rewards.logAttributionEvent("BOR",
                ("dis", diamondsMultiplierUsed ? "multi" : "claim"),
                ("val", Text(rewardDiaValue)),
                ("val2", diamondsMultiplierUsed ? Text(rewardMultiRV) : "1"));
        }
        diamondsShining?.stopAnim();
        OnPop.Invoke(diamondsMultiplierUsed);
        spinnerImageRect.KillTweens();
        // The needle stops with the screen rather than swinging on out of sight.
        updateXText = false;
        needle.KillTweens();
        // A player who watched the multiplier video is spared the interstitial, even if the caller
        // asked for one.
        if (!diamondsMultiplierUsed && doShowInterstitial)
            _services.ads.showInterstitial(AdPlacements.NewBlockOpen);
        ScreensManager.instance?.popScreen(OwnType);
    }

    // ---- shares -------------------------------------------------------------------------------------------------

    public void onBtnShareClick()
    {
        SoundController.instance?.playClickEffects();
        _shares.ShareText(btnShare, shareNewBlockValue);
    }

    public void onBtnFBShareClick()
    {
        SoundController.instance?.playClickEffects();
        _shares.ShareLink(btnFBShare, shareNewBlockValue);
    }

    public void CleanUp() => OnPop.RemoveAllListeners();

    protected override void OnDestroyed()
    {
        // Releases the caller's callback, so a destroyed panel neither calls it nor keeps it
        // alive.
        OnPop.RemoveAllListeners();
        base.OnDestroyed();
    }

    /// <summary>
    /// Used for the opening text and for the pulse after a video, so both show the amount alike,
    /// such as +20 and then +100.
    /// </summary>
    internal static string Plus(int amount) => "+" + Text(amount);

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}

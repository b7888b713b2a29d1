/*
 * Lets the player pick the first block of a new game and returns its exponent through the record's
 * callback. The constructor builds ten block entries once; Open fills as many as the record
 * offers, sizes the scrolling row, selects the first and starts listening for video events. A tap
 * only moves the selection, and onBtnPlay then decides between the free start, a paid start and
 * the shop. Every way of choosing ends in pop, which reports the exponent before closing. Blocks,
 * buttons, price labels and costList are parallel, and selectedIndex points into them all.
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
/// The head start: a new game may begin with a higher first block, paid with diamonds. The offered
/// blocks scroll in a row with their prices, the first free; the player's diamonds, the shop and a
/// video that earns diamonds stand beside them. Play hands back the chosen exponent once paid.
/// </summary>
public sealed class BlockSelectionScreen : ValueScreen<BlockSelectionScreenData, int>
{
    public const int MaxEntries = 10;
    /// <summary>
    /// The distance between block centres. Open derives the row's width and each position from it,
    /// and the buttons are 10 narrower so that neighbours do not touch.
    /// </summary>
    public const float Pitch = 192f;
    public const float FirstPlacementDelay = 0.5f;
    public const float SpinnerSeconds = 8f;
    public const string DefaultVideoRewardText = "+100";
    /// <summary>
    /// One price for each of the ten entries, by index. They only fill costList until Open replaces
    /// it with the record's prices.
    /// </summary>
    public static readonly IReadOnlyList<int> DefaultCosts = [0, 50, 250, 450, 600, 700, 800, 900, 1000, 1100];

    private readonly GameServices _services;
    private readonly List<BlockDummy> _blocks = new();
    private readonly List<Button> _blockButtons = new();
    private readonly List<Label> _costTexts = new();
    /// <summary>
    /// A node that draws nothing and carries the delayed first placement of the spinner.
    /// </summary>
    private readonly Node _timeline;
    private Action? _videoListener;
    private Vector2? _orgScale;

    public BlockSelectionScreen(GameServices services) : base(ScreenType.BlockSelectionScreen)
    {
        _services = services;
        RewardLook.Backdrop(this);
        _timeline = Add(new Node("Timeline"));
        dialog = RewardLook.Body(this, "Dialog", 960f, 1240f, 40f);
        RewardLook.Heading(dialog, "TitleText", 530f, 60f).Text = "HEAD START";
        RewardLook.Line(dialog, "InfoText", 440f, 42f).Text = "Start the new game with a bigger block!";

        var wallet = dialog.Add(new Node("Wallet") { Position = new Vector2(250f, 350f) });
        wallet.Add(new Image("WalletBack") { Size = new Vector2(330f, 90f), Shape = ImageShape.RoundedRect, CornerRadius = 45f, Colour = RewardLook.Inner });
        wallet.Add(DiamondLook.Make("WalletDiamond", 60f)).Position = new Vector2(-110f, 0f);
        userDiamondsText = wallet.Add(new Label("UserDiamondsText") { Size = new Vector2(190f, 70f), Position = new Vector2(10f, 0f), FontSize = 46f, Bold = true, Colour = Colour.White });
        shopBtn = wallet.Add(new Button("BtnShop") { Size = new Vector2(76f, 76f), Position = new Vector2(145f, 0f), Shape = ImageShape.Circle, Colour = RewardLook.Green });
        shopBtn.Add(new Image("Plus") { Size = new Vector2(40f, 40f), Shape = ImageShape.Plus, Colour = Colour.White });
        shopBtn.Clicked += onShopClick;

        // Added to the dialog before the scroll view, so the rays turn behind the blocks. It stays
        // outside the scrolling content, which is why PlaceSpinner works in world positions.
        spinnerImageRect = dialog.Add(new RaySpinner("SpinnerImageRect", 360f) { Position = new Vector2(-344f, 130f) });
        scrollView = dialog.Add(new ScrollView("BlocksScroll", 880f, 400f) { Position = new Vector2(0f, 130f), Vertical = false, Horizontal = true });
        scrollView.ValueChanged += _ => onScrollvalueChange();
        contentRect = scrollView.Content;
        blocksParrent = contentRect.Add(new Node("BlocksParrent") { Size = contentRect.Size });
        blockOutlineImage = new Image("BlockOutlineImage") { Size = new Vector2(178f, 178f), Shape = ImageShape.RoundedRect, CornerRadius = 40f, OutlineWidth = 10f, Colour = RewardLook.Gold };
        for (int i = 0; i < MaxEntries; i++)
        {
            // Each click handler needs its own copy: a for loop has a single i, which would read
            // 10 in all the handlers once the loop is done.
            int index = i;
            // At 360 tall the button covers both the block, 40 above its centre, and the price,
            // 120 below it, so a tap on either selects the entry.
            var button = blocksParrent.Add(new Button("BlockBtn" + i) { Size = new Vector2(Pitch - 10f, 360f), Colour = Colour.Clear });
            button.Clicked += () => onBlockClick(index);
            var block = button.Add(new BlockDummy("Block" + i) { Position = new Vector2(0f, 40f) });
            var cost = button.Add(new Node("Cost") { Position = new Vector2(0f, -120f) });
            cost.Add(DiamondLook.Make("CostDiamond", 38f)).Position = new Vector2(-50f, 0f);
            _costTexts.Add(cost.Add(new Label("CostText" + i) { Size = new Vector2(120f, 50f), Position = new Vector2(22f, 0f), FontSize = 38f, Bold = true, Colour = Colour.White }));
            _blockButtons.Add(button);
            _blocks.Add(block);
        }
        _blocks[0].Add(blockOutlineImage);

        videoAdBtn = RewardLook.VideoButton(dialog, "VideoAdBtn", new Vector2(0f, -200f), 440f);
        videoAdRewardText = videoAdBtn.Text;
        videoAdBtn.Clicked += onBtnVideoAdClick;
        // Availability and connection are passed as functions, so each check asks for the state at
        // that time instead of the state when the screen was built.
        videoAdsBtnNoti = FreeNotiAnimation.CreateBadge(videoAdBtn, new Vector2(170f, 66f), "FREE", Colour.FromBytes(230, 60, 70),
            videoAvailable: () => _services.videos.isRewardedVideoAvailable(), isOnline: () => _services.isOnline());

        playBtn = RewardLook.Button(dialog, "BtnPlay", "", new Vector2(0f, -390f), RewardLook.Green, 520f);
        playBtn.Clicked += onBtnPlay;
        btnInnerImagePlay = playBtn.Add(new Label("BtnInnerImagePlay", "PLAY") { Size = playBtn.Size, FontSize = 60f, Bold = true, Colour = Colour.White });
        btnInnerImageDiamd = playBtn.Add(new Node("BtnInnerImageDiamd") { Active = false });
        btnInnerImageDiamd.Add(DiamondLook.Make("PlayDiamond", 70f));
    }

    // ---- the template --------------------------------------------------------------------------------

    public Image dialog { get; }
    public IReadOnlyList<BlockDummy> blocks => _blocks;
    public IReadOnlyList<Button> blockButtons => _blockButtons;
    public Node blocksParrent { get; }
    public ScrollView scrollView { get; }
    public Node contentRect { get; }
    public IReadOnlyList<Label> costListText => _costTexts;
    public Label userDiamondsText { get; }
    public RaySpinner spinnerImageRect { get; }
    public Image blockOutlineImage { get; }
    public ExButton videoAdBtn { get; }
    public FreeNotiAnimation videoAdsBtnNoti { get; }
    public Label videoAdRewardText { get; }
    public ExButton playBtn { get; }
    public Label btnInnerImagePlay { get; }
    public Node btnInnerImageDiamd { get; }
    public Button shopBtn { get; }

    // ---- state --------------------------------------------------------------------------------------------

    public List<int> costList { get; private set; } = DefaultCosts.ToList();
    /// <summary>
    /// Set only through startSelectedBlockAnim. Open resets it to 0, and entries beyond the offer
    /// are inactive, so taps keep it within the offered range.
    /// </summary>
    public int selectedIndex { get; private set; }
    public bool isPop { get; private set; }
    public Vector2 orgScale { get; private set; } = Vector2.One;
    public Vector2 scaleUp { get; private set; } = new(1.15f, 1.15f);
    /// <summary>
    /// Stays true over later openings: once the row has been laid out, the spinner can be placed at
    /// once.
    /// </summary>
    public bool spinnerImagePosSetBefore { get; private set; }

    /// <summary>The exponents on offer at this opening.</summary>
    public int OfferedCount { get; private set; }

    /// <summary>
    /// Looked up afresh at each use, so a balance changed by the shop or a video is seen without
    /// reopening the screen.
    /// </summary>
    private static UserProfile? Profile => Globals.userProfile;

    protected override Action<int>? ValueCallbackOf(BlockSelectionScreenData record) => record.onPop;

    protected override void Open(BlockSelectionScreenData record)
    {
        isPop = false;
        DialogFit.setDialogSize(dialog);
        userDiamondsText.Text = Stars();
        GameLog.Log("blocks.Count: " + _blocks.Count.ToString(CultureInfo.InvariantCulture));

        // Offers beyond the ten built entries are dropped; with fewer, the spare buttons are
        // switched off below.
        var n = Math.Min(record.blocksExp.Count, _blocks.Count);
        OfferedCount = n;
        // Four blocks give 4 * 192 + 100 = 868, which fits the 880 wide view; five give 5 * 192 +
        // 300 = 1260, which scrolls and leaves a wider margin at both ends.
        var width = n < 5 ? n * Pitch + 100f : n * Pitch + 300f;
        contentRect.Size = new Vector2(width, contentRect.Size.Y);
        blocksParrent.Size = contentRect.Size;
        var margin = (width - n * Pitch) / 2f;
        for (int i = 0; i < _blocks.Count; i++)
        {
            var shown = i < n;
            _blockButtons[i].Active = shown;
            // Positions count from the centre of the content. With four blocks the margin is 50,
            // so the first stands at -434 + 50 + 96 = -288 and the rest follow at -96, 96 and 288.
            _blockButtons[i].Position = new Vector2(-width / 2f + margin + Pitch / 2f + i * Pitch, -contentRect.Size.Y / 2f);
            if (shown)
                _blocks[i].Set(record.blocksExp[i]);
        }
        scrollView.ScrollPosition = Vector2.Zero;

        // A copy, so later changes to the record's list do not reach this screen. The record must
        // carry a price for each offered exponent, because onBtnPlay looks the price up by the
        // selected index.
        costList = record.blocksCost.ToList();
        for (int i = 0; i < costList.Count && i < _costTexts.Count; i++)
            _costTexts[i].Text = costList[i].ToString(CultureInfo.InvariantCulture);

        // Taken at the first opening only, before any block has grown. A later opening could find
        // the first block still enlarged from the last selection, and measuring it again would
        // make the blocks grow each time.
        _orgScale ??= _blocks[0].Scale;
        orgScale = _orgScale.Value;
        scaleUp = orgScale + new Vector2(0.15f, 0.15f);
        spinnerImageRect.KeepTurning(SpinnerSeconds);
        startSelectedBlockAnim(0);

        btnInnerImageDiamd.Active = false;
        btnInnerImagePlay.Active = true;
        var reward = _services.rewards.getReward(RewardTypes.VIDEOAD);
        videoAdRewardText.Text = reward is null ? DefaultVideoRewardText : MilestoneRewardPanel.Plus(reward.hints);
        // Subscribing alone would leave the button as it was until the next event, so the state is
        // also checked once right away.
        ListenForVideos();
        onVideoAdloaded();
    }

    // ---- the selection -------------------------------------------------------------------------------------

    public void onBlockClick(int index)
    {
        SoundController.instance?.playClickEffects();
        startSelectedBlockAnim(index);
    }

    private void startSelectedBlockAnim(int index)
    {
        selectedIndex = index;
        spinnerImageRect.Active = true;
        if (spinnerImagePosSetBefore)
        {
            PlaceSpinner(index);
        }
        else
        {
            // The row is laid out only after the first frame; the first placement waits for it.
            _timeline.DelayedCall(FirstPlacementDelay, () =>
            {
                // Closed within the half second: nothing is placed and the flag stays false, so
                // the next opening waits again.
                if (isPop) return;
                spinnerImagePosSetBefore = true;
                // Reads the current selection, not the index of the call that set the delay: if
                // block 2 is tapped while the placement for block 0 is pending, the spinner goes
                // to block 2.
                PlaceSpinner(selectedIndex);
            });
        }
        // The single outline is handed from block to block. As a child it grows with its block,
        // and dropping the old world position lets the zero below centre it.
        blockOutlineImage.SetParent(_blocks[index], keepWorldPosition: false);
        blockOutlineImage.Scale = blocksParrent.Scale;
        blockOutlineImage.Position = Vector2.Zero;
        // All blocks are stopped and reset, not just the last selected one: a growth tween still
        // running would keep writing its scale after the reset.
        foreach (var block in _blocks)
        {
            block.KillTweens();
            block.Scale = orgScale;
        }
        // With a resting scale of 1 the block settles at 1.15, after briefly passing it because of
        // the OutBack ease.
        _blocks[index].ScaleTo(scaleUp, 0.4f).SetEase(Ease.OutBack);
    }

    private void PlaceSpinner(int index) => spinnerImageRect.WorldPosition = _blocks[index].WorldPosition;

    /// <summary>Play: the free start at once; a priced block once paid; too few diamonds open the shop.</summary>
    public void onBtnPlay()
    {
        SoundController.instance?.playClickEffects();
        if (selectedIndex == 0)
        {
            pop(0);
            return;
        }
        var price = costList[selectedIndex];
        // A balance equal to the price is enough: at a price of 450, 450 diamonds start the game
        // and 449 open the shop. A missing profile counts as 0 diamonds.
        if ((Profile?.stars ?? 0) >= price)
        {
            // The board starts with the block first, so the price is stored with the game it bought.
            var exp = _blocks[selectedIndex].ValueExp;
            pop(selectedIndex);
            _services.rewards.StartUpPowerUpUsed(price, exp);
            return;
        }
        // The screen stays open with its selection under the shop; the shop's callback refreshes
        // the diamonds, and the player presses Play again to buy.
        onShopClick();
    }

    /// <summary>The back key starts the game with the free first block, whatever is selected.</summary>
    public override void OnBtnBack()
    {
        SoundController.instance?.playClickEffects();
        // Backing out still reports a value, so the caller gets an exponent to start with, and no
        // price is charged on this path.
        pop(0);
    }

    public void pop(int index)
    {
        // Hands over the block's exponent, not its index. The callback runs while this screen is
        // still open and before isPop is set.
        OnPop.Invoke(_blocks[index].ValueExp);
        _blocks[index].KillTweens();
        // Tells a spinner placement that is still pending to do nothing.
        isPop = true;
        Close();
    }

    public void onScrollvalueChange() { }

    // ---- diamonds: the shop and the video -------------------------------------------------------------------

    public void onShopClick()
    {
        SoundController.instance?.playClickEffects();
        ScreensManager.instance?.pushScreen(ScreenType.ShopManager, new ShopData { onPop = updateScreenUi, isFromLevelEnd = false });
    }

    public void onBtnVideoAdClick() => VideoForReward.Watch(AdPlacements.BlockSelection, onVideoAdPop);

    /// <summary>
    /// Passes on whether the video was earned, the service that pays, and updateScreenUi as the
    /// follow-up that shows the new balance.
    /// </summary>
    public void onVideoAdPop(bool isGiveReward) => VideoForReward.PayIfEarned(isGiveReward, _services.rewards.giveReward, updateScreenUi);

    /// <summary>After the shop or the reward dialog: the diamonds here and on the head-up display, and the video button.</summary>
    public void updateScreenUi()
    {
        userDiamondsText.Text = Stars();
        // The head-up display keeps its own diamond counter, so it is refreshed too; without a
        // display the call is skipped.
        GameUIManager.instance?.initUserProgress();
        onVideoAdloaded();
    }

    /// <summary>The video button shows, with its swinging FREE mark, only while a video can be offered and the device is online.</summary>
    public void onVideoAdloaded() => videoAdBtn.Active = videoAdsBtnNoti.checkVideoAdAndShowFree();

    private void ListenForVideos()
    {
        // Drops an earlier subscription first, so opening the screen again does not leave the
        // handler registered twice.
        StopListening();
        // Kept in a field so that StopListening gives the bus the same delegate that was
        // subscribed. Loaded and expired share it, because it checks availability anew instead of
        // relying on which event came.
        _videoListener = onVideoAdloaded;
        EventBusManager.subscribe(EvtType.VideoAdLoaded, _videoListener);
        EventBusManager.subscribe(EvtType.VideoAdExpired, _videoListener);
    }

    private void StopListening()
    {
        if (_videoListener != null)
        {
            EventBusManager.unSubscribe(EvtType.VideoAdLoaded, _videoListener);
            EventBusManager.unSubscribe(EvtType.VideoAdExpired, _videoListener);
        }
        // Clearing the field makes a second call harmless, which matters because both CleanUp and
        // OnDestroyed call this method.
        _videoListener = null;
    }

    public override void CleanUp()
    {
        StopListening();
        base.CleanUp();
    }

    protected override void OnDestroyed()
    {
        // Covers a screen destroyed without CleanUp, whose subscription would otherwise leave the
        // bus calling into a dead screen.
        StopListening();
        base.OnDestroyed();
    }

    private static string Stars() => (Profile?.stars ?? 0).ToString(CultureInfo.InvariantCulture);
}

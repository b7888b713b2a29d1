/*
 * Builds three dialogs: an offer to double a block for diamonds, a notice about an eliminated
 * block and a tip about long merges. Their constructors lay out the nodes and wire the buttons;
 * Open or Fill then loads a record into those same nodes, fits the dialog's scale and starts the
 * entrance. The offer resets itself in SetUp, plays Entrance and reports true or false through
 * close, leaving the charge to the receiver. The two notices share NoticeEntrance and hand their
 * closing callback to the base class through CloseCallbackOf.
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
using Tarvell.Social;
using Tarvell.Social.Sharing;

namespace Tarvell.Game;

/// <summary>
/// An earlier form of the double-up: a milestone block made again may be doubled for its
/// milestone's price (the shop opens when short). The receiver charges and doubles. Nothing in the
/// game opens it.
/// </summary>
public sealed class MiniMilestoneScreen : ValueScreen<MiniMilestoneScreenData, bool>
{
    /// <summary>
    /// Length in seconds of the fades and of the content's growth, before timeMulti stretches it.
    /// </summary>
    public const float alphaTime = 0.264f;
    /// <summary>
    /// Wait before the decline starts to fade in. At timeMulti 1 the button becomes usable after 1
    /// + 0.264 = 1.264 s, so the offer is seen before it can be declined by that button.
    /// </summary>
    public const float DeclineFadeDelay = 1f;

    private readonly GameServices _services;
    private readonly List<Label> _texts = new();
    private readonly List<Image> _images = new();
    /// <summary>
    /// Colours as built, with their alpha. SetUp makes the nodes transparent, so the colour to fade
    /// back to has to come from here and not from the node.
    /// </summary>
    private readonly Dictionary<Node, Colour> _fullColours = new();
    private readonly Colour _thanksColour;
    private Vector2? _blockOrgSize;

    public MiniMilestoneScreen(GameServices services) : base(ScreenType.MiniMilestoneScreen)
    {
        _services = services;
        RewardLook.Backdrop(this);
        dialog = RewardLook.Body(this, "Dialog", 880f, 1100f, 40f);
        dialogUiRect = dialog.Add(new Node("DialogUiRect") { Size = dialog.Size });
        var title = RewardLook.Heading(dialogUiRect, "TitleText", 450f, 64f);
        title.Text = "DOUBLE UP";
        spinnerImageRect = dialogUiRect.Add(new RaySpinner("SpinnerImageRect", 520f) { Position = new Vector2(0f, 200f) });
        block = dialogUiRect.Add(new BlockDummy("Block", 200f) { Position = new Vector2(0f, 200f) });
        infoText = RewardLook.Line(dialogUiRect, "InfoText", -20f, 50f, 140f);
        infoText.RichText = true;
        var (_, back, diamond, amount) = RewardLook.DiamondBadge(dialogUiRect, -170f);
        coinBack = back;
        coinsText = amount;
        var doubleBtn = RewardLook.Button(dialogUiRect, "BtnDouble", "DOUBLE", new Vector2(0f, -320f), RewardLook.Orange, 480f);
        doubleBtn.Clicked += onBtnDouble;
        (thanksBtn, noThanksText) = RewardLook.NoThanks(dialogUiRect, new Vector2(0f, -460f));
        thanksBtnImage = thanksBtn;
        thanksBtn.Clicked += OnBtnBack;
        _thanksColour = thanksBtn.Colour;

        // Nodes in these lists fade in together. The decline is left out because it appears later,
        // on its own delay.
        _texts.AddRange([title, coinsText]);
        _images.AddRange([diamond]);
        foreach (var node in _texts) _fullColours[node] = node.Colour;
        foreach (var node in _images) _fullColours[node] = node.Colour;
    }

    public Image dialog { get; }
    public Node dialogUiRect { get; }
    public BlockDummy block { get; }
    public Label infoText { get; }
    public Label coinsText { get; }
    public Image coinBack { get; }
    public Button thanksBtn { get; }
    public Button thanksBtnImage { get; }
    public Label noThanksText { get; }
    public RaySpinner spinnerImageRect { get; }
    public IReadOnlyList<Label> textList => _texts;
    public IReadOnlyList<Image> objRectList => _images;

    /// <summary>The price; it stays from the last opening.</summary>
    public int requiredCoins { get; private set; } = 20;

    /// <summary>
    /// Stretches the durations in Entrance and the decline's delay; the short start delays of the
    /// other tweens stay as they are.
    /// </summary>
    public float timeMulti { get; set; } = 1f;

    protected override Action<bool>? ValueCallbackOf(MiniMilestoneScreenData record) => record.onPop;

    /// <summary>
    /// Loads the record and replays the entrance. The fitted scale must be read before SetUp, which
    /// shrinks the dialog to 0.6; read afterwards, the dialog would settle at that small size.
    /// </summary>
    protected override void Open(MiniMilestoneScreenData record)
    {
        // A record without a milestone keeps the price of the previous opening, or 20 when there
        // has been none.
        requiredCoins = record.milestoneObj?.duCost ?? requiredCoins;
        coinsText.Text = requiredCoins.ToString(CultureInfo.InvariantCulture);
        dialog.KillTweens();
        // Back to full scale first, so the fit does not start from what the last opening left
        // behind.
        dialog.Scale = Vector2.One;
        DialogFit.setDialogSize(dialog);
        var dialogSize = dialog.Scale;
        SetUp();
        if (GameCore.Instance != null)
            block.Set(record.blockExp);
        // The exponent becomes the block's value before it is shortened: blockExp 10 gives 2^10 =
        // 1024.
        infoText.Text = AbbreviationUtility.AbbreviateNumberInSideText(Math.Pow(2, record.blockExp)) + " Created again!\nDouble it?";
        Entrance(dialogSize);
        SoundController.instance?.playDoubleupAnimSfx();
    }

    /// <summary>
    /// Puts every animated node into its starting state, so that a second opening looks like the
    /// first. Running tweens are stopped before scales and colours are written, otherwise a
    /// leftover tween could overwrite them.
    /// </summary>
    private void SetUp()
    {
        // Locked while invisible; the last tween of Entrance unlocks it.
        thanksBtn.Interactable = false;
        dialog.Scale = new Vector2(0.6f);
        PopIn.Hide(dialogUiRect, infoText, block, coinBack, noThanksText, thanksBtnImage);
        foreach (var node in _texts) node.KillTweens();
        foreach (var node in _images) node.KillTweens();
        dialogUiRect.Scale = Vector2.Zero;
        foreach (var text in _texts) text.Colour = _fullColours[text].WithAlpha(0f);
        foreach (var image in _images) image.Colour = _fullColours[image].WithAlpha(0f);
        noThanksText.Scale = Vector2.One;
        noThanksText.Alpha = 0f;
        coinBack.Scale = Vector2.One;
        coinBack.Alpha = 0f;
        thanksBtnImage.Scale = Vector2.One;
        thanksBtnImage.Colour = _thanksColour.WithAlpha(0f);
        // Filled at the first opening only, and the landing tween in Entrance relies on it having
        // a value.
        _blockOrgSize ??= Vector2.One;
        block.Scale = Vector2.Zero;
        block.Rotation = 0f;
        infoText.Scale = Vector2.Zero;
        spinnerImageRect.Active = false;
        Position = new Vector2(0f, Position.Y);
    }

    /// <summary>
    /// Plays the opening from the state SetUp left. The dialog springs from 0.6 to the given fitted
    /// scale while its content grows from 0 on a separate node, so the two scales multiply on
    /// screen.
    /// </summary>
    private void Entrance(Vector2 dialogSize)
    {
        float t = timeMulti;
        dialogUiRect.ScaleTo(1f, alphaTime * t);
        dialog.ScaleTo(dialogSize, 0.464f * t).SetEasePeriod(Ease.OutBack, 0.35f).SetDelay(0.056f);
        // The rays, the punch and the haptic wait for the block to land, 0.076 + 0.464 = 0.54 s
        // after the start at timeMulti 1.
        block.ScaleTo(_blockOrgSize!.Value, 0.464f * t).SetEasePeriod(Ease.OutBack, 0.35f).SetDelay(0.076f).OnComplete(() =>
        {
            spinnerImageRect.Active = true;
            spinnerImageRect.KeepTurning();
            block.RotateBy(-20f, 0.6f).SetEase(Ease.Punch);
            RewardFeedback.HapticSoon(block);
        });
        coinBack.FadeTo(1f, alphaTime * t);
        foreach (var text in _texts) text.ColourTo(_fullColours[text], alphaTime * t).SetDelay(0.06f);
        foreach (var image in _images) image.ColourTo(_fullColours[image], alphaTime * t).SetDelay(0.06f);
        infoText.ScaleTo(1f, alphaTime * t).SetDelay(0.06f);
        noThanksText.FadeTo(1f, alphaTime * t).SetDelay(DeclineFadeDelay * t);
        // The unlock hangs on the end of the fade, so the button takes clicks only once it is
        // fully visible.
        thanksBtnImage.ColourTo(_thanksColour, alphaTime * t).SetDelay(DeclineFadeDelay * t).OnComplete(() => thanksBtn.Interactable = true);
    }

    /// <summary>Doubles when the diamonds suffice (the receiver charges them); otherwise the shop opens above.</summary>
    public void onBtnDouble()
    {
        // A missing profile counts as 0 diamonds. With a price of 20, a player with 20 doubles and
        // one with 19 is sent to the shop.
        if ((Globals.userProfile?.stars ?? 0) >= requiredCoins)
        {
            close(true);
            return;
        }
        // The offer is not closed here, so after a purchase the player can press DOUBLE again.
        ScreensManager.instance?.pushScreen(ScreenType.ShopManager, new ShopData
        {
            onPop = () => GameUIManager.instance?.updateUserCoins(), isFromLevelEnd = false,
        });
    }

    /// <summary>The decline.</summary>
    public override void OnBtnBack()
    {
        SoundController.instance?.playClickEffects();
        close(false);
    }

    /// <summary>
    /// Shared end of both answers: the choice and the price are logged, a decline also asks for an
    /// interstitial, then the receiver gets the answer and the screen closes. Nothing is deducted
    /// here; a receiver given true has to charge requiredCoins itself.
    /// </summary>
    private void close(bool isDouble)
    {
        _services.rewards.logAttributionEvent("DU",
            ("dis", isDouble ? "multi" : "close"),
            ("val", requiredCoins.ToString(CultureInfo.InvariantCulture)));
        if (!isDouble)
            _services.ads.showInterstitial(AdPlacements.BlockDoubleUp);
        OnPop.Invoke(isDouble);
        Close();
    }
}

/// <summary>Where the small notices grow from: the background first, then the content.</summary>
internal static class NoticeEntrance
{
    /// <summary>
    /// Grows both nodes from nothing to scale 1. The background starts 0.023 s ahead of the content
    /// and each takes 0.464 s, so the whole entrance ends after 0.52 s. Old tweens are stopped
    /// first, which lets a notice be opened again while its last entrance still runs.
    /// </summary>
    public static void Run(Node background, Node content)
    {
        foreach (var (node, delay) in new[] { (background, 0.033f), (content, 0.056f) })
        {
            node.KillTweens();
            node.Scale = Vector2.Zero;
            node.ScaleTo(1f, 0.464f).SetEase(Ease.OutBack).SetDelay(delay);
        }
    }
}

/// <summary>
/// Tells which block left the board and which comes next, with a share of the next block's
/// picture. Nothing in the game opens it.
/// </summary>
public sealed class TileEliminationScreen : ScreenBase<TileEliminationScreenData>
{
    public TileEliminationScreen() : base(ScreenType.TileEliminationScreen)
    {
        RewardLook.Backdrop(this);
        dialog = Add(new Node("Dialog") { Position = new Vector2(0f, 60f), Size = new Vector2(880f, 900f) });
        // Background and content are siblings under the dialog. The entrance animates their
        // scales, while the fitted scale sits on the parent and is left untouched.
        dialogBackground = RewardLook.Body(dialog, "DialogBackground", 880f, 900f, 0f);
        content = dialog.Add(new Node("Content") { Size = dialog.Size });
        RewardLook.Heading(content, "TitleText", 360f).Text = "BLOCK ELIMINATED";
        eliminatedBlock = content.Add(new BlockDummy("EliminatedBlock") { Position = new Vector2(-200f, 150f) });
        content.Add(new Image("CrossImage") { Size = new Vector2(180f, 180f), Position = new Vector2(-200f, 150f), Shape = ImageShape.Cross, Colour = Colour.FromBytes(255, 86, 86) });
        content.Add(new Image("Arrow") { Size = new Vector2(90f, 70f), Position = new Vector2(0f, 150f), Shape = ImageShape.Arrow, Colour = Colour.White });
        nextBlock = content.Add(new BlockDummy("NextBlock") { Position = new Vector2(200f, 150f) });
        RewardLook.Line(content, "InfoText", -20f, 42f, 120f).Text = "Blocks below the window leave the board. Up next:";
        var share = RewardLook.Button(content, "BtnShare", "SHARE", new Vector2(0f, -190f), RewardLook.Orange, 420f);
        share.Clicked += onBtnShareNewBlockImageClick;
        var ok = RewardLook.Button(content, "BtnOk", "OK", new Vector2(0f, -345f), RewardLook.Green, 360f);
        ok.Clicked += OnBtnBack;
        shareManager = Add(new ScreenshotShareManager());
    }

    public Node dialog { get; }
    public Image dialogBackground { get; }
    public Node content { get; }
    public BlockDummy eliminatedBlock { get; }
    public BlockDummy nextBlock { get; }
    public ScreenshotShareManager shareManager { get; }

    protected override Action? CloseCallbackOf(TileEliminationScreenData record) => record.onPop;

    /// <summary>
    /// Refills the notice for each opening. The dialog is fitted before the entrance starts, and
    /// only its children are animated.
    /// </summary>
    protected override void Fill(TileEliminationScreenData record)
    {
        // Without a running game the two blocks keep the faces they had.
        if (GameCore.Instance != null)
        {
            eliminatedBlock.Set(record.eliminatedBlockExp);
            nextBlock.Set(record.nextBlockExp);
        }
        dialog.Scale = Vector2.One;
        DialogFit.setDialogSize(dialog);
        Position = new Vector2(0f, Position.Y);
        NoticeEntrance.Run(dialogBackground, content);
    }

    /// <summary>The next block's picture: as a link once uploaded for a signed-in player, else through the share sheet.</summary>
    public void onBtnShareNewBlockImageClick()
    {
        SoundController.instance?.playClickEffects();
        // Both ways share the value nextBlock holds, so the picture matches the block set by Fill.
        if (SocialServices.Current.Social.IsLoggedIn)
            shareManager.shareImageToFB(nextBlock.ValueExp);
        else
            shareManager.shareImage(nextBlock.ValueExp);
    }
}

/// <summary>The tip that long chains pay: four or more blocks merged in one move earn free diamonds. Nothing in the game opens it.</summary>
public sealed class MutiMergeInfoScreen : ScreenBase<MutiMergeInfoScreenData>
{
    public const string LeadingWord = "Merge ";
    /// <summary>
    /// In this class the number only goes into the tip's wording; the payout itself is not decided
    /// here.
    /// </summary>
    public const int MergesForDiamonds = 4;

    public MutiMergeInfoScreen() : base(ScreenType.MutiMergeInfoScreen)
    {
        RewardLook.Backdrop(this);
        dialog = Add(new Node("Dialog") { Position = new Vector2(0f, 60f), Size = new Vector2(860f, 720f) });
        dialogBackground = RewardLook.Body(dialog, "DialogBackground", 860f, 720f, 0f);
        content = dialog.Add(new Node("Content") { Size = dialog.Size });
        RewardLook.Heading(content, "TitleText", 270f).Text = "FREE DIAMONDS";
        content.Add(DiamondLook.Make("Diamond", 150f)).Position = new Vector2(0f, 110f);
        infoText = RewardLook.Line(content, "InfoText", -60f, 46f, 160f);
        var ok = RewardLook.Button(content, "BtnOk", "OK", new Vector2(0f, -250f), RewardLook.Green, 360f);
        ok.Clicked += OnBtnBack;
    }

    public Node dialog { get; }
    public Image dialogBackground { get; }
    public Node content { get; }
    public Label infoText { get; }

    protected override Action? CloseCallbackOf(MutiMergeInfoScreenData record) => record.onPop;

    protected override void Fill(MutiMergeInfoScreenData record)
    {
        // Reads "Merge 4 or more Blocks in one move to gain Free Diamonds."
        infoText.Text = LeadingWord + MergesForDiamonds.ToString(CultureInfo.InvariantCulture) + " or more Blocks in one move to gain Free Diamonds.";
        dialog.Scale = Vector2.One;
        DialogFit.setDialogSize(dialog);
        Position = new Vector2(0f, Position.Y);
        NoticeEntrance.Run(dialogBackground, content);
    }
}

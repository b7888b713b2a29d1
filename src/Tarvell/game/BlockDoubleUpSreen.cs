/*
 * Shows the doubling dialog and turns the player's choice into one true or false result. The
 * constructor builds the widgets once, and Init fills them and replaces the result listener at
 * each opening. Every way out goes through pop, which tells the listener and then closes the
 * screen: Back gives false, a video gives its own result, and diamonds give true. Both paying
 * paths stop the offer on the board first, while the shop path leaves the dialog and the offer as
 * they are.
 */
using System.Globalization;
using System.Numerics;
using Tarvell.Board;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Monetization;
using Tarvell.Screens;

namespace Tarvell.Game;

/// <summary>The record of <see cref="BlockDoubleUpSreen"/>.</summary>
public sealed class BlockDoubleUpSreenData
{
    /// <summary>
    /// The exp before doubling; the dialog works out the next one itself.
    /// </summary>
    public int currentBlockExp { get; init; }
    public int doubleUpCost { get; init; }

    /// <summary>True when the player doubled the block.</summary>
    public Action<bool>? onPop { get; init; }
}

/// <summary>
/// The dialog of the on-board double-up offer: the block and its doubled value, doubled by a
/// rewarded video or for diamonds. Back closes it without doubling (the offer runs on); short of
/// diamonds, the shop opens over it.
/// </summary>
public sealed class BlockDoubleUpSreen : Node, IScreen
{
    public const string DiamondsEvent = "DU_Offers_Dia";
    public const float SpinnerSeconds = 10f;

    private readonly GameServices _services;
    /// <summary>
    /// A function, so the offer is looked up at the moment of the click and not when the dialog is
    /// built.
    /// </summary>
    private readonly Func<IBlockDoubleUpOffer> _offer;
    private readonly Action<bool> _onVideoAdPop;
    private bool _spinning;

    /// <summary>
    /// The node is named after its ScreenType. AutoplayDriver parses that name to learn that Back
    /// answers this dialog, so the two must stay equal.
    /// </summary>
    public BlockDoubleUpSreen(GameServices services, Func<IBlockDoubleUpOffer> offer) : base(ScreenType.BlockDoubleUpSreen.ToString())
    {
        _services = services;
        _offer = offer;
        _onVideoAdPop = onVideoAdPop;
        DialogKit.Backdrop(this);
        dialog = DialogKit.Panel(this, 860f, 1020f);
        var title = DialogKit.Title(dialog, 420f);
        title.Text = "DOUBLE UP";
        spinnerImageRect = dialog.Add(new Image("Spinner")
        {
            Size = new Vector2(520f, 520f), Position = new Vector2(0f, 90f), Shape = ImageShape.Star, Colour = Colour.FromBytes(255, 214, 92, 110),
        });
        currentBlock = dialog.Add(new BlockDummy("CurrentBlock", 190f));
        currentBlock.Position = new Vector2(-190f, 90f);
        dialog.Add(new Image("Arrow") { Size = new Vector2(90f, 70f), Position = new Vector2(0f, 90f), Shape = ImageShape.Arrow, Colour = Colour.White });
        nextBlock = dialog.Add(new BlockDummy("NextBlock", 190f));
        nextBlock.Position = new Vector2(190f, 90f);

        btnVideo = DialogKit.Button(dialog, "BtnVideoAd", "FREE", -190f, -250f, Colour.FromBytes(44, 190, 130), 330f);
        btnVideo.Add(GameIcons.Make("Play", GameIcon.Video, 56f, Colour.White, new Vector2(-120f, 0f)));
        btnVideo.Clicked += onBtnVideoAdClick;
        // The button's own caption is empty because coinsText shows the price beside the diamond.
        btnCurrency = DialogKit.Button(dialog, "BtnCurrency", "", 190f, -250f, Colour.FromBytes(77, 140, 255), 330f);
        btnCurrency.Add(new Image("Diamond") { Size = new Vector2(50f, 50f), Position = new Vector2(-110f, 0f), Shape = ImageShape.Diamond, Colour = Colour.FromBytes(96, 214, 255) });
        coinsText = btnCurrency.Add(new Label("CoinsText") { Size = new Vector2(200f, 70f), Position = new Vector2(30f, 0f), FontSize = 50f, Bold = true });
        btnCurrency.Clicked += onBtnCurrencyUseClick;
        var close = DialogKit.Button(dialog, "BtnClose", "NO, THANKS", 0f, -400f, DialogKit.NeutralButton, 420f);
        close.Clicked += OnBtnBack;
    }

    public ScreenType ScreenType => ScreenType.BlockDoubleUpSreen;
    public Image dialog { get; }
    public Label coinsText { get; }
    public BlockDummy currentBlock { get; }
    public BlockDummy nextBlock { get; }
    public Image spinnerImageRect { get; }
    public Button btnVideo { get; }
    public Button btnCurrency { get; }

    /// <summary>The caller's result listeners.</summary>
    public ScreenEvent<bool>? OnPop { get; private set; }

    /// <summary>
    /// Holds 150 only until Init puts in the cost from the record.
    /// </summary>
    public int requiredCoins { get; private set; } = 150;

    public void Init(object? data)
    {
        // A null record fails this test too. After the log entry nothing is changed, so listeners,
        // price and blocks stay as they were.
        if (data?.GetType() != typeof(BlockDoubleUpSreenData))
        {
            GameLog.Log(ScreenBase<BlockDoubleUpSreenData>.WrongRecordError);
            return;
        }
        var record = (BlockDoubleUpSreenData)data;
        OnPop ??= new ScreenEvent<bool>();
        // The dialog can be opened repeatedly; without this, listeners of earlier openings would
        // hear the new result as well.
        OnPop.RemoveAllListeners();
        OnPop.AddListener(record.onPop);
        DialogFit.setDialogSize(dialog);
        requiredCoins = record.doubleUpCost;
        // Both exps are held between 1 and InfinityExp: 5 shows 5 and 6, while a block at
        // InfinityExp shows the same picture twice.
        currentBlock.Set(Math.Clamp(record.currentBlockExp, 1, BlockPicture.InfinityExp));
        nextBlock.Set(Math.Clamp(record.currentBlockExp + 1, 1, BlockPicture.InfinityExp));
        // Grouped without decimals and the same in every locale, so 1500 reads 1,500.
        coinsText.Text = requiredCoins.ToString("n0", CultureInfo.InvariantCulture);
        // One turning decoration per dialog, however often it opens.
        if (!_spinning)
        {
            _spinning = true;
            spinnerImageRect.SpinForever(-360f, SpinnerSeconds);
        }
    }

    public void CleanUp() => OnPop?.RemoveAllListeners();

    public void OnBtnBack()
    {
        SoundController.instance?.playClickEffects();
        // The controller ignores a false result, so the block stays as it is.
        pop(false);
    }

    public void pop(bool isDouble)
    {
        // Listeners are told before the screen is removed, because CleanUp and OnDestroyed both
        // drop them.
        OnPop?.Invoke(isDouble);
        ScreensManager.instance?.popScreen(ScreenType.BlockDoubleUpSreen);
    }

    /// <summary>A video doubles the block; the offer on the board ends now whatever the video brings.</summary>
    public void onBtnVideoAdClick()
    {
        SoundController.instance?.playClickEffects();
        // The controller keeps its target cell after the stop, so a reward that arrives later
        // still finds the block to double.
        _offer().stopBlockAnim();
        ScreensManager.instance?.pushScreen(ScreenType.VideoAd, new VideoAdData { onPop = _onVideoAdPop, adPlacement = AdPlacements.BlockDoubleUp });
    }

    /// <summary>
    /// An unrewarded video closes the dialog with false, and by then the offer has already ended.
    /// </summary>
    public void onVideoAdPop(bool result) => pop(result);

    /// <summary>Pays with diamonds, or opens the shop over the dialog when they are short.</summary>
    public void onBtnCurrencyUseClick()
    {
        SoundController.instance?.playClickEffects();
        // A missing profile counts as 0 diamonds, and an exact match is enough: 150 pays a price
        // of 150.
        if ((Globals.userProfile?.stars ?? 0) >= requiredCoins)
        {
            // Takes the copy away and shows the real block again before pop has it doubled.
            _offer().stopBlockAnim();
            // The block is doubled first, so the price is stored with the board it paid for.
            pop(true);
            _services.pacing.currencyUsed(requiredCoins);
            _services.rules.logAnalyticsEvents(DiamondsEvent, true);
            return;
        }
        // Neither pop nor a stop happens here, so the player comes back to the same dialog and can
        // try again with new diamonds.
        ScreensManager.instance?.pushScreen(ScreenType.ShopManager, new ShopData { onPop = null, isFromLevelEnd = false });
    }

    protected override void OnDestroyed()
    {
        // Lets go of the caller's delegate even when the dialog is destroyed without CleanUp.
        OnPop?.RemoveAllListeners();
        base.OnDestroyed();
    }
}

/*
 * Runs one daily gift visit from opening to closing. The constructor builds the dialog once, and
 * Fill puts it back to its starting state for each record and asks the services for the gift list.
 * A box click then leads through onGiftSelection and startBocOpenAnim to one of two claim buttons,
 * and both guard themselves with TakeClaim. The gift is granted before showCoinAnim pushes a
 * diamond animation screen, whose end calls pop. The selected index, the video snapshot and the
 * claimed and closed flags carry the state between these steps, so Fill has to run before any
 * click is handled.
 */
using System.Globalization;
using System.Numerics;
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Screens;

namespace Tarvell.Monetization;

/// <summary>The record of <see cref="DailyGiftScreen"/>.</summary>
public sealed class DailyGiftScreenData
{
    public Action? onPop { get; init; }

    /// <summary>The caller's diamond counter, counted up by the diamond animation.</summary>
    public Label? coinsText { get; init; }

    /// <summary>The caller's diamond icon, where the diamonds fly; none in the game scene.</summary>
    public Node? destCoinObject { get; init; }
}

/// <summary>
/// The daily gift: three wobbling boxes, one amount inside all of them; the player opens one and
/// collects the diamonds, by a rewarded video for the larger gift when one is available.
/// </summary>
public sealed class DailyGiftScreen : ScreenBase<DailyGiftScreenData>
{
    public const string Placement = AdPlacements.Wheel;
    public const float addToPosY = 200f;
    public static readonly Vector2 selectedBoxEndPos = new(0f, -40f);
    public static readonly Vector2 rewardTextStartPos = new(0f, -40f);
    public static readonly Vector2 rewardTextEndPos = new(0f, 390f);
    private static readonly float[] BoxX = [-300f, 0f, 300f];
    private const float BoxY = 20f;
    private static readonly Vector2 LidPosition = new(0f, 75f);

    private readonly DailyServices _services;
    /// <summary>
    /// Boxes, lids and rays are parallel lists filled together by AddBox, so one index names the
    /// same gift in all three. Adding to or reordering only one of them would animate the wrong lid
    /// or rays.
    /// </summary>
    private readonly List<ExButton> _boxes = new();
    private readonly List<Image> _lids = new();
    private readonly List<Image> _rays = new();
    private bool _videoOffered;
    private bool _claimed;
    private bool _closed;

    public DailyGiftScreen(DailyServices services) : base(ScreenType.DailyGiftScreen)
    {
        _services = services;
        // The panel has to exist first, because the particles, boxes, labels and buttons below are
        // all added to it.
        dialog = DailyDialog.Panel(this, 980f, 1240f, "DAILY GIFT", OnBtnBack);
        particles = dialog.Add(new ParticleBurst("Particles", 96, seed: 42) { Position = selectedBoxEndPos + new Vector2(0f, 60f), Rate = 40f, Gravity = 300f, MinSpeed = 200f, MaxSpeed = 600f, Active = false });
        for (int i = 0; i < BoxX.Length; i++) AddBox(i);
        coinsRewardText = dialog.Add(new Label("RewardText") { Size = new Vector2(300f, 120f), Position = rewardTextStartPos, FontSize = 96f, Bold = true, Colour = DialogKit.TitleColour, Scale = Vector2.Zero });
        // The diamond is a child of the amount label, so it grows and rises with the label and
        // needs no tween of its own.
        diamondImage = coinsRewardText.Add(DiamondLook.Make("DiamondImage", 90f));
        diamondImage.Position = new Vector2(-170f, 0f);
        bottomText = dialog.Add(new Label("BottomText", "Pick a gift!") { Size = new Vector2(800f, 90f), Position = new Vector2(0f, -380f), FontSize = 54f, Bold = true, Colour = DialogKit.TextColour });
        // Both claim buttons sit at the same spot, y -400, so at most one may be active at a time;
        // onGiftSelection chooses which.
        claimBtn = DailyDialog.ClaimButton(dialog, "BtnClaim", "CLAIM", -400f);
        claimBtn.Active = false;
        claimBtn.Clicked += onBtnClaimClick;
        btnVideoClaim = DailyDialog.VideoButton(dialog, "BtnVideoClaim", "CLAIM", -400f);
        btnVideoClaim.Active = false;
        btnVideoClaim.Clicked += onBtnVideoClaimClick;
    }

    public Image dialog { get; }
    public ParticleBurst particles { get; }
    public IReadOnlyList<ExButton> giftBtns => _boxes;
    public IReadOnlyList<Image> giftsTopImages => _lids;
    public IReadOnlyList<Image> spinnerImagesRect => _rays;
    public Label coinsRewardText { get; }
    public Image diamondImage { get; }
    public Label bottomText { get; }
    public ExButton claimBtn { get; }
    public ExButton btnVideoClaim { get; }
    public List<DailyGift> dailyGiftsList { get; private set; } = new();
    public int selectedIndex { get; private set; }
    public Label? coinsText { get; private set; }
    public Node? coinsCollectionIcon { get; private set; }

    private void AddBox(int i)
    {
        // The button itself is transparent and the visible parts are its children, so moving,
        // scaling or rotating the box carries the whole gift with it.
        var box = dialog.Add(new ExButton("Gift" + (i + 1), "", 240f, 260f) { Position = new Vector2(BoxX[i], BoxY), Colour = Colour.Clear });
        var rays = box.Add(new Image("Rays") { Size = new Vector2(520f, 520f), Position = new Vector2(0f, 10f), Shape = ImageShape.Star, Colour = Colour.FromBytes(255, 214, 92), Alpha = 0.25f, Active = false });
        box.Add(new Image("Body") { Size = new Vector2(200f, 170f), Position = new Vector2(0f, -40f), Shape = ImageShape.RoundedRect, CornerRadius = 18f, Colour = Colour.FromBytes(222, 76, 120) });
        box.Add(new Image("Ribbon") { Size = new Vector2(40f, 170f), Position = new Vector2(0f, -40f), Colour = Colour.FromBytes(255, 214, 92) });
        var lid = box.Add(new Image("Lid") { Size = new Vector2(230f, 66f), Position = LidPosition, Shape = ImageShape.RoundedRect, CornerRadius = 16f, Colour = Colour.FromBytes(246, 98, 146) });
        lid.Add(new Image("LidRibbon") { Size = new Vector2(40f, 66f), Colour = Colour.FromBytes(255, 214, 92) });
        lid.Add(new Image("Bow") { Size = new Vector2(110f, 70f), Position = new Vector2(0f, 52f), Shape = ImageShape.Heart, Colour = Colour.FromBytes(255, 214, 92) });
        int index = i;
        box.Clicked += () => OnBoxClick(index);
        _boxes.Add(box);
        _lids.Add(lid);
        _rays.Add(rays);
    }

    protected override Action? CloseCallbackOf(DailyGiftScreenData record) => record.onPop;

    /// <summary>
    /// Only the selection goes back to the first box here; the gift list, the flags and the widgets
    /// keep what they held.
    /// </summary>
    protected override void OnWrongRecord() => selectedIndex = 0;

    protected override void Fill(DailyGiftScreenData record)
    {
        selectedIndex = 0;
        coinsText = record.coinsText;
        coinsCollectionIcon = record.destCoinObject;
        _claimed = false;
        _closed = false;
        for (int i = 0; i < _boxes.Count; i++)
        {
            var box = _boxes[i];
            // Tweens are killed before the values are reset, since one left from an earlier visit
            // would go on overwriting the position, scale or rotation set below.
            box.KillTweens();
            box.Interactable = true;
            box.Position = new Vector2(BoxX[i], BoxY);
            box.Scale = Vector2.One;
            box.Rotation = 0f;
            _lids[i].KillTweens();
            _lids[i].Position = LidPosition;
            _rays[i].KillTweens();
            _rays[i].Active = false;
        }
        bottomText.Active = true;
        claimBtn.Interactable = true;
        btnVideoClaim.Interactable = true;
        particles.Active = true;
        coinsRewardText.Position = rewardTextStartPos;
        coinsRewardText.Scale = Vector2.Zero;
        // One look at the videos decides both the amount and the claim offered for it.
        _videoOffered = _services.isRewardedVideoAvailable();
        dailyGiftsList = _services.rules.getDailyGifts(_videoOffered);
        claimBtn.Active = false;
        btnVideoClaim.Active = false;
        DialogFit.setDialogSize(dialog);
        // The wobble loops without end, so it stops only when the box's tweens are killed, as
        // onGiftSelection does after a pick.
        foreach (var box in _boxes)
            box.RotateTo(20f, 1f).SetEase(Ease.Punch).SetLoops(-1);
        // Shortly after opening, tweens still running on the screen itself are finished at once
        // and X is set to 0 while Y is kept, so the screen ends up centred horizontally.
        this.DelayedCall(0.1f, () =>
        {
            this.KillTweens(complete: true);
            Position = new Vector2(0f, Position.Y);
        });
    }

    public void onBtnGift1Click() => OnBoxClick(0);
    public void onBtnGift2Click() => OnBoxClick(1);
    public void onBtnGift3Click() => OnBoxClick(2);

    private void OnBoxClick(int index)
    {
        SoundController.instance?.playClickEffects();
        selectedIndex = index;
        onGiftSelection();
    }

    private void onGiftSelection()
    {
        // Every box is disabled on the first pick, so a second box can't be chosen while the first
        // one moves. The wobble is killed before the move and shrink tweens start below; killing
        // later would stop those too.
        foreach (var box in _boxes)
        {
            box.Interactable = false;
            box.KillTweens();
            box.Rotation = 0f;
        }
        coinsRewardText.Text = Gift.itemQty.ToString(CultureInfo.InvariantCulture);
        for (int i = 0; i < _boxes.Count; i++)
        {
            // The chosen box opens only on arrival, after 0.3 s, by which time the others have
            // shrunk away in 0.2 s.
            if (i == selectedIndex) _boxes[i].MoveTo(selectedBoxEndPos, 0.3f).OnComplete(startBocOpenAnim);
            else _boxes[i].ScaleTo(0f, 0.2f);
        }
        // The delay equals the box's travel time, so the claim button replaces the hint as the
        // gift opens.
        this.DelayedCall(0.3f, () =>
        {
            bottomText.Active = false;
            btnVideoClaim.Active = _videoOffered;
            claimBtn.Active = !_videoOffered;
        });
    }

    /// <summary>
    /// The clamp lets the list be shorter than the row of boxes: with a single entry, index 2
    /// becomes 0 and all three boxes give that entry. The list must hold at least one gift when
    /// this is read.
    /// </summary>
    private DailyGift Gift => dailyGiftsList[Math.Clamp(selectedIndex, 0, dailyGiftsList.Count - 1)];

    private void startBocOpenAnim()
    {
        particles.Play();
        var rays = _rays[selectedIndex];
        rays.Active = true;
        rays.SpinForever(-360f, 10f);
        var lid = _lids[selectedIndex];
        // The lid rises by addToPosY from its resting place, from y 75 to 275; Fill puts it back
        // for the next visit.
        lid.MoveTo(new Vector2(lid.Position.X, lid.Position.Y + addToPosY), 0.2f);
        coinsRewardText.ScaleTo(1f, 0.3f);
        coinsRewardText.MoveYTo(rewardTextEndPos.Y, 0.3f);
    }

    public void onBtnClaimClick()
    {
        SoundController.instance?.playClickEffects();
        if (!TakeClaim()) return;
        _services.rules.logAnalyticsEvents("DG_Availed", true);
        particles.Stop();
        // The gift is granted before the animation starts, so the player has it even when
        // showCoinAnim finds no target and closes at once.
        _services.rules.availDailyGift(Gift);
        showCoinAnim(Gift.itemQty);
    }

    public void onBtnVideoClaimClick()
    {
        SoundController.instance?.playClickEffects();
        if (!TakeClaim()) return;
        _services.rules.logAnalyticsEvents("DG_Availed_RV", true);
        particles.Stop();
        // Nothing is granted here; onVideoAdPop decides once the video reports its result.
        _services.showRewardedVideo(Placement, onVideoAdPop);
    }

    /// <summary>A gift is claimed once, however quickly the button is pressed again.</summary>
    private bool TakeClaim()
    {
        // The flag stays set until the next Fill, so after either button is accepted no second
        // claim gets through, even if the video ends without a reward.
        if (_claimed) return false;
        _claimed = true;
        claimBtn.Interactable = false;
        btnVideoClaim.Interactable = false;
        return true;
    }

    private void onVideoAdPop(bool isReward)
    {
        // Without the reward the screen closes and no gift is given.
        if (!isReward)
        {
            pop();
            return;
        }
        _services.rules.availDailyGift(Gift);
        showCoinAnim(Gift.itemQty);
    }

    /// <summary>The diamonds fly to the caller's counter; with nowhere to fly, the screen just closes.</summary>
    public void showCoinAnim(int coinsAdded)
    {
        particles.Stop();
        var stack = ScreensManager.instance;
        if (!_services.inGame)
        {
            // Outside the game scene only the caller's icon can be the target; a missing or
            // destroyed icon, or no screen stack, ends the visit without an animation.
            if (coinsCollectionIcon is not { IsDestroyed: false } icon || stack is null)
            {
                pop();
                return;
            }
            stack.pushScreen(ScreenType.DiamondsColletionScreen, new DiamondsColletionScreenData
            {
                topBannerCoinPos = icon.WorldPosition, topBannerCoinSize = new Vector2(100f, 100f),
                coinText = coinsText, coinsAdded = coinsAdded, onPop = onCoinsAnimEnd,
            });
            return;
        }
        var hud = _services.hudDiamonds();
        // In the game scene the caller's icon comes first and the HUD's diamond icon is the
        // fallback; the counter text below is chosen the same way.
        var destination = coinsCollectionIcon ?? hud?.icon;
        if (destination is not { IsDestroyed: false } || stack is null)
        {
            pop();
            return;
        }
        // This screen stays open until the animation screen calls onPop, which leads to pop.
        stack.pushScreen(ScreenType.DiamondsAnimScreen, new DiamondsAnimScreenData
        {
            source = diamondImage, destination = destination, targetText = coinsText ?? hud?.text,
            coinsAdded = coinsAdded, onPop = onCoinsAnimEnd,
        });
    }

    private void onCoinsAnimEnd() => pop();

    public override void OnBtnBack()
    {
        SoundController.instance?.playClickEffects();
        pop();
    }

    public void pop()
    {
        // The close button, the video result and the animation's end can all arrive here, so the
        // flag lets only the first run the callback and close. Fill clears it for the next visit.
        if (_closed) return;
        _closed = true;
        OnPop?.Invoke();
        particles.Stop();
        _lids[Math.Clamp(selectedIndex, 0, _lids.Count - 1)].KillTweens();
        coinsRewardText.KillTweens();
        Close();
    }
}

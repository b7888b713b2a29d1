/*
 * Shows five daily reward tiles and lets the player claim the offered one, at face value or
 * multiplied after a rewarded video. Fill takes the offered day from DailyRewardCalendar, and
 * loadDailyReward paints the panel from it, ending either with the claim button or with a
 * countdown. Both claim paths meet in Credit, which stores the claim, credits the diamonds and
 * repaints. The countdown calls loadDailyReward again when the day is over. A subscription to
 * loaded video ads runs from Fill until a claim button is used or the screen is torn down.
 */
using System.Globalization;
using System.Numerics;
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Screens;

namespace Tarvell.Monetization;

/// <summary>The record of <see cref="DailyRewardManager"/>.</summary>
public sealed class DailyRewardData
{
    public Action? onPop { get; init; }

    /// <summary>Stand at once, without the opening animation.</summary>
    public bool isAnimOff { get; init; }
}

/// <summary>
/// The daily reward calendar: today's diamonds claimed once, or doubled by a rewarded video; after
/// the claim it counts down to the next day's.
/// </summary>
public sealed class DailyRewardManager : ScreenBase<DailyRewardData>
{
    public const string Placement = AdPlacements.DailyReward;
    public const float TimerStep = 0.2f;
    public const string ClaimTitle = "DAILY REWARD";

    private readonly DailyServices _services;
    private readonly DailyRewardCalendar _calendar;
    /// <summary>
    /// This list and the four below run in parallel: AddTile appends one entry to each, and the
    /// index is the day's index in DailyRewardCalendar.Days.
    /// </summary>
    private readonly List<Label> _amounts = new();
    private readonly List<Image> _dims = new();
    private readonly List<Image> _ticks = new();
    private readonly List<Image> _highlights = new();
    private readonly List<Image> _animations = new();
    /// <summary>
    /// The delegate passed to subscribe, kept so that the same one can be unsubscribed; null means
    /// not listening.
    /// </summary>
    private Action? _videoListener;
    private Routine? _countdown;

    public DailyRewardManager(DailyServices services) : base(ScreenType.DailyRewardManager)
    {
        _services = services;
        _calendar = new DailyRewardCalendar(services.prefs, services.clock);
        dialog = DailyDialog.Panel(this, 980f, 1240f, "DAILY REWARD", OnBtnBack);
        dialog.Add(DiamondLook.Make("TotalIcon", 70f)).Position = new Vector2(-110f, 400f);
        totalDiamondsText = dialog.Add(new Label("TotalDiamonds") { Size = new Vector2(300f, 80f), Position = new Vector2(80f, 400f), FontSize = 56f, Bold = true, Alignment = TextAlignment.Left });
        // The turning highlights stand behind the tiles and are cut at the panel's edge.
        _highlightArea = dialog.Add(new Node("Highlights") { Size = dialog.Size - new Vector2(2f * HighlightMargin), ClipsChildren = true });
        // AddTile puts a star into _highlightArea, so that node has to exist by now.
        for (int i = 0; i < DailyRewardCalendar.Days.Count; i++) AddTile(i);
        btnClaim = DailyDialog.ClaimButton(dialog, "BtnClaim", "CLAIM", -250f);
        btnClaim.Clicked += onBtnClaimClick;
        btnClaim2x = DailyDialog.VideoButton(dialog, "BtnClaim2x", "x2", -430f);
        btnClaim2xText = btnClaim2x.Text;
        btnClaim2x.Clicked += onBtnClaim2xClick;
        timerText = dialog.Add(new Label("TimerText") { Size = new Vector2(800f, 150f), Position = new Vector2(0f, -320f), FontSize = 52f, Bold = true, Colour = DialogKit.TitleColour });
    }

    public Image dialog { get; }
    public Label totalDiamondsText { get; }
    public Label timerText { get; }
    public ExButton btnClaim { get; }
    public ExButton btnClaim2x { get; }
    public Label btnClaim2xText { get; }
    public IReadOnlyList<Label> diaQtyTextList => _amounts;
    public IReadOnlyList<Image> dimImageList => _dims;
    public IReadOnlyList<Image> tickImageList => _ticks;
    public IReadOnlyList<Image> highLightedImageList => _highlights;
    public IReadOnlyList<Image> animationsImageList => _animations;

    /// <summary>
    /// The day on offer while a claim is open; after a claim, already the next day's index.
    /// </summary>
    public int currentRewardIndex { get; private set; }
    /// <summary>
    /// Set by loadDailyReward to the tile at currentRewardIndex. The claim handlers take their
    /// amount from here, so it must be painted before a claim.
    /// </summary>
    public DailyReward unlockReward { get; private set; } = DailyRewardCalendar.Days[0];
    public int unlockRewardIndex { get; private set; }
    /// <summary>
    /// Used for both the button's label and the credited amount, so the two agree: day 3 pays 150 *
    /// 2 = 300.
    /// </summary>
    public int rewardMultiRV { get; } = 2;
    /// <summary>
    /// True while the countdown runs; onVideoAdloaded reads it as "already claimed".
    /// </summary>
    public bool timerRun { get; private set; }

    private const float HighlightSize = 290f;
    private readonly Node _highlightArea;
    /// <summary>
    /// Inset on each side of the clipping area: 980 - 28 = 952 wide, so its edge is 476 from the
    /// centre. The outer stars reach 376 + 145 = 521 and are cut there.
    /// </summary>
    private const float HighlightMargin = 14f;

    private void AddTile(int i)
    {
        const float width = 176f, height = 260f, gap = 12f;
        // Centres the row on the third tile: x runs from -376 to 376 in steps of 188. The 2 is the
        // middle index of five days and must change with their number.
        float x = (i - 2) * (width + gap);
        var tile = dialog.Add(new Node("Day" + (i + 1)) { Size = new Vector2(width, height), Position = new Vector2(x, 130f) });
        // The highlight turns behind the tile, so only its rays show around it.
        var highlight = _highlightArea.Add(new Image("Highlight") { Size = new Vector2(HighlightSize), Position = tile.Position, Shape = ImageShape.Star, Colour = Colour.FromBytes(255, 214, 92), Alpha = 0f });
        tile.Add(new Image("Bg") { Size = tile.Size, Shape = ImageShape.RoundedRect, CornerRadius = 26f, Colour = Colour.FromBytes(56, 68, 116) });
        var animation = tile.Add(new Image("Animation") { Size = new Vector2(width + 14f, height + 14f), Shape = ImageShape.RoundedRect, CornerRadius = 30f, OutlineWidth = 7f, Colour = Colour.FromBytes(255, 214, 92), Active = false });
        tile.Add(new Label("DayText", "DAY " + (i + 1)) { Size = new Vector2(width, 50f), Position = new Vector2(0f, 95f), FontSize = 34f, Bold = true, Colour = DialogKit.TitleColour });
        tile.Add(DiamondLook.Make("Icon", 80f)).Position = new Vector2(0f, 10f);
        var amount = tile.Add(new Label("Qty") { Size = new Vector2(width, 60f), Position = new Vector2(0f, -80f), FontSize = 44f, Bold = true });
        var dim = tile.Add(new Image("Dim") { Size = tile.Size, Shape = ImageShape.RoundedRect, CornerRadius = 26f, Colour = Colour.Black, Alpha = 0f });
        var tick = tile.Add(new Image("Tick") { Size = new Vector2(110f, 110f), Position = new Vector2(0f, -40f), Shape = ImageShape.Check, Colour = Colour.FromBytes(90, 230, 130), Alpha = 0f });
        _highlights.Add(highlight);
        _animations.Add(animation);
        _amounts.Add(amount);
        _dims.Add(dim);
        _ticks.Add(tick);
    }

    protected override Action? CloseCallbackOf(DailyRewardData record) => record.onPop;

    protected override void Fill(DailyRewardData record)
    {
        DialogFit.setDialogSize(dialog);
        // Must be set before loadDailyReward, which paints the tiles from it.
        currentRewardIndex = _calendar.OfferedIndex();
        // After 0.02 s this completes the tweens on the screen, including any started on it after
        // Fill within that time, then sets full scale and x to 0 while y is kept.
        if (record.isAnimOff)
            this.DelayedCall(0.02f, () =>
            {
                this.KillTweens(complete: true);
                Scale = Vector2.One;
                Position = new Vector2(0f, Position.Y);
            });
        ListenForVideos();
        loadDailyReward();
    }

    private void ListenForVideos()
    {
        // Drops an earlier subscription first, so filling the screen twice does not make the
        // handler run twice per event.
        StopListening();
        _videoListener = onVideoAdloaded;
        EventBusManager.subscribe(EvtType.VideoAdLoaded, _videoListener);
    }

    private void StopListening()
    {
        if (_videoListener != null) EventBusManager.unSubscribe(EvtType.VideoAdLoaded, _videoListener);
        _videoListener = null;
    }

    private void loadDailyReward()
    {
        totalDiamondsText.Text = Diamonds();
        for (int i = 0; i < DailyRewardCalendar.Days.Count; i++)
        {
            _amounts[i].Text = DailyRewardCalendar.Days[i].itemQty.ToString(CultureInfo.InvariantCulture);
            _amounts[i].Active = true;
            _dims[i].Alpha = 0f;
            _ticks[i].Alpha = 0f;
            _animations[i].Active = false;
            // A repaint happens after claims and countdowns too, so the old spin is stopped before
            // another can start on the same star.
            _highlights[i].KillTweens();
            _highlights[i].Alpha = 0f;
            // The current tile is lit and earlier ones are ticked. After a claim of day 3 the
            // index is 3, so days 1 to 3 are ticked and day 4 is lit. The index stops at 4, so day
            // 5 stays lit after its own claim.
            if (i == currentRewardIndex)
            {
                _animations[i].Active = true;
                _highlights[i].Alpha = 0.4f;
                _highlights[i].SpinForever(-360f, 10f);
                unlockReward = DailyRewardCalendar.Days[i];
                unlockRewardIndex = i;
            }
            else if (i < currentRewardIndex)
            {
                _amounts[i].Active = false;
                _ticks[i].Alpha = 1f;
                _dims[i].Alpha = 0.3f;
            }
        }
        // Sets the video button for an open claim; if the day is already claimed, the lines after
        // the branch hide it again.
        ShowVideoButton();
        if (_services.rules.isNewDailyRewardAvailable())
        {
            btnClaim.Active = true;
            StopCountdown();
            return;
        }
        btnClaim2x.Active = false;
        btnClaim2x.Interactable = false;
        btnClaim.Active = false;
        StartCountdown();
    }

    private void ShowVideoButton()
    {
        bool available = _services.isRewardedVideoAvailable();
        btnClaim2x.Active = available;
        btnClaim2x.Interactable = available;
        btnClaim2xText.Text = available ? "x" + rewardMultiRV.ToString(CultureInfo.InvariantCulture) : "Loading...";
    }

    private void StartCountdown()
    {
        StopCountdown();
        timerRun = true;
        timerText.Active = true;
        // The start time fixes which midnight is counted to, so the routine still ends if the
        // clock has moved past it between two steps.
        _countdown = this.StartRoutine(Countdown(_services.clock.Now));
    }

    private void StopCountdown()
    {
        _countdown?.Stop();
        _countdown = null;
        timerRun = false;
        timerText.Active = false;
    }

    /// <summary>Counts to the end of the day it started on; then the panel offers the new day's claim.</summary>
    private IEnumerable<Wait> Countdown(DateTime day)
    {
        while (true)
        {
            var left = _calendar.LeftOf(day);
            if (left <= TimeSpan.Zero) break;
            timerText.Text = "Next reward in\n" + TimeLeftText(left);
            yield return Wait.ForSeconds(TimerStep);
        }
        // Cleared first so that StopCountdown does not stop the routine from inside itself.
        // loadDailyReward then decides afresh, and may start another countdown.
        _countdown = null;
        StopCountdown();
        loadDailyReward();
    }

    /// <summary>
    /// TotalHours is used because Hours wraps at 24: a full day left reads 24:00:00, not 00:00:00.
    /// Fractions of a second are dropped.
    /// </summary>
    public static string TimeLeftText(TimeSpan left) =>
        string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", (int)left.TotalHours, left.Minutes, left.Seconds);

    public void onBtnClaimClick()
    {
        SoundController.instance?.playClickEffects();
        StopListening();
        // The amount and the logged day are read before Credit, which moves currentRewardIndex on
        // and repaints, replacing unlockReward.
        int amount = unlockReward.itemQty;
        _services.rules.logAttributionEvent("DR", ("dis", "claim"), ("val1", Text(amount)), ("val2", Text(currentRewardIndex + 1)));
        Credit(amount);
    }

    public void onBtnClaim2xClick()
    {
        SoundController.instance?.playClickEffects();
        // The button is disabled just below, so a second press during the 0.2 s delay is ignored
        // and one video is requested.
        if (!btnClaim2x.Interactable) return;
        btnClaim.Interactable = false;
        btnClaim2x.Interactable = false;
        StopListening();
        btnClaim2xText.Text = "x" + rewardMultiRV.ToString(CultureInfo.InvariantCulture);
        this.DelayedCall(0.2f, () => _services.showRewardedVideo(Placement, onVideoAdPop));
    }

    /// <summary>
    /// Called back by the video service. With a reward it credits the multiplied amount; without
    /// one nothing is stored or credited, and the panel is repainted for the same day.
    /// </summary>
    private void onVideoAdPop(bool isReward)
    {
        if (isReward)
        {
            int amount = unlockReward.itemQty * rewardMultiRV;
            _services.rules.logAttributionEvent("DR", ("dis", "multi"), ("val1", Text(amount)), ("val2", Text(currentRewardIndex + 1)));
            Credit(amount);
            return;
        }
        ShowVideoButton();
        totalDiamondsText.Text = Diamonds();
        loadDailyReward();
    }

    /// <summary>The day is claimed: the offer moves on, the diamonds are credited and the panel counts to tomorrow.</summary>
    private void Credit(int amount)
    {
        // The claim is saved before the diamonds are credited, so a stop between the two leaves a
        // recorded claim without diamonds, not diamonds without a recorded claim.
        currentRewardIndex = setNextRewardDT();
        btnClaim.Interactable = false;
        btnClaim2x.Interactable = false;
        _services.rules.giveCurrency(amount);
        ScreensManager.instance?.pushScreen(ScreenType.InfoDialog, new InfoData
        {
            title = ClaimTitle,
            infoText = "Congratulations!\n+" + Text(amount) + " Diamonds rewarded",
            textAlignment = TextAlignment.Bottom,
        });
        totalDiamondsText.Text = Diamonds();
        // Repaints with the new index and asks the rules again whether a claim is open.
        loadDailyReward();
    }

    private int setNextRewardDT()
    {
        // Advance caps the result at 4: a claim of index 2 returns 3, a claim of index 4 returns
        // 4. It also saves, so drAvail runs with the new claim already stored.
        int next = _calendar.Advance(currentRewardIndex);
        _services.rules.drAvail();
        return next;
    }

    /// <summary>A video became available: the doubling is offered unless the day is already claimed.</summary>
    public void onVideoAdloaded()
    {
        // Skips when the button is already offered, or when the countdown shows the day as claimed
        // and the button must stay hidden.
        if (btnClaim2x.Interactable || timerRun) return;
        ShowVideoButton();
    }

    public override void OnBtnBack()
    {
        SoundController.instance?.playClickEffects();
        _services.rules.logAttributionEvent("DR", ("dis", "close"), ("val1", "0"), ("val2", "0"));
        // The callback runs before Close, so the screen is not yet closed when its owner hears of
        // it.
        OnPop?.Invoke();
        Close();
    }

    public override void CleanUp()
    {
        StopListening();
        base.CleanUp();
    }

    protected override void OnDestroyed()
    {
        // Repeats what CleanUp does, for a screen destroyed without it; a second call does
        // nothing. A subscription left behind would let the event bus call a destroyed screen.
        StopListening();
        base.OnDestroyed();
    }

    /// <summary>
    /// Reads as 0 when no profile is loaded.
    /// </summary>
    private static string Diamonds() => (Globals.userProfile?.stars ?? 0).ToString(CultureInfo.InvariantCulture);

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}

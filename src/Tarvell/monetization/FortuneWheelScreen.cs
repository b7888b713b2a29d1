/*
 * Runs one wheel session from opening to close. The constructor builds the nodes once; Fill
 * prepares each opening by resetting the flags, making a fresh wheel and writing its amounts on
 * the sectors. OnUpdate then steps the wheel model and copies its angle to the board. The stop
 * button asks for a video, whose result reaches onVideoAdPop, which picks the sector and credits
 * it while the board is still turning. Claim, back and the end of the countdown leave through pop,
 * which reports the amount once.
 */
using System.Globalization;
using System.Numerics;
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Screens;

namespace Tarvell.Monetization;

/// <summary>The record of <see cref="FortuneWheelScreen"/>.</summary>
public sealed class FortuneWheelScreenData
{
    /// <summary>Gets the diamonds won, 0 when nothing was won.</summary>
    public Action<int>? onPop { get; init; }
}

/// <summary>
/// The fortune wheel: once a day a rewarded video stops the turning wheel on a random sector and
/// its diamonds are credited at once; on a day already spun it counts down to tomorrow.
/// </summary>
public sealed class FortuneWheelScreen : ScreenBase<FortuneWheelScreenData>
{
    public const string Placement = AdPlacements.Wheel;
    public const string ComeBackText = "Come back after";
    public const float WheelRadius = 400f;

    /// <summary>More steps than this in one frame are dropped: the wheel slows rather than leaps.</summary>
    private const int MostStepsPerFrame = 30;

    private static readonly TimeSpan LastSecondOfDay = new(23, 59, 59);

    private readonly DailyServices _services;
    private readonly List<Node> _sectors = new();
    private readonly List<Label> _sectorTexts = new();
    private FortuneWheel _wheel = new(FortuneWheel.DefaultVideoReward);
    /// <summary>
    /// Frame time not yet turned into wheel steps: after a 0.04 s frame two steps of 1/60 s run and
    /// about 0.0067 s carries over.
    /// </summary>
    private float _unstepped;
    private Routine? _countdown;
    /// <summary>
    /// Set by the first earned video and cleared only in Fill, so one opening credits at most one
    /// reward.
    /// </summary>
    private bool _paid;
    private bool _closed;

    public FortuneWheelScreen(DailyServices services) : base(ScreenType.FortuneWheelScreen)
    {
        _services = services;
        dialog = DailyDialog.Panel(this, 1000f, 1500f, "LUCKY WHEEL", OnBtnBack);
        var rim = dialog.Add(new Image("Rim") { Size = new Vector2(WheelRadius * 2f + 50f, WheelRadius * 2f + 50f), Position = new Vector2(0f, 110f), Shape = ImageShape.Circle, Colour = Colour.FromBytes(255, 214, 92) });
        board = rim.Add(new Node("Board") { Size = new Vector2(WheelRadius * 2f, WheelRadius * 2f) });
        for (int i = 0; i < FortuneWheel.Sectors; i++) AddSector(i);
        rim.Add(new Image("Hub") { Size = new Vector2(130f, 130f), Shape = ImageShape.Circle, Colour = Colour.FromBytes(255, 214, 92) });
        rim.Add(DiamondLook.Make("HubDiamond", 70f));
        rim.Add(new Image("Needle") { Size = new Vector2(90f, 110f), Position = new Vector2(0f, WheelRadius + 20f), Rotation = 180f, Shape = ImageShape.Triangle, Colour = Colour.FromBytes(240, 70, 80) });
        lablTimerText = dialog.Add(new Label("LablTimerText") { Size = new Vector2(800f, 70f), Position = new Vector2(0f, -390f), FontSize = 46f, Colour = DialogKit.TextColour });
        timerText = dialog.Add(new Label("TimerText") { Size = new Vector2(800f, 90f), Position = new Vector2(0f, -460f), FontSize = 72f, Bold = true, Colour = DialogKit.TitleColour });
        stopBtn = DailyDialog.VideoButton(dialog, "BtnStop", "STOP", -600f);
        stopBtn.Clicked += onBtnWheelStopClick;
        claimBtn = DailyDialog.ClaimButton(dialog, "BtnClaim", "CLAIM", -600f);
        // Both buttons share one spot, so at most one is active; from the earned video until the
        // wheel rests, neither is.
        claimBtn.Active = false;
        claimBtn.Clicked += onBtnClaimClick;
    }

    public Image dialog { get; }
    public Node board { get; }
    public IReadOnlyList<Node> rewardObjectsList => _sectors;
    public IReadOnlyList<Label> rewardTextsList => _sectorTexts;
    public ExButton stopBtn { get; }
    public ExButton claimBtn { get; }
    public Label timerText { get; }
    public Label lablTimerText { get; }
    public FortuneWheel wheel => _wheel;
    public int rewardQty { get; private set; }
    public TimeSpan remainingTime { get; private set; }

    /// <summary>
    /// Sector <paramref name="angleIndex"/> sits where a stop at 45 × index brings it under the
    /// needle, and shows the amount that stop pays.
    /// </summary>
    private void AddSector(int angleIndex)
    {
        // The sector is turned back by its own stop angle, so the board's turn cancels it: index 2
        // stands at -90, and a stop at 90 brings it to 0, upright under the needle.
        float clockwise = angleIndex * 45f;
        var sector = board.Add(new Node("Sector" + angleIndex) { Rotation = -clockwise });
        // An eighth of the circle spans 45 degrees; turning it by half of that centres the wedge
        // on its amount.
        sector.Add(new Image("Wedge")
        {
            Size = board.Size, Shape = ImageShape.Circle, FillMethod = FillMethod.Radial, FillAmount = 1f / FortuneWheel.Sectors,
            Rotation = 22.5f, Colour = angleIndex % 2 == 0 ? Colour.FromBytes(64, 92, 196) : Colour.FromBytes(236, 82, 132),
        });
        var text = sector.Add(new Label("Amount") { Size = new Vector2(220f, 90f), Position = new Vector2(0f, WheelRadius * 0.68f), FontSize = 60f, Bold = true });
        sector.Add(DiamondLook.Make("Icon", 46f)).Position = new Vector2(0f, WheelRadius * 0.45f);
        _sectors.Add(sector);
        _sectorTexts.Add(text);
    }

    /// <summary>
    /// The base gets no callback because onPop needs the amount won; pop invokes it through _onPop
    /// instead.
    /// </summary>
    protected override Action? CloseCallbackOf(FortuneWheelScreenData record) => null;

    private readonly ScreenEvent<int> _onPop = new();

    /// <summary>The caller's close callbacks, given the diamonds won.</summary>
    public new ScreenEvent<int> OnPop => _onPop;

    protected override void Fill(FortuneWheelScreenData record)
    {
        // Listeners from an earlier opening go first, so only the present caller hears the result.
        _onPop.RemoveAllListeners();
        _onPop.AddListener(record.onPop);
        _paid = false;
        _closed = false;
        rewardQty = 0;
        claimBtn.Active = false;
        stopBtn.Active = true;
        StopCountdown();
        if (_services.rules.isWheelAvailable())
        {
            timerText.Text = "";
            lablTimerText.Text = "";
            stopBtn.Interactable = true;
        }
        else
        {
            var now = _services.clock.Now;
            // Fractions of a second are floored away so the countdown works in whole seconds: at
            // 21:30:15.8 this gives 02:29:44.
            remainingTime = LastSecondOfDay - TimeSpan.FromSeconds(Math.Floor(now.TimeOfDay.TotalSeconds));
            lablTimerText.Text = ComeBackText;
            timerText.Text = TimerText(remainingTime);
            stopBtn.Interactable = false;
            _countdown = this.StartRoutine(Countdown());
        }
        // Made on both branches, so the wheel also turns behind the countdown, where the stop
        // button is disabled.
        _wheel = new FortuneWheel(_services.rules.videoRewardHints() ?? FortuneWheel.DefaultVideoReward);
        for (int i = 0; i < FortuneWheel.Sectors; i++)
        {
            // Texts are ordered by stop angle and amounts by list position, so the index must be
            // mapped; these exact sector angles never give -1.
            int position = FortuneWheel.AmountPositionAt(_wheel.sectorsAngles[i]);
            _sectorTexts[i].Text = _wheel.rewardsList[position].ToString(CultureInfo.InvariantCulture);
        }
        _unstepped = 0f;
        board.Rotation = 0f;
    }

    /// <summary>Counts down each second; at zero (or past it, when opened in the day's last second) the screen closes.</summary>
    private IEnumerable<Wait> Countdown()
    {
        while (true)
        {
            yield return Wait.ForSeconds(1f);
            remainingTime -= TimeSpan.FromSeconds(1);
            timerText.Text = TimerText(remainingTime);
            if (remainingTime <= TimeSpan.Zero) break;
        }
        // Cleared before closing, so StopCountdown inside pop does not stop the routine that is
        // still running this code.
        _countdown = null;
        OnBtnBack();
    }

    private void StopCountdown()
    {
        _countdown?.Stop();
        _countdown = null;
    }

    public static string TimerText(TimeSpan left)
    {
        // An opening at 23:59:59 starts at zero and ticks to -1 s, which must still read 00:00:00.
        if (left < TimeSpan.Zero) left = TimeSpan.Zero;
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", (int)left.TotalHours, left.Minutes, left.Seconds);
    }

    protected override void OnUpdate(float deltaTime)
    {
        _unstepped += deltaTime;
        int steps = 0;
        while (_unstepped >= FortuneWheel.Step && steps < MostStepsPerFrame)
        {
            _unstepped -= FortuneWheel.Step;
            steps++;
            if (_wheel.updateWheelAnim()) claimBtn.Active = true;
        }
        // Time left over at the cap is thrown away, or it would pile up: a 1 s frame runs 30
        // steps, half a second of turning, and forgets the rest.
        if (steps == MostStepsPerFrame) _unstepped = 0f;
        board.Rotation = _wheel.currentAngle;
    }

    public void onBtnWheelStopClick()
    {
        SoundController.instance?.playClickEffects();
        _services.showRewardedVideo(Placement, onVideoAdPop);
    }

    public void onVideoAdPop(bool isReward)
    {
        // A video that ends after the screen has closed, or a second earned report, credits
        // nothing.
        if (!isReward || _paid || _closed) return;
        _paid = true;
        stopBtn.Active = false;
        // The stop must be chosen first, because it sets finalAngle, from which the amount is read
        // without waiting for the wheel. With a base of 100, index 2 means 90 degrees, list
        // position 0 and 120 diamonds. Crediting here means that leaving before the wheel rests
        // keeps the reward.
        _wheel.makeWheelStop(_services.random.Next(FortuneWheel.Sectors));
        rewardQty = _wheel.AmountAt(_wheel.finalAngle);
        _services.rules.availWheelReward(rewardQty);
    }

    public void onBtnClaimClick()
    {
        SoundController.instance?.playClickEffects();
        pop();
    }

    public override void OnBtnBack()
    {
        SoundController.instance?.playClickEffects();
        pop();
    }

    public void pop()
    {
        if (_closed) return;
        // Set before the listeners run, so a listener that calls pop again returns at once and the
        // amount is reported a single time.
        _closed = true;
        StopCountdown();
        _onPop.Invoke(rewardQty);
        Close();
    }

    public override void CleanUp()
    {
        _onPop.RemoveAllListeners();
        base.CleanUp();
    }

    protected override void OnDestroyed()
    {
        _onPop.RemoveAllListeners();
        base.OnDestroyed();
    }
}

/*
 * Each push runs one chain of tweens: Fill resets the state and stores the record, startAnim pops
 * the pieces in, the last small coin's pop-in starts the flights, and each flight ends in Land.
 * Closing goes through the inherited pop, reached from the last landing or endAnim, whichever
 * comes second, or from the back key. The callbacks that count or close share _landed, _endDue and
 * the inherited isScreenPop, and do nothing once that flag is set.
 */
using System.Numerics;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Screens;

namespace Tarvell.Monetization;

/// <summary>The record of <see cref="DiamondsColletionScreen"/>.</summary>
public sealed class DiamondsColletionScreenData
{
    /// <summary>Canvas position every diamond flies to.</summary>
    public Vector2 topBannerCoinPos { get; init; }

    /// <summary>Size of the target icon; its width sets the diamonds' end size.</summary>
    public Vector2 topBannerCoinSize { get; init; }

    /// <summary>The counter that ticks up.</summary>
    public Label? coinText { get; init; }

    public int coinsAdded { get; init; }
    public Action? onPop { get; init; }
}

/// <summary>
/// A cluster of diamonds pops up in the middle of the screen, twinkles, and sweeps one after the
/// other into the diamond counter, which counts up as they land. It changes no balance; it is made
/// afresh for every push, since each diamond is hidden as it lands.
/// </summary>
public sealed class DiamondsColletionScreen : DiamondScreen<DiamondsColletionScreenData>
{
    public const float starTime = 0.165f;
    public const float coinTime = 0.198f;
    public const float delayMulti = 0.5f;
    public const float timeMulti = 0.5f;
    public const float glowTime = 0.33f;

    /// <summary>The seven diamonds fly in this order (indices into the list).</summary>
    public static readonly int[] FlightOrder = [1, 0, 3, 2, 5, 4, 6];

    /// <summary>
    /// Pairs by index with CoinPlaces. The last entry must stay the largest, because the last
    /// coin's pop-in starts the flights for all of them.
    /// </summary>
    private static readonly float[] PopDelays = [0.09f, 0.132f, 0.198f, 0.231f, 0.297f, 0.33f, 0.429f];
    private static readonly float[] StarDelays = [0.165f, 0.198f, 0.264f, 0.297f];
    /// <summary>
    /// Indices into the star list, paired with StarDelays. Stars 2 and 5 are left out, so this
    /// animation keeps them at zero scale.
    /// </summary>
    private static readonly int[] TwinklingStars = [0, 1, 3, 4];
    private static readonly Vector2[] CoinPlaces =
    [
        new(-230f, 120f), new(230f, 150f), new(-260f, -90f), new(250f, -110f), new(-120f, -230f), new(130f, -250f), new(0f, 250f),
    ];
    private static readonly Vector2[] StarPlaces =
    [
        new(-180f, 260f), new(200f, 280f), new(-330f, 30f), new(320f, 20f), new(-20f, -330f), new(60f, 330f),
    ];

    private readonly DiamondCounter _counter = new();
    private readonly List<Image> _coins = new();
    private readonly List<Image> _stars = new();
    private int _landed;
    /// <summary>
    /// Set once the planned end time has passed; closing needs both this and eight landings.
    /// </summary>
    private bool _endDue;

    public DiamondsColletionScreen() : base(ScreenType.DiamondsColletionScreen)
    {
        Size = ScreenCanvas.Size;
        Add(new Image("Blocker") { Size = Size, Colour = new Colour(0f, 0f, 0f, 0.25f), RaycastTarget = true });
        mainGlow = Add(new Image("MainGlow") { Size = new Vector2(620f, 620f), Shape = ImageShape.Glow, Colour = DiamondLook.Glow });
        foreach (var place in StarPlaces)
            _stars.Add(Add(new Image("Star" + _stars.Count) { Size = new Vector2(70f, 70f), Position = place, Shape = ImageShape.Star, Colour = Colour.FromBytes(255, 244, 180) }));
        for (int i = 0; i < CoinPlaces.Length; i++)
        {
            var coin = Add(DiamondLook.Make("Coin" + i, 110f));
            coin.Position = CoinPlaces[i];
            _coins.Add(coin);
        }
        mainCoin = Add(DiamondLook.Make("MainCoin", 260f));
    }

    public Image mainCoin { get; }
    public Image mainGlow { get; }
    public IReadOnlyList<Image> coinList => _coins;
    public IReadOnlyList<Image> starsList => _stars;
    public Vector2 coinTargetPos { get; private set; }
    public Vector2 coinRefSize { get; private set; }
    public Label? coinText { get; private set; }
    public int coinsAdded { get; private set; }
    public DiamondCounter counter => _counter;

    /// <summary>Diamonds that reached the counter, the main one included.</summary>
    public int landed => _landed;

    protected override Action? CloseCallbackOf(DiamondsColletionScreenData record) => record.onPop;

    protected override void Fill(DiamondsColletionScreenData record)
    {
        Reopen();
        _landed = 0;
        _endDue = false;
        // Reads the balance at this moment, so diamonds credited before the push would be counted
        // twice on the label.
        _counter.Start(Globals.userProfile?.stars ?? 0, record.coinsAdded);
        coinTargetPos = record.topBannerCoinPos;
        coinRefSize = record.topBannerCoinSize;
        coinText = record.coinText;
        coinsAdded = record.coinsAdded;
        initAnim();
        startAnim();
    }

    private void initAnim()
    {
        // Finishes any tween on the screen itself first, so it can't overwrite the scale and
        // position set here. X returns to zero because pop parks the screen at 3000.
        this.KillTweens(complete: true);
        Scale = Vector2.One;
        foreach (var image in _coins.Append(mainCoin).Append(mainGlow).Concat(_stars))
            image.Scale = Vector2.Zero;
        Position = new Vector2(0f, Position.Y);
    }

    private void startAnim()
    {
        float coin = coinTime * timeMulti;
        float star = starTime * timeMulti;
        mainCoin.ScaleTo(1f, coin);
        mainGlow.ScaleTo(1f, glowTime);
        for (int i = 0; i < _coins.Count; i++)
        {
            var popIn = _coins[i].ScaleTo(1f, coin).SetDelay(PopDelays[i] * delayMulti);
            // Fires at 0.429 × 0.5 + 0.099, about 0.31 seconds after the start.
            if (i == _coins.Count - 1) popIn.OnComplete(onCoinsAnimCompleted);
        }
        for (int i = 0; i < TwinklingStars.Length; i++)
        {
            var twinkle = _stars[TwinklingStars[i]];
            twinkle.ScaleTo(1f, star).SetDelay(StarDelays[i] * delayMulti)
                .OnComplete(() => twinkle.ScaleTo(0f, star).SetLoops(-1, LoopType.Yoyo));
        }
    }

    private void onCoinsAnimCompleted()
    {
        if (isScreenPop) return;
        // Must follow Start, which zeroes the step. For 140 diamonds the step is 20, so seven
        // landings reach the total and the eighth is held there by the cap; for 10 it is 1, and
        // the count stops two short.
        _counter.ComputeStep(coinsAdded);
        const float first = 0.1f * delayMulti;
        const float step = 0.168f * delayMulti;
        // Scale is target width over own width: an 80-wide icon gives 80 / 260, about 0.31. The
        // shrink takes 0.1325 seconds, ending just before the landing at 0.134.
        mainCoin.ScaleTo(coinRefSize.X / mainCoin.Size.X, 0.265f * delayMulti);
        mainCoin.MoveWorldTo(coinTargetPos, step).SetDelay(first).OnComplete(() => Land(mainCoin));
        for (int k = 0; k < FlightOrder.Length; k++)
        {
            var coin = _coins[FlightOrder[k]];
            // Each coin leaves as the one before it lands: the first at 0.134 seconds, the last at
            // 0.638.
            float delay = first + step * (k + 1);
            coin.ScaleTo(coinRefSize.X / coin.Size.X, step).SetDelay(delay);
            coin.MoveWorldTo(coinTargetPos, step).SetDelay(delay).OnComplete(() => Land(coin));
            // Starts at 0.554 seconds, just as this fifth coin lands.
            if (k == 4) mainGlow.ScaleTo(0f, starTime * timeMulti).SetDelay(first + step * (k + 2));
        }
        // Comes to 0.05 + 0.084 × 8 = 0.722 seconds, the same moment the last coin lands, so
        // either callback may run first.
        this.DelayedCall(first + step * (FlightOrder.Length + 1), endAnim);
    }

    private void Land(Image diamond)
    {
        if (isScreenPop) return;
        _landed++;
        _counter.updateCoins(coinText);
        diamond.Active = false;
        if (_endDue && _landed == FlightOrder.Length + 1) pop();
    }

    /// <summary>Due as the last diamond lands; should that landing fall on the next frame, it closes the screen instead.</summary>
    private void endAnim()
    {
        if (isScreenPop) return;
        _endDue = true;
        if (_landed == FlightOrder.Length + 1) pop();
    }

    protected override void StopDiamonds()
    {
        // Scaling and moving tweens both stop here; a delayed endAnim that still arrives is turned
        // away by its isScreenPop check.
        foreach (var image in _coins.Append(mainCoin).Append(mainGlow).Concat(_stars))
            image.KillTweens();
    }
}

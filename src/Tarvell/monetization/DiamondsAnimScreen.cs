using System.Numerics;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Screens;

namespace Tarvell.Monetization;

/// <summary>The record of <see cref="DiamondsAnimScreen"/>.</summary>
public sealed class DiamondsAnimScreenData
{
    /// <summary>Where the diamonds start; its width sets their start size.</summary>
    public required Node source { get; init; }

    /// <summary>Where they land; its width sets their end size.</summary>
    public required Node destination { get; init; }

    /// <summary>The counter that ticks up.</summary>
    public Label? targetText { get; init; }

    public int coinsAdded { get; init; }
    public Action? onPop { get; init; }
}

/// <summary>
/// A stream of diamonds flying along curves from a reward to the diamond counter, which counts up
/// as they land. It closes itself at the sixth landing; it never changes the balance itself.
/// </summary>
public sealed class DiamondsAnimScreen : DiamondScreen<DiamondsAnimScreenData>
{
    public const float FlightSeconds = 0.5f;
    public const int DiamondImages = 7;

    private readonly DiamondCounter _counter = new();
    private readonly List<Image> _diamonds = new();
    private Vector2[] _path = [];
    private Vector2[] _mirrored = [];

    public DiamondsAnimScreen() : base(ScreenType.DiamondsAnimScreen)
    {
        Size = ScreenCanvas.Size;
        // Nothing under the flight takes a tap meanwhile.
        Add(new Image("Blocker") { Size = Size, Colour = Colour.Clear, RaycastTarget = true });
        mainPanel = Add(new Node("MainPanel"));
        for (int i = 0; i < DiamondImages; i++)
            _diamonds.Add(mainPanel.Add(DiamondLook.Make("Diamond" + i, 90f)));
    }

    public Node mainPanel { get; }
    public IReadOnlyList<Image> diamondList => _diamonds;
    public Node? source { get; private set; }
    public Node? destination { get; private set; }
    public Label? diamondText { get; private set; }
    public int diamondAdded { get; private set; }
    public int diamondCount { get; private set; } = 6;
    public float multiplier { get; set; } = 1f;
    public float multiplier1 { get; set; } = 0.5f;
    public DiamondCounter counter => _counter;

    protected override Action? CloseCallbackOf(DiamondsAnimScreenData record) => record.onPop;

    protected override void Fill(DiamondsAnimScreenData record)
    {
        Reopen();
        _counter.Start(Globals.userProfile?.stars ?? 0, record.coinsAdded);
        source = record.source;
        destination = record.destination;
        diamondText = record.targetText;
        diamondAdded = record.coinsAdded;
        _counter.ComputeStep(diamondAdded);
        initAnim();
        startAnim();
    }

    private void initAnim()
    {
        // The screen itself stands still; only the diamonds move.
        this.KillTweens(complete: true);
        Scale = Vector2.One;
        mainPanel.SetParent(source, keepWorldPosition: true);
        diamondCount = 6;
        float width0 = _diamonds[0].Size.X;
        for (int i = 0; i < _diamonds.Count; i++)
        {
            var diamond = _diamonds[i];
            diamond.KillTweens();
            diamond.Position = Vector2.Zero;
            diamond.Scale = new Vector2(source!.Size.X / width0);
            diamond.Active = i < 7;
        }
        mainPanel.Position = new Vector2(35f, 0f);
        Position = new Vector2(0f, Position.Y);
    }

    private void startAnim()
    {
        var from = source!.WorldPosition;
        var to = destination!.WorldPosition;
        _path = getBezierPath(from, to, positive: true);
        _mirrored = getBezierPath(from, to, positive: false);
        SoundController.instance?.playCollectSfx();
        float endScale = destination.Size.X / _diamonds[0].Size.X;
        for (int i = 0; i < _diamonds.Count; i++)
        {
            int index = i;
            var diamond = _diamonds[i];
            var path = i == 0 || i % 2 == 1 ? _path : _mirrored;
            float delay = i * 0.5f / diamondCount;
            diamond.TweenValue(0f, 1f, FlightSeconds, t => diamond.WorldPosition = Bezier(path, t))
                .SetEase(Ease.Linear).SetDelay(delay).OnComplete(() => onFinalPosReached(index));
            diamond.ScaleTo(endScale, FlightSeconds).SetEase(Ease.InOutElastic).SetDelay(delay);
        }
    }

    /// <summary>The control points of one curve, P0 to P3, from the source to the destination.</summary>
    public Vector2[] getBezierPath(Vector2 sourcePos, Vector2 destPos, bool positive)
    {
        float sign = positive ? 1f : -1f;
        return
        [
            sourcePos,
            new Vector2(sign * multiplier1 * destPos.X, multiplier1 * sourcePos.Y),
            new Vector2(sign * multiplier * sourcePos.X, multiplier * sourcePos.Y),
            destPos,
        ];
    }

    public static Vector2 Bezier(IReadOnlyList<Vector2> p, float t)
    {
        float u = 1f - t;
        return u * u * u * p[0] + 3f * u * u * t * p[1] + 3f * u * t * t * p[2] + t * t * t * p[3];
    }

    private void onFinalPosReached(int index)
    {
        if (isScreenPop) return;
        _counter.updateCoins(diamondText);
        _diamonds[index].Active = false;
        if (index >= diamondCount - 1) pop();
    }

    protected override void StopDiamonds()
    {
        // The panel flew under the caller's object; it comes home before the screen goes.
        if (!mainPanel.IsDestroyed) mainPanel.SetParent(this, keepWorldPosition: true);
        foreach (var diamond in _diamonds) diamond.KillTweens();
    }

    protected override void OnDestroyed()
    {
        // A screen destroyed while its panel still hangs under the caller takes the panel with it.
        if (!mainPanel.IsDestroyed && mainPanel.Parent != this) mainPanel.Destroy();
        base.OnDestroyed();
    }
}

using System.Numerics;
using Tarvell.App;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Screens;

namespace Tarvell.Services.Simulated;

/// <summary>
/// Where the simulated ad network lives on screen: a node that survives scene loads and draws above
/// every screen (banner, full-screen cards, the debugger panel), and whose frames drive the
/// network's delays on unscaled time.
/// </summary>
public sealed class SimulatedAdStage : Node
{
    private SimulatedAdCard? _card;
    private Node? _debugger;

    public SimulatedAdStage() : base("SimulatedAds")
    {
        Size = ScreenCanvas.Size;
        Timers = new AdTimers(() => Engine?.Time.FrameCount ?? 0);
    }

    public AdTimers Timers { get; }

    /// <summary>The full-screen ad on show, or null.</summary>
    public SimulatedAdCard? Card => _card is { IsDestroyed: false } ? _card : null;

    public bool IsDebuggerShown => _debugger is { IsDestroyed: false };

    protected override void OnUpdate(float deltaTime) => Timers.Advance(Engine?.Time.UnscaledDeltaTime ?? deltaTime);

    public SimulatedAdCard ShowCard(AdFormat format, string placement, Action onCountdownEnd, Action onClose)
    {
        CloseCard();
        _card = Add(new SimulatedAdCard(format, placement, onCountdownEnd, onClose));
        SetAsLastSibling();
        return _card;
    }

    public void CloseCard()
    {
        _card?.Destroy();
        _card = null;
    }

    /// <summary>The strip of a simulated banner, drawn on this stage.</summary>
    public AdsBannerStrip MakeBanner(bool top) => new(() => this, top);

    /// <summary>A panel of plain lines (the network's state) with a Close button; the back key closes it too.</summary>
    public void ShowDebugger(IReadOnlyList<string> lines)
    {
        _debugger?.Destroy();
        var panel = Add(new DebuggerPanel(lines, () => { _debugger?.Destroy(); _debugger = null; }));
        _debugger = panel;
        SetAsLastSibling();
    }

    private sealed class DebuggerPanel : Node
    {
        private readonly Action _close;

        public DebuggerPanel(IReadOnlyList<string> lines, Action close) : base("SimulatedAdDebugger")
        {
            _close = close;
            Size = ScreenCanvas.Size;
            Add(new Image("Backdrop") { Size = Size, Colour = new Colour(0.02f, 0.03f, 0.08f, 0.9f), RaycastTarget = true });
            var panel = Add(new Image("Panel") { Size = new Vector2(980f, 1500f), Colour = Colour.FromBytes(36, 44, 78), Shape = ImageShape.RoundedRect, CornerRadius = 40f });
            panel.Add(new Label("Title", "Ad network (simulated)") { Size = new Vector2(900f, 100f), Position = new Vector2(0f, 650f), FontSize = 58f, Bold = true, Colour = Colour.FromBytes(255, 214, 92) });
            panel.Add(new Label("State", string.Join("\n", lines))
            {
                Size = new Vector2(900f, 1100f), Position = new Vector2(0f, 40f), FontSize = 38f, WordWrap = true,
                Alignment = TextAlignment.TopLeft, Colour = Colour.FromBytes(236, 240, 250),
            });
            var closeButton = panel.Add(new ExButton("SimulatedAdDebuggerClose", "CLOSE", 420f, 130f) { Position = new Vector2(0f, -640f), Colour = Colour.FromBytes(86, 104, 160) });
            closeButton.Clicked += _close;
        }

        protected override bool OnBackKey()
        {
            _close();
            return true;
        }
    }
}

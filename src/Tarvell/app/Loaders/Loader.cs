/*
 * Shows the waiting dots in two settings, a full screen of its own and a node inside another
 * screen, both driving a DotPulse and reading their started flag from it. In Loader, Fill starts
 * the pulse, and CleanUp, which OnDestroyed also runs, stops it. DotsLoaderController ties the
 * pulse to the visibility of its node through showLoader and hideLoader.
 */
using System.Numerics;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Screens;

namespace Tarvell.App;

/// <summary>The record of <see cref="Loader"/>.</summary>
public sealed class LoaderData
{
    /// <summary>Runs when the player gives up waiting with the back key.</summary>
    public Action? onPop { get; init; }
}

/// <summary>The full-screen wait for a server reply, a sign-in or a video.</summary>
public sealed class Loader : ScreenBase<LoaderData>
{
    private const int DotCount = 4;
    private readonly DotPulse _pulse;

    public Loader() : base(ScreenType.Loader)
    {
        Size = ScreenCanvas.Size;
        Add(new Image("Backdrop") { Size = Size, Colour = new Colour(0.02f, 0.03f, 0.08f, 0.85f), RaycastTarget = true });
        titleText = Add(new Label("TitleText", "Please wait") { Size = new Vector2(900f, 120f), Position = new Vector2(0f, 160f), FontSize = 60f, Bold = true });
        spinner = Add(new Image("Spinner") { Size = new Vector2(150f, 150f), Position = new Vector2(0f, 360f), Shape = ImageShape.Ring, Colour = Colour.FromBytes(255, 214, 92) });
        var dots = new List<Image>();
        // Centres the row on x = 0: with four dots, i - 1.5 times 110 gives -165, -55, 55 and 165.
        for (int i = 0; i < DotCount; i++)
            dots.Add(Add(new Image($"Dot{i}") { Size = new Vector2(60f, 60f), Position = new Vector2((i - (DotCount - 1) / 2f) * 110f, -40f), Shape = ImageShape.Circle, Colour = Colour.FromBytes(255, 214, 92) }));
        ScreenLoaderDots = dots;
        _pulse = new DotPulse(dots);
    }

    public Label titleText { get; }
    public Image spinner { get; }
    public IReadOnlyList<Image> ScreenLoaderDots { get; }
    public bool isScreenLoaderStarted => _pulse.isScreenLoaderStarted;

    protected override Action? CloseCallbackOf(LoaderData record) => record.onPop;

    protected override void Fill(LoaderData record)
    {
        // A second Fill while the dots run leaves them alone, as Start would throw them back to
        // full size.
        if (!_pulse.isScreenLoaderStarted) _pulse.Start();
    }

    public override void CleanUp()
    {
        base.CleanUp();
        _pulse.Stop();
    }

    protected override void OnDestroyed()
    {
        // Running CleanUp a second time does no harm to the pulse, because Stop kills tweens only
        // while the flag is set.
        CleanUp();
        base.OnDestroyed();
    }
}

/// <summary>The same waiting dots inside another screen's panel.</summary>
public sealed class DotsLoaderController
{
    private readonly DotPulse _pulse;

    public DotsLoaderController(Node loader, IReadOnlyList<Image> dots)
    {
        this.loader = loader;
        ScreenLoaderDots = dots;
        _pulse = new DotPulse(dots);
    }

    public Node loader { get; }
    public IReadOnlyList<Image> ScreenLoaderDots { get; }
    public bool isScreenLoaderStarted => _pulse.isScreenLoaderStarted;

    public void showLoader()
    {
        // The early return skips the activation too, so a node that other code hid during the
        // pulse stays hidden until hideLoader resets the flag.
        if (_pulse.isScreenLoaderStarted) return;
        loader.Active = true;
        _pulse.Start();
    }

    public void hideLoader()
    {
        // The node is hidden even when the pulse was not running.
        if (_pulse.isScreenLoaderStarted) _pulse.Stop();
        loader.Active = false;
    }
}

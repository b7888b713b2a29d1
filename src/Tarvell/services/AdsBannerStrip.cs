using System.Numerics;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Screens;

namespace Tarvell.Services;

/// <summary>
/// The banner of the simulated ad network: a plain labelled strip along the bottom (or top) of the
/// canvas. It remembers each call so the pacing can be checked.
/// </summary>
public sealed class AdsBannerStrip : IAdsBanner
{
    public const float Height = 150f;
    public const string Caption = "SIMULATED BANNER AD";
    private readonly Func<Node?> _host;
    private readonly bool _top;
    private Image? _strip;

    /// <param name="host">Where the strip is drawn, or none headless.</param>
    /// <param name="top">Along the top edge instead of the bottom.</param>
    public AdsBannerStrip(Func<Node?> host, bool top = false)
    {
        _host = host;
        _top = top;
    }

    public bool IsTop => _top;

    public bool IsShown { get; private set; }
    public int ShowCalls { get; private set; }
    public int HideCalls { get; private set; }

    public void showBanner()
    {
        ShowCalls++;
        IsShown = true;
        var host = _host();
        if (host == null) return;
        if (_strip == null || _strip.IsDestroyed || _strip.Parent != host)
        {
            _strip = host.Add(new Image("BannerAd")
            {
                Size = new Vector2(ScreenCanvas.Size.X, Height),
                Position = new Vector2(0f, (_top ? 1f : -1f) * (ScreenCanvas.Size.Y - Height) / 2f),
                Colour = Colour.FromBytes(58, 58, 64),
            });
            _strip.Add(new Label("BannerText", Caption) { Size = _strip.Size, FontSize = 40f, Colour = Colour.FromBytes(190, 190, 200) });
        }
        _strip.Active = true;
        _strip.SetAsLastSibling();
    }

    public void hideBanner()
    {
        HideCalls++;
        IsShown = false;
        if (_strip is { IsDestroyed: false }) _strip.Active = false;
    }

    /// <summary>Takes the strip off the screen for good.</summary>
    public void Destroy()
    {
        IsShown = false;
        _strip?.Destroy();
        _strip = null;
    }
}

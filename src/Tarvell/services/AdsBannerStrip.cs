using System.Numerics;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Screens;

namespace Tarvell.Services;

/// <summary>
/// Stands in for the banner ad until real ads exist: a plain strip along the bottom of the canvas.
/// It remembers each call so the pacing can be checked.
/// </summary>
public sealed class AdsBannerStrip : IAdsBanner
{
    public const float Height = 150f;
    private readonly Func<Node?> _host;
    private Image? _strip;

    /// <param name="host">Where the strip is drawn: the running scene's root, or none headless.</param>
    public AdsBannerStrip(Func<Node?> host) => _host = host;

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
                Position = new Vector2(0f, -(ScreenCanvas.Size.Y - Height) / 2f),
                Colour = Colour.FromBytes(58, 58, 64),
            });
            _strip.Add(new Label("BannerText", "Ad") { Size = _strip.Size, FontSize = 40f, Colour = Colour.FromBytes(190, 190, 200) });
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
}

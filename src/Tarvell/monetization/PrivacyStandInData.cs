namespace Tarvell.Monetization;

/// <summary>What the privacy screen is opened with: the action to run once the player accepts.</summary>
public sealed class GDPRScreenData
{
    public Action? acceptBtnCallback { get; set; }
}

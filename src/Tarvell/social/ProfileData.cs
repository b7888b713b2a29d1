namespace Tarvell.Social;

/// <summary>The record of the profile screen.</summary>
public sealed class ProfileData
{
    /// <summary>Whose profile is shown.</summary>
    public string userId { get; init; } = "";

    /// <summary>The opener's close callback, or none.</summary>
    public Action? onPop { get; init; }
}

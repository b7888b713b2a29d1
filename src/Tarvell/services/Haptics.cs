namespace Tarvell.Services;

/// <summary>The kinds of haptic feedback, numbered as the developer tools list them.</summary>
public enum HapticKind
{
    Selection = 0,
    Success = 1,
    Warning = 2,
    Failure = 3,
    LightImpact = 4,
    MediumImpact = 5,
    HeavyImpact = 6,
    None = 7,
}

public interface IHaptics
{
    void Play(HapticKind kind);
}

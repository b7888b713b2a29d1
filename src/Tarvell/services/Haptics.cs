using Tarvell.Data;

namespace Tarvell.Services;

/// <summary>The device's haptic feedback.</summary>
public interface IHaptics
{
    void Play(HapticTypes kind);
}

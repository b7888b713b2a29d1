namespace Tarvell.Services;

/// <summary>Push messaging: a device token once registered, and messages while the game runs.</summary>
public interface IPushMessaging
{
    event Action<string> TokenReceived;

    /// <summary>A message arrived; the text is its body.</summary>
    event Action<string> MessageReceived;

    void Start();
}

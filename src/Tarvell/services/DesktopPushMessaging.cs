namespace Tarvell.Services;

/// <summary>
/// The desktop has no push channel: starting succeeds, and no token or message ever arrives, so
/// "isAPNSRegistered" stays "no".
/// </summary>
public sealed class DesktopPushMessaging : IPushMessaging
{
    public event Action<string> TokenReceived { add { } remove { } }

    public event Action<string> MessageReceived { add { } remove { } }

    public bool IsStarted { get; private set; }

    public void Start() => IsStarted = true;
}

namespace Tarvell.Engine.Core;

/// <summary>
/// The operating system's notices to the game: pause (minimised or lost focus), resume, and quit
/// (the window is closing). The window raises them on the main loop; tests raise them directly.
/// </summary>
public sealed class AppLifecycle
{
    public bool IsPaused { get; private set; }

    /// <summary>True on pause, false on resume; raised only when the state really changes.</summary>
    public event Action<bool>? PauseChanged;

    /// <summary>Raised once, before the window closes, while the game can still save.</summary>
    public event Action? Quitting;

    public bool HasQuit { get; private set; }

    public void NotifyPause(bool paused)
    {
        if (paused == IsPaused || HasQuit) return;
        IsPaused = paused;
        PauseChanged?.Invoke(paused);
    }

    public void NotifyQuit()
    {
        if (HasQuit) return;
        HasQuit = true;
        Quitting?.Invoke();
    }
}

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

    /// <summary>
    /// Set while the engine catches failures: each listener then hears the notice on its own, so one
    /// that throws neither stops the others (the save on quit above all) nor the game.
    /// </summary>
    internal Action<Exception>? Contain { get; set; }

    public void NotifyPause(bool paused)
    {
        if (paused == IsPaused || HasQuit) return;
        IsPaused = paused;
        if (Contain == null || PauseChanged == null)
        {
            PauseChanged?.Invoke(paused);
            return;
        }
        foreach (var listener in PauseChanged.GetInvocationList())
        {
            try { ((Action<bool>)listener)(paused); }
            catch (Exception e) { Contain(e); }
        }
    }

    public void NotifyQuit()
    {
        if (HasQuit) return;
        HasQuit = true;
        if (Contain == null || Quitting == null)
        {
            Quitting?.Invoke();
            return;
        }
        foreach (var listener in Quitting.GetInvocationList())
        {
            try { ((Action)listener)(); }
            catch (Exception e) { Contain(e); }
        }
    }
}

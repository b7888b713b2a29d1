using Tarvell.Data;

namespace Tarvell.App;

/// <summary>
/// Turns the window's notices (minimised or focus lost, back, closing, low memory) into the
/// application core's session and ad steps. The splash scene ignores pause and resume: nothing has
/// started yet that could be closed or resumed.
/// </summary>
public sealed class NativeEventManager
{
    public const string SplashSceneName = "Splash";

    private readonly Func<string?> _currentScene;
    private readonly Func<AppManager> _app;

    public NativeEventManager(Func<string?> currentScene, Func<AppManager> app)
    {
        _currentScene = currentScene;
        _app = app;
    }

    public static NativeEventManager? instance { get; set; }

    /// <summary><paramref name="pause"/> true: going to the background; false: back in the foreground.</summary>
    public void OnApplicationPause(bool pause)
    {
        if (_currentScene() == SplashSceneName)
            return;
        if (pause)
            _app().appWentToBackground();
        else
            _app().appCameBack();
    }

    public void OnApplicationQuit() => _app().appQuitting();

    public void ReceivedMemoryWarning(string message) => Globals.isMemoryWarning = true;
}

/// <summary>The other listener of the system's low-memory message.</summary>
public sealed class MemoryManager
{
    public static MemoryManager instance { get; } = new();

    public void ReceivedMemoryWarning(string message)
    {
        Globals.isMemoryWarning = true;
        GameLog.Log("Memory Manager RECEIVED LOW MEMORY WARNING!");
    }
}

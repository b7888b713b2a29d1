namespace Tarvell.Screens;

/// <summary>A screen's object in the scene, as the stack handles it.</summary>
public interface IScreenObject
{
    string Name { get; set; }

    /// <summary>False once the object was destroyed.</summary>
    bool IsAlive { get; }

    /// <summary>The object's own screen behaviour, if it has one.</summary>
    IScreen? Screen { get; }

    float X { get; }
    float Y { get; }
    void PlaceAt(float x, float y);

    /// <summary>Draw in front of every other screen of the canvas.</summary>
    void BringToFront();

    /// <summary>Keeps the screen's top edge clear of a notch.</summary>
    void SetTopInset(float inset);

    /// <summary>Whether taps reach the screen: off while it leaves, so no button acts twice as it slides out.</summary>
    void SetTakesTaps(bool takesTaps) { }

    void Destroy();
}

/// <summary>The cover shown for good once the player's data was deleted.</summary>
public interface IBlockingCover
{
    void showBlockScreen();

    /// <summary>Keep the cover in front of anything that came up after it.</summary>
    void StayInFront();
}

/// <summary>One row of a scene's screen table.</summary>
public sealed class PrefabClass
{
    public PrefabClass(ScreenType type, Func<IScreenObject?>? obj, bool destroyIt = false, bool isSmallScreen = false, bool animationOff = false)
    {
        this.type = type;
        this.obj = obj;
        this.destroyIt = destroyIt;
        this.isSmallScreen = isSmallScreen;
        this.animationOff = animationOff;
    }

    public ScreenType type { get; }

    /// <summary>Builds the screen; empty for a screen that stands in the scene.</summary>
    public Func<IScreenObject?>? obj { get; }

    /// <summary>Destroyed after it closes and built again at the next push.</summary>
    public bool destroyIt { get; }

    /// <summary>A dialog: it pops up over the screens below and leaves them visible.</summary>
    public bool isSmallScreen { get; }

    /// <summary>Enters without a transition.</summary>
    public bool animationOff { get; }
}

/// <summary>What the stack needs of the scene it runs in.</summary>
public interface IScreenStage
{
    /// <summary>Width of the screen in pixels, for where hidden screens are parked.</summary>
    float ScreenWidth { get; }

    /// <summary>What the scene runs in; a stack left behind by another run (another engine) does not count.</summary>
    object? Runner { get; }

    /// <summary>The screen objects already standing under the canvas, with their class names.</summary>
    IEnumerable<(IScreenObject Obj, string ClassName)> SceneScreens();

    /// <summary>Adopts a freshly built screen under the canvas.</summary>
    void Adopt(IScreenObject obj);

    IBlockingCover? CreateBlockingCover();

    void After(float seconds, Action action);

    void PushIn(IScreenObject obj, Action onComplete);
    void PushInDialog(IScreenObject obj, Action onComplete);
    void PopOut(IScreenObject obj);
    void SetPositions(float onScreenY, float offScreenX);

    void ReloadScene();
}

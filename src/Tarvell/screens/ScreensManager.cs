using Tarvell.Engine.Core;

namespace Tarvell.Screens;

/// <summary>Scene settings of a screen stack.</summary>
public sealed class ScreenStackSettings
{
    /// <summary>Vertical position of a shown screen.</summary>
    public float onScreenYPos { get; init; }

    /// <summary>Insets every pushed screen below a notch.</summary>
    public bool isSetScreenSize { get; init; }

    /// <summary>The first scene of the game shows no banner.</summary>
    public bool isFirstScene { get; init; }
}

/// <summary>
/// Opens and closes every screen and dialog of a scene: one stack per scene, the back key to the
/// top screen only, the banner while nothing is open, and the cover after the player's data was
/// deleted.
/// </summary>
public sealed class ScreensManager
{
    public const string BlockingScreenKey = "BlockingScreen";
    private const float DestroyDelay = 0.3f;
    private const float LayoutDelayWithoutTransition = 0.3f;
    private const float NotchInset = 75f;

    private readonly IScreenStage _stage;
    private readonly IPreferences _prefs;
    private readonly BannerRule _banner;
    private readonly ScreenStackSettings _settings;
    private readonly Action<string> _logError;
    private readonly List<PrefabClass> _templates;
    private readonly ScreenStack<IScreenObject> _stack = new();
    private readonly Dictionary<ScreenType, IScreenObject> _gameObjectDict = new();
    private readonly List<IScreenObject> _destroyScreenList = new();
    private IBlockingCover? _blockingObj;
    private bool _blocked;

    /// <summary>The stack of the current scene.</summary>
    public static ScreensManager? instance { get; private set; }

    public ScreensManager(IScreenStage stage, IPreferences prefs, BannerRule banner, IEnumerable<PrefabClass> templates,
        ScreenStackSettings? settings = null, Action<string>? logError = null)
    {
        _stage = stage;
        _prefs = prefs;
        _banner = banner;
        _templates = templates.ToList();
        _settings = settings ?? new ScreenStackSettings();
        _logError = logError ?? (message => Console.Error.WriteLine(message));
    }

    /// <summary>While set, pushes, pops and the back key are ignored.</summary>
    public bool isScreenLocked { get; set; }

    /// <summary>The player's data is gone: the cover stands and nothing else opens or closes.</summary>
    public bool IsBlocked => _blocked;

    public int stackCount => _stack.Count;
    public float onScreenYPos => _settings.onScreenYPos;
    public float offScreenXPos { get; private set; } = 1200f;
    public (float X, float Y) offScreenDefaultPos => (1600f, 0f);
    public bool isBannerAdVisible => _banner.isBannerAdVisible;

    /// <summary>The open screens, bottom first.</summary>
    public IReadOnlyList<IScreenObject> screenStack => _stack.BottomToTop;

    public IScreenObject? ObjectOf(ScreenType type) => _gameObjectDict.GetValueOrDefault(type);

    /// <summary>Whether the scene's table has a row for the type.</summary>
    public bool HasTemplate(ScreenType type) => RowOf(type) != null;

    /// <summary>A row for a type the scene's table lacks (the screen tour opens screens no scene holds).</summary>
    public void AddTemplate(PrefabClass row)
    {
        if (!HasTemplate(row.type)) _templates.Add(row);
    }

    /// <summary>Runs as the scene starts. Returns false when another stack already runs the scene.</summary>
    public bool Start()
    {
        if (instance != null && instance != this && Equals(instance._stage.Runner, _stage.Runner)) return false;
        instance = this;
        _stack.Clear();
        _destroyScreenList.Clear();
        offScreenXPos = _stage.ScreenWidth / 1080f < 1f ? 1800f : _stage.ScreenWidth / 1080f * 1200f;
        _stage.SetPositions(onScreenYPos, offScreenXPos);
        RegisterSceneScreens();
        // A wipe whose cover never reached the disk (killed in between) is covered all the same.
        if (_prefs.GetInt(BlockingScreenKey, -100) > 0 || _prefs.GetString(App.PrefsKeys.IsDataRemoved, "") == "yes") showGameBlockScreen();
        _banner.Forget();
        if (!_settings.isFirstScene) _banner.Apply(_stack.Count);
        return true;
    }

    /// <summary>The scene ends: the stack goes with it.</summary>
    public void Stop()
    {
        _stack.Clear();
        if (instance == this) instance = null;
    }

    private void RegisterSceneScreens()
    {
        _gameObjectDict.Clear();
        int index = 0;
        foreach (var (obj, className) in _stage.SceneScreens())
        {
            var type = ScreenClassNames.TypeForClassName(className);
            if (type is { } key)
            {
                obj.Name = key.ToString();
                obj.PlaceAt(offScreenXPos, onScreenYPos);
                if (!_gameObjectDict.TryAdd(key, obj))
                    _logError($"Exception: index: {index}, An item with the same key has already been added. Key: {key}");
            }
            index++;
        }
    }

    public void pushScreen(ScreenType screen, object? data)
    {
        if (isScreenLocked || IsBlocked) return;
        if (_gameObjectDict.TryGetValue(screen, out var known))
        {
            if (!known.IsAlive) { _logError($"gameObject is null for: {screen}"); return; }
            if (known.Screen is not { } open) { _logError($"No interface for screen: {screen}"); return; }
            if (_stack.Contains(known)) return;
            Push(known);
            open.Init(data);
            return;
        }

        var row = RowOf(screen);
        if (row?.obj == null) { _logError($"No Prefab set for screen: {screen}"); return; }
        var created = row.obj();
        if (created == null) { _logError($"Prefab is null for screen: {screen}"); return; }
        _stage.Adopt(created);
        created.PlaceAt(offScreenDefaultPos.X, offScreenDefaultPos.Y);
        created.Name = screen.ToString();
        _gameObjectDict[screen] = created;
        if (created.Screen is not { } fresh) { _logError($"No interface for screen: {screen}"); return; }
        Push(created);
        fresh.Init(data);
    }

    private void Push(IScreenObject obj)
    {
        if (_settings.isSetScreenSize) obj.SetTopInset(NotchInset);
        obj.SetTakesTaps(true);
        _stack.Push(obj);
        obj.BringToFront();
        var row = RowOf(TypeOf(obj));
        if (row is { animationOff: true })
        {
            obj.PlaceAt(offScreenXPos, onScreenYPos);
            _stage.After(LayoutDelayWithoutTransition, updateScreensPosition);
        }
        else if (row is { isSmallScreen: true })
            _stage.PushInDialog(obj, updateScreensPosition);
        else
            _stage.PushIn(obj, updateScreensPosition);
    }

    public void popScreen(ScreenType screen)
    {
        if (isScreenLocked || IsBlocked) return;
        if (!_gameObjectDict.TryGetValue(screen, out var obj)) return;
        if (obj.Screen is not { } closing) { _logError($"No interface for screen: {screen}"); return; }
        Pop(obj);
        closing.CleanUp();
        if (RowOf(screen) is { destroyIt: true })
        {
            _destroyScreenList.Add(obj);
            _gameObjectDict.Remove(screen);
            _stage.After(DestroyDelay, DestroyClosedScreens);
        }
    }

    private void Pop(IScreenObject obj)
    {
        obj.SetTakesTaps(false);
        _stack.Remove(obj);
        updateScreensPosition();
        _stage.PopOut(obj);
    }

    private void DestroyClosedScreens()
    {
        foreach (var obj in _destroyScreenList) obj.Destroy();
        _destroyScreenList.Clear();
    }

    /// <summary>Shows the top screen and, through dialogs, the screens under it; parks the rest.</summary>
    public void updateScreensPosition()
    {
        _banner.Apply(_stack.Count);
        if (_stack.Count == 0) return;
        try
        {
            var screens = _stack.BottomToTop;
            var isDialog = screens.Select(obj => RowOf(TypeOf(obj))?.isSmallScreen).ToList();
            var shown = ScreenLayout.Shown(isDialog);
            for (int i = 0; i < screens.Count; i++)
                screens[i].PlaceAt(shown[i] ? 0f : offScreenXPos, onScreenYPos);
        }
        catch (Exception e)
        {
            _logError($"ScreenManager-updateScreensPosition: {e.Message}");
            _stage.ReloadScene();
        }
    }

    /// <summary>The device back key, once per frame after the frame's other updates.</summary>
    public void OnBackKey()
    {
        if (isScreenLocked || IsBlocked || _stack.Top is not { } top) return;
        try
        {
            if (TypeOf(top) is null || top.Screen is not { } screen)
            {
                _logError($"No interface for gameObj: {top.Name}");
                return;
            }
            screen.OnBtnBack();
        }
        catch (Exception)
        {
            // A failing back action must not take the frame loop down with it.
        }
    }

    /// <summary>Covers the game for good after the player's data was deleted.</summary>
    public void showGameBlockScreen()
    {
        _prefs.SetInt(BlockingScreenKey, 100);
        _prefs.Save();
        _blocked = true;
        if (_blockingObj != null) return;
        var cover = _stage.CreateBlockingCover();
        if (cover == null) return;
        _blockingObj = cover;
        cover.showBlockScreen();
    }

    /// <summary>Once per frame: the cover stays in front of anything opened after it.</summary>
    public void LateUpdate()
    {
        _blockingObj?.StayInFront();
    }

    private PrefabClass? RowOf(ScreenType? type) =>
        type is { } t ? _templates.FirstOrDefault(row => row.type == t) : null;

    private ScreenType? TypeOf(IScreenObject obj)
    {
        foreach (var (type, known) in _gameObjectDict)
            if (ReferenceEquals(known, obj)) return type;
        return null;
    }
}

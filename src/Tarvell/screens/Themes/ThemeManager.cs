using Tarvell.App;
using Tarvell.Data;
using Tarvell.Engine.Core;

namespace Tarvell.Screens.Themes;

/// <summary>
/// Holds the parsed themes and the current one, answers the block-look lookups, and applies a change
/// of theme or wallpaper. One object lives for the whole run (persistent across scene loads); the
/// theme state itself is static so rules and pictures can ask for a look before any scene exists.
/// </summary>
public sealed class ThemeManager : Node
{
    public const int defaultThemeId = 701;
    public const string WallpaperIdKey = "WallpaperId";
    public const int NoWallpaper = -1;
    public const int FirstExp = 1;
    public const int LastExp = 608;

    private static ColorThemes? _gameColorThemes;
    private static Theme? _currentTheme;
    private static int _wallpaperIdWithoutStore = NoWallpaper;

    /// <summary>The fallback theme text, used when the built-in list is unusable.</summary>
    public static string defaultThemeDef => ThemesStringDef.DefaultThemeDef;

    public static ThemeManager? Instance { get; private set; }

    /// <summary>The store holding "themeId" and "WallpaperId"; set at start-up.</summary>
    public static IPreferences? Preferences { get; set; }

    /// <summary>Where "Theme_" and "Wallpaper_" events go (without the attribution copy).</summary>
    public static Action<string>? LogAnalyticsEvent { get; set; }

    /// <summary>Publishes the theme-change notice; the game's event bus unless a test swaps it.</summary>
    public static Action PublishThemeChange { get; set; } = () => EventBusManager.publishEvent(EvtType.ThemeChange);

    public static ColorThemes GameColorThemes
    {
        get
        {
            if (_gameColorThemes == null) LoadTheme();
            return _gameColorThemes!;
        }
    }

    public static Theme CurrentTheme
    {
        get
        {
            if (_currentTheme == null) LoadTheme();
            return _currentTheme!;
        }
    }

    /// <summary>The chosen wallpaper (index into <see cref="Wallpapers.All"/>), -1 for none; kept in the store.</summary>
    public static int CurrentWallpaperId
    {
        get => Preferences?.GetInt(WallpaperIdKey, NoWallpaper) ?? _wallpaperIdWithoutStore;
        set
        {
            if (Preferences != null) Preferences.SetInt(WallpaperIdKey, value);
            else _wallpaperIdWithoutStore = value;
        }
    }

    /// <summary>Block drawing styles by sprite id (id = index).</summary>
    public IReadOnlyList<int> blockSprites { get; } = BlockSprites.All;

    /// <summary>The wallpapers in order; wallpaper id = index.</summary>
    public IReadOnlyList<Wallpaper> wallpaperSprites { get; } = Wallpapers.All;

    /// <summary>Diamond-counter backing for the light themes and for the dark ones.</summary>
    public PanelLook lightThemeDiaBGSprite { get; } = new("diaBgLight", new ThemeColor(0, 0, 0, 40));
    public PanelLook darkThemeDiaBGSprite { get; } = new("diaBgDark", new ThemeColor(255, 255, 255, 30));

    public ThemeManager(IPreferences? preferences = null, Action<string>? logAnalyticsEvent = null) : base("ThemeManager")
    {
        if (preferences != null) Preferences = preferences;
        if (logAnalyticsEvent != null) LogAnalyticsEvent = logAnalyticsEvent;
    }

    /// <summary>Makes the run's theme manager persistent on the engine, unless one is already alive.</summary>
    /// <param name="registerPixels">The window's sprite registration (key, RGBA bytes, width, height); the wallpapers are painted into it.</param>
    public static ThemeManager Install(Tarvell.Engine.Core.Engine engine, IPreferences preferences, Action<string>? logAnalyticsEvent = null,
        Action<string, byte[], int, int>? registerPixels = null)
    {
        if (registerPixels != null) Wallpapers.RegisterAll(registerPixels);
        if (Instance is { IsDestroyed: false } alive && alive.Engine == engine)
        {
            Preferences = preferences;
            if (logAnalyticsEvent != null) LogAnalyticsEvent = logAnalyticsEvent;
            return alive;
        }
        return engine.AddPersistent(new ThemeManager(preferences, logAnalyticsEvent));
    }

    protected override void OnAttached()
    {
        if (Instance == null || Instance.IsDestroyed || Instance == this || Instance.Engine != Engine)
        {
            Instance = this;
            // One brought by a scene moves up to the stage, so the next scene load keeps it.
            var stage = Engine?.Stage;
            if (stage != null && Parent != stage)
                Engine!.MainThread.Post(() => { if (!IsDestroyed && Instance == this) Engine?.AddPersistent(this); });
            return;
        }
        // A second manager on the same engine (a scene bringing its own) gives way to the first.
        var engine = Engine;
        engine?.MainThread.Post(() => { if (!IsDestroyed) Destroy(); });
    }

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Parses the themes anew and picks the selected one, falling back to the plain theme.</summary>
    public static void LoadTheme()
    {
        var themes = TakePrepared() ?? ParseOrEmpty(BuiltInText());
        Theme? current = null;
        if (themes.themes.Count > 0)
            current = themes.themes.FirstOrDefault(t => t.themeId == Globals.gameSettings.selectedThemeId);
        else
        {
            current = ParseFallback();
            themes = new ColorThemes { themes = { current } };
        }
        _gameColorThemes = themes;
        _currentTheme = current ?? ParseFallback();
    }

    private static readonly Func<string> ShippedText = () => ThemesStringDef.AllThemesDef;

    /// <summary>The theme text <see cref="LoadTheme"/> reads (tests swap it for a broken one).</summary>
    internal static Func<string> BuiltInText { get; set; } = ShippedText;

    /// <summary>The built-in themes, a new list on every call.</summary>
    public static ColorThemes ParseBuiltInThemes() => ParseOrEmpty(ThemesStringDef.AllThemesDef);

    private static Task<ColorThemes>? _prepared;

    /// <summary>
    /// Parses the built-in themes on the pool, for the first <see cref="LoadTheme"/> to take instead
    /// of parsing them on the main thread: the text is long and the splash loads it first thing.
    /// </summary>
    public static Task<ColorThemes> PrepareBuiltInThemes() => _prepared = Task.Run(ParseBuiltInThemes);

    /// <summary>The prepared list, once, while the shipped text is the one to read.</summary>
    private static ColorThemes? TakePrepared()
    {
        if (BuiltInText != ShippedText || Interlocked.Exchange(ref _prepared, null) is not { } prepared) return null;
        try
        {
            return prepared.GetAwaiter().GetResult();
        }
        catch (Exception)
        {
            return null; // parsed again here, where a failure is handled
        }
    }

    internal static ColorThemes ParseOrEmpty(string text) =>
        Json.TryDeserialize<ColorThemes>(text, out var parsed) && parsed.themes != null ? parsed : new ColorThemes();

    private static Theme ParseFallback()
    {
        if (!Json.TryDeserialize<Theme>(defaultThemeDef, out var fallback))
            throw new InvalidOperationException("The fallback theme text does not parse.");
        SaveThemeIdInPrefs(defaultThemeId);
        return fallback;
    }

    /// <summary>The look of exponent <paramref name="exp"/> (1..608) in the current theme.</summary>
    public static BlockTheme GetBlockTheme(int exp)
    {
        var looks = CurrentTheme.blockThemes;
        if (exp < FirstExp || exp > looks.Count)
            throw new ArgumentOutOfRangeException(nameof(exp), exp, "A block exponent runs from 1 to 608.");
        return looks[exp - 1];
    }

    /// <summary>The look of <paramref name="exp"/> in a given theme (theme previews).</summary>
    public static BlockTheme GetBlockTheme(Theme theme, int exp)
    {
        if (exp < FirstExp || exp > theme.blockThemes.Count)
            throw new ArgumentOutOfRangeException(nameof(exp), exp, "A block exponent runs from 1 to 608.");
        return theme.blockThemes[exp - 1];
    }

    public static void SaveThemeIdInPrefs(int themeId)
    {
        Globals.gameSettings.selectedThemeId = themeId;
        Preferences?.SetInt(Utillites.ThemeIdKey, themeId);
    }

    /// <summary>Applies the player's theme choice: stores it, reloads, drops the wallpaper, tells the game.</summary>
    public static void OnThemeChanged(int newThemeId)
    {
        SaveThemeIdInPrefs(newThemeId);
        LoadTheme();
        CurrentWallpaperId = NoWallpaper;
        LogAnalyticsEvent?.Invoke("Theme_" + newThemeId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        PublishThemeChange();
    }

    /// <summary>Applies the player's wallpaper choice (-1 for none).</summary>
    public static void OnWallpaperChanged(int id)
    {
        CurrentWallpaperId = id;
        LogAnalyticsEvent?.Invoke("Wallpaper_" + id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        PublishThemeChange();
    }

    /// <summary>The current wallpaper, or null for none (also for an id outside the set).</summary>
    public static Wallpaper? getGameWallpaper()
    {
        var id = CurrentWallpaperId;
        var all = Instance?.wallpaperSprites ?? Wallpapers.All;
        return id >= 0 && id < all.Count ? all[id] : null;
    }

    public static bool IsLightTheme(int themeId) => themeId is 704 or 705;

    /// <summary>The diamond-counter backing that suits the current theme.</summary>
    public static PanelLook getTopBGSprite()
    {
        var manager = Instance ?? _lookDefaults;
        return IsLightTheme(CurrentTheme.themeId) ? manager.lightThemeDiaBGSprite : manager.darkThemeDiaBGSprite;
    }

    private static readonly ThemeManager _lookDefaults = new();

    /// <summary>Forgets every static (tests).</summary>
    internal static void ResetForTests()
    {
        _gameColorThemes = null;
        _currentTheme = null;
        _wallpaperIdWithoutStore = NoWallpaper;
        Instance = null;
        Preferences = null;
        LogAnalyticsEvent = null;
        PublishThemeChange = () => EventBusManager.publishEvent(EvtType.ThemeChange);
        BuiltInText = ShippedText;
        _prepared = null;
    }
}

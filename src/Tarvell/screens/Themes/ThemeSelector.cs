using System.Numerics;
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;

namespace Tarvell.Screens.Themes;

/// <summary>The record of <see cref="ThemeSelector"/>.</summary>
public sealed class ThemeSelectorData
{
    /// <summary>The lowest block exponent the previews start from (0 is read as 1).</summary>
    public int winMin { get; init; }

    public Action? onPop { get; init; }
}

/// <summary>The theme list: one row per theme with its colours and blocks; a click applies the theme at once.</summary>
public sealed class ThemeSelector : ScreenBase<ThemeSelectorData>
{
    public const int PreviewSpan = 13;
    public const int HighestPreviewBound = 607;

    private readonly Random _random;
    private readonly List<ThemeItem> _themeItems = new();
    private readonly Image _background;
    private readonly Label _title;

    public ThemeSelector(Random? random = null) : base(ScreenType.ThemeSelector)
    {
        _random = random ?? new Random();
        Size = ScreenCanvas.Size;
        _background = Add(new Image("Background") { Size = Size, RaycastTarget = true });
        _title = Add(new Label("Title", "THEMES") { Size = new Vector2(700f, 120f), Position = new Vector2(0f, 840f), FontSize = 72f, Bold = true });
        var back = Add(new ExButton("BtnBack", GameIcon.Back, 120f, 120f) { Position = new Vector2(-440f, 840f), Colour = DialogKit.NeutralButton });
        back.Clicked += OnBtnBack;
        var list = Add(new ScrollView("List", 1000f, 1420f) { Position = new Vector2(0f, 20f) });
        rowsParent = list.Content;
        rowsParent.Pivot = new Vector2(0.5f, 1f);
        btnWallpapers = Add(new ExButton("BtnWallpapers", "WALLPAPERS", 520f, 130f) { Position = new Vector2(0f, -820f), Colour = DialogKit.NeutralButton });
        btnWallpapers.Clicked += onBtnWallpapersClick;
    }

    public IReadOnlyList<ThemeItem> themeItems => _themeItems;
    public Node rowsParent { get; }
    public ExButton btnWallpapers { get; }

    /// <summary>Makes a row; the list reuses rows between openings.</summary>
    public Func<ThemeItem> rowTemplate { get; set; } = () => new ThemeItem();

    public int winMin { get; private set; }

    protected override Action? CloseCallbackOf(ThemeSelectorData record) => record.onPop;

    protected override void Fill(ThemeSelectorData record)
    {
        winMin = record.winMin;
        btnWallpapers.Active = Globals.isWallpaperFeatureActive;
        ShowCurrentThemeColours();
        var themes = ThemeManager.GameColorThemes.themes.OrderBy(t => t.themeId).ToList();
        while (_themeItems.Count < themes.Count)
            _themeItems.Add(rowsParent.Add(rowTemplate()));
        for (var i = 0; i < _themeItems.Count; i++)
        {
            var row = _themeItems[i];
            row.Active = i < themes.Count;
            if (!row.Active) continue;
            row.Name = "ThemeItem" + i;
            row.Position = new Vector2(0f, -ThemeItem.Height / 2f - 20f - i * (ThemeItem.Height + 40f));
            row.Set(themes[i], PreviewExponents(winMin, _random), OnThemeItemClick);
        }
        rowsParent.Size = new Vector2(1000f, themes.Count * (ThemeItem.Height + 40f) + 20f);
    }

    /// <summary>
    /// Nine distinct exponents drawn from winMin (1 when 0) up to, not including, the smaller of
    /// winMin + 13 and 607, in the order drawn. A range too narrow for nine gives each of its values.
    /// </summary>
    public static IReadOnlyList<int> PreviewExponents(int winMin, Random random)
    {
        var lo = winMin == 0 ? 1 : winMin;
        var hi = Math.Min(winMin + PreviewSpan, HighestPreviewBound);
        var available = Math.Max(0, hi - lo);
        var wanted = Math.Min(ThemeItem.PreviewCount, available);
        var drawn = new List<int>(ThemeItem.PreviewCount);
        while (drawn.Count < wanted)
        {
            var exp = random.Next(lo, hi);
            if (!drawn.Contains(exp)) drawn.Add(exp);
        }
        if (drawn.Count == 0) drawn.Add(Math.Clamp(lo, ThemeManager.FirstExp, ThemeManager.LastExp));
        return drawn;
    }

    public void OnThemeItemClick(int themeId)
    {
        ThemeManager.OnThemeChanged(themeId);
        foreach (var row in _themeItems)
            row.ShowSelected(themeId);
        ShowCurrentThemeColours();
    }

    public void onBtnWallpapersClick()
    {
        SoundController.instance?.playClickEffects();
        ScreensManager.instance?.pushScreen(ScreenType.BackgroundSelectorScreen, new BackgroundSelectorData());
    }

    /// <summary>The screen itself wears the current theme, so a choice shows at once.</summary>
    private void ShowCurrentThemeColours()
    {
        var theme = ThemeManager.CurrentTheme;
        _background.Colour = theme.gameBgColor.ToColour();
        _title.Colour = theme.textColor.ToColour();
    }
}

/*
 * Shows one theme as a row and reports a click on it with the theme's id. The constructor lays out
 * the parts without any theme; Set then colours them, fills the preview blocks and replaces the
 * click listener, so a row can be given another theme later. The row background and the select
 * button both lead to OnClick. The row does not apply the theme itself: that is left to the
 * listener passed to Set.
 */
using System.Numerics;
using Tarvell.Board;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;

namespace Tarvell.Screens.Themes;

/// <summary>One row of the theme list: the theme's name, nine preview blocks and its select button.</summary>
public sealed class ThemeItem : Node
{
    public const string InUseText = "IN USE";
    public const string SelectText = "SELECT";
    public const int PreviewCount = 9;
    public const float Width = 960f;
    public const float Height = 300f;

    public ThemeItem(string name = "ThemeItem") : base(name)
    {
        Size = new Vector2(Width, Height);
        background = Add(new Button("Background") { Size = Size, Shape = ImageShape.RoundedRect, CornerRadius = 28f, PressedTint = 0.9f });
        background.Clicked += OnClick;
        txtName = Add(new Label("Name") { Size = new Vector2(560f, 90f), Position = new Vector2(-180f, 90f), FontSize = 54f, Bold = true, Alignment = TextAlignment.Left });
        btnSelectOutline = Add(new Image("SelectOutline") { Size = new Vector2(250f, 96f), Position = new Vector2(330f, 90f), Shape = ImageShape.RoundedRect, CornerRadius = 24f, OutlineWidth = 5f });
        btnSelect = Add(new Button("BtnSelect") { Size = new Vector2(240f, 86f), Position = new Vector2(330f, 90f), Shape = ImageShape.RoundedRect, CornerRadius = 20f, Colour = Colour.Clear });
        btnSelectLabel = btnSelect.Add(new Label("BtnSelectText", SelectText) { Size = btnSelect.Size, FontSize = 40f, Bold = true });
        btnSelect.Clicked += OnClick;
        var blocks = new BlockDummy[PreviewCount];
        const float side = 92f;
        // Centres the blocks on the row at a step of 104 units (92 plus a gap of 12). The first
        // sits at -416 and the last at 416, so their outer edges at ±462 stay inside the row's
        // half width of 480.
        for (var i = 0; i < PreviewCount; i++)
            blocks[i] = Add(new BlockDummy("Preview" + i, side) { Position = new Vector2((i - (PreviewCount - 1) / 2f) * (side + 12f), -50f) });
        previewBlocks = blocks;
        separator = Add(new Image("Separator") { Size = new Vector2(Width - 80f, 4f), Position = new Vector2(0f, -Height / 2f - 16f) });
    }

    public Button background { get; }
    public IReadOnlyList<BlockDummy> previewBlocks { get; }
    public Label txtName { get; }
    public Button btnSelect { get; }
    public Label btnSelectLabel { get; }
    public Image btnSelectOutline { get; }
    public Image separator { get; }

    /// <summary>Fires with this row's theme id when the row is clicked.</summary>
    public ScreenEvent<int> OnClickEvent { get; } = new();

    /// <summary>
    /// Holds the default theme's id until Set is called.
    /// </summary>
    public int themeId { get; private set; } = ThemeManager.defaultThemeId;

    /// <summary>Shows <paramref name="theme"/>; the row's click goes to <paramref name="onClick"/> only.</summary>
    public void Set(Theme theme, IReadOnlyList<int> previewExps, Action<int> onClick)
    {
        // Must be assigned before ShowSelected runs below, which compares the selected id with
        // this one.
        themeId = theme.themeId;
        background.Colour = theme.boardColor.ToColour();
        txtName.Text = theme.themeName;
        txtName.Colour = theme.textColor.ToColour();
        btnSelectOutline.Colour = theme.outlineColor.ToColour();
        separator.Colour = theme.outlineColor.ToColour();
        btnSelectLabel.Colour = theme.textColor.ToColour();
        SetPreviewBlocks(theme, previewExps);
        ShowSelected(Globals.gameSettings.selectedThemeId);
        // Clearing first keeps a reused row from also calling the listener of an earlier Set.
        OnClickEvent.RemoveAllListeners();
        OnClickEvent.AddListener(onClick);
    }

    /// <summary>
    /// Touches only the button's label, so a change of selection can be shown without another Set.
    /// </summary>
    public void ShowSelected(int selectedThemeId) => btnSelectLabel.Text = selectedThemeId == themeId ? InUseText : SelectText;

    private void SetPreviewBlocks(Theme theme, IReadOnlyList<int> exps)
    {
        for (var i = 0; i < previewBlocks.Count; i++)
        {
            // A list shorter than nine starts over: with four exponents, block 8 shows exps[0].
            // The list must not be empty, as the remainder by zero would throw.
            var exp = exps[i % exps.Count];
            // The look comes from the row's own theme, not the current one. GetBlockTheme throws
            // for an exponent below 1 or beyond that theme's block list.
            previewBlocks[i].Set(exp, ThemeManager.GetBlockTheme(theme, exp), hideText: true);
        }
    }

    public void OnClick()
    {
        SoundController.instance?.playClickEffects();
        OnClickEvent.Invoke(themeId);
    }
}

/*
 * Shows a caller-supplied title and text in a panel whose close button goes through the inherited
 * OnBtnBack. The constructor builds the widgets, and Fill copies each record into them.
 */
using Tarvell.Engine.Core.Widgets;

namespace Tarvell.Screens;

/// <summary>The record of <see cref="HelpScreen"/>.</summary>
public sealed class HelpScreenData
{
    public string title { get; init; } = "";
    public string infoText { get; init; } = "";
    /// <summary>
    /// Reaches the base screen through CloseCallbackOf; null means there is nothing to call.
    /// </summary>
    public Action? onPop { get; init; }
}

/// <summary>A title and a text with a close button.</summary>
public sealed class HelpScreen : ScreenBase<HelpScreenData>
{
    public HelpScreen() : base(ScreenType.HelpScreen)
    {
        DialogKit.Backdrop(this);
        dialog = DialogKit.Panel(this, 940f, 1300f);
        title = DialogKit.Title(dialog, 540f);
        infoText = DialogKit.Text(dialog, "InfoText", -20f, 960f);
        refText = DialogKit.Text(dialog, "RefText", -20f, 960f);
        refText.Active = false; // keeps the same text for measuring the panel
        closeButton = DialogKit.Button(dialog, "BtnClose", GameIcon.Close, 390f, 560f, DialogKit.NeutralButton, 110f);
        closeButton.Clicked += OnBtnBack;
    }

    public Label? title { get; }
    public Label infoText { get; }
    public Label refText { get; }
    public App.ExButton closeButton { get; }
    public Image dialog { get; }

    protected override Action? CloseCallbackOf(HelpScreenData record) => record.onPop;

    /// <summary>
    /// The visible and the hidden label must get the same string, or measurements would not match
    /// what is shown. The panel is then scaled down if the window is taller than 16:9.
    /// </summary>
    protected override void Fill(HelpScreenData record)
    {
        if (title != null) title.Text = record.title;
        infoText.Text = record.infoText;
        refText.Text = record.infoText;
        DialogFit.setDialogSize(dialog);
    }
}

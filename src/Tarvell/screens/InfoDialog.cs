using Tarvell.App;
using Tarvell.Data;
using Tarvell.Engine.Core.Widgets;

namespace Tarvell.Screens;

/// <summary>The record of <see cref="InfoDialog"/>.</summary>
public sealed class InfoData
{
    public string title { get; init; } = "";
    public string infoText { get; init; } = "";

    /// <summary>Carried for callers; the dialog doesn't use it.</summary>
    public bool showOppsImage { get; init; }

    public TextAlignment textAlignment { get; init; } = TextAlignment.Center;
    public Action? onPop { get; init; }
}

/// <summary>A message with one OK button.</summary>
public sealed class InfoDialog : ScreenBase<InfoData>
{
    public InfoDialog() : base(ScreenType.InfoDialog)
    {
        DialogKit.Backdrop(this);
        dialog = DialogKit.Panel(this, 900f, 860f);
        title = DialogKit.Title(dialog, 320f);
        infoText = DialogKit.Text(dialog, "InfoText", 20f, 480f);
        // A long message (a developer's stack trace) is drawn smaller rather than over the button.
        infoText.ShrinkToFit = true;
        okButton = DialogKit.Button(dialog, "BtnOk", Texts.ButtonsTexts.ok, 0f, -320f, DialogKit.NeutralButton);
        okButton.Clicked += onBtnOk;
    }

    public Label? title { get; }
    public Label infoText { get; }
    public ExButton okButton { get; }
    public Image dialog { get; }

    /// <summary>The alignment the caller's record asked for.</summary>
    public TextAlignment askedAlignment { get; private set; } = TextAlignment.Center;

    protected override Action? CloseCallbackOf(InfoData record) => record.onPop;

    protected override void Fill(InfoData record)
    {
        if (title != null) title.Text = record.title;
        infoText.Text = record.infoText;
        askedAlignment = record.textAlignment;
        infoText.Alignment = Shown(record.textAlignment);
    }

    /// <summary>
    /// A message asked to sit at the bottom of its box left room for a picture above it; this dialog
    /// draws none, so the message keeps its side but is centred in its box instead of hanging over the button.
    /// </summary>
    private static TextAlignment Shown(TextAlignment asked) => asked switch
    {
        TextAlignment.Bottom => TextAlignment.Center,
        TextAlignment.BottomLeft => TextAlignment.Left,
        TextAlignment.BottomRight => TextAlignment.Right,
        _ => asked,
    };

    public void onBtnOk() => OnBtnBack();
}

using Tarvell.Data;

namespace Tarvell.Screens;

/// <summary>
/// Stands in for a screen that is not built yet: it names the screen and closes like a dialog,
/// calling the opener's close callback.
/// </summary>
public sealed class ScreenStandIn : ScreenBase<ScreenStandInData>
{
    private readonly InfoDialogBody _body;

    public ScreenStandIn(ScreenType type) : base(type)
    {
        _body = new InfoDialogBody(this, OnBtnBack);
    }

    public string Shown => _body.infoText.Text;

    protected override Action? CloseCallbackOf(ScreenStandInData record) => record.onPop;

    protected override void Fill(ScreenStandInData record)
    {
        _body.title.Text = record.screen.Length > 0 ? record.screen : ScreenType.ToString();
        _body.infoText.Text = "This screen comes in a later version.";
    }
}

/// <summary>The panel of a one-button message.</summary>
internal sealed class InfoDialogBody
{
    public InfoDialogBody(Engine.Core.Node screen, Action onOk)
    {
        DialogKit.Backdrop(screen);
        dialog = DialogKit.Panel(screen, 900f, 700f);
        title = DialogKit.Title(dialog, 240f);
        infoText = DialogKit.Text(dialog, "InfoText", 20f, 320f);
        var ok = DialogKit.Button(dialog, "BtnOk", Texts.ButtonsTexts.ok, 0f, -240f, DialogKit.NeutralButton);
        ok.Clicked += onOk;
    }

    public Engine.Core.Widgets.Image dialog { get; }
    public Engine.Core.Widgets.Label title { get; }
    public Engine.Core.Widgets.Label infoText { get; }
}

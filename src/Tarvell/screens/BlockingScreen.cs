using System.Numerics;
using Tarvell.Data;
using Tarvell.Engine.Core.Widgets;

namespace Tarvell.Screens;

/// <summary>
/// The cover that stands for good once the player's data was deleted on request: it says so, and
/// its button opens the game's store page (to install it again) and ends the game.
/// </summary>
public sealed class BlockingScreen : Engine.Core.Node, IBlockingCover
{
    private readonly Action? _openStorePage;

    public BlockingScreen(Action? openStorePage = null) : base("BlockingScreen")
    {
        _openStorePage = openStorePage;
        Size = ScreenCanvas.Size;
        Add(new Image("Backdrop") { Size = Size, Colour = DialogKit.PanelColour, RaycastTarget = true });
        msg = Add(new Label("Msg") { Size = new Vector2(900f, 700f), Position = new Vector2(0f, 150f), FontSize = 48f, WordWrap = true, Colour = DialogKit.TextColour });
        okButton = Add(new App.ExButton("BtnOk", Texts.ButtonsTexts.ok) { Position = new Vector2(0f, -400f), Colour = DialogKit.NeutralButton });
        okButton.Clicked += onBtnOk;
    }

    public Label msg { get; }
    public App.ExButton okButton { get; }

    public void showBlockScreen()
    {
        msg.Text = Texts.PolicyContents.noDataText;
        Position = Vector2.Zero;
        SetAsLastSibling();
    }

    public void StayInFront()
    {
        if (Parent != null && SiblingIndex != Parent.ChildCount - 1) SetAsLastSibling();
    }

    public void onBtnOk()
    {
        _openStorePage?.Invoke();
        Engine?.RequestQuit();
    }
}

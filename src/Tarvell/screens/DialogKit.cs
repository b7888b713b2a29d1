using System.Numerics;
using Tarvell.App;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;

namespace Tarvell.Screens;

/// <summary>Shrinks a dialog's panel on screens taller than 16:9 so it still fits the width.</summary>
public static class DialogFit
{
    /// <summary>The window's size in pixels; the window sets it, headless runs keep the canvas size.</summary>
    public static Func<Vector2> ScreenSize { get; set; } = () => ScreenCanvas.Size;

    public static float ScaleFor(float screenWidth, float screenHeight) => 16f / 9f / (screenHeight / screenWidth);

    public static void setDialogSize(Node? panel)
    {
        if (panel == null) return;
        var size = ScreenSize();
        float s = ScaleFor(size.X, size.Y);
        if (s < 1f) panel.Scale = new Vector2(s, s);
    }
}

/// <summary>The shared look of the generic dialogs.</summary>
internal static class DialogKit
{
    public static readonly Colour Dim = new(0.02f, 0.03f, 0.08f, 0.72f);
    public static readonly Colour PanelColour = Colour.FromBytes(36, 44, 78);
    public static readonly Colour TitleColour = Colour.FromBytes(255, 214, 92);
    public static readonly Colour TextColour = Colour.FromBytes(236, 240, 250);
    public static readonly Colour ErrorColour = Colour.FromBytes(255, 120, 120);
    public static readonly Colour NeutralButton = Colour.FromBytes(86, 104, 160);

    /// <summary>Covers the canvas so taps don't reach what lies under the dialog.</summary>
    public static Image Backdrop(Node screen)
    {
        screen.Size = ScreenCanvas.Size;
        return screen.Add(new DialogBackdrop { Size = screen.Size, Colour = Dim, RaycastTarget = true });
    }

    public static Image Panel(Node screen, float width, float height) =>
        screen.Add(new Image("Dialog") { Size = new Vector2(width, height), Colour = PanelColour, Shape = ImageShape.RoundedRect, CornerRadius = 48f });

    /// <summary>Width kept free at each end of a title for a corner button (close, help).</summary>
    public const float TitleCornerRoom = 170f;

    public static Label Title(Node panel, float y) =>
        // Titles can come from the server's configuration: a long one wraps and shrinks rather than running off the panel,
        // and it keeps clear of the buttons in the panel's top corners.
        panel.Add(new Label("Title") { Size = new Vector2(panel.Size.X - 2f * TitleCornerRoom, 110f), Position = new Vector2(0f, y), FontSize = 64f, Bold = true, Colour = TitleColour, WordWrap = true, ShrinkToFit = true });

    public static Label Text(Node panel, string name, float y, float height, float fontSize = 46f) =>
        panel.Add(new Label(name) { Size = new Vector2(panel.Size.X - 100f, height), Position = new Vector2(0f, y), FontSize = fontSize, Colour = TextColour, WordWrap = true });

    public static ExButton Button(Node panel, string name, string caption, float x, float y, Colour colour, float width = 360f) =>
        Place(panel.Add(new ExButton(name, caption, width)), x, y, colour);

    /// <summary>A button with an icon for its caption (close, back, info).</summary>
    public static ExButton Button(Node panel, string name, GameIcon icon, float x, float y, Colour colour, float width = 360f) =>
        Place(panel.Add(new ExButton(name, icon, width)), x, y, colour);

    private static ExButton Place(ExButton button, float x, float y, Colour colour)
    {
        button.Position = new Vector2(x, y);
        button.Colour = colour;
        return button;
    }

    /// <summary>The panel's shake when the dialog refuses what was typed.</summary>
    public static void ShakeRefusal(Node panel)
    {
        panel.KillTweens(complete: true);
        panel.Position = new Vector2(0f, panel.Position.Y);
        panel.MoveXTo(-30f, 0.5f).SetEase(Ease.Punch);
    }
}

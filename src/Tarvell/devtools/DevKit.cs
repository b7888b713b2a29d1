/*
 * Builds the shared parts of the developer screens as child nodes of whatever parent is passed in.
 * A screen's constructor calls Page once for the frame, then Button and Text for its content. The
 * helpers keep no state besides the fixed colours, so a caller that must change a node later keeps
 * the returned reference.
 */
using System.Numerics;
using Tarvell.App;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Screens;

namespace Tarvell.DevTools;

/// <summary>The plain look the developer screens share: a full-canvas page with a title and a back button.</summary>
internal static class DevKit
{
    public static readonly Colour PageColour = Colour.FromBytes(20, 30, 34);
    public static readonly Colour ButtonColour = Colour.FromBytes(56, 120, 132);
    public static readonly Colour ActionColour = Colour.FromBytes(44, 160, 110);
    public static readonly Colour LabelColour = Colour.FromBytes(200, 220, 224);

    /// <summary>Background, title and back button ("BtnBack") of a developer page.</summary>
    public static void Page(Node screen, string title, Action onBack)
    {
        // Sized first, because the background below copies this size.
        screen.Size = ScreenCanvas.Size;
        screen.Add(new Image("Background") { Size = screen.Size, Colour = PageColour, RaycastTarget = true });
        // Centred at x 40 and 820 wide, the title starts at -370, just right of the back button,
        // which ends at -380.
        screen.Add(new Label("Title", title) { Size = new Vector2(820f, 120f), Position = new Vector2(40f, 840f), FontSize = 64f, Bold = true, Colour = DialogKit.TitleColour });
        var back = screen.Add(new ExButton("BtnBack", GameIcon.Back, 120f, 120f) { Position = new Vector2(-440f, 840f), Colour = DialogKit.NeutralButton });
        back.Clicked += onBack;
    }

    /// <summary>
    /// A null colour means ButtonColour, since a static readonly field can't be a default argument.
    /// Returning the button lets callers attach Clicked in the same statement.
    /// </summary>
    public static ExButton Button(Node parent, string name, string caption, Vector2 position, float width = 420f, float height = 120f,
        Colour? colour = null, float fontSize = 44f)
    {
        var button = parent.Add(new ExButton(name, caption, width, height) { Position = position, Colour = colour ?? ButtonColour });
        button.Text.FontSize = fontSize;
        return button;
    }

    public static Label Text(Node parent, string name, string text, Vector2 position, Vector2 size, float fontSize = 44f,
        TextAlignment alignment = TextAlignment.Center) =>
        parent.Add(new Label(name, text) { Position = position, Size = size, FontSize = fontSize, Colour = LabelColour, Alignment = alignment });
}

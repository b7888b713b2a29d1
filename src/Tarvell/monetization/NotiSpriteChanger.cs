/*
 * Sizes a counter badge to its text: the constructor builds the panel and one label, and
 * updateText picks a background by string length, which Apply records in current and copies to the
 * panel's size.
 */
using System.Numerics;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;

namespace Tarvell.Monetization;

/// <summary>One background of a counter badge.</summary>
public sealed record BadgeBackground(string name, Vector2 size);

/// <summary>A counter badge whose background widens with the length of its text.</summary>
public sealed class NotiSpriteChanger : Node
{
    public NotiSpriteChanger(string name = "Badge", bool richText = false) : base(name)
    {
        notiHintsImage = Add(new Image("Bg") { Shape = ImageShape.RoundedRect, CornerRadius = 28f, Colour = Colour.FromBytes(240, 60, 70) });
        var label = Add(new Label("Count") { Size = new Vector2(120f, 56f), FontSize = 36f, Bold = true, RichText = richText });
        // Just one of the two label properties is set, for the life of the badge; the other stays
        // null, hence the null checks in updateText.
        if (richText) tmText = label;
        else text = label;
        Apply(notiImage2Char);
    }

    public Image notiHintsImage { get; }
    public BadgeBackground notiImage2Char { get; init; } = new("2Char", new Vector2(56f, 56f));
    public BadgeBackground notiImage3Char { get; init; } = new("3Char", new Vector2(78f, 56f));
    public BadgeBackground notiImage4Char { get; init; } = new("4Char", new Vector2(100f, 56f));
    public Label? text { get; }
    public Label? tmText { get; }

    /// <summary>The background in use.</summary>
    public BadgeBackground current { get; private set; } = null!;

    public void updateText(string str)
    {
        // Zero to two characters take the narrowest size: "7" gives 56 wide, "100" gives 78, and
        // "1000" or longer gives 100. A null string throws here.
        Apply(str.Length >= 4 ? notiImage4Char : str.Length == 3 ? notiImage3Char : notiImage2Char);
        if (text != null) text.Text = str;
        if (tmText != null) tmText.Text = str;
    }

    private void Apply(BadgeBackground background)
    {
        current = background;
        notiHintsImage.Size = background.size;
    }
}

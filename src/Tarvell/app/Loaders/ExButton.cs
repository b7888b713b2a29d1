using System.Numerics;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;

namespace Tarvell.App;

/// <summary>A button that carries its caption.</summary>
public class ExButton : Button
{
    public ExButton(string name, string caption = "", float width = 360f, float height = 130f) : base(name)
    {
        Size = new Vector2(width, height);
        Shape = ImageShape.RoundedRect;
        // The caption keeps clear of the edges and shrinks to fit inside them.
        Text = Add(new Label(name + "Text", caption) { Size = CaptionBox(width, height), FontSize = 52f, Bold = true });
    }

    /// <summary>A button that shows an icon in place of a caption.</summary>
    public ExButton(string name, Tarvell.Screens.GameIcon icon, float width = 360f, float height = 130f) : this(name, "", width, height)
    {
        Add(Tarvell.Screens.GameIcons.Make(name + "Icon", icon, MathF.Min(width, height) * 0.55f, Colour.White));
    }

    public Label Text { get; }

    /// <summary>Room a caption leaves at each side of its button.</summary>
    public const float CaptionPadding = 16f;

    public static Vector2 CaptionBox(float width, float height) =>
        new(MathF.Max(0f, width - 2f * CaptionPadding), MathF.Max(0f, height - CaptionPadding));
}

/// <summary>A button with a caption and an icon that both dim when it can't be used.</summary>
public class ExButton2 : ExButton
{
    public ExButton2(string name, string caption = "", float width = 360f, float height = 130f) : base(name, caption, width, height)
    {
        Icon = Add(new Image(name + "Icon") { Size = new Vector2(height * 0.6f, height * 0.6f) });
        txtColor = Text.Colour;
        iconColor = Icon.Colour;
    }

    public Image Icon { get; }
    public Colour txtColor { get; private set; }
    public Colour iconColor { get; private set; }

    public bool interactable
    {
        get => Interactable;
        set
        {
            float alpha = value ? 1f : 0.5f;
            txtColor = Text.Colour.WithAlpha(alpha);
            iconColor = Icon.Colour.WithAlpha(alpha);
            Text.Colour = txtColor;
            Icon.Colour = iconColor;
            Interactable = value;
        }
    }
}

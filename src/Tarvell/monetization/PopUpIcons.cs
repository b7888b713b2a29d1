using System.Numerics;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Screens;

namespace Tarvell.Monetization;

/// <summary>A picture drawn from a shape: its sprite key, shape, colour, size, an optional letter or icon on top and an optional stroke through it.</summary>
public sealed record IconLook(string Sprite, ImageShape Shape, Colour Colour, Vector2 Size, string Glyph = "", bool Struck = false, GameIcon? Icon = null);

/// <summary>The pictures of the pop-ups, the shop and the offers, drawn without image files.</summary>
public static class PopUpIcons
{
    public static readonly IconLook fbSprite = new("fbSprite", ImageShape.RoundedRect, Colour.FromBytes(66, 103, 178), new Vector2(210f, 210f), "f");
    public static readonly IconLook rateUsSprite = new("rateUsSprite", ImageShape.Star, Colour.FromBytes(255, 200, 60), new Vector2(240f, 240f));
    public static readonly IconLook shareSprite = new("shareSprite", ImageShape.Circle, Colour.FromBytes(44, 202, 144), new Vector2(220f, 220f), Icon: GameIcon.Share);
    public static readonly IconLook adFreeSprite = new("adFreeSprite", ImageShape.Circle, Colour.FromBytes(235, 72, 82), new Vector2(220f, 220f), Icon: GameIcon.NoAds);
    public static readonly IconLook diamondSprite = new("diamondSprite", ImageShape.Diamond, Colour.FromBytes(90, 200, 255), new Vector2(110f, 110f));

    /// <summary>Shows <paramref name="look"/> on <paramref name="image"/> at the picture's own size.</summary>
    public static void Apply(Image image, IconLook look)
    {
        image.Sprite = look.Sprite;
        image.Shape = look.Shape;
        image.Colour = look.Colour;
        image.Size = look.Size;
        if (image.FindChild("Glyph") is not Label glyph)
            glyph = image.Add(new Label("Glyph") { Bold = true, Colour = Colour.White });
        glyph.Text = look.Glyph;
        glyph.Size = look.Size;
        glyph.FontSize = look.Size.Y * 0.5f;
        if (image.FindChild("Strike") is not Image strike)
            strike = image.Add(new Image("Strike") { Rotation = -45f, Colour = Colour.White, Shape = ImageShape.RoundedRect, CornerRadius = 12f });
        strike.Size = new Vector2(look.Size.X * 1.05f, look.Size.Y * 0.11f);
        strike.Active = look.Struck;
        if (image.FindChild("Symbol") is not Icon symbol)
            symbol = image.Add(GameIcons.Make("Symbol", GameIcon.Close, 0f, Colour.White));
        symbol.Size = look.Size * 0.6f;
        symbol.Glyph = look.Icon is { } icon ? GameIcons.Glyph(icon) : 0;
        symbol.Active = look.Icon.HasValue;
    }
}

using System.Globalization;
using System.Numerics;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Screens;

namespace Tarvell.Social;

/// <summary>
/// The twelve avatars a player may pick and the placeholder of a player with no picture, painted
/// when first shown and shared by every social screen (the nickname dialog, the leaderboard, the
/// profile). Without a window the images draw their own tint instead.
/// </summary>
public static class AvatarPictures
{
    public const int Count = 12;
    public const string Placeholder = "avatar/placeholder";
    private const int Side = 160;

    private static readonly Colour[] Backgrounds =
    [
        Colour.FromBytes(240, 107, 114), Colour.FromBytes(255, 160, 60), Colour.FromBytes(255, 214, 92), Colour.FromBytes(140, 210, 90),
        Colour.FromBytes(44, 202, 144), Colour.FromBytes(60, 200, 210), Colour.FromBytes(90, 160, 255), Colour.FromBytes(120, 110, 240),
        Colour.FromBytes(180, 100, 220), Colour.FromBytes(240, 110, 190), Colour.FromBytes(150, 120, 90), Colour.FromBytes(110, 130, 150),
    ];

    private static readonly Colour[] Skins = [Colour.FromBytes(255, 224, 196), Colour.FromBytes(222, 170, 128), Colour.FromBytes(141, 96, 66)];
    private static readonly Colour Dark = Colour.FromBytes(40, 36, 48);

    public static string SpriteOf(int index) => "avatar/" + index.ToString(CultureInfo.InvariantCulture);

    /// <summary>The avatar a profile or entry names; a text that is not a number counts as 0; none for empty or out of range.</summary>
    public static string? SpriteFor(string? avatar)
    {
        if (string.IsNullOrEmpty(avatar)) return null;
        var index = IndexOf(avatar);
        return index is >= 0 and < Count ? SpriteOf(index) : null;
    }

    /// <summary>The avatar number of a profile's text; one that is not a number counts as 0.</summary>
    public static int IndexOf(string? avatar) =>
        int.TryParse(avatar, NumberStyles.Integer, CultureInfo.InvariantCulture, out var index) ? index : 0;

    /// <summary>The tint an avatar image shows where no sprite is drawn (headless).</summary>
    public static Colour TintOf(int index) => index is >= 0 and < Count ? Backgrounds[index] : Colour.FromBytes(150, 156, 176);

    public static void RegisterAll(IPictureSink sink)
    {
        for (var i = 0; i < Count; i++)
        {
            var index = i;
            sink.RegisterPainted(SpriteOf(i), () => Portrait(Backgrounds[index], Skins[index % Skins.Length], index % 4));
        }
        sink.RegisterPainted(Placeholder, () => Portrait(Colour.FromBytes(120, 128, 150), Colour.FromBytes(200, 206, 220), -1));
    }

    /// <summary>Head and shoulders on a disc; <paramref name="look"/> adds a cap, glasses, a bow or hair (-1: a bare silhouette).</summary>
    private static RgbaPicture Portrait(Colour background, Colour skin, int look)
    {
        var p = new PicturePainter(Side, Side);
        p.Shape(ImageShape.Circle, Vector2.Zero, 0.98f, background);
        var shirt = look < 0 ? skin : Colour.Lerp(background, Dark, 0.45f);
        p.Shape(ImageShape.Circle, new Vector2(0f, -1.05f), 0.72f, shirt, 0.75f);
        p.Shape(ImageShape.Circle, new Vector2(0f, 0.12f), 0.4f, skin);
        switch (look)
        {
            case 0: // hair
                p.Shape(ImageShape.Circle, new Vector2(0f, 0.36f), 0.38f, Dark, 0.55f);
                break;
            case 1: // cap
                p.Shape(ImageShape.Circle, new Vector2(0f, 0.38f), 0.42f, Colour.Lerp(background, Colour.White, 0.35f), 0.5f);
                p.Bar(new Vector2(-0.05f, 0.3f), new Vector2(0.62f, 0.28f), 0.09f, Colour.Lerp(background, Colour.White, 0.35f));
                break;
            case 2: // glasses
                p.Shape(ImageShape.Ring, new Vector2(-0.16f, 0.14f), 0.14f, Dark);
                p.Shape(ImageShape.Ring, new Vector2(0.16f, 0.14f), 0.14f, Dark);
                p.Bar(new Vector2(-0.03f, 0.15f), new Vector2(0.03f, 0.15f), 0.04f, Dark);
                break;
            case 3: // bow
                p.Shape(ImageShape.Triangle, new Vector2(-0.13f, 0.56f), 0.14f, Colour.White);
                p.Shape(ImageShape.Triangle, new Vector2(0.13f, 0.56f), 0.14f, Colour.White);
                break;
        }
        if (look >= 0)
        {
            p.Shape(ImageShape.Circle, new Vector2(-0.14f, 0.1f), 0.045f, Dark);
            p.Shape(ImageShape.Circle, new Vector2(0.14f, 0.1f), 0.045f, Dark);
            p.Bar(new Vector2(-0.1f, -0.06f), new Vector2(0.1f, -0.06f), 0.05f, Colour.Lerp(skin, Dark, 0.5f));
        }
        p.ClipToCircle(0.98f);
        return p.Picture;
    }
}

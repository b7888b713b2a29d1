using Tarvell.Engine.Core;
using Tarvell.Screens;

namespace Tarvell.Social;

/// <summary>
/// The flag tiles as sprites (lists name their pictures by sprite key): one rounded tile per code
/// in the colour <see cref="FlagBadge"/> gives it, and a grey one for a country we do not know.
/// The two letters are a label laid over the tile by the row that shows it.
/// </summary>
public static class FlagPictures
{
    public const string Unknown = "flag/unknown";
    private const int Width = 96, Height = 64, Radius = 12;

    public static string SpriteOf(string code) => "flag/" + code;

    /// <summary>The sprite and the letters of a country's flag; the unknown tile and "?" for a name not in the table.</summary>
    public static (string Sprite, string Letters) Of(string? code) =>
        code is { Length: 2 } ? (SpriteOf(code), code) : (Unknown, "?");

    public static void RegisterAll(IPictureSink sink)
    {
        foreach (var code in new CountryTable().Codes.Distinct())
            sink.RegisterPainted(SpriteOf(code), () => Tile(FlagBadge.ColourOf(code)));
        sink.RegisterPainted(Unknown, () => Tile(FlagBadge.Fallback));
    }

    private static RgbaPicture Tile(Colour colour)
    {
        var painter = new PicturePainter(Width, Height);
        painter.RoundedBox(Radius, colour);
        return painter.Picture;
    }
}

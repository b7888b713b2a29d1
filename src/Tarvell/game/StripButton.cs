using System.Numerics;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;

namespace Tarvell.Game;

/// <summary>The round buttons around the board and the glyphs drawn on them.</summary>
public static class StripButton
{
    public const float Size = 112f;
    public static readonly Colour Blue = Colour.FromBytes(86, 104, 160);
    public static readonly Colour Gold = Colour.FromBytes(255, 186, 64);
    public static readonly Colour Green = Colour.FromBytes(44, 190, 130);
    public static readonly Colour Pink = Colour.FromBytes(232, 92, 150);

    public static Button Make(string name, Colour colour)
    {
        return new Button(name)
        {
            Size = new Vector2(Size, Size), Shape = ImageShape.RoundedRect, CornerRadius = 30f, Colour = colour,
        };
    }

    /// <summary>The leaderboard button: a podium of three steps.</summary>
    public static Button Leaderboard(string name = "BtnLeaderboard")
    {
        var button = Make(name, Gold);
        foreach (var (x, h) in new[] { (-24f, 34f), (0f, 58f), (24f, 22f) })
            button.Add(new Image("Step") { Size = new Vector2(22f, h), Position = new Vector2(x, -26f + h / 2f), Colour = Colour.White });
        button.Add(new Image("Top") { Size = new Vector2(26f, 26f), Position = new Vector2(0f, 24f), Shape = ImageShape.Star, Colour = Colour.White });
        return button;
    }

    /// <summary>The daily gift: a box tied with a ribbon and a bow.</summary>
    public static Button Gift(string name = "BtnDailyGift")
    {
        var button = Make(name, Pink);
        var ribbon = Colour.FromBytes(255, 222, 90);
        button.Add(new Image("BowLeft") { Size = new Vector2(26f, 26f), Position = new Vector2(-13f, 33f), Shape = ImageShape.Circle, Colour = ribbon });
        button.Add(new Image("BowRight") { Size = new Vector2(26f, 26f), Position = new Vector2(13f, 33f), Shape = ImageShape.Circle, Colour = ribbon });
        button.Add(new Image("Box") { Size = new Vector2(60f, 44f), Position = new Vector2(0f, -16f), Colour = Colour.White });
        button.Add(new Image("Lid") { Size = new Vector2(70f, 18f), Position = new Vector2(0f, 14f), Colour = Colour.White });
        button.Add(new Image("Ribbon") { Size = new Vector2(12f, 62f), Position = new Vector2(0f, -7f), Colour = ribbon });
        return button;
    }

    /// <summary>Three bars: the drop-down menu.</summary>
    public static Button Menu(string name = "BtnDropMenu")
    {
        var button = Make(name, Blue);
        foreach (var y in new[] { -20f, 0f, 20f })
            button.Add(new Image("Bar") { Size = new Vector2(56f, 10f), Position = new Vector2(0f, y), Shape = ImageShape.RoundedRect, CornerRadius = 5f, Colour = Colour.White });
        return button;
    }

    /// <summary>The in-game video: a play mark with the reward under it.</summary>
    public static Button Video(string name, out Label rewardText)
    {
        var button = Make(name, Green);
        button.Add(new Image("Play") { Size = new Vector2(48f, 48f), Position = new Vector2(4f, 12f), Shape = ImageShape.Play, Colour = Colour.White });
        rewardText = button.Add(new Label("VideoReward", "+100") { Size = new Vector2(110f, 40f), Position = new Vector2(0f, -32f), FontSize = 30f, Bold = true });
        return button;
    }

    /// <summary>A glyph for a row of the drop-down menu.</summary>
    public static Image Glyph(string name, ImageShape shape, Colour colour) =>
        new(name) { Size = new Vector2(56f, 56f), Shape = shape, Colour = colour };
}

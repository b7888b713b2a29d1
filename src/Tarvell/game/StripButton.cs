/*
 * Makes the buttons and menu glyphs for the strip around the board. Each button kind starts from
 * Make, which sets the common size, shape and colour, and then adds its own glyph as a child.
 * Nothing is placed or wired here: the caller sets the position and attaches the click handler.
 */
using System.Numerics;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Screens;

namespace Tarvell.Game;

/// <summary>The round buttons around the board and the glyphs drawn on them.</summary>
public static class StripButton
{
    public const float Size = 112f;
    public static readonly Colour Blue = Colour.FromBytes(86, 104, 160);
    public static readonly Colour Gold = Colour.FromBytes(255, 186, 64);
    public static readonly Colour Green = Colour.FromBytes(44, 190, 130);
    public static readonly Colour Pink = Colour.FromBytes(232, 92, 150);

    /// <summary>
    /// Returns a bare background without a glyph. Size is shared by all the buttons made here,
    /// while the glyph sizes and offsets are fixed numbers that do not follow it.
    /// </summary>
    public static Button Make(string name, Colour colour)
    {
        return new Button(name)
        {
            Size = new Vector2(Size, Size), Shape = ImageShape.RoundedRect, CornerRadius = 30f, Colour = colour,
        };
    }

    /// <summary>The leaderboard button.</summary>
    public static Button Leaderboard(string name = "BtnLeaderboard")
    {
        var button = Make(name, Gold);
        button.Add(GameIcons.Make("Icon", GameIcon.Leaderboard, 76f, Colour.White));
        return button;
    }

    /// <summary>The daily gift.</summary>
    public static Button Gift(string name = "BtnDailyGift")
    {
        var button = Make(name, Pink);
        button.Add(GameIcons.Make("Icon", GameIcon.Gift, 76f, Colour.White));
        return button;
    }

    /// <summary>Three bars: the drop-down menu.</summary>
    public static Button Menu(string name = "BtnDropMenu")
    {
        var button = Make(name, Blue);
        // Bars 10 high at steps of 20 leave gaps of 10, a block 50 high in a button of 112.
        foreach (var y in new[] { -20f, 0f, 20f })
            button.Add(new Image("Bar") { Size = new Vector2(56f, 10f), Position = new Vector2(0f, y), Shape = ImageShape.RoundedRect, CornerRadius = 5f, Colour = Colour.White });
        return button;
    }

    /// <summary>The in-game video: a play mark with the reward under it.</summary>
    public static Button Video(string name, out Label rewardText)
    {
        var button = Make(name, Green);
        button.Add(GameIcons.Make("Play", GameIcon.Video, 56f, Colour.White, new Vector2(0f, 16f)));
        // Handed out so the caller can replace the starting "+100". The icon's lower edge is at 16
        // - 28 = -12 and the label's upper edge at -32 + 20 = -12, so they meet without
        // overlapping.
        rewardText = button.Add(new Label("VideoReward", "+100") { Size = new Vector2(110f, 40f), Position = new Vector2(0f, -32f), FontSize = 30f, Bold = true });
        return button;
    }

    /// <summary>The icon of a row of the drop-down menu.</summary>
    public static Icon Glyph(string name, GameIcon icon, Colour colour) => GameIcons.Make(name, icon, 60f, colour);
}

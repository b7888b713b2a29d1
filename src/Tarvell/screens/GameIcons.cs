using System.Numerics;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;

namespace Tarvell.Screens;

/// <summary>Every picture the game draws from the icon font.</summary>
public enum GameIcon
{
    MusicOn, MusicOff, SoundOn, SoundOff, Vibration,
    Settings, Profile, Themes, Share, NoAds, Leaderboard, Gift, Video,
    Hammer, Swap, Bomb, Missile, Doubling, Undo,
    Edit, Close, Back, Info,
    Done, Merge, PowerUp,
}

/// <summary>
/// The icon font shipped beside the executable (Tabler Icons, MIT licence, in assets/) and the
/// glyph of each <see cref="GameIcon"/> in it.
/// </summary>
public static class GameIcons
{
    public const string FontFile = "tabler-icons.ttf";

    public static string FontPath => Path.Combine(AppContext.BaseDirectory, "assets", FontFile);

    private static readonly Dictionary<GameIcon, int> Glyphs = new()
    {
        [GameIcon.MusicOn] = 0xEAFC,     // music
        [GameIcon.MusicOff] = 0xF166,    // music-off
        [GameIcon.SoundOn] = 0xEB51,     // volume
        [GameIcon.SoundOff] = 0xF1C3,    // volume-off
        [GameIcon.Vibration] = 0xEB86,   // device-mobile-vibration
        [GameIcon.Settings] = 0xEB20,    // settings
        [GameIcon.Profile] = 0xEB4D,     // user
        [GameIcon.Themes] = 0xEB01,      // palette
        [GameIcon.Share] = 0xEB21,       // share
        [GameIcon.NoAds] = 0xF3B7,       // ad-off
        [GameIcon.Leaderboard] = 0xEB45, // trophy
        [GameIcon.Gift] = 0xEB68,        // gift
        [GameIcon.Video] = 0xED22,       // video
        [GameIcon.Hammer] = 0xEF91,      // hammer
        [GameIcon.Swap] = 0xF1F4,        // arrows-exchange
        [GameIcon.Bomb] = 0xF59C,        // bomb
        [GameIcon.Missile] = 0xEC45,     // rocket
        [GameIcon.Doubling] = 0xEF44,    // multiplier-2x
        [GameIcon.Undo] = 0xEB77,        // arrow-back-up
        [GameIcon.Edit] = 0xEB04,        // pencil
        [GameIcon.Close] = 0xEB55,       // x
        [GameIcon.Back] = 0xEA19,        // arrow-left
        [GameIcon.Info] = 0xEAC5,        // info-circle
        [GameIcon.Done] = 0xEA5E,        // check
        [GameIcon.Merge] = 0xEDAF,       // arrows-join
        [GameIcon.PowerUp] = 0xEA38,     // bolt
    };

    public static int Glyph(GameIcon icon) => Glyphs.TryGetValue(icon, out var glyph) ? glyph : 0;

    /// <summary>An icon <paramref name="size"/> design units square.</summary>
    public static Icon Make(string name, GameIcon icon, float size, Colour colour, Vector2 position = default) =>
        new(name, Glyph(icon)) { Size = new Vector2(size), Colour = colour, Position = position };
}

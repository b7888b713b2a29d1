namespace Tarvell.Data;

/// <summary>The player's sound, music, vibration and theme choice, held in <c>Globals.gameSettings</c>.</summary>
public class GameSettings
{
    public bool sounds { get; set; }
    public bool music { get; set; }
    public bool vibrate { get; set; }
    public int selectedThemeId { get; set; }
    public bool stars { get; set; }
}

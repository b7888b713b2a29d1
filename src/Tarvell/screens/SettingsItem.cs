/*
 * Defines a row as a button that carries its type, which also gives the node its name. It holds no
 * behaviour: Settings listens to its Clicked event and switches on itemType.
 */
using System.Numerics;
using Tarvell.App;
using Tarvell.Engine.Core;

namespace Tarvell.Screens;

/// <summary>One row of the settings list; its type decides what a tap does.</summary>
public sealed class SettingsItem : ExButton
{
    /// <summary>
    /// The numbers are written out and have gaps, so a new type needs its own unused number.
    /// </summary>
    public enum SettingsItemType
    {
        Music = 0,
        Sound_Effects = 1,
        Rate_Us = 4,
        More_Games = 5,
        Contact_Us = 6,
        Like_FB = 7,
        Follow_Insta = 8,
        Follow_Twitter = 9,
        View_Privacy_Policy = 10,
        Request_Your_Data = 11,
        Delete_Your_Data = 12,
        Hide_Your_Data = 13,
        Turn_Off_Consent = 14,
        VideoAd = 16,
        Vibration = 17,
        Themes = 18,
        GameReset = 19,
        Terms = 20,
        PlayHelp = 21,
        ScoreHelp = 22,
        PowerUpHelp = 23,
    }

    public SettingsItem(SettingsItemType itemType, string caption, float width) : base(itemType.ToString(), caption, width, 120f)
    {
        this.itemType = itemType;
        Colour = Colour.FromBytes(48, 58, 98);
        // Leaves 80 units of the row's width free of text; a 960 wide row gets an 880 wide
        // caption.
        Text.Size = new Vector2(width - 80f, 120f);
        Text.Alignment = Tarvell.Engine.Core.Widgets.TextAlignment.Left;
        Text.FontSize = 46f;
    }

    public SettingsItemType itemType { get; }
}

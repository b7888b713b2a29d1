using System.Numerics;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;

namespace Tarvell.Screens;

/// <summary>
/// The on/off switch of a settings row, one look for every switch: a pill track that fills blue
/// when on and stays grey when off, with a white knob that keeps inside the track.
/// </summary>
public static class SettingsSwitch
{
    public const float Width = 140f;
    public const float Height = 60f;
    public const float KnobMargin = 6f;
    public static readonly Colour OffColour = Colour.FromBytes(96, 104, 132);
    public static readonly Colour OnColour = Colour.FromBytes(77, 192, 255);
    public static readonly Colour KnobColour = Colour.White;

    /// <summary>A two-position switch (0 off, 1 on) at the row's right end.</summary>
    public static Slider Make(string name, Vector2 position)
    {
        var slider = new Slider(name, Width, Height) { Position = position, MinValue = 0f, MaxValue = 1f, WholeNumbers = true };
        slider.Track.Colour = OffColour;
        slider.Fill.Colour = OnColour;
        slider.Handle.Colour = KnobColour;
        slider.Handle.Size = new Vector2(Height - 2f * KnobMargin);
        slider.HandleInside = true;
        return slider;
    }

    public static bool IsOn(Slider slider) => slider.Value >= 0.5f;
}

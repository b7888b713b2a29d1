namespace Tarvell.Screens.Themes;

/// <summary>The kind of quiet pattern laid over a wallpaper's gradient.</summary>
public enum WallpaperPattern { None, Dots, Diagonals, Waves, Rings, Grid }

/// <summary>
/// One wallpaper of the fixed set: a vertical gradient with a faint pattern, painted into a
/// picture at start-up and drawn through its sprite key.
/// </summary>
public sealed record Wallpaper(int Id, string SpriteKey, ThemeColor Top, ThemeColor Bottom, WallpaperPattern Pattern, ThemeColor PatternColour);

/// <summary>The same picture look for an image: sprite key, or a plain rounded shape when none is registered.</summary>
public sealed record PanelLook(string SpriteKey, ThemeColor Colour);

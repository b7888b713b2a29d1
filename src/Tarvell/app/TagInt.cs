using System.Globalization;

namespace Tarvell.App;

/// <summary>
/// Whole numbers read from configuration tags: a decimal integer with optional sign and surrounding
/// white space; anything else (missing, empty, "x", too large) reads as 0, which then replaces
/// whatever default the setting had.
/// </summary>
public static class TagInt
{
    public static int Parse(string? tag) =>
        int.TryParse(tag, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : 0;
}

using System.Globalization;

namespace Tarvell.Data;

/// <summary>The running version and the two forms the game derives from it.</summary>
public static class AppVersionText
{
    /// <summary>
    /// This release. Every part stays a single digit: the numeric form reads the digits as one
    /// number, and only single-digit parts keep it growing from release to release.
    /// </summary>
    public const string Release = "1.0.0";

    /// <summary>Dots removed, then one dot after every character but the last: "2.10.1" gives "2.1.0.1".</summary>
    public static string Dotted(string version)
    {
        var digits = version.Replace(".", "");
        return string.Join(".", digits.Select(c => c.ToString()));
    }

    /// <summary>The dotted form's digits as one decimal number: "2.6.7" gives 267; 0 when not a number.</summary>
    public static int Numeric(string version) =>
        int.TryParse(Dotted(version).Replace(".", ""), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0;
}

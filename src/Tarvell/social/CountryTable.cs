using Tarvell.Data;

namespace Tarvell.Social;

/// <summary>
/// The country names and their two-letter codes, in pairs, as the leaderboard and profile screens
/// show a player's country. A name matches only exactly (case and accents included).
/// </summary>
public sealed class CountryTable
{
    public CountryTable()
    {
        Names = UIGlobals.countryNameList.Split('$');
        Codes = UIGlobals.countryShortNameList.Split(',');
    }

    public IReadOnlyList<string> Names { get; }
    public IReadOnlyList<string> Codes { get; }

    /// <summary>The entry of a name, or -1 when none has it.</summary>
    public int IndexOf(string? countryName)
    {
        if (countryName is null) return -1;
        for (var i = 0; i < Names.Count; i++)
            if (string.Equals(Names[i], countryName, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>The code of a name, or null when the name is not in the table.</summary>
    public string? CodeOf(string? countryName) => IndexOf(countryName) is >= 0 and var i ? Codes[i] : null;

    /// <summary>The code of a name, or the first entry's code for a name that is not in the table.</summary>
    public string CodeOrFirst(string? countryName) => CodeOf(countryName) ?? Codes[0];
}

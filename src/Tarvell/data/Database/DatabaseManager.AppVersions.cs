namespace Tarvell.Data;

public sealed partial class DatabaseManager
{
    private const string ReadOs = "android";

    public AppVersions? GetAppVersionByVer(string ver) =>
        dbConn.Query<AppVersions>("SELECT * FROM AppVersions where ver = ? and os = ?", ver, ReadOs).FirstOrDefault();

    /// <summary>
    /// The newest version the update may lead to that is newer than <paramref name="thisAppVer"/>,
    /// compared part by part as numbers (so 2.10.0 is newer than 2.9.9), or null.
    /// </summary>
    public AppVersions? GetNewAppVersion(string thisAppVer)
    {
        if (!VersionNumber.TryParse(thisAppVer, out var current))
            return null;
        return dbConn.Query<AppVersions>("SELECT * FROM AppVersions where os = ? and isFUReq < 0", ReadOs)
            .Select(row => (row, ok: VersionNumber.TryParse(row.ver, out var v), v))
            .Where(r => r.ok && VersionNumber.Compare(r.v, current) > 0)
            .OrderByDescending(r => r.v, VersionNumber.Comparer)
            .Select(r => r.row)
            .FirstOrDefault();
    }
}

/// <summary>A dotted version as its numeric parts; missing trailing parts count as 0.</summary>
public static class VersionNumber
{
    public static readonly IComparer<int[]> Comparer = Comparer<int[]>.Create(Compare);

    public static bool TryParse(string? text, out int[] parts)
    {
        parts = [];
        if (string.IsNullOrWhiteSpace(text))
            return false;
        var pieces = text.Trim().Split('.');
        var result = new int[pieces.Length];
        for (var i = 0; i < pieces.Length; i++)
        {
            if (!int.TryParse(pieces[i], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out result[i]))
                return false;
        }
        parts = result;
        return true;
    }

    public static int Compare(int[]? a, int[]? b)
    {
        a ??= [];
        b ??= [];
        for (var i = 0; i < Math.Max(a.Length, b.Length); i++)
        {
            var x = i < a.Length ? a[i] : 0;
            var y = i < b.Length ? b[i] : 0;
            if (x != y)
                return x.CompareTo(y);
        }
        return 0;
    }
}

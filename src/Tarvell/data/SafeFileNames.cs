using System.Security.Cryptography;
using System.Text;

namespace Tarvell.Data;

/// <summary>
/// File names made from ids that come from outside (servers, peers, settings): only letters,
/// digits, "_" and "-" pass as they are; anything else becomes a hash of the id, so no id can
/// name a folder, climb out of one or collide with another id's file.
/// </summary>
public static class SafeFileNames
{
    private const int MaxLength = 128;

    public static string Part(string? id)
    {
        id ??= "";
        if (id.Length is > 0 and <= MaxLength && id.All(IsPlain))
            return id;
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(id));
        return "h" + Convert.ToHexString(hash, 0, 16).ToLowerInvariant();
    }

    /// <summary>The full path of <paramref name="fileName"/> in <paramref name="folder"/>, or null when it would leave it.</summary>
    public static string? Inside(string folder, string fileName)
    {
        var root = Path.GetFullPath(folder);
        var full = Path.GetFullPath(Path.Combine(root, fileName));
        var prefix = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, StringComparison.Ordinal) && full.Length > prefix.Length ? full : null;
    }

    private static bool IsPlain(char c) => c is (>= '0' and <= '9') or (>= 'A' and <= 'Z') or (>= 'a' and <= 'z') or '_' or '-';
}

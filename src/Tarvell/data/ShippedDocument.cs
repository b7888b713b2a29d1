namespace Tarvell.Data;

/// <summary>
/// A page that ships beside the executable (our privacy policy and terms), named in the settings by
/// a path relative to the game's folder or by a file: address. Only files inside that folder count,
/// so a settings file cannot point the opener at anything else on the computer.
/// </summary>
public static class ShippedDocument
{
    /// <summary>Looks like a document reference rather than a web address; says nothing about whether it is allowed.</summary>
    public static bool IsReference(string value)
    {
        if (string.IsNullOrWhiteSpace(value) || value.Any(char.IsControl)) return false;
        if (Uri.TryCreate(value, UriKind.Absolute, out var uri))
            return uri.IsFile;
        return !Path.IsPathRooted(value);
    }

    /// <summary>The full path of the referenced file when it exists inside <paramref name="gameFolder"/>; else null.</summary>
    public static string? Resolve(string value, string gameFolder)
    {
        if (!IsReference(value)) return null;
        try
        {
            var folder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(gameFolder)) + Path.DirectorySeparatorChar;
            var path = Uri.TryCreate(value, UriKind.Absolute, out var uri) ? uri.LocalPath : Path.Combine(folder, value);
            var full = Path.GetFullPath(path);
            if (!full.StartsWith(folder, StringComparison.Ordinal) || !File.Exists(full)) return null;
            // A link inside the folder may still lead out of it.
            var target = new FileInfo(full).ResolveLinkTarget(returnFinalTarget: true)?.FullName;
            return target is null || target.StartsWith(folder, StringComparison.Ordinal) ? full : null;
        }
        catch (Exception e) when (e is ArgumentException or IOException or NotSupportedException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}

/*
 * Looks for fonts in two stages: fontconfig's command-line tools are asked first, and the font
 * folders are walked for known file names only when those tools give no usable path. Both finders
 * read the override variable before searching and return null when nothing fits. The constructor
 * can replace the environment, the command runner and the folder list, so a search need not touch
 * the real system.
 */
using System.Diagnostics;

namespace Tarvell.Engine.Rendering;

/// <summary>
/// Finds the TrueType files the game draws with: a bold sans-serif for everything and, where one
/// is installed, a CJK face for the characters the first one lacks.
/// </summary>
public sealed class FontLocator
{
    /// <summary>Set to a file path to force a font, or to "none" to force raylib's built-in font.</summary>
    public const string OverrideVariable = "TARVELL_FONT";

    /// <summary>
    /// Order is preference: an earlier name wins over a later one, whichever folder holds it.
    /// </summary>
    private static readonly string[] BoldCandidates =
    [
        "DejaVuSans-Bold.ttf", "LiberationSans-Bold.ttf", "NotoSans-Bold.ttf", "FreeSansBold.ttf",
        "Arial Bold.ttf", "arialbd.ttf", "Verdana Bold.ttf",
    ];

    private static readonly string[] CjkCandidates =
    [
        "NotoSansCJK-Bold.ttc", "NotoSansCJK-Regular.ttc", "NotoSansCJKsc-Bold.otf", "NotoSansSC-Bold.otf",
        "wqy-microhei.ttc", "wqy-zenhei.ttc", "DroidSansFallbackFull.ttf", "DroidSansFallback.ttf",
        "uming.ttc", "ukai.ttc",
    ];

    private readonly Func<string, string?> _environment;
    private readonly Func<string[], string?> _runFontConfig;
    private readonly IReadOnlyList<string> _folders;

    public FontLocator(
        Func<string, string?>? environment = null,
        Func<string[], string?>? runFontConfig = null,
        IReadOnlyList<string>? folders = null)
    {
        _environment = environment ?? Environment.GetEnvironmentVariable;
        _runFontConfig = runFontConfig ?? RunFontConfig;
        _folders = folders ?? DefaultFolders();
    }

    /// <summary>The bold face to load, or null for raylib's built-in font.</summary>
    public string? FindBold()
    {
        var forced = _environment(OverrideVariable);
        // A forced path whose file does not exist gives null rather than falling back to the
        // search; a blank value counts as unset.
        if (!string.IsNullOrWhiteSpace(forced))
            return forced == "none" ? null : File.Exists(forced) ? forced : null;

        // fc-match answers with the closest font even when the requested family is not installed,
        // so the path may name another family or a format the extension check turns down.
        var matched = _runFontConfig(["fc-match", "-f", "%{file}", "DejaVu Sans:bold"]);
        if (IsTrueType(matched) && File.Exists(matched)) return matched;
        return FindInFolders(BoldCandidates);
    }

    /// <summary>A face with Chinese glyphs, only when one is really installed.</summary>
    public string? FindCjk()
    {
        // Only "none" matters here: a forced bold font leaves the CJK search running.
        if (_environment(OverrideVariable) == "none") return null;
        // Unlike fc-match, fc-list prints only fonts that cover the language, so no substitute
        // without Chinese glyphs comes back.
        var listed = _runFontConfig(["fc-list", ":lang=zh", "-f", "%{file}\n"]);
        if (!string.IsNullOrEmpty(listed))
        {
            foreach (var line in listed.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                if (IsTrueType(line) && File.Exists(line)) return line;
        }
        return FindInFolders(CjkCandidates);
    }

    private static bool IsTrueType(string? path) =>
        !string.IsNullOrEmpty(path) &&
        (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) ||
         path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase) ||
         path.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase));

    private string? FindInFolders(string[] names)
    {
        foreach (var name in names)
        foreach (var folder in _folders)
        {
            if (!Directory.Exists(folder)) continue;
            try
            {
                // The enumeration is lazy, so an unreadable subfolder can throw while
                // FirstOrDefault runs; that ends this folder for this name only, and the loop goes
                // on to the next folder.
                var hit = Directory.EnumerateFiles(folder, name, SearchOption.AllDirectories).FirstOrDefault();
                if (hit != null) return hit;
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        return null;
    }

    private static IReadOnlyList<string> DefaultFolders()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return
        [
            "/usr/share/fonts", "/usr/local/share/fonts",
            Path.Combine(home, ".local/share/fonts"), Path.Combine(home, ".fonts"),
            "/Library/Fonts", "/System/Library/Fonts",
            Environment.GetFolderPath(Environment.SpecialFolder.Fonts),
        ];
    }

    private static string? RunFontConfig(string[] command)
    {
        try
        {
            var start = new ProcessStartInfo(command[0])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            // ArgumentList quotes each item itself, so "DejaVu Sans:bold" stays one argument
            // despite its space.
            foreach (var arg in command.Skip(1)) start.ArgumentList.Add(arg);
            using var process = Process.Start(start);
            if (process == null) return null;
            var output = process.StandardOutput.ReadToEnd();
            // A failing exit code gives null, which sends the callers on to the folder search.
            return process.WaitForExit(3000) && process.ExitCode == 0 ? output.Trim() : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null; // no fontconfig on this system
        }
    }
}

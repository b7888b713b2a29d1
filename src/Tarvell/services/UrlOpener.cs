using System.Diagnostics;

namespace Tarvell.Services;

/// <summary>Opens a web page or the mail program with the system's handler.</summary>
public interface IUrlOpener
{
    /// <summary>False when the address is refused or nothing could be started.</summary>
    bool Open(string url);
}

/// <summary>Which addresses the game hands to the system at all.</summary>
public static class UrlPolicy
{
    public static bool IsAllowed(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || url.Any(char.IsControl)) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        return uri.Scheme is "https" or "http" or "mailto";
    }
}

/// <summary>Hands allowed addresses to an opener that takes any text; refusals are logged.</summary>
public sealed class PolicyUrlOpener : IUrlOpener
{
    private readonly Action<string> _open;
    private readonly Action<string> _log;

    public PolicyUrlOpener(Action<string> open, Action<string>? log = null)
    {
        _open = open;
        _log = log ?? (_ => { });
    }

    public bool Open(string url)
    {
        if (!UrlPolicy.IsAllowed(url))
        {
            _log("Refused to open an address of an unexpected kind");
            return false;
        }
        _open(url);
        return true;
    }
}

/// <summary>
/// Hands the address to xdg-open as a single argument (never through a shell), so nothing in it is
/// read as a command.
/// </summary>
public sealed class XdgUrlOpener : IUrlOpener
{
    private readonly Action<string> _log;

    public XdgUrlOpener(Action<string>? log = null) => _log = log ?? (_ => { });

    public bool Open(string url)
    {
        if (!UrlPolicy.IsAllowed(url))
        {
            _log("Refused to open an address of an unexpected kind");
            return false;
        }
        try
        {
            var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            start.ArgumentList.Add(url);
            using var process = Process.Start(start);
            return process != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            _log("Could not open the address: " + e.Message);
            return false;
        }
    }
}

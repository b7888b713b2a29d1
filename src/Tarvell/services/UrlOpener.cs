using System.Diagnostics;
using Tarvell.Data;
using Tarvell.Engine.Core;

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

/// <summary>What handing a checked address to the system came to.</summary>
public enum LinkLaunch
{
    Started,
    NoOpener,
    Failed,
}

/// <summary>Hands an already checked address to the system.</summary>
public interface ILinkLauncher
{
    /// <summary>Starts the handler; <paramref name="failedLater"/> runs (on any thread) when it ends in failure after starting.</summary>
    LinkLaunch Launch(string target, Action failedLater);
}

/// <summary>A launcher that only hands the address on, for hosts whose opener reports nothing back.</summary>
public sealed class ForwardingLinkLauncher(Action<string> open) : ILinkLauncher
{
    public LinkLaunch Launch(string target, Action failedLater)
    {
        open(target);
        return LinkLaunch.Started;
    }
}

/// <summary>
/// Hands the address to xdg-open as a single argument (never through a shell), so nothing in it is
/// read as a command. xdg-open reports a handler it could not find only by its exit code.
/// </summary>
public sealed class XdgLinkLauncher : ILinkLauncher
{
    public static readonly TimeSpan ExitWait = TimeSpan.FromSeconds(20);
    private readonly string _program;

    public XdgLinkLauncher(string program = "xdg-open") => _program = program;

    public LinkLaunch Launch(string target, Action failedLater)
    {
        Process? process;
        try
        {
            var start = new ProcessStartInfo(_program) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            start.ArgumentList.Add(target);
            process = Process.Start(start);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return LinkLaunch.NoOpener;
        }
        catch (InvalidOperationException)
        {
            return LinkLaunch.Failed;
        }
        if (process is null) return LinkLaunch.Failed;
        _ = WatchExit(process, failedLater);
        return LinkLaunch.Started;
    }

    private static async Task WatchExit(Process process, Action failedLater)
    {
        using (process)
        {
            try
            {
                // Its output is never read: drained so that a chatty handler cannot block on a full pipe.
                _ = process.StandardOutput.ReadToEndAsync();
                _ = process.StandardError.ReadToEndAsync();
                using var wait = new CancellationTokenSource(ExitWait);
                await process.WaitForExitAsync(wait.Token).ConfigureAwait(false);
                if (process.ExitCode != 0) failedLater();
            }
            catch (OperationCanceledException)
            {
                // Still running after the wait: a browser that stayed in front counts as opened.
            }
            catch (InvalidOperationException)
            {
            }
        }
    }
}

/// <summary>
/// The game's one way to open a link: web and mail addresses, and the documents shipped beside the
/// executable (only files inside the game's folder). A link that cannot open never fails in
/// silence: the player sees a short notice saying why, and the log gets the address.
/// </summary>
public sealed class LinkOpener : IUrlOpener
{
    public const string NoAddressNotice = "This link has no address in this build";
    public const string RefusedNotice = "This link's address cannot be opened";
    public const string NoOpenerNotice = "No program to open links here (xdg-open)";
    public const string FailedNotice = "The link could not be opened";

    private readonly ILinkLauncher _launcher;
    private readonly string _gameFolder;
    private readonly Action<string> _notice;
    private readonly IMainThread? _mainThread;
    private readonly Action<string> _log;

    public LinkOpener(ILinkLauncher launcher, string gameFolder, Action<string> notice, IMainThread? mainThread = null, Action<string>? log = null)
    {
        _launcher = launcher;
        _gameFolder = gameFolder;
        _notice = notice;
        _mainThread = mainThread;
        _log = log ?? GameLog.Log;
    }

    public bool Open(string url)
    {
        if (string.IsNullOrWhiteSpace(url)) return Refuse(NoAddressNotice, "no address is set", url);
        var target = Target(url);
        if (target is null) return Refuse(RefusedNotice, "refused address", url);
        LinkLaunch launched;
        try
        {
            launched = _launcher.Launch(target, () => Later(() => Refuse(FailedNotice, "the opener failed", url)));
        }
        catch (Exception e)
        {
            _log("Link opener threw: " + e.Message);
            launched = LinkLaunch.Failed;
        }
        return launched switch
        {
            LinkLaunch.Started => true,
            LinkLaunch.NoOpener => Refuse(NoOpenerNotice, "no opener", url),
            _ => Refuse(FailedNotice, "the opener failed", url),
        };
    }

    /// <summary>What goes to the system: the address itself, or a shipped document as its file: address.</summary>
    private string? Target(string url)
    {
        if (UrlPolicy.IsAllowed(url)) return url;
        return ShippedDocument.Resolve(url.Trim(), _gameFolder) is { } path ? new Uri(path).AbsoluteUri : null;
    }

    private void Later(Action action)
    {
        if (_mainThread is null) action();
        else _mainThread.Post(action);
    }

    private bool Refuse(string notice, string why, string url)
    {
        _log("Link not opened (" + why + "): " + url);
        _notice(notice);
        return false;
    }
}

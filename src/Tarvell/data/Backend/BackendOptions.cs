namespace Tarvell.Data.Backend;

/// <summary>Where the backend is and how long to wait for it.</summary>
public sealed record BackendOptions
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(20);

    /// <summary>The API server's base address, ending in "/"; empty means offline.</summary>
    public string ApiBaseUrl { get; init; } = "";

    /// <summary>The picture upload page of the content server; empty means uploads are offline.</summary>
    public string ContentServerUrl { get; init; } = "";

    /// <summary>Connect time-out and total time-out of each request.</summary>
    public TimeSpan Timeout { get; init; } = DefaultTimeout;

    /// <summary>Request bodies, tokens and reply texts reach the log only when this is on.</summary>
    public bool DeveloperLogging { get; init; }

    /// <summary>Replies larger than this are treated as no reply.</summary>
    public long MaxReplyBytes { get; init; } = 16 * 1024 * 1024;

    public static BackendOptions FromSettings(AppSettings settings, bool developerLogging = false) => new()
    {
        ApiBaseUrl = settings.KorvoAPIServerURL,
        ContentServerUrl = settings.KorvoContentServer,
        DeveloperLogging = developerLogging,
    };
}

using Microsoft.AspNetCore.Server.Kestrel.Core;

namespace Tarvell.LocalBackend.Server;

/// <summary>How much a caller may send, and how slowly, before the server refuses it.</summary>
public sealed record ServerLimits(long MaxBodyBytes, int MaxHeaderBytes, TimeSpan HeadersTimeout, int MaxConnections)
{
    /// <summary>
    /// Room for the game's largest request (a picture upload) with some to spare; headers are the
    /// client's usual few hundred bytes.
    /// </summary>
    public static ServerLimits Standard { get; } = new(8 * 1024 * 1024, 32 * 1024, TimeSpan.FromSeconds(5), 256);

    internal void ApplyTo(KestrelServerLimits limits)
    {
        limits.MaxRequestBodySize = MaxBodyBytes;
        limits.MaxRequestHeadersTotalSize = MaxHeaderBytes;
        limits.MaxRequestLineSize = Math.Min(MaxHeaderBytes, 8 * 1024);
        limits.RequestHeadersTimeout = HeadersTimeout;
        limits.KeepAliveTimeout = TimeSpan.FromSeconds(10);
        limits.MaxConcurrentConnections = MaxConnections;
    }
}

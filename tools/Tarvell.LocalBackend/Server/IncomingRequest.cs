using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;

namespace Tarvell.LocalBackend.Server;

/// <summary>Kestrel's parsed request as the reply sources read it: the target as sent, lower-case header names, the whole body.</summary>
internal static class IncomingRequest
{
    /// <exception cref="BadHttpRequestException">The body is over the limit, too slow, or its chunks cannot be read.</exception>
    public static async Task<RecordedRequest> ReadAsync(HttpContext context, CancellationToken stop)
    {
        var request = context.Request;
        var target = context.Features.Get<IHttpRequestFeature>()?.RawTarget is { Length: > 0 } raw ? raw : request.Path + request.QueryString;
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, values) in request.Headers)
            headers[name.ToLowerInvariant()] = values.ToString();
        using var body = new MemoryStream();
        await request.Body.CopyToAsync(body, stop);
        return new RecordedRequest(request.Method, target, headers, body.ToArray());
    }
}

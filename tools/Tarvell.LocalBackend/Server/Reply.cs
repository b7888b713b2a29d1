using System.Text;
using Microsoft.AspNetCore.Http;

namespace Tarvell.LocalBackend.Server;

/// <summary>An answer the server writes back, from a plain envelope to a connection that never answers.</summary>
public abstract class Reply
{
    /// <summary>Writes the reply as bytes on the connection itself, status line and all.</summary>
    public abstract Task WriteAsync(Stream stream, CancellationToken stop);

    /// <summary>
    /// Answers one request. A reply that is plain HTTP goes out as the server's response; any other
    /// takes the connection's own bytes from <paramref name="raw"/>, and the connection closes after it.
    /// </summary>
    internal virtual async Task SendAsync(HttpContext context, Func<Stream> raw, CancellationToken stop)
    {
        context.Response.Headers.Connection = "close";
        await WriteAsync(raw(), stop);
    }

    /// <summary>The same answer, sent only after <paramref name="delay"/>.</summary>
    public Reply After(TimeSpan delay) => new DelayedReply(this, stop => Task.Delay(delay, stop));

    /// <summary>The same answer, held back until <paramref name="release"/> completes.</summary>
    public Reply When(Task release) => new DelayedReply(this, stop => release.WaitAsync(stop));

    /// <summary>An envelope with <paramref name="status"/> and <paramref name="dataJson"/> as its data (raw JSON).</summary>
    public static Reply Envelope(int status, string dataJson, int httpStatus = 200) =>
        Body($"{{\"status\":{status},\"statusMsg\":\"ok\",\"errorCode\":0,\"errorMsg\":\"\",\"http_status\":{httpStatus},\"data\":{dataJson}}}", httpStatus);

    /// <summary>An envelope that refuses the call: <paramref name="status"/> is not 100 and there is no data.</summary>
    public static Reply Refusal(int status, string errorMsg, int httpStatus = 200) =>
        Body($"{{\"status\":{status},\"statusMsg\":\"refused\",\"errorCode\":{status},\"errorMsg\":{Newtonsoft.Json.JsonConvert.ToString(errorMsg)},\"http_status\":{httpStatus},\"data\":null}}", httpStatus);

    public static Reply Body(string text, int httpStatus = 200, string contentType = "application/json; charset=utf-8") =>
        new BodyReply(Encoding.UTF8.GetBytes(text), httpStatus, null, contentType);

    public static Reply Bytes(byte[] body, string contentType, int httpStatus = 200) => new BodyReply(body, httpStatus, null, contentType);

    /// <summary>Headers promise <paramref name="declaredLength"/> bytes; fewer come, then the connection closes.</summary>
    public static Reply Truncated(string text, int declaredLength) =>
        new BodyReply(Encoding.UTF8.GetBytes(text), 200, declaredLength, "application/json; charset=utf-8");

    /// <summary>Bytes that are not HTTP at all.</summary>
    public static Reply Garbage(byte[] bytes) => new RawReply(bytes);

    /// <summary>Reads the request and never answers (until the server stops).</summary>
    public static Reply Silence() => new SilentReply();

    /// <summary>Closes the connection without a byte.</summary>
    public static Reply Hangup() => new RawReply([]);

    private sealed class BodyReply(byte[] body, int httpStatus, int? declaredLength, string contentType) : Reply
    {
        internal override async Task SendAsync(HttpContext context, Func<Stream> raw, CancellationToken stop)
        {
            // A body cut short of its length is no answer an HTTP server gives: it goes out raw.
            if (declaredLength is not null)
            {
                await base.SendAsync(context, raw, stop);
                return;
            }
            var response = context.Response;
            response.StatusCode = httpStatus;
            response.ContentType = contentType;
            response.ContentLength = body.Length;
            response.Headers.Connection = "close";
            await response.Body.WriteAsync(body, stop);
        }

        public override async Task WriteAsync(Stream stream, CancellationToken stop)
        {
            var head = $"HTTP/1.1 {httpStatus} {ReasonOf(httpStatus)}\r\n" +
                       $"Content-Type: {contentType}\r\n" +
                       $"Content-Length: {declaredLength ?? body.Length}\r\n" +
                       "Connection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head), stop);
            await stream.WriteAsync(body, stop);
            await stream.FlushAsync(stop);
        }

        private static string ReasonOf(int status) => status switch
        {
            200 => "OK",
            400 => "Bad Request",
            403 => "Forbidden",
            404 => "Not Found",
            413 => "Content Too Large",
            500 => "Internal Server Error",
            502 => "Bad Gateway",
            _ => "Status",
        };
    }

    private sealed class DelayedReply(Reply inner, Func<CancellationToken, Task> wait) : Reply
    {
        internal override async Task SendAsync(HttpContext context, Func<Stream> raw, CancellationToken stop)
        {
            await wait(stop);
            await inner.SendAsync(context, raw, stop);
        }

        public override async Task WriteAsync(Stream stream, CancellationToken stop)
        {
            await wait(stop);
            await inner.WriteAsync(stream, stop);
        }
    }

    private sealed class RawReply(byte[] bytes) : Reply
    {
        public override async Task WriteAsync(Stream stream, CancellationToken stop)
        {
            await stream.WriteAsync(bytes, stop);
            await stream.FlushAsync(stop);
        }
    }

    private sealed class SilentReply : Reply
    {
        public override Task WriteAsync(Stream stream, CancellationToken stop) => Task.Delay(Timeout.Infinite, stop);
    }
}

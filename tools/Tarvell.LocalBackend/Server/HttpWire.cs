/*
 * Reads one HTTP request from a stream and splits its body into form fields or multipart parts.
 * ReadRequestAsync takes the head first, then the body by its declared length, by chunks, or as
 * empty, and returns a RecordedRequest. The form and the parts are not parsed at that point: each
 * access to Form, Field or Parts parses the body again, so keep the result when it is needed more
 * than once. Reading must follow the wire order, since every step leaves the stream just where the
 * next one starts.
 */
using System.Net;
using System.Text;

namespace Tarvell.LocalBackend.Server;

/// <summary>One request as it reached the server.</summary>
public sealed record RecordedRequest(
    string Method,
    string Path,
    IReadOnlyDictionary<string, string> Headers,
    byte[] Body)
{
    public string ContentType => Headers.TryGetValue("content-type", out var v) ? v : "";

    public string BodyText => Encoding.UTF8.GetString(Body);

    /// <summary>The URL-encoded form fields in the order they were sent.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Form => HttpWire.ParseUrlEncoded(BodyText);

    /// <summary>
    /// Names are matched by exact case. When a field is sent twice the first value counts; an
    /// absent field gives null, while one sent without a value gives "".
    /// </summary>
    public string? Field(string name) => Form.Where(f => f.Key == name).Select(f => f.Value).Cast<string?>().FirstOrDefault();

    public IReadOnlyList<MultipartPart> Parts => HttpWire.ParseMultipart(ContentType, Body);
}

public sealed record MultipartPart(string Name, string? FileName, string? ContentType, byte[] Content)
{
    public string Text => Encoding.UTF8.GetString(Content);
}

/// <summary>Just enough HTTP/1.1 to read what HttpClient sends.</summary>
public static class HttpWire
{
    // A loopback tool still should not let one request take all memory.
    private const int MaxHeadBytes = 64 * 1024;
    /// <summary>
    /// Bounds both a declared length and the running total of a chunked body.
    /// </summary>
    private const int MaxBodyBytes = 32 * 1024 * 1024;

    public static async Task<RecordedRequest?> ReadRequestAsync(Stream stream, CancellationToken stop)
    {
        var head = await ReadHeadAsync(stream, stop);
        if (head is null)
            return null;
        var lines = head.Split("\r\n");
        var start = lines[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1).Where(l => l.Length > 0))
        {
            var colon = line.IndexOf(':');
            // Split at the first colon only, so "Host: localhost:8080" keeps its port. A repeated
            // header overwrites the earlier one.
            headers[line[..colon].Trim().ToLowerInvariant()] = line[(colon + 1)..].Trim();
        }
        byte[] body;
        if (headers.TryGetValue("content-length", out var length))
        {
            // Checked before the buffer is allocated, so a huge declared length costs no memory.
            if (!int.TryParse(length, out var count) || count < 0 || count > MaxBodyBytes)
                return null;
            body = await ReadExactlyAsync(stream, count, stop);
        }
        else if (headers.TryGetValue("transfer-encoding", out var te) && te.Contains("chunked", StringComparison.OrdinalIgnoreCase))
            body = await ReadChunkedAsync(stream, stop);
        else
            body = [];
        return new RecordedRequest(start[0], start[1], headers, body);
    }

    private static async Task<string?> ReadHeadAsync(Stream stream, CancellationToken stop)
    {
        var bytes = new List<byte>();
        // One byte at a time, so that no byte of the body is taken from the stream along with the
        // head. Null means that the stream ended early or the head grew past its limit.
        var one = new byte[1];
        while (true)
        {
            if (await stream.ReadAsync(one, stop) == 0)
                return null;
            bytes.Add(one[0]);
            var n = bytes.Count;
            if (n > MaxHeadBytes)
                return null;
            // The blank line ends the head and is left out of the result: "GET / HTTP/1.1" with
            // its two line ends is 18 bytes, of which 14 are returned.
            if (n >= 4 && bytes[n - 4] == '\r' && bytes[n - 3] == '\n' && bytes[n - 2] == '\r' && bytes[n - 1] == '\n')
                return Encoding.ASCII.GetString(bytes.ToArray(), 0, n - 4);
        }
    }

    private static async Task<byte[]> ReadExactlyAsync(Stream stream, int count, CancellationToken stop)
    {
        var buffer = new byte[count];
        await stream.ReadExactlyAsync(buffer, stop);
        return buffer;
    }

    private static async Task<byte[]> ReadChunkedAsync(Stream stream, CancellationToken stop)
    {
        var body = new MemoryStream();
        while (true)
        {
            var sizeLine = await ReadLineAsync(stream, stop);
            // The size is hexadecimal and may be followed by extensions: "1A;x=1" is 26 bytes.
            // Eight digits can come out negative (FFFFFFFF is -1), hence the check below zero.
            var size = Convert.ToInt32(sizeLine.Split(';')[0].Trim(), 16);
            if (size < 0 || body.Length + size > MaxBodyBytes)
                throw new IOException("chunked body too large");
            if (size == 0)
            {
                await ReadLineAsync(stream, stop);
                return body.ToArray();
            }
            body.Write(await ReadExactlyAsync(stream, size, stop));
            // Each chunk's data is followed by a line end that its size does not count; left
            // unread, it would be taken for the next size line.
            await ReadLineAsync(stream, stop);
        }
    }

    private static async Task<string> ReadLineAsync(Stream stream, CancellationToken stop)
    {
        var bytes = new List<byte>();
        var one = new byte[1];
        while (await stream.ReadAsync(one, stop) > 0)
        {
            if (one[0] == '\n')
                break;
            if (one[0] != '\r')
                bytes.Add(one[0]);
        }
        return Encoding.ASCII.GetString(bytes.ToArray());
    }

    public static IReadOnlyList<KeyValuePair<string, string>> ParseUrlEncoded(string body)
    {
        if (body.Length == 0)
            return [];
        return body.Split('&')
            .Select(pair =>
            {
                // Pairs are split before they are decoded, so an escaped & or = stays inside its
                // value. Only the first = separates: "a=b=c" gives "b=c" for a, and a bare "a"
                // gives "".
                var eq = pair.IndexOf('=');
                var key = eq < 0 ? pair : pair[..eq];
                var value = eq < 0 ? "" : pair[(eq + 1)..];
                return new KeyValuePair<string, string>(WebUtility.UrlDecode(key), WebUtility.UrlDecode(value));
            })
            .ToList();
    }

    public static IReadOnlyList<MultipartPart> ParseMultipart(string contentType, byte[] body)
    {
        var marker = "boundary=";
        var at = contentType.IndexOf(marker, StringComparison.OrdinalIgnoreCase);
        if (at < 0)
            return [];
        var boundary = contentType[(at + marker.Length)..].Split(';')[0].Trim().Trim('"');
        var delimiter = Encoding.ASCII.GetBytes("--" + boundary);
        var parts = new List<MultipartPart>();
        var positions = IndexesOf(body, delimiter);
        // The closing delimiter starts with the same bytes and is found too, so n parts have n + 1
        // positions and each part lies between two neighbours.
        for (var i = 0; i + 1 < positions.Count; i++)
        {
            // With a 3-byte delimiter found at 0 and 40, the part runs from 5 up to 38.
            var from = positions[i] + delimiter.Length + 2; // past "\r\n"
            var to = positions[i + 1] - 2;                  // before "\r\n"
            var segment = body[from..to];
            // The first blank line ends the part's headers; later ones belong to its content.
            // First throws when a part has none.
            var split = IndexesOf(segment, "\r\n\r\n"u8.ToArray()).First();
            var headerText = Encoding.UTF8.GetString(segment, 0, split);
            var content = segment[(split + 4)..];
            parts.Add(PartOf(headerText, content));
        }
        return parts;
    }

    private static MultipartPart PartOf(string headerText, byte[] content)
    {
        string name = "", contentType = "";
        string? fileName = null;
        foreach (var line in headerText.Split("\r\n"))
        {
            if (line.StartsWith("Content-Disposition:", StringComparison.OrdinalIgnoreCase))
            {
                name = ParameterOf(line, "name") ?? "";
                fileName = ParameterOf(line, "filename");
            }
            else if (line.StartsWith("Content-Type:", StringComparison.OrdinalIgnoreCase))
                contentType = line["Content-Type:".Length..].Trim();
        }
        return new MultipartPart(name, fileName, contentType.Length == 0 ? null : contentType, content);
    }

    private static string? ParameterOf(string line, string parameter)
    {
        foreach (var piece in line.Split(';').Skip(1))
        {
            var kv = piece.Trim();
            // Matching from the start of the piece keeps "name" from being found inside
            // "filename=".
            if (kv.StartsWith(parameter + "=", StringComparison.OrdinalIgnoreCase))
                return kv[(parameter.Length + 1)..].Trim('"');
        }
        return null;
    }

    private static List<int> IndexesOf(byte[] haystack, byte[] needle)
    {
        var found = new List<int>();
        for (var i = 0; i <= haystack.Length - needle.Length; i++)
        {
            if (haystack.AsSpan(i, needle.Length).SequenceEqual(needle))
            {
                found.Add(i);
                // Together with the loop's own step this jumps past the match, so matches never
                // overlap: "aa" in "aaaa" is found at 0 and 2.
                i += needle.Length - 1;
            }
        }
        return found;
    }
}

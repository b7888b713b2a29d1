using System.Net;
using System.Text;
using Microsoft.AspNetCore.WebUtilities;
using Microsoft.Net.Http.Headers;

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
    public IReadOnlyList<KeyValuePair<string, string>> Form => FormFields.ParseUrlEncoded(BodyText);

    public string? Field(string name) => Form.Where(f => f.Key == name).Select(f => f.Value).Cast<string?>().FirstOrDefault();

    /// <summary>The parts of a multipart body; empty when the body is not one or cannot be read as one.</summary>
    public IReadOnlyList<MultipartPart> Parts => FormFields.ParseMultipart(ContentType, Body);
}

public sealed record MultipartPart(string Name, string? FileName, string? ContentType, byte[] Content)
{
    public string Text => Encoding.UTF8.GetString(Content);
}

/// <summary>The two form encodings the game posts, read without ever throwing at a caller's bytes.</summary>
public static class FormFields
{
    public static IReadOnlyList<KeyValuePair<string, string>> ParseUrlEncoded(string body)
    {
        if (body.Length == 0)
            return [];
        return body.Split('&')
            .Select(pair =>
            {
                var eq = pair.IndexOf('=');
                var key = eq < 0 ? pair : pair[..eq];
                var value = eq < 0 ? "" : pair[(eq + 1)..];
                return new KeyValuePair<string, string>(WebUtility.UrlDecode(key), WebUtility.UrlDecode(value));
            })
            .ToList();
    }

    public static IReadOnlyList<MultipartPart> ParseMultipart(string contentType, byte[] body)
    {
        if (!MediaTypeHeaderValue.TryParse(contentType, out var type) || HeaderUtilities.RemoveQuotes(type.Boundary).Value is not { Length: > 0 } boundary)
            return [];
        // The body is in memory already, so every read below completes at once.
        var reader = new MultipartReader(boundary, new MemoryStream(body, writable: false));
        var parts = new List<MultipartPart>();
        try
        {
            while (reader.ReadNextSectionAsync().GetAwaiter().GetResult() is { } section)
            {
                var content = new MemoryStream();
                section.Body.CopyTo(content);
                var disposition = section.ContentDisposition ?? "";
                parts.Add(new MultipartPart(ParameterOf(disposition, "name") ?? "", ParameterOf(disposition, "filename"), section.ContentType, content.ToArray()));
            }
        }
        catch (IOException)
        {
            return [];
        }
        return parts;
    }

    // The game writes its file name as plain UTF-8 between quotes: read it as written.
    private static string? ParameterOf(string disposition, string parameter)
    {
        foreach (var piece in disposition.Split(';').Skip(1))
        {
            var kv = piece.Trim();
            if (kv.StartsWith(parameter + "=", StringComparison.OrdinalIgnoreCase))
                return kv[(parameter.Length + 1)..].Trim('"');
        }
        return null;
    }
}

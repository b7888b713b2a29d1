using Newtonsoft.Json.Linq;
using Tarvell.LocalBackend.Server;

namespace Tarvell.LocalBackend.Routed;

/// <summary>
/// The picture upload (a multipart form with a PNG named by the game) and the links it shares:
/// "/images/&lt;file name&gt;" serves the bytes that were uploaded under that name.
/// </summary>
public static class PictureRoutes
{
    public const int Api = 1060;
    public const string UploadPath = LocalBackendServer.UploadPath;
    public const string LinkPrefix = "/images/";

    /// <summary>A share picture of the game is a few hundred kilobytes; this leaves room and no more.</summary>
    public const int MaxPictureBytes = 4 * 1024 * 1024;

    public const int MaxNameLength = 200;
    private static readonly byte[] PngSignature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    public static void Register(RouteTable routes) => routes.Web(Picture);

    /// <summary>Keeps the form's picture under its file name; a name another player uploaded stays theirs.</summary>
    public static Answer Upload(RecordedRequest request, World world)
    {
        var parts = request.Parts;
        var file = parts.FirstOrDefault(p => p.Name == "file" && p.FileName is not null);
        var uploader = parts.FirstOrDefault(p => p.Name == "userId")?.Text ?? "";
        if (file is null || file.FileName is not { } name)
            return Answer.Refused("the form carries no picture file");
        if (name.Length is 0 or > MaxNameLength || name.Any(c => c is '/' or '\\' || char.IsControl(c)) || name.StartsWith('.'))
            return Answer.Refused("the picture's file name is not a plain name");
        if (file.Content.Length > MaxPictureBytes)
            return Answer.Refused("the picture is larger than " + MaxPictureBytes + " bytes");
        if (!file.Content.AsSpan().StartsWith(PngSignature))
            return Answer.Refused("the picture is not a PNG");
        if (!world.Pictures.TryKeep(name, uploader, file.Content))
            return Answer.Forbidden("another player's picture has that name");
        return Answer.Ok(new JValue(LinkPrefix + Uri.EscapeDataString(name)), $"user={uploader} picture={name} bytes={file.Content.Length}");
    }

    /// <summary>"/images/&lt;name&gt;": the picture uploaded under the name.</summary>
    private static Reply? Picture(string pathAndQuery, World world)
    {
        var path = pathAndQuery.Split('?')[0];
        if (!path.StartsWith(LinkPrefix, StringComparison.Ordinal)) return null;
        var name = Uri.UnescapeDataString(path[LinkPrefix.Length..]);
        return world.Pictures.Get(name) is { } bytes ? Reply.Bytes(bytes, "image/png") : null;
    }
}

/// <summary>The uploaded pictures of one run, by file name, with who uploaded each; the oldest go first beyond a byte budget.</summary>
public sealed class SharedPictures
{
    public const long MaxKeptBytes = 64L * 1024 * 1024;

    private readonly Dictionary<string, (string Uploader, byte[] Bytes)> _pictures = new(StringComparer.Ordinal);
    private readonly Queue<string> _order = new();
    private long _keptBytes;

    public byte[]? Get(string name) => _pictures.TryGetValue(name, out var picture) ? picture.Bytes : null;

    /// <summary>Keeps (or replaces, for the same uploader) the picture; false when someone else holds the name.</summary>
    public bool TryKeep(string name, string uploader, byte[] bytes)
    {
        if (_pictures.TryGetValue(name, out var held))
        {
            if (held.Uploader != uploader) return false;
            _keptBytes -= held.Bytes.Length;
        }
        else
            _order.Enqueue(name);
        _pictures[name] = (uploader, bytes);
        _keptBytes += bytes.Length;
        while (_keptBytes > MaxKeptBytes && _order.Count > 1 && _order.Peek() != name)
        {
            var oldest = _order.Dequeue();
            _keptBytes -= _pictures[oldest].Bytes.Length;
            _pictures.Remove(oldest);
        }
        return true;
    }
}

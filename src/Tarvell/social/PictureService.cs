using System.Security.Cryptography;
using System.Text;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;

namespace Tarvell.Social;

/// <summary>What the picture cache keeps of a downloaded social picture.</summary>
public enum PictureCacheForm
{
    /// <summary>The bytes as they came (list rows).</summary>
    ReceivedBytes,
    /// <summary>The decoded picture written again as JPEG (gift rows, the share panel).</summary>
    ReencodedJpeg,
}

/// <summary>One place that shows a picture loaded by address, and the address it wants now.</summary>
public sealed class PictureSlot(Image? image)
{
    public Image? Image { get; } = image;

    /// <summary>The address whose picture the slot shows or waits for; "" when none.</summary>
    public string WantedUrl { get; set; } = "";
}

/// <summary>
/// The game's one routine for a picture loaded by address. Social pictures are cached by social
/// id in the data folder's "Images/" and read from there next time; replies of 1000 bytes or less
/// and bodies that are not a picture are dropped; a reply shows only if its slot still wants that
/// address, so a recycled row never shows its previous content's picture.
/// </summary>
public sealed class PictureService
{
    public const int IgnoredReplyBytes = 1000;
    public const string SpriteKeyPrefix = "picture/";

    private readonly IPictureDownloader _downloader;
    private readonly IPictureCodec _codec;
    private readonly IPictureSink _sink;
    private readonly Func<string> _graphBaseUrl;
    private readonly Action<string> _log;

    public PictureService(string imagesFolder, IPictureDownloader downloader, IPictureCodec codec, IPictureSink sink,
        Func<string>? graphBaseUrl = null, Action<string>? log = null)
    {
        Folder = Path.GetFullPath(imagesFolder);
        _downloader = downloader;
        _codec = codec;
        _sink = sink;
        _graphBaseUrl = graphBaseUrl ?? (() => AppSettings.Current.graphBaseUrl);
        _log = log ?? GameLog.Log;
    }

    /// <summary>The service of the run; start-up sets it. Without one, pictures stay placeholders.</summary>
    public static PictureService? instance { get; set; }

    public string Folder { get; }

    /// <summary>Starts loading <paramref name="url"/> into <paramref name="slot"/>.</summary>
    public void Load(PictureSlot slot, string? url, PictureCacheForm form)
    {
        if (string.IsNullOrEmpty(url) || slot.Image is null) return;
        var id = SocialIdOf(url);
        slot.WantedUrl = url;
        if (id is not null && TryShowCached(slot, id)) return;
        _downloader.Get(url, body => OnReply(slot, url, id, body, form));
    }

    /// <summary>
    /// The social id of a social-network picture address: https on the picture host, path
    /// "/&lt;id&gt;/picture" under the host's base path; null for any other address.
    /// </summary>
    public string? SocialIdOf(string url)
    {
        var baseText = _graphBaseUrl();
        if (baseText.Length == 0 || !Uri.TryCreate(baseText, UriKind.Absolute, out var root)) return null;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return null;
        if (uri.Scheme != root.Scheme || !string.Equals(uri.Host, root.Host, StringComparison.OrdinalIgnoreCase) || uri.Port != root.Port)
            return null;
        var basePath = root.AbsolutePath.EndsWith('/') ? root.AbsolutePath : root.AbsolutePath + "/";
        var path = uri.AbsolutePath;
        const string tail = "/picture";
        if (path.Length <= basePath.Length + tail.Length
            || !path.StartsWith(basePath, StringComparison.Ordinal) || !path.EndsWith(tail, StringComparison.Ordinal)) return null;
        var segment = path[basePath.Length..^tail.Length];
        if (segment.Length == 0 || segment.Contains('/')) return null;
        return Uri.UnescapeDataString(segment);
    }

    /// <summary>The cache file of a social id: always inside <see cref="Folder"/>.</summary>
    public string CacheFileOf(string socialId) =>
        SafeFileNames.Inside(Folder, SafeFileNames.Part(socialId) + ".jpg")
        ?? throw new InvalidOperationException("cache name left its folder");

    private bool TryShowCached(PictureSlot slot, string id)
    {
        try
        {
            Directory.CreateDirectory(Folder);
            var file = CacheFileOf(id);
            if (!File.Exists(file)) return false;
            var picture = _codec.Decode(File.ReadAllBytes(file));
            if (picture is null) return false; // a damaged file is fetched again and replaced
            Show(slot, KeyOf(id), picture);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log("Picture cache could not be read: " + e.Message);
            return false;
        }
    }

    private void OnReply(PictureSlot slot, string url, string? id, byte[]? body, PictureCacheForm form)
    {
        if (body is null || body.Length <= IgnoredReplyBytes) return;
        var picture = _codec.Decode(body);
        if (picture is null)
        {
            // An error page must not become this player's picture for good.
            _log("Picture reply is not a picture; not cached");
            return;
        }
        if (id is not null) Store(id, body, picture, form);
        if (slot.WantedUrl == url && slot.Image is { IsDestroyed: false })
            Show(slot, KeyOf(id ?? url), picture);
    }

    private void Store(string id, byte[] body, RgbaPicture picture, PictureCacheForm form)
    {
        try
        {
            Directory.CreateDirectory(Folder);
            var file = CacheFileOf(id);
            if (form == PictureCacheForm.ReencodedJpeg)
            {
                if (!_codec.WriteJpeg(picture, file)) _log("Picture cache could not be written");
                return;
            }
            var temporary = file + ".part";
            File.WriteAllBytes(temporary, body);
            File.Move(temporary, file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log("Picture cache could not be written: " + e.Message);
        }
    }

    private void Show(PictureSlot slot, string key, RgbaPicture picture)
    {
        _sink.Register(key, picture);
        slot.Image!.Sprite = key;
    }

    private static string KeyOf(string idOrUrl) =>
        SpriteKeyPrefix + Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(idOrUrl)), 0, 12);
}

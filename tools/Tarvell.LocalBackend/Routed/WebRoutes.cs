/*
 * Serves profile pictures and a fixed location answer to plain GETs, and draws the pictures
 * itself. Register hands two handlers to the RouteTable; RoutedBackend tries them in turn, and a
 * null reply passes the request on. The picture handler cuts the id out of the path, and Portrait
 * turns it into a hue, then pixels, then a PNG. Nothing is stored between requests, so the id
 * alone decides the picture.
 */
using System.IO.Compression;
using System.Text;
using Tarvell.LocalBackend.Server;

namespace Tarvell.LocalBackend.Routed;

/// <summary>Plain GETs: the social network's profile pictures and the IP-address country look-up.</summary>
public static class WebRoutes
{
    public const string GraphPrefix = "/graph/";
    public const string GeolocationPath = "/geo";

    /// <summary>Every caller is in Canada: outside the EU, so no privacy screen is asked for.</summary>
    public const string GeolocationReply = "{\"geolocation_data\":{\"country_name\":\"Canada\",\"region_name\":\"Ontario\"}}";

    public static void Register(RouteTable routes)
    {
        routes.Web(Picture);
        routes.Web((path, _) => PathOf(path) == GeolocationPath ? Reply.Body(GeolocationReply) : null);
    }

    /// <summary>"/graph/&lt;id&gt;/picture": a picture drawn from the id, for any id.</summary>
    private static Reply? Picture(string pathAndQuery, World world)
    {
        var path = PathOf(pathAndQuery);
        if (!path.StartsWith(GraphPrefix, StringComparison.Ordinal) || !path.EndsWith("/picture", StringComparison.Ordinal)) return null;
        // The query is already cut off, so "/graph/42/picture?type=large" gives the id "42".
        var id = Uri.UnescapeDataString(path[GraphPrefix.Length..^"/picture".Length]);
        // The id is unescaped before this check, so an escaped slash (%2F) is turned down like a
        // plain one.
        return id.Length == 0 || id.Contains('/') ? null : Reply.Bytes(PictureMaker.Portrait(id), "image/png");
    }

    private static string PathOf(string pathAndQuery) => pathAndQuery.Split('?')[0];
}

/// <summary>Small round PNG portraits, one look per id: a coloured disc with a head and shoulders.</summary>
public static class PictureMaker
{
    public const int Side = 128;

    public static byte[] Portrait(string id)
    {
        var hash = StableHash(id);
        var (r, g, b) = Hue(hash % 360);
        var pixels = new byte[Side * Side * 4];
        for (var y = 0; y < Side; y++)
        for (var x = 0; x < Side; x++)
        {
            // Maps the pixel's centre to a square from -1 to 1, v growing downwards: x = 0 gives u
            // = -0.992, x = 127 gives 0.992.
            float u = (x + 0.5f) / Side * 2f - 1f, v = (y + 0.5f) / Side * 2f - 1f;
            var shade = 0.75f + 0.25f * (1f - v) / 2f;
            var (pr, pg, pb) = ((byte)(r * shade), (byte)(g * shade), (byte)(b * shade));
            var head = u * u + (v + 0.28f) * (v + 0.28f) < 0.09f;
            var shoulders = v > 0.25f && u * u / 0.36f + (v - 0.85f) * (v - 0.85f) / 0.36f < 1f;
            if (head || shoulders) (pr, pg, pb) = (245, 240, 232);
            // A round portrait: the corners are see-through, and in the rows' blue where a cache drops the alpha.
            var inside = u * u + v * v <= 1f;
            // Must come after the figure is painted: the shoulders' circle reaches down to v =
            // 1.45 and would otherwise show outside the disc.
            if (!inside) (pr, pg, pb) = (52, 62, 104);
            var i = (y * Side + x) * 4;
            (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (pr, pg, pb, (byte)(inside ? 255 : 0));
        }
        return Png(Side, Side, pixels);
    }

    private static (byte, byte, byte) Hue(uint degrees)
    {
        // Needs degrees below 360, so that h / 1 picks one of six sectors. For 90, h is 1.5 and xc
        // 0.31; sector 1 gives (0.31, 0.62, 0), and adding m makes the bytes (142, 221, 63).
        float h = degrees / 60f, c = 0.62f, xc = c * (1 - Math.Abs(h % 2 - 1)), m = 0.25f;
        var (r, g, b) = (int)h switch { 0 => (c, xc, 0f), 1 => (xc, c, 0f), 2 => (0f, c, xc), 3 => (0f, xc, c), 4 => (xc, 0f, c), _ => (c, 0f, xc) };
        return ((byte)((r + m) * 255), (byte)((g + m) * 255), (byte)((b + m) * 255));
    }

    /// <summary>
    /// FNV-1a over the UTF-8 bytes, wrapping at 32 bits. string.GetHashCode would not do: it
    /// differs from one process to the next, and so would the colours.
    /// </summary>
    private static uint StableHash(string text)
    {
        uint hash = 2166136261;
        foreach (var ch in Encoding.UTF8.GetBytes(text)) hash = (hash ^ ch) * 16777619;
        return hash;
    }

    /// <summary>An RGBA picture as PNG, each row unfiltered.</summary>
    public static byte[] Png(int width, int height, byte[] rgba)
    {
        using var raw = new MemoryStream();
        // Disposed before raw is read below, because the last compressed bytes and the checksum
        // are written on closing.
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
        {
            for (var y = 0; y < height; y++)
            {
                z.WriteByte(0);
                z.Write(rgba, y * width * 4, width * 4);
            }
        }
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        WriteBigEndian(header, 0, (uint)width);
        WriteBigEndian(header, 4, (uint)height);
        (header[8], header[9], header[10], header[11], header[12]) = (8, 6, 0, 0, 0);
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream png, string type, byte[] data)
    {
        var length = new byte[4];
        WriteBigEndian(length, 0, (uint)data.Length);
        png.Write(length);
        // The CRC covers the type and the data but not the length, and the length counts the data
        // alone.
        var typed = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        png.Write(typed);
        var crc = new byte[4];
        WriteBigEndian(crc, 0, Crc32(typed));
        png.Write(crc);
    }

    private static void WriteBigEndian(byte[] buffer, int at, uint value) =>
        (buffer[at], buffer[at + 1], buffer[at + 2], buffer[at + 3]) = ((byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value);

    private static uint Crc32(byte[] bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }
}

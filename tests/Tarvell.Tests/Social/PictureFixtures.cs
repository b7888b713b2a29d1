using System.Buffers.Binary;
using System.Text;
using Tarvell.Engine.Core;
using Tarvell.Engine.Rendering;
using Tarvell.Social;

namespace Tarvell.Tests.Social;

/// <summary>Picture files of an exact size, and a downloader the test answers by hand.</summary>
public static class PictureFixtures
{
    /// <summary>A 4 x 4 PNG padded with a comment chunk to exactly <paramref name="totalBytes"/>.</summary>
    public static byte[] PngOfSize(int totalBytes, Colour? colour = null)
    {
        var png = RaylibPictureCodec.Instance.EncodePng(RgbaPicture.Solid(4, 4, colour ?? Colour.FromBytes(200, 40, 40)))!;
        var padding = totalBytes - png.Length - 12;
        if (padding < 5) throw new ArgumentException("too small for a padded PNG", nameof(totalBytes));
        // After the 8-byte signature and the 25-byte header chunk.
        var chunk = new byte[12 + padding];
        BinaryPrimitives.WriteInt32BigEndian(chunk, padding);
        Encoding.ASCII.GetBytes("tEXt").CopyTo(chunk, 4);
        Encoding.ASCII.GetBytes("pad\0").CopyTo(chunk, 8);
        BinaryPrimitives.WriteUInt32BigEndian(chunk.AsSpan(8 + padding), Crc(chunk.AsSpan(4, 4 + padding)));
        return [.. png[..33], .. chunk, .. png[33..]];
    }

    private static uint Crc(ReadOnlySpan<byte> data)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            c ^= b;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFFu;
    }
}

/// <summary>Records every download and lets the test answer each one when it likes.</summary>
public sealed class ManualDownloader : IPictureDownloader
{
    public List<(string Url, Action<byte[]?> Done)> Requests { get; } = new();

    public IEnumerable<string> Urls => Requests.Select(r => r.Url);

    public void Get(string url, Action<byte[]?> done) => Requests.Add((url, done));

    public void Answer(string url, byte[]? body)
    {
        var index = Requests.FindIndex(r => r.Url == url);
        var (_, done) = Requests[index];
        Requests.RemoveAt(index);
        done(body);
    }
}

/*
 * Checks that PNG files either load with the right size or give null, never a half-read or blank
 * picture. Sample pictures are held as base64 constants and written to a temporary file, because
 * Utillites.LoadPNG takes a path. Damaged data is tried both through the codec directly and
 * through the file loader, and an oversized header is tried on the codec alone. Tests that write a
 * file delete it in a finally block, so a failed assertion leaves nothing behind.
 */
using Tarvell.Data;
using Tarvell.Engine.Core;

namespace Tarvell.Tests.Data;

public class PngPictureTests
{
    // Made with an independent encoder (zlib + struct), not with the code under test.
    private const string Rgba3x2 = "iVBORw0KGgoAAAANSUhEUgAAAAMAAAACCAYAAACddGYaAAAAEUlEQVR4nGPgEpH7D8MMyBwAV1kHYzmDy0UAAAAASUVORK5CYII=";
    private const string Palette4x4 = "iVBORw0KGgoAAAANSUhEUgAAAAQAAAAEAgMAAADUn3btAAAADFBMVEUAAAD/AAAA/wAAAP+bwBPcAAAADElEQVR4nGOQZgBDAAG4AG2UCIsNAAAAAElFTkSuQmCC";
    private const string Interlaced5x3 = "iVBORw0KGgoAAAANSUhEUgAAAAUAAAADCAAAAAEJWqqyAAAAEklEQVR4nGNoYADDBhCGICAAAEsWB4FwU6FOAAAAAElFTkSuQmCC";
    private const string ShortData = "iVBORw0KGgoAAAANSUhEUgAAAAMAAAACCAYAAACddGYaAAAAEUlEQVR4nGPgEpH7D8MMUAYANvIFKbVhOggAAAAASUVORK5CYII=";
    private const string BadFilter = "iVBORw0KGgoAAAANSUhEUgAAAAMAAAACCAYAAACddGYaAAAAEUlEQVR4nGPnEpH7D8MMyBwAWA8HahXAm3UAAAAASUVORK5CYII=";
    private const string PaletteMissing = "iVBORw0KGgoAAAANSUhEUgAAAAQAAAAEAgMAAADUn3btAAAADElEQVR4nGOQZgBDAAG4AG2UCIsNAAAAAElFTkSuQmCC";

    [Theory]
    [InlineData(Rgba3x2, 3, 2)]
    [InlineData(Palette4x4, 4, 4)]
    [InlineData(Interlaced5x3, 5, 3)]
    public void Sound_pictures_load_with_their_size(string base64, int width, int height)
    {
        var path = WriteTemp(Convert.FromBase64String(base64));
        try
        {
            var picture = Utillites.LoadPNG(path);
            Assert.NotNull(picture);
            // The size is compared with the numbers given in the test case, so swapped width and
            // height would show in the pictures that are not square.
            Assert.Equal((width, height), (picture.Width, picture.Height));
        }
        finally
        {
            File.Delete(path);
        }
    }

    public static TheoryData<string, byte[]> Damaged()
    {
        // Each row pairs a short reason with the bytes; the reason becomes the failure message,
        // since the bytes alone would not tell which case broke. The cut sample loses its last 20
        // bytes, so the start of the file still looks like a sound PNG.
        var good = Convert.FromBase64String(Rgba3x2);
        return new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "not a png", "GIF89a not a png at all"u8.ToArray() },
            { "cut short", good[..^20] },
            { "too few rows", Convert.FromBase64String(ShortData) },
            { "row filter", Convert.FromBase64String(BadFilter) },
            { "no palette", Convert.FromBase64String(PaletteMissing) },
        };
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void Damaged_pictures_are_reported_not_handed_back_empty(string why, byte[] bytes)
    {
        // The codec must return null rather than throw, even for an empty array, and LoadPNG must
        // pass that null on.
        Assert.True(Utillites.PictureCodec.Decode(bytes) is null, why);

        var path = WriteTemp(bytes);
        try
        {
            Assert.Null(Utillites.LoadPNG(path));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void A_file_claiming_a_picture_over_the_size_limit_is_refused_before_decoding()
    {
        var huge = Convert.FromBase64String(Rgba3x2);
        // In a PNG the width is a big-endian 32-bit number at offset 16, after the 8-byte
        // signature and the length and type of the first chunk. It is set one above
        // PictureHeader.MaxSide, the smallest width that must be refused.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(huge.AsSpan(16), PictureHeader.MaxSide + 1);

        Assert.Null(Utillites.PictureCodec.Decode(huge));
    }

    [Fact]
    public void A_missing_file_gives_no_picture()
    {
        // The fresh GUID makes sure the path does not exist; the loader answers null instead of
        // throwing.
        Assert.Null(Utillites.LoadPNG(Path.Combine(Path.GetTempPath(), $"missing-{Guid.NewGuid():N}.png")));
    }

    /// <summary>
    /// The name is unique per call, so cases cannot overwrite each other's file. The caller owns
    /// the file and must delete it.
    /// </summary>
    private static string WriteTemp(byte[] bytes)
    {
        var path = Path.Combine(Path.GetTempPath(), $"tarvell-png-{Guid.NewGuid():N}.png");
        File.WriteAllBytes(path, bytes);
        return path;
    }
}

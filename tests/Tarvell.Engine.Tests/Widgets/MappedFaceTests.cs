using Tarvell.Engine.Rendering;

namespace Tarvell.Engine.Tests.Widgets;

/// <summary>A face mapped from its file draws what the same face read into memory draws.</summary>
public class MappedFaceTests
{
    public static TheoryData<string, int[]> Faces => new()
    {
        { "cjk", ['连', '击', '中', 0x2028] }, // a collection: its first face is made in place
        { "bold", ['A', 'g', 'é', '2', 0x2190, 0xE000] },
    };

    [Theory]
    [MemberData(nameof(Faces))]
    public void AMappedFaceRasterisesTheSameGlyphsAsItsBytesAndLeavesTheFileAlone(string which, int[] wanted)
    {
        var locator = new FontLocator();
        var path = which == "cjk" ? locator.FindCjk() : locator.FindBold();
        if (path == null) return; // no such face on this system: nothing to compare
        var before = File.ReadAllBytes(path);

        var read = PreparedFont.Rasterise(FontCollection.FirstFace(File.ReadAllBytes(path), inPlace: true)!, wanted);
        (List<PreparedFont.Glyph> Found, List<int> Missing) mapped;
        using (var face = MappedFace.Open(path, null)!) mapped = face.Rasterise(wanted);

        Assert.Equal(read.Missing, mapped.Missing);
        Assert.Equal(read.Found.Count, mapped.Found.Count);
        for (var i = 0; i < read.Found.Count; i++)
        {
            Assert.Equal(read.Found[i] with { Rgba = null }, mapped.Found[i] with { Rgba = null });
            Assert.Equal(read.Found[i].Rgba, mapped.Found[i].Rgba);
        }
        Assert.Equal(before, File.ReadAllBytes(path)); // copy-on-write: the header is changed in this process only
    }

    [Fact]
    public void AFileThatIsNoFaceIsRefusedWithAReason()
    {
        var path = Path.GetTempFileName();
        try
        {
            var broken = new byte[64];
            "ttcf"u8.CopyTo(broken);
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(broken.AsSpan(8), 1);
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(broken.AsSpan(12), 1000); // face past the end
            File.WriteAllBytes(path, broken);
            var log = new List<string>();

            Assert.Null(MappedFace.Open(path, log.Add));
            Assert.Null(MappedFace.Open(path + ".missing", log.Add));
            Assert.Equal(2, log.Count);
        }
        finally
        {
            File.Delete(path);
        }
    }
}

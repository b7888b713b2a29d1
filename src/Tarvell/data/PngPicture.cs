/*
 * Decides whether bytes form a complete PNG and keeps only the size and the file itself, not the
 * pixels. TryLoad reads the file and hands it to TryDecode, which walks the chunks in order,
 * verifies each checksum, reads the header and gathers the compressed image data. At the end
 * chunk, ImageDataFits inflates that data and compares it with the row sizes worked out by
 * Header.Rows. Failures in the content come back as false with a reason in error and a null
 * picture.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Tarvell.Data;

/// <summary>
/// A PNG file checked end to end without a graphics device: chunk structure and checksums, the
/// header, and image data that inflates to exactly the rows the header promises. Drawing it is
/// the engine's job; this says whether there is a picture to draw or upload at all.
/// </summary>
public sealed class PngPicture
{
    /// <summary>Larger pictures are refused rather than inflated into memory.</summary>
    public const int MaxSide = 8192;
    /// <summary>
    /// Needed besides MaxSide: an 8192 x 8192 greyscale picture at 8 bits takes 8192 * (1 + 8192) =
    /// 67,117,056 bytes, just over this limit of 67,108,864.
    /// </summary>
    public const long MaxRawBytes = 64L * 1024 * 1024;

    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    public int Width { get; }
    public int Height { get; }
    /// <summary>The file as read.</summary>
    public byte[] FileBytes { get; }

    /// <summary>
    /// Private, and called only at the end of TryDecode, so holding an instance means the checks
    /// passed.
    /// </summary>
    private PngPicture(int width, int height, byte[] bytes)
    {
        Width = width;
        Height = height;
        // The caller's own array, not a copy; changing it later would make it differ from what was
        // checked.
        FileBytes = bytes;
    }

    /// <summary>
    /// Missing, locked or forbidden files give false with the system's message; other exceptions,
    /// such as the one for an empty path, reach the caller.
    /// </summary>
    public static bool TryLoad(string path, out PngPicture? picture, out string error)
    {
        picture = null;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return false;
        }
        return TryDecode(bytes, out picture, out error);
    }

    public static bool TryDecode(byte[] bytes, out PngPicture? picture, out string error)
    {
        picture = null;
        if (bytes.Length < Signature.Length || !bytes.AsSpan(0, Signature.Length).SequenceEqual(Signature))
        {
            error = "not a PNG file";
            return false;
        }

        Header? header = null;
        var seenPalette = false;
        var data = new MemoryStream();
        var pos = Signature.Length;
        while (true)
        {
            // The smallest chunk is 12 bytes: length, type and checksum at 4 each, with an empty
            // body. This also ends the loop for a file that has no IEND.
            if (pos + 12 > bytes.Length)
            {
                error = "file ends inside a chunk";
                return false;
            }
            var length = BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(pos));
            // The sum is done in long so that a huge length cannot wrap round; past this check the
            // casts of length to int are exact.
            if (length > int.MaxValue || pos + 12 + (long)length > bytes.Length)
            {
                error = "chunk runs past the end of the file";
                return false;
            }
            var type = System.Text.Encoding.ASCII.GetString(bytes, pos + 4, 4);
            var body = bytes.AsSpan(pos + 8, (int)length);
            var storedCrc = BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(pos + 8 + (int)length));
            // The checksum covers type and body but not the length field, hence the start at pos +
            // 4 and the extra 4 bytes.
            if (Crc32.Compute(bytes.AsSpan(pos + 4, 4 + (int)length)) != storedCrc)
            {
                error = $"checksum of chunk {type} is wrong";
                return false;
            }
            pos += 12 + (int)length;

            // Guarantees that header is set by the time IEND uses it.
            if (header is null && type != "IHDR")
            {
                error = "header chunk is not first";
                return false;
            }
            // Chunk types without a case are skipped once their checksum has matched.
            switch (type)
            {
                case "IHDR":
                    if (!Header.TryRead(body, out header, out error))
                        return false;
                    break;
                case "PLTE":
                    seenPalette = true;
                    break;
                // One compressed stream may be split over several IDAT chunks at arbitrary points,
                // so the pieces are joined here and inflated only at IEND.
                case "IDAT":
                    data.Write(body);
                    break;
                case "IEND":
                    if (header!.ColourType == 3 && !seenPalette)
                    {
                        error = "palette picture without a palette";
                        return false;
                    }
                    if (!ImageDataFits(data.ToArray(), header, out error))
                        return false;
                    picture = new PngPicture(header.Width, header.Height, bytes);
                    return true;
            }
        }
    }

    private static bool ImageDataFits(byte[] compressed, Header header, out string error)
    {
        if (compressed.Length == 0)
        {
            error = "no image data";
            return false;
        }
        var rows = header.Rows().ToList();
        // Each row is preceded by one filter byte. A 3 x 2 picture in 8-bit RGB has rows of 9
        // bytes, so 2 * (1 + 9) = 20.
        long expected = rows.Sum(r => 1L + r.Bytes);
        if (expected > MaxRawBytes)
        {
            error = "picture is too large";
            return false;
        }
        // The spare byte exposes data that is too long: it fills up and read becomes expected + 1.
        // It also caps how much is ever inflated.
        var raw = new byte[expected + 1];
        int read;
        try
        {
            using var inflater = new ZLibStream(new MemoryStream(compressed), CompressionMode.Decompress);
            read = ReadUpTo(inflater, raw);
        }
        catch (InvalidDataException e)
        {
            error = "image data is damaged: " + e.Message;
            return false;
        }
        if (read != expected)
        {
            error = read < expected ? "image data is shorter than the picture" : "image data is longer than the picture";
            return false;
        }
        var offset = 0;
        foreach (var row in rows)
        {
            // offset stands on a row's filter byte, and PNG defines filters 0 to 4 only. In the 3
            // x 2 example the bytes looked at are 0 and 10.
            if (raw[offset] > 4)
            {
                error = "unknown row filter";
                return false;
            }
            offset += 1 + row.Bytes;
        }
        error = "";
        return true;
    }

    /// <summary>
    /// A stream may return fewer bytes than asked before its end, so this reads on until the buffer
    /// is full or Read gives 0.
    /// </summary>
    private static int ReadUpTo(Stream stream, byte[] buffer)
    {
        var total = 0;
        int n;
        while (total < buffer.Length && (n = stream.Read(buffer, total, buffer.Length - total)) > 0)
            total += n;
        return total;
    }

    private sealed record Header(int Width, int Height, int BitDepth, int ColourType, bool Interlaced)
    {
        public static bool TryRead(ReadOnlySpan<byte> body, out Header? header, out string error)
        {
            header = null;
            // Two 4-byte sizes and five single-byte fields make 13.
            if (body.Length != 13)
            {
                error = "header has the wrong size";
                return false;
            }
            var width = BinaryPrimitives.ReadUInt32BigEndian(body);
            var height = BinaryPrimitives.ReadUInt32BigEndian(body[4..]);
            int depth = body[8], colour = body[9], compression = body[10], filter = body[11], interlace = body[12];
            // Compared while still unsigned, so a size above int.MaxValue is refused here and not
            // turned negative by the cast below.
            if (width == 0 || height == 0 || width > MaxSide || height > MaxSide)
            {
                error = $"unsupported size {width}x{height}";
                return false;
            }
            if (!ValidDepth(colour, depth) || compression != 0 || filter != 0 || interlace > 1)
            {
                error = "unsupported pixel format";
                return false;
            }
            header = new Header((int)width, (int)height, depth, colour, interlace == 1);
            error = "";
            return true;
        }

        private static bool ValidDepth(int colour, int depth) => colour switch
        {
            0 => depth is 1 or 2 or 4 or 8 or 16,
            3 => depth is 1 or 2 or 4 or 8,
            2 or 4 or 6 => depth is 8 or 16,
            _ => false,
        };

        /// <summary>
        /// The switch binds tighter than the multiplication and gives samples per pixel: RGBA (6)
        /// at depth 8 is 8 * 4 = 32 bits, while greyscale and palette have one sample.
        /// </summary>
        private int BitsPerPixel => BitDepth * ColourType switch { 2 => 3, 4 => 2, 6 => 4, _ => 1 };

        /// <summary>
        /// First column and row, then the steps, of the seven Adam7 passes, in the order their rows
        /// are stored.
        /// </summary>
        private static readonly (int X, int Y, int DX, int DY)[] Passes =
            [(0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2)];

        /// <summary>Every stored row (per interlace pass) with its byte count, filter byte excluded.</summary>
        public IEnumerable<(int Pass, int Bytes)> Rows()
        {
            if (!Interlaced)
            {
                for (var y = 0; y < Height; y++)
                    yield return (0, RowBytes(Width));
                yield break;
            }
            for (var p = 0; p < Passes.Length; p++)
            {
                var (x0, y0, dx, dy) = Passes[p];
                // Counts the pass's columns, rounding up. For the second pass (x0 4, dx 8), width
                // 5 gives (5 - 4 + 7) / 8 = 1 and width 4 gives 0.
                var w = Width > x0 ? (Width - x0 + dx - 1) / dx : 0;
                var h = Height > y0 ? (Height - y0 + dy - 1) / dy : 0;
                // An empty pass stores nothing, not even filter bytes; yielding its rows would
                // make the expected size too large.
                if (w == 0)
                    continue;
                for (var y = 0; y < h; y++)
                    yield return (p, RowBytes(w));
            }
        }

        /// <summary>
        /// Rows are padded to whole bytes: 10 pixels at 1 bit take (10 + 7) / 8 = 2.
        /// </summary>
        private int RowBytes(int pixels) => (int)(((long)pixels * BitsPerPixel + 7) / 8);
    }

    private static class Crc32
    {
        private static readonly uint[] Table = BuildTable();

        private static uint[] BuildTable()
        {
            var table = new uint[256];
            for (uint n = 0; n < 256; n++)
            {
                var c = n;
                // Works out eight single-bit steps for one byte value in advance, so that Compute
                // needs one lookup per byte.
                for (var k = 0; k < 8; k++)
                    c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
                table[n] = c;
            }
            return table;
        }

        public static uint Compute(ReadOnlySpan<byte> data)
        {
            // PNG's CRC-32 starts from all ones and inverts the result; leaving out either step
            // makes valid files fail. Empty input gives 0.
            var c = 0xFFFFFFFFu;
            foreach (var b in data)
                c = Table[(c ^ b) & 0xFF] ^ (c >> 8);
            return c ^ 0xFFFFFFFFu;
        }
    }
}

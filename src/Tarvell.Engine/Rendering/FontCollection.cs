using System.Buffers.Binary;

namespace Tarvell.Engine.Rendering;

/// <summary>
/// raylib reads single-face font files only. A collection (.ttc) is turned into a single-face
/// image of its first face: that face's table directory is copied to the start of the file; the
/// tables stay where they are, since their offsets count from the start of the file anyway.
/// </summary>
public static class FontCollection
{
    /// <param name="inPlace">The caller owns the bytes (just read them): the face is made in them, not in a copy, which for a CJK collection saves megabytes.</param>
    public static byte[]? FirstFace(byte[] file, bool inPlace = false)
    {
        if (!IsCollection(file)) return file;
        var single = inPlace ? file : (byte[])file.Clone();
        return MakeFirstFace(single) ? single : null;
    }

    /// <summary>Makes a collection its first face in place (a single face stays as it is); false when it cannot be read as one.</summary>
    public static bool MakeFirstFace(Span<byte> file)
    {
        if (!IsCollection(file)) return true;
        var faces = BinaryPrimitives.ReadUInt32BigEndian(file[8..]);
        if (faces == 0 || file.Length < 12 + 4 * faces) return false;
        var face = (int)BinaryPrimitives.ReadUInt32BigEndian(file[12..]);
        if (face < 0 || face + 12 > file.Length) return false;
        var tables = BinaryPrimitives.ReadUInt16BigEndian(file[(face + 4)..]);
        var directoryLength = 12 + 16 * tables;
        if (face + directoryLength > file.Length) return false;

        // The copy may only cover bytes that no table uses.
        var firstTable = long.MaxValue;
        for (var i = 0; i < tables; i++)
        {
            var offset = BinaryPrimitives.ReadUInt32BigEndian(file[(face + 12 + 16 * i + 8)..]);
            firstTable = Math.Min(firstTable, offset);
        }
        if (firstTable < directoryLength) return false;

        file.Slice(face, directoryLength).CopyTo(file); // the spans may overlap; CopyTo allows it
        return true;
    }

    private static bool IsCollection(ReadOnlySpan<byte> file) =>
        file.Length >= 16 && file[0] == 't' && file[1] == 't' && file[2] == 'c' && file[3] == 'f';
}

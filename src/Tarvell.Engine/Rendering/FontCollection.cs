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
        if (file.Length < 16 || file[0] != 't' || file[1] != 't' || file[2] != 'c' || file[3] != 'f') return file;
        var faces = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(8));
        if (faces == 0 || file.Length < 12 + 4 * faces) return null;
        var face = (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(12));
        if (face < 0 || face + 12 > file.Length) return null;
        var tables = BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan(face + 4));
        var directoryLength = 12 + 16 * tables;
        if (face + directoryLength > file.Length) return null;

        // The copy may only cover bytes that no table uses.
        var firstTable = long.MaxValue;
        for (var i = 0; i < tables; i++)
        {
            var offset = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(face + 12 + 16 * i + 8));
            firstTable = Math.Min(firstTable, offset);
        }
        if (firstTable < directoryLength) return null;

        var single = inPlace ? file : (byte[])file.Clone();
        Array.Copy(file, face, single, 0, directoryLength);
        return single;
    }
}

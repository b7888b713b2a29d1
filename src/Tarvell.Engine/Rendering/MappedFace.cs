using System.IO.MemoryMappedFiles;

namespace Tarvell.Engine.Rendering;

/// <summary>
/// A font file mapped into memory instead of read into the heap: a face is hundreds of kilobytes to
/// megabytes (the icon font, the CJK face), of which the game's texts touch a few pages. The
/// mapping is copy-on-write, so turning a collection into its first face (the table directory
/// copied to the start) changes only that page of this process.
/// </summary>
internal sealed unsafe class MappedFace : IDisposable
{
    private readonly MemoryMappedFile _file;
    private readonly MemoryMappedViewAccessor _view;
    private byte* _data;

    private MappedFace(MemoryMappedFile file, MemoryMappedViewAccessor view, byte* data, int length)
    {
        _file = file;
        _view = view;
        _data = data;
        Length = length;
    }

    public int Length { get; }

    /// <summary>The face's bytes, for as long as it is not disposed.</summary>
    internal byte* Data => _data;

    internal ReadOnlySpan<byte> Bytes => new(_data, Length);

    /// <summary>Rasterises the characters the face has; returns them and those it lacks.</summary>
    internal (List<PreparedFont.Glyph> Found, List<int> Missing) Rasterise(int[] codepoints) =>
        PreparedFont.Rasterise(_data, Length, codepoints);

    /// <summary>The file's first face, or null (after logging why) when it cannot be read as one.</summary>
    public static MappedFace? Open(string? path, Action<string>? log)
    {
        if (path == null) return null;
        MemoryMappedFile? file = null;
        MemoryMappedViewAccessor? view = null;
        try
        {
            var length = new FileInfo(path).Length;
            if (length is <= 0 or > int.MaxValue)
            {
                log?.Invoke("font: cannot read a face from " + path);
                return null;
            }
            file = MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, 0, MemoryMappedFileAccess.CopyOnWrite);
            view = file.CreateViewAccessor(0, length, MemoryMappedFileAccess.CopyOnWrite);
            byte* data = null;
            view.SafeMemoryMappedViewHandle.AcquirePointer(ref data);
            data += view.PointerOffset;
            var face = new MappedFace(file, view, data, (int)length);
            if (FontCollection.MakeFirstFace(new Span<byte>(data, (int)length))) return face;
            log?.Invoke("font: cannot read a face from " + path);
            face.Dispose();
            return null;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            view?.Dispose();
            file?.Dispose();
            log?.Invoke("font: cannot read " + path + ": " + error.Message);
            return null;
        }
    }

    public void Dispose()
    {
        if (_data == null) return;
        _data = null;
        _view.SafeMemoryMappedViewHandle.ReleasePointer();
        _view.Dispose();
        _file.Dispose();
    }
}

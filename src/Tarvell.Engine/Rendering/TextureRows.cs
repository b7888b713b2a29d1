using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tarvell.Engine.Rendering;

/// <summary>
/// Gives a texture more rows without changing its name, keeping the rows it had: everything that
/// holds the name (glyphs, shapes, icons) goes on drawing from it. raylib has no call for this, so
/// it uses the GL entry points raylib itself loaded (its loader's function pointers).
/// </summary>
internal static unsafe class TextureRows
{
    private const uint Texture2D = 0x0DE1, Rgba = 0x1908, Rgba8 = 0x8058, UnsignedByte = 0x1401;
    private const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;
    private const uint ReadFramebufferBinding = 0x8CAA, DrawFramebufferBinding = 0x8CA6;

    private static readonly IntPtr TexImage2D = Entry("glad_glTexImage2D");
    private static readonly IntPtr CopyTexSubImage2D = Entry("glad_glCopyTexSubImage2D");
    private static readonly IntPtr BindTexture = Entry("glad_glBindTexture");
    private static readonly IntPtr GetIntegerv = Entry("glad_glGetIntegerv");

    /// <summary>Whether this raylib exposes what growing needs (it is read once the window's GL is loaded).</summary>
    public static bool CanGrow => Loaded(TexImage2D) != IntPtr.Zero && Loaded(CopyTexSubImage2D) != IntPtr.Zero &&
                                  Loaded(BindTexture) != IntPtr.Zero && Loaded(GetIntegerv) != IntPtr.Zero;

    /// <summary>Re-makes <paramref name="texture"/> (RGBA, <paramref name="width"/> wide) with <paramref name="newRows"/> rows, its first <paramref name="oldRows"/> as they were.</summary>
    public static bool TryGrow(uint texture, int width, int oldRows, int newRows)
    {
        if (!CanGrow || newRows <= oldRows) return false;
        Rlgl.DrawRenderBatchActive();
        // A page can grow while a frame is drawn into an off-screen target; raylib's framebuffer
        // calls unbind whatever is bound, so the bindings are put back at the end.
        var get = (delegate* unmanaged<uint, int*, void>)Loaded(GetIntegerv);
        int reading, drawing;
        get(ReadFramebufferBinding, &reading);
        get(DrawFramebufferBinding, &drawing);
        try
        {
            return Grow(texture, width, oldRows, newRows);
        }
        finally
        {
            Rlgl.BindFramebuffer(ReadFramebuffer, (uint)reading);
            Rlgl.BindFramebuffer(DrawFramebuffer, (uint)drawing);
        }
    }

    private static bool Grow(uint texture, int width, int oldRows, int newRows)
    {
        var keep = Rlgl.LoadTexture(null, width, oldRows, PixelFormat.UncompressedR8G8B8A8, 1);
        var framebuffer = Rlgl.LoadFramebuffer();
        if (keep == 0 || framebuffer == 0)
        {
            if (keep != 0) Rlgl.UnloadTexture(keep);
            if (framebuffer != 0) Rlgl.UnloadFramebuffer(framebuffer);
            return false;
        }
        var bind = (delegate* unmanaged<uint, uint, void>)Loaded(BindTexture);
        var copy = (delegate* unmanaged<uint, int, int, int, int, int, int, int, void>)Loaded(CopyTexSubImage2D);
        var make = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)Loaded(TexImage2D);

        // The old rows into a spare texture, the texture re-made taller, the rows back.
        CopyRows(framebuffer, from: texture, to: keep, width, oldRows, bind, copy);
        bind(Texture2D, texture);
        make(Texture2D, 0, (int)Rgba8, width, newRows, 0, Rgba, UnsignedByte, null);
        CopyRows(framebuffer, from: keep, to: texture, width, oldRows, bind, copy);
        bind(Texture2D, 0);

        Rlgl.UnloadFramebuffer(framebuffer);
        Rlgl.UnloadTexture(keep);
        return true;
    }

    private static void CopyRows(uint framebuffer, uint from, uint to, int width, int rows,
        delegate* unmanaged<uint, uint, void> bind, delegate* unmanaged<uint, int, int, int, int, int, int, int, void> copy)
    {
        Rlgl.FramebufferAttach(framebuffer, from, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.BindFramebuffer(ReadFramebuffer, framebuffer);
        bind(Texture2D, to);
        copy(Texture2D, 0, 0, 0, 0, 0, width, rows);
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
    }

    private static IntPtr Loaded(IntPtr entry) => entry == IntPtr.Zero ? IntPtr.Zero : *(IntPtr*)entry;

    private static IntPtr Entry(string name)
    {
        try
        {
            return NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library) &&
                   NativeLibrary.TryGetExport(library, name, out var entry)
                ? entry
                : IntPtr.Zero;
        }
        catch (Exception exception) when (exception is DllNotFoundException or BadImageFormatException)
        {
            return IntPtr.Zero;
        }
    }
}

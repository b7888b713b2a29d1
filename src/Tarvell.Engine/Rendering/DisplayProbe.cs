using System.Runtime.InteropServices;

namespace Tarvell.Engine.Rendering;

/// <summary>
/// Asks the X server whether a window can be opened before raylib tries: raylib's window set-up
/// crashes the process (instead of failing) when GLFW cannot reach a display.
/// </summary>
internal static class DisplayProbe
{
    public static bool CanOpen()
    {
        if (!OperatingSystem.IsLinux()) return true;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return false;
            XCloseDisplay(display);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No Xlib here (a Wayland-only system, say): let raylib find out for itself.
            return true;
        }
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);
}

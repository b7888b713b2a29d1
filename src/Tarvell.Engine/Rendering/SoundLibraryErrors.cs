using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tarvell.Engine.Rendering;

/// <summary>
/// Keeps the sound library's own error lines (ALSA's "ALSA lib ...", dozens on a machine with no
/// sound card) off the terminal while the device is looked for: the game says in one line of its
/// own whether it has sound. Without ALSA there is nothing to quiet.
/// </summary>
internal static unsafe class SoundLibraryErrors
{
    private const string Alsa = "libasound.so.2";

    /// <summary>Quiets the library until the returned scope ends; <paramref name="shown"/> (developer mode) leaves it as it is.</summary>
    public static IDisposable Quieted(bool shown) => shown || !TrySetHandler(&Ignore) ? NoScope.Instance : new Scope();

    private static bool TrySetHandler(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void> handler)
    {
        if (!OperatingSystem.IsLinux())
            return false;
        try
        {
            return snd_lib_error_set_handler((IntPtr)handler) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return false;
        }
    }

    // ALSA's handler takes more arguments after these (a format's values); they are ignored with the rest.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(IntPtr file, int line, IntPtr function, int error, IntPtr format)
    {
    }

    [DllImport(Alsa)]
    private static extern int snd_lib_error_set_handler(IntPtr handler);

    private sealed class Scope : IDisposable
    {
        // A null handler is ALSA's own printing again.
        public void Dispose() => TrySetHandler(null);
    }

    private sealed class NoScope : IDisposable
    {
        public static readonly NoScope Instance = new();
        public void Dispose() { }
    }
}

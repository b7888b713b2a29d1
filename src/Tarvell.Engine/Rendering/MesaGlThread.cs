using System.Runtime.InteropServices;

namespace Tarvell.Engine.Rendering;

/// <summary>
/// Mesa's drivers, the software renderer above all, set up a draw call's triangles on the calling
/// thread; their GL thread takes that off the game's main thread at no extra CPU. Asked for before
/// the window opens; a value the player set in the environment is kept, other drivers ignore it.
/// </summary>
internal static class MesaGlThread
{
    public const string Variable = "mesa_glthread";

    public static void AskFor()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            // The native environment, which the driver reads: .NET's own copy is not passed down.
            _ = setenv(Variable, "true", 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int setenv(string name, string value, int overwrite);
}

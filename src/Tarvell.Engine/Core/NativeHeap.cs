using System.Runtime.InteropServices;

namespace Tarvell.Engine.Core;

/// <summary>
/// glibc gives every thread that calls malloc under contention an arena of its own, and keeps it:
/// the pool threads that run SQLite, raylib and font rasterising would each hold one, megabytes of
/// mostly empty heap. Two arenas serve this game's few native callers without a measurable wait.
/// Asked for first thing in Main, before the pool runs native code; a limit the player set in the
/// environment is kept, and a C library without mallopt (musl) is left as it is.
/// </summary>
public static class NativeHeap
{
    public const int Arenas = 2;
    private const int ArenaMax = -8; // M_ARENA_MAX in glibc's malloc.h

    public static void LimitArenas()
    {
        if (!OperatingSystem.IsLinux() || SetInEnvironment())
            return;
        try
        {
            _ = mallopt(ArenaMax, Arenas);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    private static bool SetInEnvironment() =>
        Environment.GetEnvironmentVariable("MALLOC_ARENA_MAX") is not null
        || (Environment.GetEnvironmentVariable("GLIBC_TUNABLES")?.Contains("glibc.malloc.arena_max", StringComparison.Ordinal) ?? false);

    [DllImport("libc")]
    private static extern int mallopt(int param, int value);
}

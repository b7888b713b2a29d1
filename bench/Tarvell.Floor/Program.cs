using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace Tarvell.Floor;

/// <summary>
/// The floor of a frame: raylib clearing the window and presenting it, at the game's frame rate and
/// window size, and optionally the same with N textured quads a frame. Prints the frames measured
/// after warm-up and the process CPU (every thread, the driver's too) per frame, like the game's
/// --perf line, so the two can be set side by side. With --report-startup it prints the time from
/// process start to its first presented frame, the least a window here takes to show.
/// </summary>
public static class Program
{
    private const int WarmUpFrames = 60;

    public static int Main(string[] args)
    {
        var width = IntArg(args, "--width", 540);
        var height = IntArg(args, "--height", 960);
        var quads = IntArg(args, "--quads", 0);
        var seconds = FloatArg(args, "--quit-after", 8f);
        var reportStartUp = args.Contains("--report-startup");

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, "Tarvell floor");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("floor: could not open a window (is there a display?)");
            return 1;
        }
        Raylib.SetTargetFPS(60);
        var image = Raylib.GenImageGradientRadial(32, 32, 0.3f, Color.White, Color.Blank);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);

        var started = Raylib.GetTime();
        var frames = -WarmUpFrames;
        var cpuAtWarmUp = 0.0;
        while (!Raylib.WindowShouldClose() && Raylib.GetTime() - started < seconds)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(28, 32, 48, 255));
            DrawQuads(texture, quads, width, height, frames);
            Raylib.EndDrawing();
            if (reportStartUp && frames == -WarmUpFrames) ReportFirstFrame();
            if (++frames == 0) cpuAtWarmUp = ProcessCpuMilliseconds();
        }
        var cpu = ProcessCpuMilliseconds() - cpuAtWarmUp;
        Raylib.UnloadTexture(texture);
        Raylib.CloseWindow();
        var measured = Math.Max(1, frames);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"floor: frames={measured} quads={quads} process_cpu_per_frame_ms={cpu / measured:F3}"));
        return 0;
    }

    /// <summary>Blended, tinted quads in rows that together cover the window about once, moving a little each frame.</summary>
    private static void DrawQuads(Texture2D texture, int count, int width, int height, int frame)
    {
        if (count <= 0) return;
        var size = MathF.Max(4f, MathF.Floor(MathF.Sqrt(width * height / (float)count)));
        var perRow = Math.Max(1, (int)(width / size));
        var source = new Rectangle(0, 0, texture.Width, texture.Height);
        for (var i = 0; i < count; i++)
        {
            var x = (i % perRow) * size + (frame % 4);
            var y = (i / perRow * size) % Math.Max(size, height - size);
            var tint = new Color((byte)(80 + i * 37 % 176), (byte)(80 + i * 91 % 176), (byte)(80 + i * 53 % 176), (byte)255);
            Raylib.DrawTexturePro(texture, source, new Rectangle(x, y, size, size), Vector2.Zero, 0f, tint);
        }
    }

    private static void ReportFirstFrame()
    {
        using var self = Process.GetCurrentProcess();
        var elapsed = DateTime.Now - self.StartTime;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"floor: first frame {elapsed.TotalMilliseconds:F0} ms after process start"));
    }

    /// <summary>On Linux .NET reads this from /proc/self/stat.</summary>
    private static double ProcessCpuMilliseconds()
    {
        using var self = Process.GetCurrentProcess();
        return self.TotalProcessorTime.TotalMilliseconds;
    }

    private static int IntArg(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;
    }

    private static float FloatArg(string[] args, string name, float fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && float.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : fallback;
    }
}

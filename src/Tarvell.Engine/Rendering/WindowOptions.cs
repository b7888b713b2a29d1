using System.Globalization;

namespace Tarvell.Engine.Rendering;

/// <summary>How the window starts, from the command line.</summary>
public sealed class WindowOptions
{
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    public string Title { get; set; } = "Tarvell";
    public int TargetFps { get; set; } = 60;

    /// <summary>Close by itself after this many seconds (smoke runs); 0 runs until closed.</summary>
    public float QuitAfterSeconds { get; set; }

    /// <summary>Save a picture of the window here just before quitting by itself.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>Time the game's own work per frame and print the median when quitting.</summary>
    public bool MeasurePerformance { get; set; }

    /// <summary>The icon font (TrueType); without one icons draw nothing.</summary>
    public string? IconFontPath { get; set; }

    /// <summary>Launched with --developer: the libraries' own diagnostics are shown too.</summary>
    public bool Developer { get; set; }

    /// <summary>Reads --width N, --height N, --quit-after S, --screenshot PATH, --perf, --developer; ignores the rest.</summary>
    public static WindowOptions Parse(IReadOnlyList<string> args)
    {
        var options = new WindowOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var next = i + 1 < args.Count ? args[i + 1] : null;
            switch (args[i])
            {
                case "--width" when TryInt(next, out var w): options.Width = w; i++; break;
                case "--height" when TryInt(next, out var h): options.Height = h; i++; break;
                case "--quit-after" when TryFloat(next, out var s): options.QuitAfterSeconds = s; i++; break;
                case "--screenshot" when next != null: options.ScreenshotPath = next; i++; break;
                case "--perf": options.MeasurePerformance = true; break;
                case "--developer": options.Developer = true; break;
            }
        }
        return options;
    }

    private static bool TryInt(string? text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value) && value > 0;

    private static bool TryFloat(string? text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && value > 0f;
}

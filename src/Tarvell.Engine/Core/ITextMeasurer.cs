using System.Numerics;

namespace Tarvell.Engine.Core;

/// <summary>Measures plain text at a font size in design units. The renderer plugs in the real font.</summary>
public interface ITextMeasurer
{
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize);
    float LineHeight(float fontSize);
}

/// <summary>Headless stand-in: every character is 0.55 of the font size wide.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static readonly ApproximateTextMeasurer Instance = new();

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize) => text.Length * fontSize * 0.55f;

    public float LineHeight(float fontSize) => fontSize * 1.2f;
}

public static class TextMeasurerExtensions
{
    /// <summary>Size of a block of lines separated by '\n'.</summary>
    public static Vector2 Measure(this ITextMeasurer measurer, ReadOnlySpan<char> text, float fontSize)
    {
        float widest = 0f;
        int lines = 0;
        while (true)
        {
            int end = text.IndexOf('\n');
            var line = end < 0 ? text : text[..end];
            widest = MathF.Max(widest, measurer.MeasureWidth(line, fontSize));
            lines++;
            if (end < 0) break;
            text = text[(end + 1)..];
        }
        return new Vector2(widest, lines * measurer.LineHeight(fontSize));
    }
}

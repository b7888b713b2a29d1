using System.Globalization;
using Tarvell.Data;

namespace Tarvell.Screens;

public enum InputVerdict
{
    Accepted,
    TooShort,
    TooLong,
    Refused,
}

/// <summary>The checks of the one-line input dialog, apart from its view.</summary>
public static class InputDialogCheck
{
    /// <summary>
    /// Spaces don't count towards the limits, but a text may not hold more than one space per
    /// counted character either, so a run of spaces can't slip past the maximum.
    /// </summary>
    public static long RawLengthCap(int maxCharLimit) => Math.Max(0, (long)maxCharLimit * 2);

    public static int CountedLength(string input) => input.Replace(" ", "").Length;

    public static InputVerdict Check(string input, int minCharLimit, int maxCharLimit, IReadOnlyCollection<string> invalidValues)
    {
        int counted = CountedLength(input);
        if (counted < minCharLimit) return InputVerdict.TooShort;
        if (counted > maxCharLimit || input.Length > RawLengthCap(maxCharLimit)) return InputVerdict.TooLong;
        if (invalidValues.Contains(input)) return InputVerdict.Refused;
        return InputVerdict.Accepted;
    }
}

/// <summary>The limits a text dialog holds its field to, and the message it shows for each refusal.</summary>
public sealed class InputLimits
{
    public int min { get; private set; }
    public int max { get; private set; }
    public List<string> invalidValues { get; } = new();
    public string minErrorMsg { get; private set; } = "";
    public string maxErrorMsg { get; private set; } = "";

    /// <summary>The field's own cap: it stops taking characters there.</summary>
    public static int FieldCap(int maxCharLimit) => (int)Math.Min(int.MaxValue, InputDialogCheck.RawLengthCap(maxCharLimit));

    public void Set(int minCharLimit, int maxCharLimit, IEnumerable<string>? invalid)
    {
        min = minCharLimit;
        max = maxCharLimit;
        invalidValues.Clear();
        invalidValues.AddRange(invalid ?? []);
        minErrorMsg = Texts.inputDlgMinSizeErrorMsg.Replace("xxx", min.ToString(CultureInfo.InvariantCulture));
        maxErrorMsg = Texts.inputDlgMaxSizeErrorMsg.Replace("xxx", max.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Why <paramref name="input"/> is refused, or null when it is accepted.</summary>
    public string? RefusalOf(string input) => InputDialogCheck.Check(input, min, max, invalidValues) switch
    {
        InputVerdict.Accepted => null,
        InputVerdict.TooShort => minErrorMsg,
        InputVerdict.TooLong => maxErrorMsg,
        _ => Texts.inputDlgInvalidErrorMsg,
    };
}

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

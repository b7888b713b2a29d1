namespace Tarvell.Screens;

/// <summary>
/// Which screen class stands for which <see cref="ScreenType"/> when a scene already holds the
/// screen. A few entries deliberately don't match their screen's class, so those screens are always
/// built from their template instead of being taken from the scene.
/// </summary>
public static class ScreenClassNames
{
    private static readonly (ScreenType Type, string ClassName)[] Table = Build();

    private static (ScreenType, string)[] Build()
    {
        var rows = new List<(ScreenType, string)>();
        foreach (var type in Enum.GetValues<ScreenType>())
        {
            switch (type)
            {
                case ScreenType.DeveloperVibrationScreen:
                case ScreenType.ThemeSelector:
                    continue;
                case ScreenType.BlockSelectionScreen:
                    rows.Add((type, nameof(ScreenType.DiamondsColletionScreen)));
                    break;
                case ScreenType.DevDialogsTestScreen:
                    rows.Add((type, nameof(ScreenType.DailyGiftScreen)));
                    break;
                default:
                    rows.Add((type, type.ToString()));
                    break;
            }
        }
        return rows.ToArray();
    }

    public static bool HasEntry(ScreenType type) => Table.Any(row => row.Type == type);

    public static string? ClassNameOf(ScreenType type)
    {
        foreach (var row in Table)
            if (row.Type == type) return row.ClassName;
        return null;
    }

    /// <summary>The first type whose entry carries this class name, in table order.</summary>
    public static ScreenType? TypeForClassName(string className)
    {
        foreach (var row in Table)
            if (row.ClassName == className) return row.Type;
        return null;
    }
}

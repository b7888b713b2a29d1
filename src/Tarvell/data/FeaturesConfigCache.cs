namespace Tarvell.Data;

public static partial class Globals
{
    /// <summary>
    /// The configuration rows the running version may use, at most one per type, loaded by the
    /// database manager. Readers get the cached objects themselves; only a save reaches the table.
    /// </summary>
    public static List<FeaturesConfig> fc = new();

    static partial void ResetConfigurationCache() => fc = new List<FeaturesConfig>();
}

namespace Tarvell.Data;

public static class UnixTime
{
    /// <summary>Whole seconds since 1970-01-01 UTC, fraction cut off; 64-bit so it never wraps in 2038.</summary>
    public static long Seconds(DateTime now) =>
        (now.ToUniversalTime().Ticks - DateTime.UnixEpoch.Ticks) / TimeSpan.TicksPerSecond;
}

namespace Tarvell.Data;

/// <summary>One play session's times and counters, uploaded to the backend when it closes.</summary>
public class UserSession
{
    public DateTime sDt { get; set; }
    public DateTime eDt { get; set; }
    public double time { get; set; }
    public int playTime { get; set; }
    public int level { get; set; }
    public int bnrShow { get; set; }
    public int intShow { get; set; }
    public int rvShow { get; set; }
    public int dr { get; set; }
    public int dc { get; set; }
    public int minLvl { get; set; }
    public int maxLvl { get; set; }
    public string? adRev { get; set; }
    public string? iapRev { get; set; }

    /// <summary>Whole seconds between start and end, halves to even (15.5 s and 16.5 s both give 16).</summary>
    public static double LengthSeconds(DateTime start, DateTime end) =>
        Math.Round((end - start).TotalSeconds, MidpointRounding.ToEven);
}

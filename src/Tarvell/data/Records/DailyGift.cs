namespace Tarvell.Data;

/// <summary>One offered daily gift.</summary>
public class DailyGift
{
    public int type { get; set; }
    /// <summary>Diamonds.</summary>
    public int itemQty { get; set; }
}

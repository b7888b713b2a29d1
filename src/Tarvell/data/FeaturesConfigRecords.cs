namespace Tarvell.Data;

// Records that configuration rows carry as JSON in their tags, and two built from a row's fields.

/// <summary>Row 60, <c>tag1</c> (first element of the array): the gift between friends.</summary>
public class GiftDef
{
    public int frndCount { get; set; }
    public string? title { get; set; }
    public int status { get; set; }
    public string? accDesc { get; set; }
    public string? recDesc { get; set; }
    public string? sentDesc { get; set; }
    public int qty { get; set; }
    public string? reqDesc { get; set; }
}

/// <summary>Row 105, <c>tag1</c>: one reward kind; <c>msg</c> shows the amount after a "+".</summary>
public class RewardDef
{
    /// <summary>A <see cref="RewardTypes"/> value.</summary>
    public int type { get; set; }
    /// <summary>Diamonds given.</summary>
    public int hints { get; set; }
    public int pauses { get; set; }
    public int status { get; set; }
    public string? msg { get; set; }
}

/// <summary>Row 122, <c>tag5</c>: one condition of the shop discount; a returned row means yes.</summary>
public class IAPDiscSqls
{
    public string? id { get; set; }
    public string? title { get; set; }
    public string? sqlOrder { get; set; }
    public string? sqlText { get; set; }
    /// <summary>Above 0: used.</summary>
    public int status { get; set; }
}

/// <summary>The <c>tag1</c> of a daily-reward month row.</summary>
public class ListOfDailyReward
{
    public List<DailyReward> DailyReward { get; set; } = new();
}

public class DailyReward
{
    public int id { get; set; }
    public int itemQty { get; set; }
    public int itemOrder { get; set; }
}

/// <summary>Row 115, <c>tag1</c>.</summary>
public class LEAD
{
    public int id { get; set; }
    public int fromLevel { get; set; }
    public int toLevel { get; set; }
    public int minLevel { get; set; }
    public int maxLevel { get; set; }
    public int minTime { get; set; }
    public string? adType { get; set; }
}

/// <summary>Row 400, <c>tag1</c>.</summary>
public class InAppNotification
{
    public int id { get; set; }
    /// <summary>An <see cref="InAppNotificationTypes"/> value.</summary>
    public string? notiType { get; set; }
    public string? title { get; set; }
    public string? message { get; set; }
    public string? imgUrl { get; set; }
    public int showTime { get; set; }
}

/// <summary>Built from row 2300: the running A/B test.</summary>
public class ABTest
{
    public int isActive { get; set; } = Status.NO;
    public string ABTestName { get; set; } = "";
    public string Country { get; set; } = "";
}

/// <summary>Built from row 2400: the on-board double-up offer.</summary>
public class DoubleUpOffer
{
    public bool isActive { get; set; }
    /// <summary>Exponent of the block offered for doubling.</summary>
    public int exp { get; set; }
    /// <summary>Seconds the offer stays up.</summary>
    public int timerSec { get; set; }
    /// <summary>Seconds between offers.</summary>
    public int timeIntvlSec { get; set; }
    /// <summary>Price in diamonds.</summary>
    public int cost { get; set; }
}

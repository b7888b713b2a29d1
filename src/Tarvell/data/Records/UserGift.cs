namespace Tarvell.Data;

/// <summary>One gift between friends, as the backend sends and receives it.</summary>
public class UserGift
{
    public string? _id { get; set; }
    public string? fromUserId { get; set; }
    public string? fromUserName { get; set; }
    public string? fromUserFacebookId { get; set; }
    public string? toUserId { get; set; }
    public DateTime updatedAt { get; set; }
    public DateTime createdAt { get; set; }
    public string? title { get; set; }
    /// <summary>Diamonds.</summary>
    public int qty { get; set; }
    public string? sentDesc { get; set; }
    public string? recDesc { get; set; }
    public string? reqDesc { get; set; }
    public string? accDesc { get; set; }
    /// <summary>A <see cref="GiftStatus"/> value.</summary>
    public int status { get; set; }
}

using SQLite;

namespace Tarvell.Data;

/// <summary>One shop product; a database row and an element of the backend's product list.</summary>
[Table("IAPProductDef")]
public class IAPProductDef
{
    [PrimaryKey]
    public string? productId { get; set; }
    public string? name { get; set; }
    /// <summary>Banner text on the shop item, "" for none.</summary>
    public string? tag { get; set; }
    public string? price { get; set; }
    /// <summary>Price as a whole number, for revenue events.</summary>
    public int priceInt { get; set; }
    public string? img { get; set; }
    public int qty { get; set; }
    public int discQty { get; set; }
    public int status { get; set; }
    /// <summary>An <see cref="IAPProductType"/> value.</summary>
    public int type { get; set; }
    public int iapOrder { get; set; }
    public int isDiscAvailable { get; set; }
    public int isDiscActive { get; set; }
    /// <summary>The price text to show; product queries fill it from <see cref="price"/>.</summary>
    public string? localPrice { get; set; }
}

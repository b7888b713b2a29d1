namespace Tarvell.Data;

public sealed partial class DatabaseManager
{
    /// <summary>From this exponent on the starter pack is no longer offered.</summary>
    private const int StarterPackLastExp = 299;

    /// <summary>
    /// The shop's products in display order. An ad-free player is not offered the ad-free products;
    /// a player past exponent 299 no longer sees "pell2".
    /// </summary>
    public List<IAPProductDef> GetIAPProductList()
    {
        var profile = Globals.userProfile;
        var exp = profile?.exp ?? 0;
        var isAddFree = profile?.isAddFree ?? 0;
        var sql = (exp > StarterPackLastExp, isAddFree) switch
        {
            (false, Status.YES) => "SELECT *,price as localPrice FROM IAPProductDef where type <30 ORDER BY iapOrder ASC",
            (true, Status.YES) => "SELECT *,price as localPrice FROM IAPProductDef where type <30 and productId != 'pell2' ORDER BY iapOrder ASC",
            (true, Status.NO) => "SELECT *,price as localPrice FROM IAPProductDef where type <=30 and productId != 'pell2' ORDER BY iapOrder ASC",
            _ => "SELECT *,price as localPrice FROM IAPProductDef where type <= 30 ORDER BY iapOrder ASC",
        };
        return dbConn.Query<IAPProductDef>(sql);
    }

    public List<IAPProductDef> GetIAPSubscriptionProductList() =>
        dbConn.Query<IAPProductDef>("SELECT *,price as localPrice FROM IAPProductDef where type =30 or type=31 ORDER BY type Desc");

    public IAPProductDef? GetIAPProductById(string productId) =>
        dbConn.Query<IAPProductDef>("SELECT *,price as localPrice FROM IAPProductDef where productId = ? ORDER BY iapOrder ASC", productId).FirstOrDefault();

    /// <summary>The backend's product list replaces the table in one transaction: a bad row leaves the old list.</summary>
    public void ReplaceIAPProducts(IEnumerable<IAPProductDef> products) => dbConn.RunInTransaction(() =>
    {
        dbConn.DeleteAll<IAPProductDef>();
        dbConn.InsertAll(products, runInTransaction: false);
    });
}

/*
 * Answers IMonetizationRules queries with fixed or test-set values and adds a line of text to
 * Calls for the notifications, the offer query and the product query, in the order they arrive. A
 * test fills Products and SpecialOffer first, runs the screen, then reads Calls.
 */
using Tarvell.Data;
using Tarvell.Monetization;

namespace Tarvell.Tests.Monetization;

/// <summary>Rules for screens tested apart from the application core: no rewards, no products, calls recorded.</summary>
internal sealed class FakeMonetizationRules : IMonetizationRules
{
    public readonly List<string> Calls = new();
    public List<IAPProductDef> Products = new();
    public IAPProductDef? SpecialOffer { get; set; }

    public void performActionOnPopUp(PopUp popUp) => Calls.Add("pop-up " + popUp.PopUpType);
    public RewardDef? getReward(int type) => null;
    public RewardDef? giveReward(int type) => null;
    public bool isDeveloper() => false;
    public void onNativeRatePopUpShown(PopUp popUp, int stars) => Calls.Add("rated " + stars);
    public void onNativeRatePopUpCancel(PopUp popUp) => Calls.Add("rating cancelled");
    public void onATTPopUpShown() => Calls.Add("tracking pop-up shown");
    public void logAnalyticsEvents(string name) => Calls.Add("event " + name);
    public IAPProductDef? getIAPSpecialOffer(int offerType) { Calls.Add("offer " + offerType); return SpecialOffer; }
    public int doShowSpecialOfferIcon() => 0;
    public List<IAPProductDef> getIAPSubscriptionProductList() => new();
    /// <summary>
    /// A non-null callback runs before this method returns, so the caller hears the failure before
    /// it holds the list.
    /// </summary>
    public List<IAPProductDef> getInAppProductListFromLocal(CallBackDelegate? onRefreshed)
    {
        Calls.Add("products");
        onRefreshed?.Invoke(Constants.Failure, null); // no backend: answered at once, as the core does
        // A copy, so a caller that changes its list leaves Products as the test set it.
        return Products.ToList();
    }
    public void currentScene(string sceneName) => Calls.Add("scene " + sceneName);
}

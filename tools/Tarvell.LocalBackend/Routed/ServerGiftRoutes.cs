namespace Tarvell.LocalBackend.Routed;

/// <summary>
/// The server gift: one per player, claimable once. Every player the world did not load from its
/// fixture is offered the same diamonds until they claim them.
/// </summary>
public static class ServerGiftRoutes
{
    public const string Manager = "miscMgr";
    public const int Diamonds = 50;
    public const int Claimed = 100;
    public const int NotClaimed = 0;

    public static void Register(RouteTable routes)
    {
        routes.OwnAccount(1200, Manager, "GetSysGift", GetSysGift);
        routes.OwnAccount(1210, Manager, "AvailSysGift", AvailSysGift);
    }

    /// <summary>The amount waiting for the caller: the gift until it is claimed, then 0.</summary>
    public static Answer GetSysGift(BackendCall call, World world)
    {
        if (call.UserId.Length == 0)
            return Answer.Refused("a gift needs a player");
        var amount = world.ServerGiftClaimed(call.UserId) ? 0 : Diamonds;
        return Answer.Ok(amount, "user=" + call.UserId);
    }

    /// <summary>Claims the caller's gift: 100 the first time, 0 after.</summary>
    public static Answer AvailSysGift(BackendCall call, World world)
    {
        if (call.UserId.Length == 0)
            return Answer.Refused("a gift needs a player");
        var first = world.ClaimServerGift(call.UserId);
        return Answer.Ok(first ? Claimed : NotClaimed, "user=" + call.UserId + (first ? " claimed" : " already claimed"));
    }
}

using Tarvell.Data;

namespace Tarvell.App;

/// <summary>
/// Credits diamonds whose amount came from outside the game (a server gift, a friend's gifts). An
/// amount below zero, or one that would carry the balance past what it can hold, is refused and
/// logged, so a hostile or broken server can neither wrap the balance round nor take diamonds.
/// </summary>
public static class OutsideDiamonds
{
    public static bool TryCredit(UserProfile profile, long amount, string from)
    {
        var sum = profile.stars + amount;
        if (amount >= 0 && sum <= int.MaxValue)
        {
            profile.stars = (int)sum;
            return true;
        }
        GameLog.Log($"Refused {amount} diamonds from {from}: the balance of {profile.stars} cannot take it");
        return false;
    }
}

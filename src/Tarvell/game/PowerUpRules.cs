using Tarvell.App;
using Tarvell.Data;

namespace Tarvell.Game;

/// <summary>What the power-up buttons and the out-of-moves offer ask of the application core.</summary>
public interface IPowerUpRules
{
    /// <summary>Whether a power-up's button is switched on (hammer, swap, bomb, block doubling, missile).</summary>
    bool isPowerupFeatureAvailable(int type);

    int getPowerUpCost(int maxExp, int type);

    /// <summary>A power-up was used: its price is taken from the diamonds and the use counted and reported.</summary>
    void PowerUpUsed(int cost, int type, bool atGameEnd);

    RewardDef? getReward(int type);

    /// <summary>Credits a reward to the diamonds; none when the reward is unknown.</summary>
    RewardDef? giveReward(int type);
}

public sealed class AppPowerUpRules : IPowerUpRules
{
    private static AppManager App => AppManager.instance;

    public bool isPowerupFeatureAvailable(int type) => App.isPowerupFeatureAvailable(type);
    public int getPowerUpCost(int maxExp, int type) => App.getPowerUpCost(maxExp, type);
    public void PowerUpUsed(int cost, int type, bool atGameEnd) => App.PowerUpUsed(cost, type, atGameEnd);
    public RewardDef? getReward(int type) => App.getReward(type);
    public RewardDef? giveReward(int type) => App.giveReward(type);
}

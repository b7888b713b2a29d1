using System.Runtime.InteropServices;
using Tarvell.App;
using Tarvell.Data;

namespace Tarvell.Game;

/// <summary>What the reward screens of play ask the application core: video rewards, the head start, their events.</summary>
public interface IRewardRules
{
    /// <summary>The reward of a kind with its amount and message, or none when it is not defined.</summary>
    RewardDef? getReward(int type);

    /// <summary>Credits the reward of a kind; none (and nothing credited) when it is not defined.</summary>
    RewardDef? giveReward(int type);

    /// <summary>A start block was bought: the price is taken and its milestone counted.</summary>
    void StartUpPowerUpUsed(int cost, int exp);

    /// <summary>An attribution event with the player's attributes and then <paramref name="extras"/>.</summary>
    void logAttributionEvent(string evt, params (string Key, string Value)[] extras);

    /// <summary>A page was shared as a social-network link.</summary>
    void logFacebookShare();
}

public sealed class AppRewardRules : IRewardRules
{
    private static AppManager App => AppManager.instance;

    public RewardDef? getReward(int type) => App.getReward(type);
    public RewardDef? giveReward(int type) => App.giveReward(type);
    public void StartUpPowerUpUsed(int cost, int exp) => App.StartUpPowerUpUsed(cost, exp);
    public void logAttributionEvent(string evt, params (string Key, string Value)[] extras) => App.logAttributionEvent(evt, extras);
    public void logFacebookShare() => App.logFacebookShare();
}

/// <summary>The device's model name: a desktop computer reports what it runs.</summary>
public static class DeviceModel
{
    public static string Name { get; } = "Desktop " + RuntimeInformation.OSDescription;
}

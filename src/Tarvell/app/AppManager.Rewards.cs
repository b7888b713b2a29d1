using System.Globalization;
using System.Text.RegularExpressions;
using Tarvell.Data;
using Tarvell.Services;

namespace Tarvell.App;

// Diamonds, rewards, power-up prices, milestones and the merge tallies.
public sealed partial class AppManager
{
    /// <summary>No power-up costs more than this.</summary>
    public const int PowerUpPriceCap = 5000;

    /// <summary>The price of anything that is not one of the six power-ups.</summary>
    public const int UnknownPowerUpPrice = 100;

    public const int InfinityExp = 608;

    // Made at build time and built on first use: a start-up that gives no reward loads no regex engine.
    [GeneratedRegex(@"\+(\d+)", RegexOptions.CultureInvariant)]
    private static partial Regex AmountAfterPlus();

    [GeneratedRegex(@"\d+", RegexOptions.CultureInvariant)]
    private static partial Regex FirstNumber();

    public void giveCurrency(int qty) => ChangeDiamonds(qty);

    public void currencyUsed(int qty) => ChangeDiamonds(-qty);

    private void ChangeDiamonds(int delta)
    {
        var profile = Globals.userProfile;
        if (profile is null)
            return;
        profile.stars += delta;
        updateUserProfile(profile, false);
    }

    /// <summary>The reward of a kind, its amount grown with the player and written into its message.</summary>
    public RewardDef? getReward(int type)
    {
        var row = GetFeaturesConfig(FeaturesTypes.RewardDef);
        if (row is null || !Json.TryDeserialize<List<RewardDef>>(row.tag1, out var rewards))
            return null;
        var reward = rewards.FirstOrDefault(r => r.type == type);
        if (reward is null)
            return null;
        int exp = Globals.userProfile?.exp ?? 0;
        if (exp > 8)
            reward.hints += exp;
        if (Globals.isFixedProductPrice)
            reward.hints = Globals.rvFixPrice;
        reward.msg = WithAmount(reward.msg, reward.hints);
        return reward;
    }

    /// <summary>
    /// The diamonds <see cref="getReward"/> would give (null where it gives no reward), read from
    /// the reward table parsed once per table text: the video button asks on every highest block.
    /// </summary>
    public int? getRewardHints(int type)
    {
        var row = GetFeaturesConfig(FeaturesTypes.RewardDef);
        if (row is null)
            return null;
        if (!ReferenceEquals(row.tag1, _rewardsParsedFrom) || _rewardsParsedFrom is null)
        {
            _rewardsParsed = Json.TryDeserialize<List<RewardDef>>(row.tag1, out var parsed) ? parsed : null;
            _rewardsParsedFrom = row.tag1;
        }
        if (_rewardsParsed is not { } rewards)
            return null;
        RewardDef? reward = null;
        foreach (var r in rewards)
        {
            if (r.type == type)
            {
                reward = r;
                break;
            }
        }
        if (reward is null)
            return null;
        var hints = reward.hints;
        int exp = Globals.userProfile?.exp ?? 0;
        if (exp > 8)
            hints += exp;
        if (Globals.isFixedProductPrice)
            hints = Globals.rvFixPrice;
        return hints;
    }

    private string? _rewardsParsedFrom;
    private List<RewardDef>? _rewardsParsed;

    /// <summary>
    /// The message with <paramref name="amount"/> in place of the number after its first "+" (all
    /// its digits, however many), or of its first number when it has no "+amount"; a message
    /// without a number stays as it is.
    /// </summary>
    public static string? WithAmount(string? msg, int amount)
    {
        if (string.IsNullOrEmpty(msg))
            return msg;
        var text = amount.ToString(CultureInfo.InvariantCulture);
        var plus = AmountAfterPlus().Match(msg);
        if (plus.Success)
            return msg[..plus.Groups[1].Index] + text + msg[(plus.Groups[1].Index + plus.Groups[1].Length)..];
        var number = FirstNumber().Match(msg);
        return number.Success ? msg[..number.Index] + text + msg[(number.Index + number.Length)..] : msg;
    }

    /// <summary>Credits a video or share reward.</summary>
    public RewardDef? giveReward(int type)
    {
        var reward = getReward(type);
        var profile = Globals.userProfile;
        if (reward is null || profile is null)
            return null;
        profile.stars += reward.hints;
        updateUserProfile(profile, false);
        if (type == RewardTypes.SHARE)
            _analytics.LogEvent(AnalyticsStandardEvents.EarnVirtualCurrency, "Share", reward.hints);
        else if (type == RewardTypes.VIDEOAD)
            _analytics.LogEvent(AnalyticsStandardEvents.EarnVirtualCurrency, "Rewarded Video", reward.hints);
        return reward;
    }

    public int getPowerUpCost(int maxExp, int PowerUpType)
    {
        if (Globals.isFixedProductPrice)
            return Globals.powerUpFixPrice;
        (int basePrice, int increment)? price = PowerUpType switch
        {
            PowerUpTypes.HAMMER => (Globals.hammerBasePrice, Globals.hammerCostInc),
            PowerUpTypes.SWAP => (Globals.swapBasePrice, Globals.swapCostInc),
            PowerUpTypes.UNDO => (Globals.undoBasePrice, Globals.undoCostInc),
            PowerUpTypes.BOMB => (Globals.bombBasePrice, Globals.bombCostInc),
            PowerUpTypes.BLOCK_2X => (Globals.block2xBasePrice, Globals.block2xCostInc),
            PowerUpTypes.MISSILE => (Globals.missileBasePrice, Globals.missileCostInc),
            _ => null,
        };
        if (price is not { } p)
            return UnknownPowerUpPrice;
        long cost = maxExp < 10 ? p.basePrice : p.basePrice + (long)p.increment * (maxExp - 10);
        return (int)Math.Min(cost, PowerUpPriceCap);
    }

    /// <summary>A power-up was bought and used: counted, reported, paid.</summary>
    public void PowerUpUsed(int cost, int powerUpType, bool atGameEnd)
    {
        var profile = Globals.userProfile;
        if (cost <= 0 || profile is null)
            return;
        (string name, string dis)? usage = powerUpType switch
        {
            PowerUpTypes.HAMMER => ("Hammer", atGameEnd ? "game end" : "game play"),
            PowerUpTypes.SWAP => ("Swap", "game play"),
            PowerUpTypes.UNDO => ("Undo", "game play"),
            PowerUpTypes.BOMB => ("Bomb", "game over"),
            PowerUpTypes.BLOCK_2X => ("Block2x", "game play"),
            PowerUpTypes.MISSILE => ("Missile", "game over"),
            _ => null,
        };
        if (usage is { } u)
        {
            CountPowerUp(profile, powerUpType);
            _analytics.LogEvent(AnalyticsStandardEvents.SpendVirtualCurrency, u.name, cost);
            var values = createAFEvent();
            values["dis"] = u.dis;
            values["val"] = Text(cost);
            _attribution.LogEvent(u.name, values);
        }
        profile.stars -= cost;
        updateUserProfile(profile, false);
    }

    private static void CountPowerUp(UserProfile profile, int powerUpType)
    {
        switch (powerUpType)
        {
            case PowerUpTypes.HAMMER: profile.hammer++; break;
            case PowerUpTypes.SWAP: profile.swap++; break;
            case PowerUpTypes.UNDO: profile.undo++; break;
            case PowerUpTypes.BOMB: profile.bomb++; break;
            case PowerUpTypes.BLOCK_2X: profile.x2++; break;
            case PowerUpTypes.MISSILE: profile.missile++; break;
        }
    }

    /// <summary>The head start (a starting block) was bought.</summary>
    public void StartUpPowerUpUsed(int cost, int exp)
    {
        var profile = Globals.userProfile;
        if (cost <= 0 || profile is null)
            return;
        var values = createAFEvent();
        values["dis"] = "game Play";
        values["val"] = Text(cost);
        _attribution.LogEvent("Head Start", values);
        profile.stars -= cost;
        updateUserProfile(profile, false);
        if (_db.GetMileStoneDefById(exp) is { } milestone)
        {
            milestone.offers += 1;
            _db.SaveMileStone(milestone);
        }
        _analytics.LogEvent(AnalyticsStandardEvents.SpendVirtualCurrency, "Head Start", cost);
    }

    public bool isPowerupFeatureAvailable(int PowerUpType) => PowerUpType switch
    {
        PowerUpTypes.HAMMER => Globals.isHammerPUActive,
        PowerUpTypes.SWAP => Globals.isSwapPUActive,
        PowerUpTypes.BOMB => Globals.isBombPUActive,
        PowerUpTypes.BLOCK_2X => Globals.is2XPUActive,
        PowerUpTypes.MISSILE => Globals.isMissilePUActive,
        _ => true,
    };

    /// <summary>The milestone of a new highest block with its reward, or none when it was offered enough this game.</summary>
    public MilestoneDef? getMileStoneDef(int exp)
    {
        var milestone = _db.GetMileStoneDefById(exp);
        if (milestone is null || milestone.offers > 1 || milestone.blockExp > InfinityExp)
            return null;
        if (milestone.blockExp == InfinityExp && milestone.offers != 0)
            return null;
        milestone.reward = MilestoneReward(exp);
        if (Globals.isFixedProductPrice)
        {
            milestone.reward = Globals.borFixPrice;
            milestone.duCost = Globals.duFixPrice;
        }
        return milestone;
    }

    private static int MilestoneReward(int exp)
    {
        if (exp <= 10)
            return 30;
        int b = exp + 20;
        var profile = Globals.userProfile;
        if (profile?.abTest == ABTests.PUPriceChange)
        {
            var group = profile.abTestId;
            if (group == profile.abTest + "_B") b = (int)Math.Floor(exp * 0.5) + 25;
            else if (group == profile.abTest + "_C") b = (int)Math.Floor(exp * 0.3) + 28;
            else if (group == profile.abTest + "_D") b = (int)Math.Floor(exp * 0.2) + 29;
            else if (group == profile.abTest + "_E") b = (int)Math.Floor(exp * 0.1) + 30;
        }
        return Math.Max(b, 30);
    }

    /// <summary>
    /// The milestone screen closed. On the first offer <paramref name="isAvailed"/> means the reward
    /// was multiplied by a video; on a later one that the double-up was bought.
    /// </summary>
    public void MileStoneOffered(MilestoneDef msd, bool isAvailed)
    {
        var profile = Globals.userProfile;
        if (profile is null)
            return;
        if (msd.offers == 0)
        {
            profile.stars += isAvailed ? msd.reward * Globals.rewardMulti : msd.reward;
        }
        else if (isAvailed)
        {
            profile.stars -= msd.duCost;
            profile.du += 1;
            WriteMilestones(() => _db.UnlockNextMileStone(msd.blockExp));
        }
        if (isAvailed)
            msd.availed += 1;
        msd.offers += 1;
        WriteMilestones(() => _db.SaveMileStone(msd));
        updateUserProfile(profile, false);
        if (isAvailed)
            logAnalyticsEvents("Du_Avail", true);
    }

    /// <summary>A milestone write the disk refuses is reported once per kind; the reward in memory still counts.</summary>
    private void WriteMilestones(Action write)
    {
        try
        {
            write();
        }
        catch (Exception e) when (SaveFailures.IsStorageFailure(e))
        {
            _saveFailures.Report("milestones", e);
        }
    }

    public int getNextMileStoneExp(int exp) => _db.GetNextMileStoneDef(exp)?.blockExp ?? 0;

    public bool isWheelAvailable() => IsNewDay(PrefsKeys.DailyWheelDt);

    /// <summary>Credits the lucky wheel on the live profile (never over it from an older stored copy).</summary>
    public void availWheelReward(int rewardQty)
    {
        MarkClaimedToday(PrefsKeys.DailyWheelDt);
        CreditDailyDiamonds(rewardQty);
        _attribution.LogEvent("LuckyWheel", new OrderedDictionary<string, string>());
    }

    public void availDailyQuestReward(int rewardQty, int type)
    {
        CreditDailyDiamonds(rewardQty);
        if (type == 10)
            logAnalyticsEvents("DailyQuest", true);
    }

    /// <summary>
    /// A once-a-day claim is on disk before its diamonds are: a kill between the two may lose the
    /// reward, never offer it again with the diamonds kept.
    /// </summary>
    private void MarkClaimedToday(string key)
    {
        _prefs.SetDate(key, Now.Date);
        _prefs.Save();
    }

    private void CreditDailyDiamonds(int qty)
    {
        var profile = Globals.userProfile ?? _db.GetUserProfile();
        if (profile is null)
            return;
        profile.stars += qty;
        profile.drCount += 1;
        updateUserProfile(profile, false);
    }

    /// <summary>
    /// True when today is later than the day stored under <paramref name="key"/>; a missing key is
    /// written as yesterday first.
    /// </summary>
    private bool IsNewDay(string key)
    {
        if (!_prefs.HasKey(key))
            _prefs.SetDate(key, Now.Date.AddDays(-1));
        return Now.Date > _prefs.GetDate(key, Now).Date;
    }

    /// <summary>One merge of the running chain into <paramref name="newExp"/>.</summary>
    public void onSingleMerge(int newExp)
    {
        try
        {
            var entry = FindBlock(Globals.intermediateBlocks, newExp);
            if (entry is null)
            {
                entry = _spareTallies.Count > 0 ? _spareTallies.Pop() : new BlocksCollected();
                entry.block = newExp;
                entry.count = 1;
                Globals.intermediateBlocks.Add(entry);
            }
            else
            {
                entry.count += 1;
            }
        }
        catch (Exception e)
        {
            LogFailure(e);
        }
    }

    /// <summary>A merge chain ended: the tap counter and the collected-blocks tally move on.</summary>
    public void onMergeCycleComplete()
    {
        try
        {
            if (Globals.lastTapDt > Now.AddMinutes(-Globals.tapsSinceLastINTExpireTime))
                Globals.tapsSinceLastINT += 1;
            else
                Globals.tapsSinceLastINT = 1;
            Globals.lastTapDt = Now;

            var blocks = Globals.userProfile?.blocks;
            if (blocks is null)
                return;
            Globals.userBlocksCollected ??= StoredTally(blocks);
            foreach (var merged in Globals.intermediateBlocks)
            {
                var tally = FindBlock(Globals.userBlocksCollected, merged.block);
                if (tally is null)
                    Globals.userBlocksCollected.Add(new BlocksCollected { block = merged.block, count = merged.count });
                else
                    tally.count += merged.count;
            }
            // The chain's entries are used again by the next chain (nothing else keeps them).
            foreach (var merged in Globals.intermediateBlocks)
                _spareTallies.Push(merged);
            Globals.intermediateBlocks.Clear();
        }
        catch (Exception e)
        {
            LogFailure(e);
        }
    }

    private readonly Stack<BlocksCollected> _spareTallies = new();

    private static BlocksCollected? FindBlock(List<BlocksCollected> tallies, int block)
    {
        foreach (var tally in tallies)
            if (tally.block == block)
                return tally;
        return null;
    }

    private static List<BlocksCollected> StoredTally(string blocks)
    {
        if (string.IsNullOrWhiteSpace(blocks))
            return new List<BlocksCollected>();
        // A damaged tally is reported, not silently replaced by an empty one at the next save.
        return Json.TryDeserialize<List<BlocksCollected>>(blocks, out var stored)
            ? stored
            : throw new FormatException("the collected-blocks tally is not a JSON list: " + blocks);
    }

    private static void LogFailure(Exception e) =>
        GameLog.Log(e + "\n" + e.Message + "\n" + e.Source + "\n" + e.StackTrace);
}

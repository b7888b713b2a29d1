/*
 * Checks what things cost and pay: power-ups, video and share rewards, milestones, the wheel,
 * quests and gifts, and also the merge tally and tap counter. Each test seeds rows or profile
 * fields in the harness, calls the app and then reads the stored profile, the milestones or the
 * recorded events. The harness profile starts with 300 stars, the base of the sums below. Price
 * switches such as Globals.isFixedProductPrice are static and change the outcome of several
 * methods at once.
 */
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Services;
using Tarvell.Tests.Data;

namespace Tarvell.Tests.App;

[Collection(GlobalState.Name)]
public class PricesAndRewardsTests
{
    private readonly AppHarness _h = new();

    /// <summary>
    /// The hammer rows fit 10 more per step, from 150 at 10 to 300 at 25. The price stops at 5000,
    /// and int.MaxValue must hit that cap instead of overflowing. NON and unknown types cost 100
    /// whatever maxExp is.
    /// </summary>
    [Theory]
    [InlineData(10, PowerUpTypes.HAMMER, 150)]
    [InlineData(11, PowerUpTypes.HAMMER, 160)]
    [InlineData(25, PowerUpTypes.HAMMER, 300)]
    [InlineData(9, PowerUpTypes.SWAP, 175)]
    [InlineData(9, PowerUpTypes.UNDO, 50)]
    [InlineData(12, PowerUpTypes.UNDO, 60)]
    [InlineData(12, PowerUpTypes.BOMB, 230)]
    [InlineData(12, PowerUpTypes.BLOCK_2X, 240)]
    [InlineData(12, PowerUpTypes.MISSILE, 230)]
    [InlineData(400, PowerUpTypes.BOMB, 5000)]
    [InlineData(int.MaxValue, PowerUpTypes.HAMMER, 5000)]
    [InlineData(30, 999, 100)]
    [InlineData(3000, PowerUpTypes.NON, 100)]
    public void PowerUpPrices(int maxExp, int type, int price) => Assert.Equal(price, _h.App.getPowerUpCost(maxExp, type));

    [Theory]
    [InlineData(PowerUpTypes.HAMMER)]
    [InlineData(PowerUpTypes.MISSILE)]
    [InlineData(999)]
    public void FixedPricesMakeEveryPowerUpCostTheSame(int type)
    {
        // The flat 500 overrides both the 5000 cap reached at 400 and the 100 of an unknown type.
        Globals.isFixedProductPrice = true;

        Assert.Equal(500, _h.App.getPowerUpCost(400, type));
    }

    /// <summary>
    /// Stores a reward table with a single entry, replacing the one before, so a kind left out of
    /// the latest call no longer exists. JsonConvert.ToString quotes and escapes the message.
    /// </summary>
    private void Rewards(string msg, int hints = 100, int type = RewardTypes.VIDEOAD) =>
        _h.Db.Put(FeaturesTypes.RewardDef,
            tag1: $"[{{\"type\":{type},\"hints\":{hints},\"pauses\":0,\"status\":100,\"msg\":{Newtonsoft.Json.JsonConvert.ToString(msg)}}}]");

    /// <summary>
    /// An exp of 9 or more is added to the amount, while 8 adds nothing: 100 stays 100 at 8 and
    /// becomes 112 at 12. The number in the message is replaced whole, with or without a plus sign,
    /// so "+1" at 9 turns into "+10". A message without a number is left alone while the amount
    /// still grows.
    /// </summary>
    [Theory]
    [InlineData("Watch a video: +100 diamonds", 100, 8, "Watch a video: +100 diamonds", 100)]
    [InlineData("Watch a video: +100 diamonds", 100, 12, "Watch a video: +112 diamonds", 112)]
    [InlineData("Get +5 diamonds!", 5, 9, "Get +14 diamonds!", 14)]
    [InlineData("Get +40 diamonds now", 40, 12, "Get +52 diamonds now", 52)]
    [InlineData("+1000 for sharing", 1000, 20, "+1020 for sharing", 1020)]
    [InlineData("+9 and +9", 9, 0, "+9 and +9", 9)]
    [InlineData("A gift of 25 diamonds", 25, 10, "A gift of 35 diamonds", 35)]
    [InlineData("+", 30, 12, "+", 42)]
    [InlineData("+1", 1, 9, "+10", 10)]
    [InlineData("", 30, 12, "", 42)]
    public void TheRewardMessageShowsTheWholeAmount(string msg, int hints, int exp, string shown, int amount)
    {
        Rewards(msg, hints);
        _h.Profile.exp = exp;

        var reward = _h.App.getReward(RewardTypes.VIDEOAD)!;

        Assert.Equal((shown, amount), (reward.msg, reward.hints));
    }

    /// <summary>
    /// getRewardHints and getReward must agree, or the button would promise another amount than the
    /// player gets. The rows cover no bonus, a bonus and fixed prices.
    /// </summary>
    [Theory]
    [InlineData(100, 8, false)]
    [InlineData(100, 12, false)]
    [InlineData(5, 9, false)]
    [InlineData(100, 12, true)]
    public void TheVideoButtonsDiamondsAreTheRewardsOwn(int hints, int exp, bool fixedPrice)
    {
        Rewards("Watch a video: +" + hints, hints);
        _h.Profile.exp = exp;
        Globals.isFixedProductPrice = fixedPrice;

        Assert.Equal(_h.App.getReward(RewardTypes.VIDEOAD)!.hints, _h.App.getRewardHints(RewardTypes.VIDEOAD));
    }

    [Fact]
    public void TheVideoButtonsDiamondsFollowANewRewardTable()
    {
        Assert.Null(_h.App.getRewardHints(RewardTypes.VIDEOAD));
        // Each new row must show on the very next call, so an amount kept from an earlier table
        // would fail here.
        Rewards("+60", 60);
        Assert.Equal(60, _h.App.getRewardHints(RewardTypes.VIDEOAD));
        Rewards("+75", 75);
        Assert.Equal(75, _h.App.getRewardHints(RewardTypes.VIDEOAD));
        Rewards("+60", 60, RewardTypes.SHARE);
        Assert.Null(_h.App.getRewardHints(RewardTypes.VIDEOAD));
        // Text that is no table gives null, as a missing row does, and must not throw.
        _h.Db.Put(FeaturesTypes.RewardDef, tag1: "not a table");
        Assert.Null(_h.App.getRewardHints(RewardTypes.VIDEOAD));
    }

    [Fact]
    public void WithFixedPricesTheVideoRewardIsTheFixedOne()
    {
        Rewards("+100 diamonds");
        Globals.isFixedProductPrice = true;

        Assert.Equal("+250 diamonds", _h.App.getReward(RewardTypes.VIDEOAD)!.msg);
    }

    [Fact]
    public void WithoutTheRowOrTheKindThereIsNoReward()
    {
        Assert.Null(_h.App.getReward(RewardTypes.VIDEOAD));
        Rewards("+60", type: RewardTypes.SHARE);
        Assert.Null(_h.App.getReward(RewardTypes.VIDEOAD));
        Assert.Null(_h.App.giveReward(RewardTypes.VIDEOAD));
    }

    [Fact]
    public void GivingAShareRewardCreditsSavesAndReportsTheEarnedDiamonds()
    {
        Rewards("Shared! +60", 60, RewardTypes.SHARE);
        // An exp of 5 is too low for the bonus, so exactly 60 is paid and 300 becomes 360.
        _h.Profile.exp = 5;

        _h.App.giveReward(RewardTypes.SHARE);

        Assert.Equal(360, _h.Db.GetUserProfile()!.stars);
        Assert.Equal([(AnalyticsStandardEvents.EarnVirtualCurrency, "Share", 60.0)], _h.Analytics.ValueEvents);
    }

    /// <summary>
    /// The hammer's "dis" text follows atGameEnd, but the bomb reports "game over" even when the
    /// flag is false.
    /// </summary>
    [Theory]
    [InlineData(PowerUpTypes.HAMMER, true, "Hammer", "game end")]
    [InlineData(PowerUpTypes.HAMMER, false, "Hammer", "game play")]
    [InlineData(PowerUpTypes.SWAP, false, "Swap", "game play")]
    [InlineData(PowerUpTypes.UNDO, false, "Undo", "game play")]
    [InlineData(PowerUpTypes.BOMB, false, "Bomb", "game over")]
    [InlineData(PowerUpTypes.BLOCK_2X, false, "Block2x", "game play")]
    [InlineData(PowerUpTypes.MISSILE, true, "Missile", "game over")]
    public void UsingAPowerUpCountsReportsAndCharges(int type, bool atGameEnd, string name, string dis)
    {
        _h.App.PowerUpUsed(160, type, atGameEnd);

        var stored = _h.Db.GetUserProfile()!;
        Assert.Equal(140, stored.stars);
        // Summing the six counters lets one assertion serve all rows: in total one use was
        // counted.
        Assert.Equal(1, stored.hammer + stored.swap + stored.undo + stored.bomb + stored.x2 + stored.missile);
        Assert.Equal([(AnalyticsStandardEvents.SpendVirtualCurrency, name, 160.0)], _h.Analytics.ValueEvents);
        Assert.Equal([name], _h.Attribution.Names);
        Assert.Equal((dis, "160"), (_h.Attribution.Value(0, "dis"), _h.Attribution.Value(0, "val")));
        Assert.Equal(22, _h.Attribution.Events[0].Values.Count);
    }

    [Fact]
    public void AnUnknownPowerUpIsChargedWithoutCountOrEventAndAFreeOneIsNothing()
    {
        _h.App.PowerUpUsed(50, 999, false);
        // A cost of 0 ends the call before the use is counted, which is why hammer stays 0; the
        // unknown type above did cost its 50.
        _h.App.PowerUpUsed(0, PowerUpTypes.HAMMER, false);

        Assert.Equal(250, _h.Profile.stars);
        Assert.Equal(0, _h.Profile.hammer);
        Assert.Empty(_h.Attribution.Events);
    }

    [Fact]
    public void AHeadStartIsChargedAndCountsAsAnOfferOfItsMilestone()
    {
        _h.Db.Milestones[12] = new MilestoneDef { blockExp = 12, status = 100 };

        _h.App.StartUpPowerUpUsed(75, 12);

        Assert.Equal(225, _h.Db.GetUserProfile()!.stars);
        // A head start raises the same offers counter that limits how often the milestone is
        // offered.
        Assert.Equal(1, _h.Db.Milestones[12].offers);
        Assert.Equal(("Head Start", "game Play", "75"), (_h.Attribution.Events[0].Name, _h.Attribution.Value(0, "dis"), _h.Attribution.Value(0, "val")));
        Assert.Equal([(AnalyticsStandardEvents.SpendVirtualCurrency, "Head Start", 75.0)], _h.Analytics.ValueEvents);
    }

    /// <summary>
    /// The plain reward is 30 up to block 10 and one more for each step above, so 40 gives 30 + 30
    /// = 60. Variants B to E pay less at 40, yet E still pays 31 at 11. The variant counts only
    /// when abTest is PUPriceChange; A and another test's E get the plain amount.
    /// </summary>
    [Theory]
    [InlineData(7, "", "", 30)]
    [InlineData(10, "", "", 30)]
    [InlineData(11, "", "", 31)]
    [InlineData(40, "", "", 60)]
    [InlineData(40, "PUPriceChange", "PUPriceChange_B", 45)]
    [InlineData(40, "PUPriceChange", "PUPriceChange_C", 40)]
    [InlineData(40, "PUPriceChange", "PUPriceChange_D", 37)]
    [InlineData(40, "PUPriceChange", "PUPriceChange_E", 34)]
    [InlineData(11, "PUPriceChange", "PUPriceChange_E", 31)]
    [InlineData(40, "PUPriceChange", "PUPriceChange_A", 60)]
    [InlineData(40, "MergeAnim", "MergeAnim_E", 60)]
    public void MilestoneRewards(int exp, string abTest, string abTestId, int reward)
    {
        (_h.Profile.abTest, _h.Profile.abTestId) = (abTest, abTestId);
        _h.Db.Milestones[exp] = new MilestoneDef { blockExp = exp, status = 100, duCost = 200 };

        Assert.Equal(reward, _h.App.getMileStoneDef(exp)!.reward);
    }

    /// <summary>
    /// The limit is compared with the offers already made: a normal block passes at 0 and 1, block
    /// 608 only at 0, and 609 not even at 0.
    /// </summary>
    [Theory]
    [InlineData(12, 0, true)]
    [InlineData(12, 1, true)]
    [InlineData(12, 2, false)]
    [InlineData(608, 0, true)]
    [InlineData(608, 1, false)]
    [InlineData(609, 0, false)]
    public void AMilestoneIsOfferedAtMostTwiceAGameAndInfinityOnce(int exp, int offers, bool offered)
    {
        _h.Db.Milestones[exp] = new MilestoneDef { blockExp = exp, offers = offers, status = 100 };

        Assert.Equal(offered, _h.App.getMileStoneDef(exp) is not null);
        Assert.Null(_h.App.getMileStoneDef(13));
    }

    [Fact]
    public void FixedPricesSetTheMilestoneRewardAndDoubleUpCost()
    {
        Globals.isFixedProductPrice = true;
        Globals.borFixPrice = 75;
        _h.Db.Milestones[20] = new MilestoneDef { blockExp = 20, status = 100, duCost = 200 };

        var milestone = _h.App.getMileStoneDef(20)!;

        // borFixPrice replaces the computed reward, and the fixed 500 replaces the row's duCost of
        // 200.
        Assert.Equal((75, 500), (milestone.reward, milestone.duCost));
    }

    /// <summary>
    /// The first offer pays the reward of block 11, which is 31: times rewardMulti when availed (4
    /// * 31 = 124), once when declined. A later offer is a purchase: availing costs duCost, 300 -
    /// 200 = 100, whatever the multiplier, and declining changes no stars. Only the purchase raises
    /// du.
    /// </summary>
    [Theory]
    [InlineData(0, true, 4, 300 + 4 * 31, 0, 1)]
    [InlineData(0, false, 4, 300 + 31, 0, 0)]
    [InlineData(1, true, 3, 300 - 200, 1, 1)]
    [InlineData(1, false, 3, 300, 0, 0)]
    public void ClosingTheMilestoneScreenCreditsOrChargesAndCountsTheOffer(int offers, bool availed, int multi, int stars, int du, int availedCount)
    {
        Globals.rewardMulti = multi;
        _h.Db.Milestones[11] = new MilestoneDef { blockExp = 11, offers = offers, status = 100, duCost = 200 };
        _h.Db.Milestones[12] = new MilestoneDef { blockExp = 12, status = 100 };
        var milestone = _h.App.getMileStoneDef(11)!;

        _h.App.MileStoneOffered(milestone, availed);

        var stored = _h.Db.GetUserProfile()!;
        Assert.Equal((stars, du), (stored.stars, stored.du));
        Assert.Equal((offers + 1, availedCount), (_h.Db.Milestones[11].offers, _h.Db.Milestones[11].availed));
        // Buying the double-up also marks the next milestone, 12, as availed; the free first offer
        // and a declined one leave it alone.
        Assert.Equal(offers > 0 && availed ? 1 : 0, _h.Db.Milestones[12].availed);
        Assert.Equal(availed ? ["Du_Avail"] : [], _h.Attribution.Names);
    }

    [Fact]
    public void AMilestoneTheDiskRefusesStillPaysAndIsReportedOnce()
    {
        _h.Db.Milestones[11] = new MilestoneDef { blockExp = 11, status = 100 };
        _h.Db.MilestoneWriteFault = new IOException("read-only file system");
        var milestone = _h.App.getMileStoneDef(11)!;

        _h.App.MileStoneOffered(milestone, false);
        // GameOver follows the refused write so that a second report of the same failure would
        // show in the log.
        _h.App.GameOver(0, false);

        Assert.Equal(300 + 31, _h.Db.GetUserProfile()!.stars);
        Assert.Single(_h.Log, line => line.StartsWith("Could not save the milestones (IOException)"));
    }

    [Fact]
    public void TheNextMilestoneSkipsInactiveRows()
    {
        _h.Db.Milestones[11] = new MilestoneDef { blockExp = 11, status = 100 };
        _h.Db.Milestones[13] = new MilestoneDef { blockExp = 13, status = 0 };
        _h.Db.Milestones[15] = new MilestoneDef { blockExp = 15, status = 100 };

        // The search is strictly above the given block, so 12 passes over the inactive 13 to reach
        // 15, and 15 itself finds nothing and returns 0.
        Assert.Equal(15, _h.App.getNextMileStoneExp(12));
        Assert.Equal(0, _h.App.getNextMileStoneExp(15));
    }

    [Theory]
    [InlineData(PowerUpTypes.HAMMER, true)]
    [InlineData(PowerUpTypes.BOMB, false)]
    [InlineData(PowerUpTypes.UNDO, true)]
    [InlineData(12345, true)]
    public void PowerUpSwitches(int type, bool available) => Assert.Equal(available, _h.App.isPowerupFeatureAvailable(type));

    [Fact]
    public void WheelQuestAndGiftCreditsChangeTheLiveProfileKeepingItsUnsavedChanges()
    {
        var live = _h.Profile;
        live.exp = 17; // changed during play, not saved yet
        live.score = "900";

        // The credits must add to the live object and save it. Reading the row again first would
        // lose the unsaved exp and score. The sum is 300 + 40 + 25 + 70 = 435.
        _h.App.availWheelReward(40);
        _h.App.availDailyQuestReward(25, 10);
        _h.App.availDailyGift(new DailyGift { itemQty = 70 });

        var stored = _h.Db.GetUserProfile()!;
        Assert.Same(live, Globals.userProfile);
        Assert.Equal((435, 3, 17, "900"), (live.stars, live.drCount, live.exp, live.score));
        Assert.Equal((435, 3, 17, "900"), (stored.stars, stored.drCount, stored.exp, stored.score));
        // The gift sends no event, so only two names appear for three credits.
        Assert.Equal(["LuckyWheel", "DailyQuest"], _h.Attribution.Names);
        Assert.Empty(_h.Attribution.Events[0].Values);
    }

    [Fact]
    public void TheWheelComesBackTheNextCalendarDay()
    {
        Assert.True(_h.App.isWheelAvailable());
        _h.Clock.Set(AppHarness.Start.Date.AddHours(23).AddMinutes(59));
        _h.App.availWheelReward(10);
        Assert.False(_h.App.isWheelAvailable());

        // 60 seconds after 23:59 is midnight: the date decides, not 24 hours since the last spin.
        _h.Advance(60);
        Assert.True(_h.App.isWheelAvailable());
    }

    [Fact]
    public void AChainsMergesJoinTheTallyAtItsEnd()
    {
        // The saved text is the starting tally: two blocks of 5, to which the first chain adds
        // one, giving 3. Block 6 gets 3 from each chain. The pending list must be emptied after
        // each chain, or the first chain's merges would be counted again.
        _h.Profile.blocks = "[{\"block\":5,\"count\":2}]";
        for (int i = 0; i < 3; i++)
            _h.App.onSingleMerge(6);
        _h.App.onSingleMerge(5);
        _h.App.onMergeCycleComplete();
        for (int i = 0; i < 3; i++)
            _h.App.onSingleMerge(6);
        _h.App.onMergeCycleComplete();

        Assert.Equal([(5, 3), (6, 6)], Globals.userBlocksCollected!.Select(b => (b.block, b.count)));
        Assert.Empty(Globals.intermediateBlocks);
    }

    [Fact]
    public void WithoutATallyTextTheChainWaitsForTheNextOneAndADamagedTallyIsKeptAndLogged()
    {
        // Without a text to add to, the merge stays in intermediateBlocks and no tally is made, so
        // nothing is lost.
        _h.Profile.blocks = null;
        _h.App.onSingleMerge(4);
        _h.App.onMergeCycleComplete();
        Assert.Single(Globals.intermediateBlocks);
        Assert.Null(Globals.userBlocksCollected);

        // Cut-off JSON must not pass for an empty tally, as that would wipe the player's counts;
        // the merge stays pending and the failure is logged.
        _h.Profile.blocks = "[{\"block\":";
        _h.App.onMergeCycleComplete();
        Assert.Single(Globals.intermediateBlocks);
        Assert.Null(Globals.userBlocksCollected);
        Assert.Contains(_h.Log, l => l.Contains("collected-blocks tally"));
    }

    /// <summary>
    /// After 29 minutes the sixth tap joins the five. After 31 they have lapsed and the count
    /// restarts at 1, not 0, as the current tap counts. The tap time moves to now in both cases.
    /// </summary>
    [Theory]
    [InlineData(29, 6)]
    [InlineData(31, 1)]
    public void TheTapCounterLapsesAfterItsExpiry(int minutesSinceLastTap, int taps)
    {
        Globals.tapsSinceLastINT = 5;
        Globals.lastTapDt = AppHarness.Start.AddMinutes(-minutesSinceLastTap);

        _h.App.onMergeCycleComplete();

        Assert.Equal(taps, Globals.tapsSinceLastINT);
        Assert.Equal(AppHarness.Start, Globals.lastTapDt);
    }
}

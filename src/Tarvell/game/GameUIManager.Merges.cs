using System.Numerics;
using Tarvell.App;
using Tarvell.Board;
using Tarvell.Board.View;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Screens;

namespace Tarvell.Game;

/// <summary>What the display does when a merge chain ends: praise, diamonds, milestones, the window's rise, the score.</summary>
public sealed partial class GameUIManager
{
    public const string HideMovingStarKey = "hideMovingStar";
    public const float CelebrationDelay = 1f;
    public const float CelebrationSeconds = 3f;
    public const float WindowCoverSeconds = 1f;
    public const float WindowRemovalDelay = 0.7f;
    /// <summary>The last exponent that can still be doubled up once more (608 is the infinity block).</summary>
    public const int LastDoubledExp = 607;

    private bool _countUpRunning;
    // The score's numbers change in place, so play at any score allocates nothing for them; their
    // BigIntegers are made only for a reader of the properties below.
    private readonly ScoreKeeper _crownShown = new();
    private readonly ScoreKeeper _userScore = new();
    private readonly ScoreKeeper _finalScore = new();
    private readonly ScoreKeeper _lastScore = new();
    private readonly ScoreKeeper _scoreStep = new();
    private readonly ScoreKeeper _committed = new();
    private readonly ScoreKeeper _nextStep = new();
    private readonly ScoreKeeper _addedByHand = new();
    private CountUpSteps? _countUp;
    private Routine? _countUpRoutine;
    // The counters are written as characters, so a score that changes every frame makes no strings.
    private readonly char[] _counterChars = new char[64];
    private char[] _lastShown = new char[64];
    private int _lastShownLength;
    private string? _lastShownText = "";

    // ---- score state ---------------------------------------------------------------------------------

    /// <summary>The score shown.</summary>
    public BigInteger userScore => _userScore.Value;

    /// <summary>The score the count-up runs to.</summary>
    public BigInteger finalScore => _finalScore.Value;

    /// <summary>The final value of the last finished count-up.</summary>
    public BigInteger lastScore => _lastScore.Value;

    public BigInteger scoreIncreament => _scoreStep.Value;
    public BigInteger maxIncreamnetLoop { get; set; } = 5;
    public float scoreIncreamentTime { get; set; } = 0.066668f;
    /// <summary>The score text of the last update when it did not repeat the one before ("" after a repeat).</summary>
    public string lastDisplayScore => _lastShownText ??= new string(_lastShown, 0, _lastShownLength);
    public bool IsCountingUp => _countUpRunning;

    // ---- milestone and praise state --------------------------------------------------------------------

    public MilestoneDef? milestoneObj { get; private set; }

    /// <summary>The next block-unlock screen may show an interstitial.</summary>
    public bool doShowInterstitialonNextDialog { get; private set; }

    /// <summary>Remote switches, read once at start: the praise animation and diamonds for long chains.</summary>
    public bool mergeTextAnimStatus { get; private set; }
    public bool mergeDaiamondAnimStatus { get; private set; }

    // ---- the diamond flight --------------------------------------------------------------------------------

    public bool isStarAnimRunning { get; private set; }
    public float starAnimDelay { get; private set; } = 1.3f;

    // ---- merge reports --------------------------------------------------------------------------------------

    public void OnMergeCompletion(int mergeCount, bool isCombo, Vector2 lastBlock, BlockView? mergedBlock)
    {
        CheckAndShowDialogsAndAnimation(mergeCount, lastBlock, mergedBlock);
        trackStartupMerges();
        _services.quests.updateDailyQuestData(DailyQuestTypes.Merge, mergeCount);
    }

    /// <summary>After a chain: one pop-up or an ad break, else praise for long chains and diamonds for longer ones.</summary>
    public void CheckAndShowDialogsAndAnimation(int mergeCount, Vector2 lastBlock, BlockView? mergedBlock)
    {
        var shown = checkAndShowPopUps(mergeCount);
        var bigBlock = mergedBlock != null && mergedBlock.Exp >= (Profile?.exp ?? 1) - 2
            && mergeCount >= UIGlobals.minMergeCountForBigNum;
        if (!shown && doShowAdbreak && mergeCount >= Globals.adBreakMinMergeCount)
        {
            startAdBreak();
            return;
        }
        if (mergeCount >= 3 || mergeCount >= UIGlobals.minMergeCountForAnim || bigBlock)
        {
            var centre = board.getGameboardPositon() + new Vector2(0f, 0.6f * BoardLayout.WorldUnit);
            board.Praise.Play(centre, mergeCount, lastBlock - centre, doShowAnim: bigBlock, enable: mergeTextAnimStatus);
        }
        if (mergeCount >= 4)
            startStarsUpAnim(mergeCount, mergeDaiamondAnimStatus, lastBlock);
    }

    /// <summary>Diamonds for a chain of <paramref name="noOfMerges"/> merges (used from 4 on).</summary>
    public static int getDiamondsForMerges(int noOfMerges) => noOfMerges switch
    {
        >= 7 => 3,
        6 => 2,
        _ => 1,
    };

    /// <summary>Credits the chain's diamonds and flies one from the last block to the counter; none while a flight runs.</summary>
    public void startStarsUpAnim(int mergeCount, bool enable, Vector2 startPos)
    {
        if (!enable || isStarAnimRunning || Profile is not { } profile)
            return;
        isStarAnimRunning = true;
        var shortChain = mergeCount < UIGlobals.minMergeCountForAnim;
        starAnimDelay = shortChain ? 0.5f : 1.5f;
        _services.schedule(_hideStarLater ??= HideMovingStarUnlessGone, shortChain ? 3 : 4, false, HideMovingStarKey);

        var diamonds = getDiamondsForMerges(mergeCount);
        profile.stars += diamonds;
        _services.rules.saveProfile(false);

        var star = Layer.movingStar;
        var value = Layer.diamondValue;
        value.Text = DiamondText(diamonds);
        star.KillTweens();
        value.KillTweens();
        coinImage.KillTweens();
        var local = Layer.starHome.WorldToLocal(startPos);
        star.Position = local;
        value.Position = local + new Vector2(0f, 110f);
        star.Scale = Vector2.Zero;
        value.Scale = Vector2.Zero;
        Layer.adbreakDiamondRwdImage.Alpha = 1f;
        value.Alpha = 1f;
        star.DelayedCall(starAnimDelay, _flyStar ??= FlyStar);
    }

    // The steps of the flight are handlers made once: a chain that earns diamonds allocates nothing for them.
    private Action? _hideStarLater, _flyStar, _starBackToSize, _landStar, _starLanded;

    private static readonly string[] DiamondTexts = ["+0", "+1", "+2", "+3"];

    private static string DiamondText(int diamonds) =>
        diamonds >= 0 && diamonds < DiamondTexts.Length ? DiamondTexts[diamonds] : "+" + diamonds;

    private void HideMovingStarUnlessGone()
    {
        if (!Layer.IsDestroyed)
            hideMovingStar();
    }

    private void FlyStar()
    {
        var star = Layer.movingStar;
        Layer.diamondValue.ScaleTo(1f, 0.35f);
        star.ScaleTo(2f, 0.35f).OnComplete(_starBackToSize ??= () => Layer.movingStar.ScaleTo(1f, 0.6f));
        star.MoveTo(Vector2.Zero, 0.8f).OnComplete(_landStar ??= LandStar);
    }

    private void LandStar()
    {
        Layer.diamondValue.Text = "";
        Layer.movingStar.Scale = Vector2.Zero;
        updateUserCoins();
        Layer.starParticle.Burst(16);
        coinImage.ScaleTo(0.7f, 1.8f).SetEase(Ease.Punch).OnComplete(_starLanded ??= StarLanded);
    }

    private void StarLanded()
    {
        Layer.movingStar.Position = HudLayer.StarParking;
        Layer.starParticle.Stop();
    }

    /// <summary>The scheduled end of a flight: the counter is right and a new flight may start.</summary>
    public void hideMovingStar()
    {
        updateUserCoins();
        Layer.movingStar.Position = HudLayer.StarParking;
        Layer.starParticle.Stop();
        isStarAnimRunning = false;
    }

    // ---- milestones -------------------------------------------------------------------------------------------------

    /// <summary>
    /// A merge reached the game's highest block: the reward screen the first time in a game, the
    /// double-up offer when it is made again, a plain chain when the milestone is used up.
    /// </summary>
    public void OnMilestoneAchieved(bool expWinUpdateDialogPending, int currentExp, int nextGoalExp, int mergeCount, bool isCombo,
        Vector2 lastBlock, BlockView? mergedBlock)
    {
        _services.quests.updateDailyQuestData(DailyQuestTypes.Merge, mergeCount);
        trackStartupMerges();
        milestoneObj = _services.rules.getMileStoneDef(currentExp);
        if (milestoneObj is not { offers: >= 0 } milestone || (milestone.offers >= 1 && currentExp >= LastDoubledExp))
        {
            CheckAndShowDialogsAndAnimation(mergeCount, lastBlock, mergedBlock);
            board.onMilestoneDialogNA();
            return;
        }
        if (milestone.offers == 0)
        {
            doShowInterstitialonNextDialog = expWinUpdateDialogPending;
            bottomStripBtnClickConfig();
            blockDoubleUpController.stopBlockAnim();
            _services.quests.updateDailyQuestData(DailyQuestTypes.Block, currentExp);
            newBlockCelebration.Active = true;
            Layer.confetti.Burst(80);
            SoundController.instance?.playConfettiSfx();
            var celebration = newBlockCelebration;
            this.DelayedCall(CelebrationDelay, () =>
            {
                celebration.DelayedCall(CelebrationSeconds, () => celebration.Active = false);
                Stack?.pushScreen(ScreenType.NewMileStoneAchievedScreen, new NewMileStoneAchievedScreenData
                {
                    newBlockExp = currentExp,
                    milestoneObj = milestone,
                    onPop = onNextGoalScreenPop,
                    doShowInter = !doShowInterstitialonNextDialog,
                });
            });
            return;
        }
        savePlayerProgress(false);
        Globals.blockInterstitialAds = true;
        blockDoubleUpController.stopBlockAnim();
        Stack?.pushScreen(ScreenType.DoubleUpScreen, new DoubleUpScreenData
        {
            blockExp = currentExp, isMaxDU = true, milestoneObj = milestone, onPop = onMiniMilestonePop,
        });
    }

    /// <summary>The milestone reward closed: it is credited (multiplied when the video paid) and the board goes on.</summary>
    public void onNextGoalScreenPop(bool isMultiplierUsed)
    {
        UIGlobals.noOfDigitDisplayUserScore = 6;
        ForgetShownScore();
        doShowInterstitialonNextDialog = !isMultiplierUsed;
        if (milestoneObj != null)
            _services.rules.MileStoneOffered(milestoneObj, isMultiplierUsed);
        board.onMilestoneDialogPop(false);
        onScreenPop();
    }

    /// <summary>The double-up offer closed: a doubling is charged and played, and the board goes on.</summary>
    public void onMiniMilestonePop(bool isBlockDouble)
    {
        CoverBoard(BoardCoverSeconds);
        Globals.blockInterstitialAds = false;
        // The block is doubled first, so the price is stored with the board it paid for.
        var milestone = milestoneObj;
        board.onMilestoneDialogPop(isBlockDouble);
        if (milestone != null)
            _services.rules.MileStoneOffered(milestone, isBlockDouble);
        updateUserCoins();
    }

    // ---- the value window ---------------------------------------------------------------------------------------------

    public void OnExpWindowUpdate(int eliminatedBlockExp, int newBlockExp)
    {
        blockDoubleUpController.stopBlockAnim();
        Stack?.pushScreen(ScreenType.NewBlockUnlockScreen, new NewBlockUnlockScreenData
        {
            eliminatedBlockExp = eliminatedBlockExp,
            addedBockExp = newBlockExp,
            onPop = onUpdateWinPop,
            doShowInterstial = doShowInterstitialonNextDialog,
        });
    }

    /// <summary>The block-unlock screen closed: the blocks that left the window go a little later, the board covered meanwhile.</summary>
    public void onUpdateWinPop()
    {
        CoverBoard(WindowCoverSeconds);
        this.DelayedCall(WindowRemovalDelay, () => board.onWinExpWinPop());
    }

    public void onEliminationCompleted()
    {
    }

    /// <summary>The game's highest block: recorded in the profile, and the prices follow it.</summary>
    public void onMaxBlockExpUpdate(int maxExp)
    {
        _services.rules.NewBlockUnlocked(maxExp);
        updatePowerUpPrices(maxExp);
        updateVideoRewardText();
    }

    // ---- the score ------------------------------------------------------------------------------------------------------

    /// <summary>
    /// A wave scored <paramref name="scoreAdded"/>: the counter counts up from where the last update
    /// ran to. The profile keeps the score the rules hold, which is what a save writes, so a save
    /// made during the playback is never added to a second time.
    /// </summary>
    public void updateUserProgress(ScoreKeeper scoreAdded)
    {
        _userScore.CopyFrom(_lastScore.CompareTo(_finalScore) > 0 ? _lastScore : _finalScore);
        _finalScore.CopyFrom(_userScore);
        _finalScore.Add(scoreAdded);
        if (Profile is { } profile)
        {
            // By value: the profile makes its texts when a save reads them.
            board.ReadCommittedScore(_committed);
            var committed = _committed.CompareTo(_finalScore) >= 0 ? _committed : _finalScore;
            var beatsBest = profile.BeatsMaxScore(committed);
            profile.SetScore(committed);
            if (beatsBest)
                profile.SetMaxScore(committed);
        }
        if (_finalScore.CompareTo(_crownShown) > 0)
        {
            _crownShown.CopyFrom(_finalScore);
            ShowCounter(crownText, _finalScore);
        }
        if (scoreAdded.CompareTo(maxIncreamnetLoop) > 0)
        {
            _scoreStep.CopyFrom(scoreAdded);
            _scoreStep.DivideBy(5);
            if (!_countUpRunning)
            {
                _countUpRunning = true;
                _countUp ??= new CountUpSteps(this);
                _countUp.Begin();
                _countUpRoutine = this.StartRoutine(_countUp, reuse: _countUpRoutine);
            }
        }
        else
        {
            ShowScore(_finalScore);
            checkUserDisplayScore();
        }
        checkDoSaveGameAndProfile();
    }

    /// <summary>The same for a score added by value (tests and tools); a negative one adds nothing.</summary>
    public void updateUserProgress(BigInteger scoreAdded)
    {
        _addedByHand.Set(scoreAdded);
        updateUserProgress(_addedByHand);
    }

    /// <summary>
    /// The count-up: a fifth of the addition every step until the next would reach the end, then the
    /// end. A hand-written iterator, rewound for every count-up instead of made anew.
    /// </summary>
    private sealed class CountUpSteps(GameUIManager hud) : RewindableSteps
    {
        protected override bool Step(out Wait wait)
        {
            hud._userScore.Add(hud._scoreStep);
            hud.ShowScore(hud._userScore);
            hud._nextStep.CopyFrom(hud._userScore);
            hud._nextStep.Add(hud._scoreStep);
            if (hud._nextStep.CompareTo(hud._finalScore) < 0)
            {
                wait = Wait.ForSeconds(hud.scoreIncreamentTime);
                return true;
            }
            wait = default;
            hud._userScore.CopyFrom(hud._finalScore);
            hud.ShowScore(hud._finalScore);
            hud._countUpRunning = false;
            hud._lastScore.CopyFrom(hud._finalScore);
            hud.checkUserDisplayScore();
            return false;
        }
    }

    private void ShowScore(ScoreKeeper score) => ShowCounter(scoreText, score);

    /// <summary>A score counter's abbreviated text, written without making a string.</summary>
    private void ShowCounter(Label counter, ScoreKeeper score)
    {
        if (AbbreviationUtility.TryAbbreviateScore(score, UIGlobals.noOfDigitDisplayUserScore, _counterChars, out var written))
            counter.SetText(_counterChars.AsSpan(0, written));
        else
            counter.Text = AbbreviationUtility.AbbreviateScore(score.Value, UIGlobals.noOfDigitDisplayUserScore);
    }

    /// <summary>Two updates in a row that show the same abbreviated text: the score gets one more digit (at most 9).</summary>
    public void checkUserDisplayScore()
    {
        var shown = scoreText.Chars;
        if (_lastShownLength > 0 && shown.SequenceEqual(_lastShown.AsSpan(0, _lastShownLength)))
        {
            if (UIGlobals.noOfDigitDisplayUserScore < 9)
                UIGlobals.noOfDigitDisplayUserScore++;
            ForgetShownScore();
        }
        else
        {
            if (_lastShown.Length < shown.Length)
                _lastShown = new char[shown.Length * 2];
            shown.CopyTo(_lastShown);
            _lastShownLength = shown.Length;
            _lastShownText = null;
        }
    }

    private void ForgetShownScore()
    {
        _lastShownLength = 0;
        _lastShownText = "";
    }

    // ---- seams of the pacing and tutorial ------------------------------------------------------------------------------------

    /// <summary>The easy start counts the merges of its first moves.</summary>
    partial void trackStartupMerges();

    /// <summary>The in-game video's reward label follows the game's highest block.</summary>
    partial void updateVideoRewardText();
}

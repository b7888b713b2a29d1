/*
 * Tests how added points reach the score text, the best score and the stored profile. The display
 * counts up over several frames while the board's rules hold the new score at once, so the tests
 * look at both during and after playback. CountUp records the texts of one update; the other tests
 * drive single updates, shots, a save or a quit. The number of digits shown is static state, which
 * Dispose resets.
 */
using System.Numerics;
using Tarvell.Board;
using Tarvell.Data;
using static Tarvell.Tests.Board.BoardFixture;

namespace Tarvell.Tests.Game;

/// <summary>The score counter's count-up, its extra digits, and one score in the profile however saves and playback interleave.</summary>
[Collection(Tarvell.Tests.Data.GlobalState.Name)]
public sealed class ScoreCounterTests : IDisposable
{
    /// <summary>A 2 at the far end of lane 0 and a 2 to shoot: one merge worth 4.</summary>
    private static readonly string OnePair = Json(Cells(["1 . . . ."]), current: 1, next: 3);

    /// <summary>No two equal neighbours: loads without moving.</summary>
    private static readonly string Quiet = Json(Cells(["9 5 7 3 6", "4 2 5 1 3"]), current: 2, next: 3, maxExp: 9);

    private readonly GameRig _rig = new();

    /// <summary>
    /// Each test has its own rig, but the digit count is static, and a test that raised it to nine
    /// would change the texts of the next one.
    /// </summary>
    public void Dispose()
    {
        UIGlobals.ResetToDefaults();
        _rig.Dispose();
    }

    /// <summary>The counter's texts frame by frame after one update, until it rests.</summary>
    private List<string> CountUp(BigInteger added)
    {
        var shown = new List<string>();
        _rig.Hud.updateUserProgress(added);
        // Taken before any frame runs, because the first step is shown by the update itself. Later
        // texts are added only when they differ from the last one.
        shown.Add(_rig.Hud.scoreText.Text);
        for (var i = 0; i < 120; i++)
        {
            _rig.Step();
            if (shown[^1] != _rig.Hud.scoreText.Text)
                shown.Add(_rig.Hud.scoreText.Text);
        }
        return shown;
    }

    public static TheoryData<int, string[]> CountUps => new()
    {
        { 5, ["5"] },                               // 5 or less: at once
        { 7, ["1", "2", "3", "4", "5", "7"] },      // steps of 7 / 5 = 1; the sixth step ends on the final value
        { 100, ["20", "40", "60", "100"] },         // steps of 20, every 0.066668 s
    };

    /// <summary>
    /// With 100 the step is 20, and 20, 40 and 60 are shown. When the count reaches 80 the next
    /// step would reach the end, so the final 100 is shown in that same frame and 80 never appears.
    /// </summary>
    [Theory]
    [MemberData(nameof(CountUps))]
    public void An_added_score_counts_up_in_fifths_or_shows_at_once(int added, string[] texts)
    {
        _rig.WithProfile().Open();
        _rig.TapToStart();

        Assert.Equal(texts, CountUp(added));
        Assert.Equal(added, (int)_rig.Hud.finalScore);
        Assert.False(_rig.Hud.IsCountingUp);
    }

    [Fact]
    public void A_huge_score_counts_up_through_the_same_texts_and_reaches_the_profile_and_the_best()
    {
        // The best starts level with the score, so any points added must raise the crown as well.
        var saved = BigInteger.Pow(2, 300) + 7;
        var added = BigInteger.Pow(2, 301);
        _rig.WithProfile(Quiet, score: saved, best: saved).Open();
        _rig.Seconds(0.5f);

        // The count-up as the counters have always computed it.
        var expected = new List<string>();
        BigInteger user = saved, step = added / 5, final = saved + added;
        while (true)
        {
            // 2^301 leaves 2 when divided by 5, so five whole steps end 2 short of the final
            // score. The loop therefore stops after the fifth step, not the fourth, and Add drops
            // the final text where it repeats the one before.
            user += step;
            Add(expected, AbbreviationUtility.AbbreviateScore(user, 6));
            if (user + step >= final)
                break;
        }
        Add(expected, AbbreviationUtility.AbbreviateScore(final, 6));

        Assert.Equal(expected, CountUp(added));
        Assert.Equal(final, _rig.Hud.finalScore);
        Assert.Equal(AbbreviationUtility.AbbreviateScore(final, 6), _rig.Hud.crownText.Text);
        Assert.Equal(final, _rig.Profile.MaxScoreValue);
        Assert.Equal(final, GameRig.Parse(_rig.Profile.score));

        static void Add(List<string> texts, string text)
        {
            if (texts.Count == 0 || texts[^1] != text)
                texts.Add(text);
        }
    }

    [Fact]
    public void The_steps_of_a_hundred_are_0_066668_s_apart()
    {
        _rig.WithProfile().Open();
        _rig.TapToStart();

        _rig.Hud.updateUserProgress(100);
        Assert.Equal("20", _rig.Hud.scoreText.Text);
        // Four frames make 0.066667 s, a hair under the interval, so the test looks after three
        // and after five and leaves the fourth alone.
        _rig.Step(3);   // 0.05 s
        Assert.Equal("20", _rig.Hud.scoreText.Text);
        _rig.Step(2);   // 0.083 s
        Assert.Equal("40", _rig.Hud.scoreText.Text);
    }

    [Fact]
    public void Two_updates_that_show_the_same_text_add_a_digit_up_to_nine_and_a_milestone_reward_brings_back_six()
    {
        _rig.WithProfile(Quiet, score: 1_234_560).Open();
        _rig.Seconds(0.5f);
        Assert.Equal(6, UIGlobals.noOfDigitDisplayUserScore);

        // The score goes from 1,234,560 to 1,234,562 and then 1,234,564, which six digits cannot
        // tell apart. The repeated text is what raises the count to seven.
        _rig.Hud.updateUserProgress(2);
        var first = _rig.Hud.scoreText.Text;
        _rig.Hud.updateUserProgress(2);
        Assert.Equal(first, AbbreviationUtility.AbbreviateScore(1_234_564, 6));   // both read the same with 6 digits
        Assert.Equal(7, UIGlobals.noOfDigitDisplayUserScore);

        // Adding zero repeats the text each time. Two more digits reach the limit, and the
        // remaining updates show that it holds.
        for (var i = 0; i < 40; i++)
            _rig.Hud.updateUserProgress(0);
        Assert.Equal(9, UIGlobals.noOfDigitDisplayUserScore);

        // The reward clears the remembered text along with the digit count, so the next update is
        // not compared with a text from before it.
        _rig.Hud.onNextGoalScreenPop(false);
        Assert.Equal(6, UIGlobals.noOfDigitDisplayUserScore);
        Assert.Equal("", _rig.Hud.lastDisplayScore);
    }

    [Fact]
    public void A_save_made_while_the_merge_still_plays_is_not_counted_a_second_time()
    {
        _rig.WithProfile(OnePair).Open();
        _rig.TapToStart();

        Assert.True(_rig.Board.TryShoot(0));
        // The save takes the 4 points from the rules while the display has yet to play them. When
        // playback then adds its own 4, the profile must still read 4, not 8.
        _rig.Hud.savePlayerProgress(false);   // the rules already hold the merge
        Assert.Equal(4, GameRig.Parse(_rig.App.Db.GetUserProfile()!.score));
        _rig.StepUntilIdle(() => !_rig.Board.IsReplaying && !_rig.Hud.IsCountingUp);
        _rig.Seconds(0.5f);

        Assert.Equal(4, GameRig.Parse(_rig.Profile.score));
        Assert.Equal(4, GameRig.Parse(_rig.App.Db.GetUserProfile()!.score));
        Assert.Equal("4", _rig.Hud.scoreText.Text);
        Assert.Equal("4", _rig.Hud.crownText.Text);
    }

    [Fact]
    public void A_quit_in_the_middle_of_a_merge_stores_a_board_and_a_score_that_agree()
    {
        _rig.WithProfile(OnePair).Open();
        _rig.TapToStart();

        Assert.True(_rig.Board.TryShoot(0));
        _rig.Step(2);   // the shot is still flying
        Assert.True(_rig.Board.IsReplaying);
        _rig.Host.Quit();

        var stored = _rig.App.Db.GetUserProfile()!;
        // The stored board is loaded into fresh rules, so the check rests on what was saved and
        // not on the running scene.
        var replay = new BoardRules(BoardConfig.Default, new SeededRandom(1));
        Assert.True(replay.LoadSavedGame(stored.savedGame, out var failure), failure?.Message);
        Assert.Equal(2, replay[0, 0]);   // the merged 4
        // The cell where the shot would have rested is empty, so the save holds the board after
        // the merge, matching the stored 4 points.
        Assert.Equal(0, replay[1, 0]);
        Assert.Equal(4, GameRig.Parse(stored.score));
    }

    [Fact]
    public void The_counters_of_a_new_player_show_the_game_s_score_the_best_and_the_diamonds_with_separators()
    {
        _rig.WithProfile(best: 0, stars: 12_345).Open();

        Assert.Equal(("0", "0", "12,345"), (_rig.Hud.scoreText.Text, _rig.Hud.crownText.Text, _rig.Hud.coinText.Text));
    }
}

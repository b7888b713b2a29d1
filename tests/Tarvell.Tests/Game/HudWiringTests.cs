/*
 * Opens the real game scene in a GameRig and checks how the display, board, screen stack, back
 * key, autoplay and music act on one another. A test usually gives the rig a profile, opens the
 * scene, taps through the start overlay, then steps time until the screens and the board's
 * playback have settled. Globals, the sound instance and the autoplay switch are static, so
 * Dispose or a finally block has to put them back. The shared collection keeps these tests from
 * running in parallel with others in it that touch the same state.
 */
using System.Numerics;
using Tarvell.App;
using Tarvell.Board.View;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Game;
using Tarvell.Monetization;
using Tarvell.Screens;
using Tarvell.Services;
using static Tarvell.Tests.Board.BoardFixture;

namespace Tarvell.Tests.Game;

/// <summary>How the display is wired into the scene: the board's reports on its playback, the back key, the autoplay, the stack and the music.</summary>
[Collection(Tarvell.Tests.Data.GlobalState.Name)]
public sealed class HudWiringTests : IDisposable
{
    /// <summary>
    /// Cells and blocks are given as exponents: 1 is a block of 2. A shot into lane 0 therefore
    /// merges 2 and 2 into 4, which is the score the tests expect.
    /// </summary>
    private static readonly string OnePair = Json(Cells(["1 . . . ."]), current: 1, next: 3);

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each one gets its own rig. The
    /// field is not readonly because some tests need a rig with other arguments; they dispose this
    /// one first, and Dispose then releases the replacement.
    /// </summary>
    private GameRig _rig = new();

    public void Dispose()
    {
        SoundController.ForgetInstance();
        Globals.gameSettings.music = true;
        _rig.Dispose();
    }

    [Fact]
    public void The_board_reports_a_merge_when_its_playback_shows_it_not_when_the_rules_settle_it()
    {
        _rig.WithProfile(OnePair).Open();
        _rig.TapToStart();

        Assert.True(_rig.Board.TryShoot(0));
        // The shot settles in the rules at once, so committedScore is 4 before a single frame has
        // run. The display's finalScore and the quest reports stay untouched until the playback
        // reaches the merge.
        Assert.Equal(4, _rig.Board.committedScore);            // the rules hold the merge already
        Assert.Empty(_rig.Quests.Reports);
        Assert.Equal(BigInteger.Zero, _rig.Hud.finalScore);

        // Stepping until the replay ends brings the reports through; from here the display has to
        // agree with the rules.
        _rig.StepUntilIdle(() => !_rig.Board.IsReplaying);

        Assert.Equal(4, _rig.Hud.finalScore);
        Assert.Equal("4", _rig.Hud.scoreText.Text);
    }

    [Fact]
    public void The_back_key_on_the_bare_board_is_the_pause_button_and_goes_to_an_open_screen_first()
    {
        _rig.WithProfile().Open();
        _rig.TapToStart();

        _rig.Back();
        // 0.6 s gives a screen time to finish sliding in or out before the stack is read.
        _rig.Seconds(0.6f);
        Assert.IsType<PauseScreen>(_rig.Top);

        // The same key now has to reach the screen on top: the stack ends up empty and the scene
        // is still the game, so the press neither opened a second pause nor left the board.
        _rig.Back();   // the pause screen's own back
        _rig.Seconds(0.6f);
        Assert.Null(_rig.Top);
        Assert.Equal(GameScene.Name, _rig.Scene);
    }

    [Fact]
    public void While_the_tutorial_hides_the_pause_button_the_back_key_does_nothing()
    {
        // The tutorial state is a constructor argument, so the rig from the field is disposed and
        // a new one built before anything is opened.
        _rig.Dispose();
        _rig = new GameRig(tutorialState: (int)TutorialState.Step1);
        _rig.WithProfile().Open();
        _rig.Seconds(0.5f);
        Assert.False(_rig.Hud.pauseBtn.Active);

        // The key acts as the pause button, so with that button inactive it must neither open a
        // screen nor leave the scene.
        _rig.Back();
        _rig.Seconds(0.6f);

        Assert.Null(_rig.Top);
        Assert.Equal(GameScene.Name, _rig.Scene);
    }

    /// <summary>
    /// Pairs each screen with the text its callback should leave in the list: the exponent of the
    /// free block, a refused offer as False, or a fixed word for the screen whose callback carries
    /// no value.
    /// </summary>
    public static TheoryData<ScreenType, string> NeutralAnswers => new()
    {
        { ScreenType.BlockSelectionScreen, "10" },   // the first offered block
        { ScreenType.NewMileStoneAchievedScreen, "False" },
        { ScreenType.DoubleUpScreen, "False" },
        { ScreenType.NewBlockUnlockScreen, "closed" },
    };

    [Theory]
    [MemberData(nameof(NeutralAnswers))]
    public void The_back_key_answers_each_screen_of_play_with_the_answer_that_changes_nothing(ScreenType type, string answer)
    {
        _rig.WithProfile().Open();
        _rig.TapToStart();
        var heard = new List<string>();
        // The callbacks differ in type, an exponent, a bool or nothing, so each is turned into
        // text and one theory can compare them all. In the block selection, 10 costs 0 and 11
        // costs 100, which makes 10 the answer that spends nothing.
        object record = type switch
        {
            ScreenType.BlockSelectionScreen => new BlockSelectionScreenData { blocksExp = [10, 11], blocksCost = [0, 100], onPop = e => heard.Add(e.ToString()) },
            ScreenType.NewMileStoneAchievedScreen => new NewMileStoneAchievedScreenData { newBlockExp = 12, onPop = b => heard.Add(b.ToString()) },
            ScreenType.DoubleUpScreen => new DoubleUpScreenData { blockExp = 12, onPop = b => heard.Add(b.ToString()) },
            _ => new NewBlockUnlockScreenData { addedBockExp = 7, eliminatedBlockExp = 1, onPop = () => heard.Add("closed") },
        };
        _rig.Stack.pushScreen(type, record);
        _rig.Seconds(0.6f);
        Assert.Equal(type.ToString(), _rig.Top?.Name);

        _rig.Back();
        _rig.Seconds(1.5f);   // the milestone reward closes once its diamonds have landed

        // Comparing the whole list means the callback must run exactly once: an answer given by
        // the key and again by the closing would fail.
        Assert.Equal([answer], heard);
        Assert.Null(_rig.Top);
    }

    /// <summary>A screen whose button pays and closes, with no guard of its own against a second tap.</summary>
    private sealed class PayingScreen : ScreenBase<InfoData>
    {
        public int Paid;

        /// <summary>
        /// Borrows the NextGoalScreen type so the stack can open it through a template like any
        /// other screen. The handler counts before it closes, so each click that gets through shows
        /// in Paid.
        /// </summary>
        public PayingScreen() : base(ScreenType.NextGoalScreen)
        {
            Size = ScreenCanvas.Size;
            Pay = Add(new Tarvell.Engine.Core.Widgets.Button("BtnPay") { Size = new Vector2(400f, 150f) });
            Pay.Clicked += () =>
            {
                Paid++;
                Close();
            };
        }

        public Tarvell.Engine.Core.Widgets.Button Pay { get; }
        protected override Action? CloseCallbackOf(InfoData record) => record.onPop;
        protected override void Fill(InfoData record) { }
    }

    [Fact]
    public void A_closing_screen_takes_no_second_tap_while_it_slides_out()
    {
        _rig.WithProfile().Open();
        _rig.TapToStart();
        var screen = new PayingScreen();
        // The factory hands back the one instance made above rather than a new one, so the test
        // can read its button and its count afterwards.
        _rig.Stack.AddTemplate(ScreenTemplates.Of(ScreenType.NextGoalScreen, () => screen, isSmallScreen: true));
        _rig.Stack.pushScreen(ScreenType.NextGoalScreen, new InfoData());
        _rig.Seconds(0.6f);
        // The point is taken once the screen has slid in and is kept for both taps, since the
        // button moves with the screen as it leaves.
        var at = HeadlessHost.CentreOf(screen.Pay);

        // A quick double tap: the second lands while the screen has only begun to leave.
        for (var i = 0; i < 2; i++)
        {
            _rig.Host.PointerDown(at.X, at.Y);
            _rig.Host.PointerUp(at.X, at.Y);
        }
        _rig.Seconds(0.5f);

        Assert.Equal(1, screen.Paid);
    }

    [Fact]
    public void Music_starts_with_play_and_not_in_a_game_that_has_ended()
    {
        var output = new SilentSoundOutput();
        Globals.gameSettings.music = true;
        // The sound object is added before the scene opens and reads the scene name and the game's
        // completion through functions, so it sees their values at the moment it decides on music.
        _rig.Host.Engine.AddPersistent(GameSoundSetup.Create(output, new MemoryPreferences(), () => _rig.Host.Engine.Scenes.CurrentName,
            () => InGameScene.GameCompleted(_rig.Host.Engine), new HapticsDesktop()));
        _rig.WithProfile().Open();
        Globals.gameSettings.music = true;   // the sound object read its stored switches as it started
        _rig.TapToStart();
        // In play this event leaves the music on. The same event is published again after the
        // game's end, so the only thing that differs is the completed game.
        EventBusManager.publishEvent(EvtType.MusicSettingChange);
        Assert.True(output.IsMusicPlaying);

        // The output is silenced by hand first; music heard at the end could then only have been
        // started again by what follows.
        output.StopMusic();
        _rig.Hud.OnGameOver();
        EventBusManager.publishEvent(EvtType.MusicSettingChange);

        Assert.True(_rig.Hud.gameCompleted);
        Assert.True(InGameScene.GameCompleted(_rig.Host.Engine));
        Assert.False(output.IsMusicPlaying);
    }

    [Fact]
    public void The_game_scene_widens_the_drag_threshold_and_gives_it_back_when_it_goes()
    {
        // The threshold belongs to the engine's pointer, which outlives the scene, so it is read
        // before the scene opens and compared again after Home has loaded.
        var before = _rig.Host.Engine.Pointer.DragThreshold;
        _rig.WithProfile().Open();
        Assert.Equal(GameUIManager.DragThresholdUnits, _rig.Host.Engine.Pointer.DragThreshold);

        _rig.Host.LoadScene(HomeScene.Name);

        Assert.Equal(before, _rig.Host.Engine.Pointer.DragThreshold);
        Assert.Null(GameUIManager.instance);
    }

    [Fact]
    public void Autoplay_passes_the_start_overlay_and_a_game_s_end_into_the_next_game()
    {
        // The switch is static and would carry over into later tests, so the finally block turns
        // it off even when an assertion fails.
        GameScene.Autoplay = true;
        try
        {
            // One cell is free, at the end of lane 4. The 16 fills it without merging and the 8
            // that follows fits nowhere, so the game ends after a single shot.
            _rig.WithProfile(Json(
                Cells(["9 8 9 8 9", "8 9 8 9 8", "9 8 9 8 9", "8 7 8 9 8", "7 5 7 5 7", "6 7 6 7 6", "1 2 1 2 ."]),
                current: 4, next: 3, maxExp: 9)).Open();
            var first = _rig.Board;

            // Waits for a different GameCore to become the instance, for at most 30 s of frames.
            // If that never happens the loop still ends, and NotSame fails instead of the test
            // hanging.
            for (var i = 0; i < 60 * 30 && GameCore.Instance == first; i++)
                _rig.Step();
            // Two more seconds let autoplay pass the new game's start overlay and take a shot.
            _rig.Seconds(2f);

            Assert.NotSame(first, GameCore.Instance);
            Assert.Single(_rig.App.Attribution.Names, n => n == "Game_Over");
            Assert.True(_rig.Board.Rules.OccupiedPlayCells() > 0);   // the new game is being played
        }
        finally
        {
            GameScene.Autoplay = false;
        }
    }

    // A returning player's game opens on the daily reward or a promotion.
    [Theory]
    [InlineData(true, null, "DailyRewardManager")]
    [InlineData(false, AppManager.PopupAdFree, "AdsPopup")]
    [InlineData(false, AppManager.PopupShare, "AdsPopup")]
    public void Autoplay_answers_the_pop_up_a_game_opens_on_and_plays_on(bool dailyRewardDue, string? promotion, string opensOn)
    {
        // What a game opens on is decided by the pacing, which goes in through the rig's
        // constructor; hence the new rig.
        _rig.Dispose();
        var pacing = new ScriptedPacing
        {
            DailyRewardDue = dailyRewardDue,
            PromoPopUp = promotion is null ? null : new PopUp { PopUpType = promotion, doShow = true },
        };
        _rig = new GameRig(pacing: pacing);
        GameScene.Autoplay = true;
        try
        {
            _rig.WithProfile(OnePair).Open();
            Assert.Equal(opensOn, _rig.Top?.Name);
            // ShotsTaken is static and keeps counting across games, so only the rise from this
            // reading means anything.
            var shotsBefore = ScriptedShots.ShotsTaken;

            _rig.Seconds(6f);

            Assert.Null(_rig.Top);
            Assert.True(ScriptedShots.ShotsTaken > shotsBefore, "the board took no shot behind the pop-up");
        }
        finally
        {
            GameScene.Autoplay = false;
        }
    }

    [Fact]
    public void Autoplay_answers_a_new_highest_block_s_reward_screen_and_plays_on()
    {
        // Every lane's first shot merges a 9 into a new highest block, whose reward screen opens.
        foreach (var exp in new[] { 10, 11 })
            _rig.App.Db.Milestones[exp] = MilestoneTestKit.Milestone(exp);
        GameScene.Autoplay = true;
        try
        {
            _rig.WithProfile(Json(Cells([". 9 . 9 ."]), current: 9, next: 1, maxExp: 9), score: 100, best: 100, maxExp: 9).Open();
            var sawReward = false;
            // Runs for at most 20 s and stops early only when all of it holds: a reward was seen,
            // no screen is open, the highest block has passed 9 and the board takes shots again.
            for (var i = 0; i < 60 * 20 && !(sawReward && _rig.Top == null && _rig.Board.Rules.MaxExp > 9 && _rig.Board.InputsEnabled); i++)
            {
                // Autoplay closes the reward screen by itself, so its appearance is remembered
                // here; by the time the loop ends the stack is empty.
                sawReward |= _rig.Top is NewMileStoneAchievedScreen;
                _rig.Step();
            }

            Assert.True(sawReward, "no reward screen opened");
            Assert.Null(_rig.Top);
            Assert.True(_rig.Board.InputsEnabled, "the board takes no more shots");
        }
        finally
        {
            GameScene.Autoplay = false;
        }
    }

    [Theory]
    [InlineData(Tarvell.Services.AdFormat.Interstitial, Tarvell.Services.Simulated.SimulatedAdCard.InterstitialSeconds)]
    [InlineData(Tarvell.Services.AdFormat.Rewarded, Tarvell.Services.Simulated.SimulatedAdCard.RewardedSeconds)]
    public void Autoplay_holds_its_shots_under_an_ad_card_and_closes_it_once_watched(Tarvell.Services.AdFormat format, float seconds)
    {
        GameScene.Autoplay = true;
        try
        {
            _rig.WithProfile(OnePair).Open();
            var stage = _rig.Host.Engine.AddPersistent(new Tarvell.Services.Simulated.SimulatedAdStage());
            _rig.Seconds(1f);
            bool closed = false;
            // The last callback both notes the closing and calls CloseCard, so the card leaves the
            // stage only once autoplay has dismissed it.
            var card = stage.ShowCard(format, "GameOver", () => { }, () => { closed = true; stage.CloseCard(); });
            var shots = ScriptedShots.ShotsTaken;

            // Stops 0.1 s short of the card's full time: it must still be open and the shot count
            // unchanged. One second later it must be closed, and within another 3 s play must have
            // gone on.
            _rig.Seconds(seconds - 0.1f);
            Assert.False(closed);
            Assert.Equal(shots, ScriptedShots.ShotsTaken); // nothing is played under the card

            _rig.Seconds(1f);
            Assert.True(closed);
            _rig.Seconds(3f);
            Assert.True(ScriptedShots.ShotsTaken > shots, "play did not go on after the card");
        }
        finally
        {
            GameScene.Autoplay = false;
        }
    }
}

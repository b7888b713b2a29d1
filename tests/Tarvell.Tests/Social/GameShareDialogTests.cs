/*
 * Opens the share dialog over a game in play on a GameRig and follows a share from the button
 * press to the paid diamonds. The constructor brings the game to an idle board with an empty
 * stack, and Open then pushes the dialog as the game would. Time moves through Frame, which counts
 * frames and records a diamond flight, so checks can be placed a known time after a press.
 * Outcomes are read from the profile, the database, the counter text, the preferences, the
 * analytics and the recorded shares.
 */
using System.Globalization;
using System.Numerics;
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Monetization;
using Tarvell.Screens;
using Tarvell.Social.Sharing;
using Tarvell.Tests.Game;

namespace Tarvell.Tests.Social;

/// <summary>The share dialog in the game scene as the game composes it, on the real application core.</summary>
public sealed class GameShareDialogTests : IDisposable
{
    private const int Hints = 150;
    private const int Stars = 1000;
    private static readonly string RewardText = "Share & Get      +" + Hints + " Diamonds.";

    private readonly GameRig _rig = new GameRig(daily: rig => DailySetup.Services(rig.App.Prefs, rig.App.Clock, rig.Ads,
        new DailyQuestManager(rig.App.Prefs, rig.App.Clock, _ => { }), inGame: true)).WithProfile(stars: Stars, best: 48_612).Open();
    private int _closed;
    /// <summary>
    /// The record of the first diamond flight seen, or null if none started; Frame sets it.
    /// </summary>
    private DiamondsColletionScreenData? _flight;

    /// <summary>A game in play: the start-block choice answered, the board taking shots, no screen open.</summary>
    public GameShareDialogTests()
    {
        // The order matters: the tap starts the game, Back dismisses block selection for as long
        // as it is on top, and stepping until idle lets the board accept input again.
        _rig.TapToStart();
        while (_rig.Top is Tarvell.Game.BlockSelectionScreen) _rig.Back();
        _rig.StepUntilIdle();
        Assert.Equal(0, _rig.Stack.stackCount);
        Assert.True(_rig.Board.InputsEnabled);
    }

    public void Dispose()
    {
        // ScreenSize is static and one test replaces it, so it must be restored or later dialogs
        // would be fitted to the wrong screen.
        DialogFit.ScreenSize = () => ScreenCanvas.Size;
        _rig.Dispose();
    }

    /// <summary>
    /// Stores a reward list with one entry. Without this call no reward is defined, which is what
    /// the NoDefinition case relies on.
    /// </summary>
    private void DefineShareReward(int hints) =>
        _rig.App.Db.Put(FeaturesTypes.RewardDef, tag1: "[{\"type\":60,\"hints\":" + hints + ",\"msg\":\"+" + hints + " Diamonds\"}]");

    /// <summary>Opened as a caller in play would: the dialog bracket around the push.</summary>
    private GameShareDialog Open(string best = "48,612", bool step = true)
    {
        // Pairs with hud.onScreenPop in onPop below: the HUD is told before the push and again
        // after the dialog closes.
        _rig.Hud.bottomStripBtnClickConfig();
        _rig.Stack.pushScreen(ScreenType.GameShareDialog, new GameShareScreenData
        {
            bestScore = best,
            onPop = () =>
            {
                _closed++;
                _rig.Hud.onScreenPop();
            },
        });
        // Passing step as false leaves the dialog as it was pushed, so its starting values can be
        // read before a frame changes them.
        if (step) _rig.Step();
        return _rig.TopAs<GameShareDialog>();
    }

    private bool IsOpen(ScreenType type) => _rig.Stack.screenStack.Any(s => s.Name == type.ToString());

    /// <summary>Frames for <paramref name="seconds"/>, noting the diamond flight if one starts.</summary>
    private void Run(float seconds)
    {
        // Rounds up to whole frames at 60 a second. The small subtraction keeps float error from
        // adding one: 0.7 seconds gives 42 frames, not 43.
        for (int frame = 0; frame < (int)MathF.Ceiling(seconds * 60f - 1e-3f); frame++) Frame();
    }

    /// <summary>
    /// Counts the frames stepped through Frame; the steps made by the constructor and Open are left
    /// out, so use it for differences.
    /// </summary>
    private int _frames;

    private void Frame()
    {
        _rig.Step();
        _frames++;
        // Looked at after every frame because the flight may be gone by the time a test checks;
        // ??= keeps the first record.
        if (_rig.Top is DiamondsColletionScreen flight) _flight ??= flight.ShownRecord;
    }

    /// <summary>A press and release on the button, one frame each, on the rig's clock; the frame count when it clicked.</summary>
    private int PressShare(GameShareDialog dialog)
    {
        // Taken before the press, so that press and release land on the same point.
        var centre = dialog.shareBtn.WorldPosition;
        _rig.Host.PointerDown(centre.X, centre.Y);
        Frame();
        _rig.Host.PointerUp(centre.X, centre.Y);
        Frame();
        return _frames;
    }

    /// <summary>Frames until <paramref name="seconds"/> have passed since the frame <paramref name="since"/>.</summary>
    private void RunUntil(int since, float seconds)
    {
        while (_frames - since < (int)MathF.Round(seconds * 60f)) Frame();
    }

    /// <summary>
    /// Counts share events that match name and value exactly, so a repeated press that was reported
    /// again would show up here.
    /// </summary>
    private int Clicks => _rig.App.Analytics.ValueEvents.Count(e => e == ("share", GameShareDialog.ClickEvent, 1d));

    public enum Case
    {
        FirstUse,
        SecondUse,
        BackDuringTheWait,
        DoublePress,
        NoDefinition,
        BackDuringTheFlight,
        WithdrawnBeforeTheCredit,
    }

    // case, "RewardShareDone" before (null: never written), reward text shown, diamonds fly, credited, "RewardShareDone" after
    public static TheoryData<Case, int?, bool, bool, int, int?> Cases => new()
    {
        { Case.FirstUse, null, true, true, Hints, 100 },
        { Case.SecondUse, 100, false, false, 0, 100 },
        { Case.BackDuringTheWait, 0, true, false, 0, 0 },
        { Case.DoublePress, 0, true, true, Hints, 100 },
        { Case.NoDefinition, 0, false, false, 0, 0 },
        { Case.BackDuringTheFlight, 0, true, true, Hints, 100 },
        { Case.WithdrawnBeforeTheCredit, 0, true, true, 0, 0 },
    };

    /// <summary>
    /// Each case varies what happens around one share: the stored flag, whether a reward exists,
    /// and when Back, further presses or the removal of the reward come. The final checks are the
    /// same for all cases, so even a share left by Back during the wait must be delivered once and
    /// counted once.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_share_pays_once_and_only_when_a_reward_is_defined_and_unpaid(Case test, int? doneBefore, bool offersReward, bool flies, int credited, int? doneAfter)
    {
        if (test != Case.NoDefinition) DefineShareReward(Hints);
        // A null skips the write, so the first-use case runs with the key absent rather than 0.
        if (doneBefore is { } done) _rig.App.Prefs.SetInt(PrefsKeys.RewardShareDone, done);
        var dialog = Open();
        Assert.Equal(offersReward ? RewardText : GameShareDialog.PlainInfo, dialog.infoText.Text);
        Assert.Equal(offersReward, dialog.infoTextDiamondImage.Active);
        Run(0.7f);

        // The frame of the release is time zero for the RunUntil calls below.
        var shared = PressShare(dialog);
        switch (test)
        {
            case Case.BackDuringTheWait:
                // Back comes 0.4 seconds in, before the wait ends; the share must still go out,
                // but with no flight and no credit.
                Run(0.4f);
                _rig.Back();
                break;
            case Case.DoublePress:
                // The extra releases fall 20 and 40 frames after the first (18 waiting plus 2
                // pressing, twice), so both come before the check at frame 45.
                Run(0.3f);
                PressShare(dialog);
                Run(0.3f);
                PressShare(dialog);
                break;
        }
        if (test != Case.BackDuringTheWait)
        {
            // Nothing happens before the wait is over.
            RunUntil(shared, 0.75f);
            Assert.Same(dialog, _rig.Top);
            RunUntil(shared, 0.85f);
            Assert.NotSame(dialog, _rig.Top);
        }
        switch (test)
        {
            case Case.BackDuringTheFlight:
                Assert.IsType<DiamondsColletionScreen>(_rig.Top);
                // Closing the flight early must not lose the diamonds: this case still expects the
                // full credit.
                _rig.Back();
                break;
            case Case.WithdrawnBeforeTheCredit:
                // The flight has already begun, but with the definition gone nothing is credited
                // and the flag stays 0.
                _rig.App.Db.Remove(FeaturesTypes.RewardDef);
                break;
        }
        Run(2f);

        Assert.Equal(flies, _flight != null);
        if (_flight != null)
        {
            Assert.Equal(Hints, _flight.coinsAdded);
            // The flight must aim at the HUD's own counter: the same text object and the coin
            // image's position.
            Assert.Same(_rig.Hud.coinText, _flight.coinText);
            Assert.Equal(_rig.Hud.coinImage.WorldPosition, _flight.topBannerCoinPos);
        }
        // The balance has to agree in three places: the profile in memory, the database and the
        // counter on screen.
        Assert.Equal(Stars + credited, _rig.Profile.stars);
        Assert.Equal(Stars + credited, _rig.App.Db.GetUserProfile()!.stars);
        Assert.Equal((Stars + credited).ToString("n0", CultureInfo.InvariantCulture), _rig.Hud.coinText.Text);
        // HasKey tells a flag that was never written from one stored as 0.
        Assert.Equal(doneAfter, _rig.App.Prefs.HasKey(PrefsKeys.RewardShareDone) ? _rig.App.Prefs.GetInt(PrefsKeys.RewardShareDone, 0) : null);
        Assert.Equal(1, _closed);
        Assert.False(IsOpen(ScreenType.GameShareDialog));
        Assert.False(IsOpen(ScreenType.DiamondsColletionScreen));
        var share = Assert.Single(_rig.Shares.Shared);
        Assert.Equal(1, Clicks);
        Assert.Equal(("Tarvell", "Checkout my New High Score.\nMy New Best Game. Lets Play Free NOW!"), (share.Title, share.Text));
        Assert.Equal(Path.Combine(_rig.Folder, GameSharePicture.FileName), share.PicturePath);
    }

    [Fact]
    public void Each_opening_is_counted_and_the_picture_is_painted_once()
    {
        DefineShareReward(Hints);
        // Marked as already paid, so two shares must leave the stars unchanged.
        _rig.App.Prefs.SetInt(PrefsKeys.RewardShareDone, 100);
        for (int opening = 0; opening < 2; opening++)
        {
            var dialog = Open();
            Run(0.7f);
            PressShare(dialog);
            Run(1.2f);
        }

        Assert.Equal(2, _rig.App.Analytics.ValueEvents.Count(e => e == ("share", GameShareDialog.ShowEvent, 1d)));
        Assert.Equal(2, Clicks);
        Assert.Equal(2, _rig.Shares.Shared.Count);
        // Two shares but one written picture: the second opening must reuse the first one's.
        Assert.Equal(1, ((GameRig.CountingCodec)_rig.Services.pictureCodec!).Written);
        Assert.Equal(2, _closed);
        Assert.Equal(Stars, _rig.Profile.stars);
    }

    [Theory]
    [InlineData(1080f, 1920f, 1f)]
    [InlineData(1080f, 2400f, 0.8f)]
    public void The_dialog_opens_into_its_fitted_size_and_its_light_turns(float width, float height, float fitted)
    {
        DialogFit.ScreenSize = () => new Vector2(width, height);
        // Opened without a step, so the checks that follow see zero scales, transparent texts and
        // a hidden spinner.
        var dialog = Open("<b>1.2M</b>", step: false);
        Assert.Equal(Vector2.Zero, dialog.dialogUiRect.Scale);
        Assert.Equal(Vector2.Zero, dialog.scoreRect.Scale);
        Assert.All(dialog.textList, text => Assert.Equal(0f, text.Alpha));
        Assert.False(dialog.spinnerImageRect.Active);

        Run(0.7f);
        Assert.Equal("<b>1.2M</b>", dialog.scoreText.Text);
        // The taller screen expects 0.8, which equals 1920 / 2400, the ratio of the two tested
        // heights.
        Assert.Equal(fitted, dialog.dialogRect.Scale.X, 3);
        Assert.Equal(Vector2.One, dialog.dialogUiRect.Scale);
        Assert.Equal(Vector2.One, dialog.scoreRect.Scale);
        Assert.Equal(GameShareDialog.alphaColor, dialog.ScoreBack.Alpha, 3);
        Assert.All(dialog.textList.Concat(dialog.objRectList), node => Assert.Equal(1f, node.Alpha, 3));
        Assert.True(dialog.spinnerImageRect.Active);
        // The light is already turning, so its speed is taken as the difference over one second:
        // about -36 degrees, compared to the nearest whole degree.
        var turned = dialog.spinnerImageRect.Rotation;
        Run(1f);
        Assert.Equal(-36f, dialog.spinnerImageRect.Rotation - turned, 0);
    }
}

/*
 * Checks the developer options screen in a DevToolsScene, where the profile, the database, the
 * share sheet and the weight reloads can be read back. Open shows the screen, and the tests tap
 * its buttons and compare what was stored or handed on. Two further tests skip the screen and feed
 * weight texts straight to NextBlockWeights, to show which of them the board accepts.
 */
using Tarvell.Board;
using Tarvell.Data;
using Tarvell.DevTools;
using Tarvell.Screens;
using Tarvell.Tests.Data;

namespace Tarvell.Tests.DevTools;

[Collection(GlobalState.Name)]
public sealed class DeveloperOptionScreenTests : IDisposable
{
    private readonly DevToolsScene _scene = new();

    public void Dispose() => _scene.Dispose();

    private DeveloperOptionScreen Open() =>
        _scene.Open<DeveloperOptionScreen>(ScreenType.DeveloperOptionScreen, new DeveloperOptionScreenData());

    /// <summary>
    /// Only an id with an underscore is changed, and then only its last character: B_12 with button
    /// 3 becomes B_13, not B_3. B1 and the empty id stay as they are and are not saved.
    /// </summary>
    [Theory]
    [InlineData("B_1", "2", "B_2")]
    [InlineData("B_12", "3", "B_13")]   // only the last character goes
    [InlineData("B1", "2", "B1")]
    [InlineData("", "1", "")]
    public void An_AB_button_replaces_the_last_character_of_an_id_with_an_underscore(string id, string suffix, string expected)
    {
        _scene.Profile.abTestId = id;
        // Counted before the screen opens, so a save made merely by opening it would also break
        // the expected count.
        var saves = _scene.App.Db.ProfileSaves;
        var screen = Open();

        _scene.Tap(screen, "BtnTest" + suffix);

        Assert.Equal(expected, Globals.userProfile!.abTestId);
        var changed = id.Contains('_');
        Assert.Equal(changed ? saves + 1 : saves, _scene.App.Db.ProfileSaves);
        if (changed) Assert.Equal(expected, _scene.App.Db.GetUserProfile()!.abTestId);
        Assert.Equal("A/B test id: " + expected, screen.abTestText.Text);
    }

    /// <summary>
    /// The text has to arrive unaltered, with an empty subject and no picture, and the A/B id is
    /// checked to show that sharing does not touch the profile.
    /// </summary>
    [Fact]
    public void Sharing_the_saved_game_sends_its_text_as_stored_and_changes_nothing()
    {
        _scene.Profile.savedGame = TourSample;
        _scene.Profile.abTestId = "B_1";
        var screen = Open();

        _scene.Tap(screen, "BtnShareGame");

        var shared = Assert.Single(_scene.Sheet.Shared);
        Assert.Equal(TourSample, shared.Text);
        Assert.Equal("", shared.Subject);
        Assert.Null(shared.PicturePath);
        Assert.Equal("B_1", Globals.userProfile!.abTestId);
    }

    private static string TourSample => Tarvell.DevTools.Tour.TourBoard.SampleSavedGame;

    [Fact]
    public void The_sound_and_vibration_buttons_open_their_pages_and_back_returns_to_the_options()
    {
        var screen = Open();

        _scene.Tap(screen, "BtnSoundOption");
        _scene.Host.StepSeconds(1.1f);
        Assert.Equal(ScreenType.DeveloperSoundScreen, _scene.Top);
        _scene.Host.Back();
        _scene.Host.StepSeconds(1.1f);
        _scene.Tap(screen, "BtnVibrationOption");
        _scene.Host.StepSeconds(1.1f);
        Assert.Equal(ScreenType.DeveloperVibrationScreen, _scene.Top);
        _scene.Host.Back();
        _scene.Host.StepSeconds(1.1f);

        Assert.Equal(ScreenType.DeveloperOptionScreen, _scene.Top);
        _scene.Host.Back();
        _scene.Host.StepSeconds(1.1f);
        Assert.Null(_scene.Top);
    }

    /// <summary>
    /// The two cases are a missing row and a row whose weights are empty.
    /// </summary>
    [Theory]
    [InlineData(false, null)]
    [InlineData(true, "")]
    public void The_weights_button_does_nothing_without_row_810_or_its_weights(bool rowThere, string? tag2)
    {
        if (rowThere) _scene.App.Db.Put(FeaturesTypes.PiecesProbabs, tag2: tag2);
        var screen = Open();

        _scene.Tap(screen, "BtnProb");
        _scene.Host.StepSeconds(1f);
        // The dialog's callback is called by hand with a valid text, since the button opened no
        // dialog. It must refuse by itself, storing nothing and reloading no weights.
        screen.onPiecesChooseInputPop("1,1,1,1,1,1");

        Assert.Equal(ScreenType.DeveloperOptionScreen, _scene.Top);
        Assert.Equal(0, _scene.App.Db.FeaturesConfigSaves);
        Assert.Empty(_scene.WeightReloads);
    }

    [Fact]
    public void Edited_weights_are_stored_in_row_810_and_handed_to_the_board_and_the_options_stay_open()
    {
        _scene.App.Db.Put(FeaturesTypes.PiecesProbabs, tag2: "100,96,92,88,84,80");
        var screen = Open();

        _scene.Tap(screen, "BtnProb");
        _scene.Host.StepSeconds(1f);
        var dialog = (InputDialogSmall)_scene.Stack.NodeOf(ScreenType.InputDialogSmall)!;
        Assert.Equal(DeveloperOptionScreen.WeightsTitle, dialog.titleText.Text);
        Assert.Equal("100,96,92,88,84,80", dialog.inputField.Text);

        dialog.inputField.Text = "10,20,30,40,50,60";
        _scene.Tap(dialog, "BtnSave");
        _scene.Host.StepSeconds(1f);

        // The edited text must arrive in two places, the stored row and the reload for the board,
        // and the board must receive it exactly once.
        Assert.Equal("10,20,30,40,50,60", _scene.App.Db.StoredRow(FeaturesTypes.PiecesProbabs)!.tag2);
        Assert.Equal(["10,20,30,40,50,60"], _scene.WeightReloads);
        Assert.Equal(ScreenType.DeveloperOptionScreen, _scene.Top);
    }

    [Fact]
    public void The_weight_dialog_refuses_err_and_texts_outside_4_to_200_characters()
    {
        _scene.App.Db.Put(FeaturesTypes.PiecesProbabs, tag2: "100,96,92,88,84,80");
        var screen = Open();
        _scene.Tap(screen, "BtnProb");
        _scene.Host.StepSeconds(1f);
        var dialog = (InputDialogSmall)_scene.Stack.NodeOf(ScreenType.InputDialogSmall)!;

        // The text "1,2" is one character short of the lower limit and 201 digits are one over the
        // upper. A refused text leaves the dialog open, so the same dialog can take the next one.
        foreach (var refused in new[] { "err", "1,2", new string('1', 201) })
        {
            dialog.inputField.Text = refused;
            dialog.onBtnOkClick();
        }

        Assert.Equal(0, _scene.App.Db.FeaturesConfigSaves);
        Assert.Equal(ScreenType.InputDialogSmall, _scene.Top);
    }

    [Theory]
    [InlineData("1,2,3")]             // a count other than six
    [InlineData("1,2,x,4,5,6")]
    [InlineData("0,0,0,0,0,0")]
    public void A_stored_text_that_is_not_six_weights_leaves_the_weights_in_force(string text)
    {
        var weights = new NextBlockWeights(BoardConfig.Default, new SeededRandom(3));
        weights.updatePiecesProbabs("10,20,30,40,50,60", level: 0);
        // A draw is made before the weights are copied, so the comparison covers a table already
        // in use. The fixed seed makes that draw the same on every run.
        weights.getWeightedRandomIdx();
        var before = weights.DrawWeights.ToArray();

        weights.updatePiecesProbabs(text, level: 0);

        Assert.Equal(before, weights.DrawWeights.ToArray());
        // The total has to go on matching the sum of the single weights, or later draws would be
        // made over the wrong range.
        Assert.Equal(before.Sum(), weights.TotalWeight);
    }

    /// <summary>
    /// At level 0 the six numbers of the text are taken, and 10 + 20 + 30 + 40 + 50 + 60 gives the
    /// total of 210. At level 3 the same text is passed over in favour of that level's own table,
    /// six times 100.
    /// </summary>
    [Fact]
    public void Six_new_weights_replace_the_table_but_an_AB_level_table_still_wins()
    {
        var weights = new NextBlockWeights(BoardConfig.Default, new SeededRandom(3));

        weights.updatePiecesProbabs("10,20,30,40,50,60", level: 0);
        Assert.Equal([10, 20, 30, 40, 50, 60], weights.BaseWeights.ToArray());
        Assert.Equal(210, weights.TotalWeight);

        weights.updatePiecesProbabs("10,20,30,40,50,60", level: 3);
        Assert.Equal([100, 100, 100, 100, 100, 100], weights.BaseWeights.ToArray());
    }

    [Fact]
    public void A_record_of_another_type_is_logged_and_leaves_the_screen_as_it_was()
    {
        _scene.Profile.abTestId = "B_1";
        var screen = Open();
        // Changed after the screen was filled, so a refresh would show C_9. The label still
        // reading B_1 proves that Init stopped before it touched the screen.
        _scene.Profile.abTestId = "C_9";

        screen.Init(new DeveloperSoundScreenData());

        Assert.Contains(ScreenBase<DeveloperOptionScreenData>.WrongRecordError, _scene.App.Log);
        Assert.Equal("A/B test id: B_1", screen.abTestText.Text);
    }
}

/*
 * Drives the info, choice, input and help dialogs through a headless scene and compares what they
 * show and the order of what they do. The constructor installs a recording click sound and opens a
 * Settings probe; Open then pushes a dialog over it and clears the log, so assertions see just
 * what the test itself caused. Clicks and callbacks land in one shared log, which makes their
 * order checkable. DialogFit and ExButton2 are tested here too, without a stack.
 */
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Screens;
using Tarvell.Services;

using Tarvell.Tests.Data;

namespace Tarvell.Tests.Screens;

/// <summary>A sound object whose click writes "click" into the scene's log.</summary>
internal sealed class ClickRecorder : ISoundSource
{
    private readonly List<string> _log;
    public ClickRecorder(List<string> log) => _log = log;
    public float volume { get; set; } = 1f;
    public bool isPlaying => false;
    public object? clip { get; set; }
    public void Play() => _log.Add("click");
    public void Stop() { }

    /// <summary>
    /// Replaces the static SoundController with one whose click source writes to the log. Sounds
    /// are switched on in its settings so that clicks get through, and schedule drops what it is
    /// given, so nothing runs later. Whoever calls this must call ForgetInstance afterwards, or
    /// later tests would go on writing to this log.
    /// </summary>
    public static void Install(List<string> log)
    {
        SoundController.ForgetInstance();
        new SoundController(new SoundSources { clickSource = new ClickRecorder(log) }, new SoundContext
        {
            settings = () => new GameSettings { sounds = true },
            haptics = new HapticsDesktop(),
            activeScene = () => "Home",
            gameCompleted = () => null,
            loadSettings = () => { },
            schedule = (_, _, _, _) => { },
        }).Start();
    }
}

[Collection(GlobalState.Name)]
public sealed class DialogTests : IDisposable
{
    /// <summary>
    /// The Settings probe gets a list of its own instead of the scene's log, which keeps its
    /// entries out of the exact comparisons below.
    /// </summary>
    private readonly StackScene _scene = new(_ => new[]
    {
        ScreenTemplates.Of(ScreenType.Settings, () => new ProbeScreen(ScreenType.Settings, new List<string>())),
        ScreenTemplates.Of(ScreenType.InfoDialog, () => new InfoDialog(), isSmallScreen: true),
        ScreenTemplates.Of(ScreenType.ChoiceDialogSmallTwoBtns, () => new ChoiceDialogSmallTwoBtns(), isSmallScreen: true, destroyIt: true),
        ScreenTemplates.Of(ScreenType.InputDialogSmall, () => new InputDialogSmall(), isSmallScreen: true),
        ScreenTemplates.Of(ScreenType.HelpScreen, () => new HelpScreen(), isSmallScreen: true),
    });

    /// <summary>
    /// Settings lies under every dialog tested here, so a stack count of 2 means the dialog is
    /// still open and 1 means it has closed.
    /// </summary>
    public DialogTests()
    {
        ClickRecorder.Install(_scene.Log);
        _scene.Stack.pushScreen(ScreenType.Settings, new ProbeData("under", null));
        _scene.Host.StepSeconds(1.1f);
    }

    public void Dispose()
    {
        _scene.StackNode.Destroy();
        SoundController.ForgetInstance();
    }

    private List<string> Log => _scene.Log;
    private ScreensManager Stack => _scene.Stack;

    /// <summary>
    /// The count is read when the callback runs, not when Note is called. "onPop (open: 2)"
    /// therefore proves that the callback ran before the dialog left the stack.
    /// </summary>
    private Action Note(string what) => () => Log.Add($"{what} (open: {Stack.stackCount})");

    /// <summary>
    /// Pushes the screen, gives it 0.6 seconds to open and returns its node. The log is cleared
    /// last, so whatever the opening or an earlier dialog wrote is gone.
    /// </summary>
    private T Open<T>(ScreenType type, object data) where T : Node
    {
        Stack.pushScreen(type, data);
        _scene.Host.StepSeconds(0.6f);
        Log.Clear();
        return _scene.Screen<T>(type);
    }

    [Fact]
    public void An_info_dialog_shows_its_texts_on_its_very_first_opening_and_ok_runs_the_callback_then_closes()
    {
        var info = Open<InfoDialog>(ScreenType.InfoDialog, new InfoData
        {
            title = "WELCOME", infoText = "Hello there", textAlignment = TextAlignment.TopLeft, onPop = Note("onPop"),
        });

        Assert.Equal("WELCOME", info.title!.Text);
        Assert.Equal("Hello there", info.infoText.Text);
        Assert.Equal(TextAlignment.TopLeft, info.infoText.Alignment);

        _scene.Host.Tap(info.okButton);

        // No step lies between the tap and these checks, so click, callback and close all have to
        // happen within the tap, in that order.
        Assert.Equal(new[] { "click", "onPop (open: 2)" }, Log);
        Assert.Equal(1, Stack.stackCount);
    }

    /// <summary>
    /// Take cuts texts, colours and callbacks to the same length, because the dialog refuses lists
    /// of unequal length. A callback passed in replaces the one that logs "yes" or "no".
    /// </summary>
    private ChoiceDialogSmallTwoBtns OpenChoice(int buttons = 2, Action? first = null, Action? second = null)
    {
        var texts = new[] { "YES", "NO" }.Take(buttons).ToArray();
        return Open<ChoiceDialogSmallTwoBtns>(ScreenType.ChoiceDialogSmallTwoBtns, new ChoiceDialogSmallTwoBtnsData
        {
            title = "ARE YOU SURE?",
            message = "Leave the game?",
            buttonTexts = texts,
            buttonColors = new[] { ButtonColor.Green, ButtonColor.Red }.Take(buttons).ToArray(),
            buttonCallbacks = new[] { first ?? Note("yes"), second ?? Note("no") }.Take(buttons).ToArray(),
            onPop = Note("onPop"),
        });
    }

    [Theory]
    [InlineData(0, "yes (open: 2)")]
    [InlineData(1, "no (open: 2)")]
    public void A_choice_button_runs_only_its_own_callback_then_closes(int button, string expected)
    {
        var choice = OpenChoice();

        _scene.Host.Tap(choice.buttons[button]);

        // onPop is set but missing from the log: choosing a button closes the dialog without the
        // close callback, which belongs to the back key.
        Assert.Equal(new[] { "click", expected }, Log);
        Assert.Equal(1, Stack.stackCount);
    }

    [Fact]
    public void The_back_key_on_a_choice_runs_the_close_callback_and_no_button_callback()
    {
        OpenChoice();

        _scene.Host.Back();

        Assert.Equal(new[] { "click", "onPop (open: 2)" }, Log);
        Assert.Equal(1, Stack.stackCount);
    }

    [Fact]
    public void A_choice_built_on_its_first_push_shows_its_texts_and_colours()
    {
        var choice = OpenChoice();

        Assert.Equal("ARE YOU SURE?", choice.titleText!.Text);
        Assert.Equal("Leave the game?", choice.msgText.Text);
        Assert.Equal("Leave the game?", choice.refMsgText.Text);
        Assert.Equal(new[] { "YES", "NO" }, choice.buttons.Select(b => b.Text.Text));
        Assert.Equal(ButtonColors.Of(ButtonColor.Green), choice.btnsImages[0].Colour);
        Assert.Equal(ButtonColors.Of(ButtonColor.Red), choice.btnsImages[1].Colour);
    }

    [Fact]
    public void A_choice_with_one_text_shows_one_button_and_a_button_without_callback_just_closes()
    {
        var choice = Open<ChoiceDialogSmallTwoBtns>(ScreenType.ChoiceDialogSmallTwoBtns, new ChoiceDialogSmallTwoBtnsData
        {
            message = "Done", buttonTexts = new[] { "OK" }, buttonColors = new[] { ButtonColor.Facebook },
            buttonCallbacks = new Action?[] { null }, onPop = Note("onPop"),
        });

        Assert.True(choice.buttons[0].Active);
        Assert.False(choice.buttons[1].Active);
        _scene.Host.Tap(choice.buttons[0]);
        // The null callback is skipped without an error; the click sounds and the dialog closes
        // all the same.
        Assert.Equal(new[] { "click" }, Log);
        Assert.Equal(1, Stack.stackCount);
    }

    /// <summary>
    /// The last value is a number of callbacks, not the callbacks themselves, because those write
    /// to the log of the test instance and this property is static.
    /// </summary>
    public static TheoryData<string[], ButtonColor[], int> BadChoices => new()
    {
        { new[] { "A", "B", "C" }, new[] { ButtonColor.Green, ButtonColor.Green, ButtonColor.Green }, 3 }, // too many
        { new[] { "A", "B" }, new[] { ButtonColor.Green }, 2 },                                            // unequal
    };

    [Theory]
    [MemberData(nameof(BadChoices))]
    public void A_choice_it_cannot_show_stays_open_without_buttons_until_backed_out(string[] texts, ButtonColor[] colours, int callbacks)
    {
        var choice = Open<ChoiceDialogSmallTwoBtns>(ScreenType.ChoiceDialogSmallTwoBtns, new ChoiceDialogSmallTwoBtnsData
        {
            message = "?", buttonTexts = texts, buttonColors = colours,
            buttonCallbacks = Enumerable.Repeat<Action?>(Note("button"), callbacks).ToArray(), onPop = Note("onPop"),
        });

        // Bad data does not close the dialog or throw. It stays on the stack with no button to
        // tap, so the back key must still work as the way out.
        Assert.All(choice.buttons, b => Assert.False(b.Active));
        _scene.Host.Back();
        Assert.Equal(new[] { "click", "onPop (open: 2)" }, Log);
    }

    [Fact]
    public void A_wrong_record_leaves_a_choice_without_buttons()
    {
        // A good choice is opened and closed first, so that buttons left over from it would be
        // caught. The half second lets the close finish before the same type is pushed again.
        OpenChoice();
        Stack.popScreen(ScreenType.ChoiceDialogSmallTwoBtns);
        _scene.Host.StepSeconds(0.5f);

        var choice = Open<ChoiceDialogSmallTwoBtns>(ScreenType.ChoiceDialogSmallTwoBtns, new InfoData());

        Assert.All(choice.buttons, b => Assert.False(b.Active));
    }

    [Fact]
    public void A_colour_outside_the_table_gives_an_opaque_black_button()
    {
        // C# lets any number be cast to an enum, so Of has to answer for values its table does not
        // hold.
        Assert.Equal(Colour.FromBytes(0, 0, 0, 255), ButtonColors.Of((ButtonColor)7));
    }

    /// <summary>
    /// Opens the input dialog with limits of 3 to 12 characters and "Guest" as a refused value. The
    /// default onSave puts the text in quotes, so that a lost or added space shows up in the log.
    /// </summary>
    private InputDialogSmall OpenInput(string prefill = "", Action<string>? onSave = null) =>
        Open<InputDialogSmall>(ScreenType.InputDialogSmall, new InputDialogData
        {
            title = "NICKNAME", placeHolder = "Enter name", minCharLimit = 3, maxCharLimit = 12,
            invalidVals = new List<string> { "Guest" }, onSave = onSave ?? (text => Log.Add($"save '{text}' (open: {Stack.stackCount})")),
            inputFieldText = prefill,
        });

    /// <summary>
    /// Spaces do not count towards the limits: "a  b" is four characters long but has two letters,
    /// so it falls short of 3. The third input has 13 letters, one too many.
    /// </summary>
    [Theory]
    [InlineData("ab", "Minimum 3 characters")]
    [InlineData("a  b", "Minimum 3 characters")]
    [InlineData("abcdefghijklm", "Name should not have more than 12 characters")]
    [InlineData("Guest", "This value is invalid")]
    public void A_refused_input_shows_why_and_keeps_the_dialog_open(string input, string error)
    {
        var dialog = OpenInput(input);

        _scene.Host.Tap(dialog.Find("BtnSave")!);
        // A refusal shakes the box, and this time lets the shake end before the position is read.
        _scene.Host.StepSeconds(0.6f);

        Assert.Equal(error, dialog.errorText.Text);
        Assert.Equal(new[] { "click" }, Log);
        Assert.Equal(2, Stack.stackCount);
        Assert.Equal(0f, dialog.dialogBox.Position.X, 3); // the shake settles where it started
    }

    /// <summary>
    /// "a b c" passes with exactly three letters and keeps its spaces when saved. "Guest " passes
    /// because the refused values are compared with the text as typed, trailing space included.
    /// </summary>
    [Theory]
    [InlineData("a b c")]
    [InlineData("Guest ")]
    [InlineData("Ann")]
    public void An_accepted_input_is_saved_as_typed_then_the_dialog_closes(string input)
    {
        var dialog = OpenInput(input);

        _scene.Host.Tap(dialog.Find("BtnSave")!);

        Assert.Equal(new[] { "click", $"save '{input}' (open: 2)" }, Log);
        Assert.Equal(1, Stack.stackCount);
        Assert.Equal("", dialog.inputField.Text); // emptied as it closed
    }

    [Fact]
    public void Typing_after_an_error_clears_it_at_the_first_change()
    {
        var dialog = OpenInput("ab");
        _scene.Host.Tap(dialog.Find("BtnSave")!);
        Assert.NotEqual("", dialog.errorText.Text);

        // The field needs the tap for focus before it takes keys. The typed "c" goes after the
        // prefilled "ab".
        _scene.Host.Tap(dialog.inputField);
        _scene.Host.Type("c");

        Assert.Equal("", dialog.errorText.Text);
        Assert.Equal("abc", dialog.inputField.Text);
    }

    [Fact]
    public void The_field_stops_taking_characters_at_the_raw_cap()
    {
        var dialog = OpenInput();

        _scene.Host.Tap(dialog.inputField);
        // Unlike the limits checked on saving, this cap counts spaces too. The first 24 of the 30
        // spaces fill the field, so "abc" no longer fits.
        _scene.Host.Type(new string(' ', 30) + "abc");

        Assert.Equal(24, dialog.inputField.Text.Length);
    }

    [Fact]
    public void Cancel_and_back_close_the_input_without_saving()
    {
        var dialog = OpenInput("Valid");
        _scene.Host.Tap(dialog.Find("BtnCancel")!);
        _scene.Host.StepSeconds(0.6f);
        OpenInput("Valid");
        _scene.Host.Back();

        // The single click is the one from the back key; the click from Cancel was wiped when the
        // second OpenInput cleared the log. A save would have added an entry of its own.
        Assert.Equal(new[] { "click" }, Log);
        Assert.Equal(1, Stack.stackCount);
    }

    [Fact]
    public void The_input_dialog_labels_its_buttons_and_limits_on_its_first_opening()
    {
        var dialog = OpenInput();

        Assert.Equal("Cancel", dialog.btnCancelText.Text);
        Assert.Equal("Save", dialog.btnSaveText.Text);
        Assert.Equal("NICKNAME", dialog.titleText.Text);
        Assert.Equal("Enter name", dialog.inputField.Placeholder);
        // Both messages are built from the limits passed in, 3 and 12, and must be ready before
        // any input is refused.
        Assert.Equal("Minimum 3 characters", dialog.minErrorMsg);
        Assert.Equal("Name should not have more than 12 characters", dialog.maxErrorMsg);
    }

    [Fact]
    public void The_help_dialog_shows_its_text_and_back_runs_the_callback_then_closes()
    {
        var help = Open<HelpScreen>(ScreenType.HelpScreen, new HelpScreenData { title = "HELP", infoText = "Merge blocks", onPop = Note("onPop") });

        Assert.Equal("HELP", help.title!.Text);
        Assert.Equal("Merge blocks", help.infoText.Text);
        _scene.Host.Tap(help.closeButton);

        Assert.Equal(new[] { "click", "onPop (open: 2)" }, Log);
        Assert.Equal(1, Stack.stackCount);
    }

    /// <summary>
    /// The expected scale matches 1920 / height, capped at 1: 1920 / 2340 is 0.8205, while 1920 /
    /// 1620 would be above 1 and stays at 1.
    /// </summary>
    [Theory]
    [InlineData(1080f, 1920f, 1f)]
    [InlineData(1080f, 2340f, 0.8205f)]
    [InlineData(1080f, 1620f, 1f)] // wider screens keep the panel's size
    public void The_dialog_fit_shrinks_panels_on_tall_screens(float width, float height, float expected)
    {
        var panel = new Node("Dialog");
        // ScreenSize is static, so it is put back in the finally block even when the call throws;
        // otherwise later dialogs would be fitted to this test's screen.
        var saved = DialogFit.ScreenSize;
        try
        {
            DialogFit.ScreenSize = () => new System.Numerics.Vector2(width, height);
            DialogFit.setDialogSize(panel);
        }
        finally
        {
            DialogFit.ScreenSize = saved;
        }
        Assert.Equal(expected, panel.Scale.X, 3);
    }
}

public class ExButton2Tests
{
    /// <summary>
    /// The alpha is set, not multiplied: the icon starts at 0.7 and ends at 0.5 or 1, not at 0.35
    /// or 0.7. Red, green and blue stay as they were.
    /// </summary>
    [Theory]
    [InlineData(false, 0.5f)]
    [InlineData(true, 1f)]
    public void A_button_that_cannot_be_used_dims_its_caption_and_icon_but_keeps_their_colours(bool interactable, float alpha)
    {
        var button = new ExButton2("Btn", "Go");
        button.Text.Colour = new Colour(0.2f, 0.4f, 0.6f, 0.9f);
        button.Icon.Colour = new Colour(0.9f, 0.1f, 0.3f, 0.7f);

        button.interactable = interactable;

        Assert.Equal(interactable, button.interactable);
        Assert.Equal(new Colour(0.2f, 0.4f, 0.6f, alpha), button.Text.Colour);
        Assert.Equal(new Colour(0.9f, 0.1f, 0.3f, alpha), button.Icon.Colour);
        Assert.Equal(button.Text.Colour, button.txtColor);
        Assert.Equal(button.Icon.Colour, button.iconColor);
    }
}

/*
 * Asks a question with a title, a message and up to two coloured answer buttons, filled from one
 * data record. The constructor builds the widgets once; Prepare blanks the texts and creates one
 * click event per button, while Fill checks the record's arrays, reveals a button for each text
 * and attaches the callbacks. A press goes through OnChoice, which invokes the event at that
 * button's index and then closes the screen. The events outlive a single record, so their
 * listeners are replaced on each successful fill and dropped in CleanUp.
 */
using System.Numerics;
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;

namespace Tarvell.Screens;

/// <summary>The background colour of a choice button.</summary>
public enum ButtonColor
{
    Green = 0,
    Red = 1,
    Facebook = 2,
}

public static class ButtonColors
{
    /// <summary>
    /// A value outside the enum, such as a cast 3, gives black instead of throwing.
    /// </summary>
    public static Colour Of(ButtonColor color) => color switch
    {
        ButtonColor.Green => Colour.FromBytes(44, 202, 144),
        ButtonColor.Red => Colour.FromBytes(240, 107, 114),
        ButtonColor.Facebook => Colour.FromBytes(58, 88, 155),
        _ => Colour.FromBytes(0, 0, 0),
    };
}

/// <summary>The record of <see cref="ChoiceDialogSmallTwoBtns"/>: one text, colour and callback per button.</summary>
public sealed class ChoiceDialogSmallTwoBtnsData
{
    public string title { get; init; } = "";
    public string message { get; init; } = "";
    /// <summary>
    /// Null counts as no buttons. Entry i belongs with entry i of the colours and callbacks, so the
    /// three lengths must match.
    /// </summary>
    public string[] buttonTexts { get; init; } = Array.Empty<string>();
    public ButtonColor[] buttonColors { get; init; } = Array.Empty<ButtonColor>();
    public Action?[] buttonCallbacks { get; init; } = Array.Empty<Action?>();
    public Action? onPop { get; init; }
}

/// <summary>A question with up to two coloured answers, each with its own callback.</summary>
public sealed class ChoiceDialogSmallTwoBtns : ScreenBase<ChoiceDialogSmallTwoBtnsData>
{
    public const string NotEnoughButtonsError = "The Choice Dialog does not have enough buttons";
    public const string UnequalLengthsError = "The Length of buttons[], buttonColors[] and buttonCallbacks[] should be the same";

    public ChoiceDialogSmallTwoBtns() : base(ScreenType.ChoiceDialogSmallTwoBtns)
    {
        DialogKit.Backdrop(this);
        dialog = DialogKit.Panel(this, 900f, 820f);
        titleText = DialogKit.Title(dialog, 300f);
        msgText = DialogKit.Text(dialog, "MsgText", 40f, 380f);
        refMsgText = DialogKit.Text(dialog, "RefMsgText", 40f, 380f);
        refMsgText.Active = false; // keeps the same text for measuring the panel
        var first = DialogKit.Button(dialog, "Btn1", "", -200f, -290f, DialogKit.NeutralButton);
        var second = DialogKit.Button(dialog, "Btn2", "", 200f, -290f, DialogKit.NeutralButton);
        // Subscribed once for the life of the screen; what a press does varies per record through
        // ClickEvents.
        first.Clicked += onBtn1Click;
        second.Clicked += onBtn2Click;
        buttons = new[] { first, second };
        // Both lists hold the same objects, as a button is its own background image: colouring
        // btnsImages[i] colours buttons[i].
        btnsImages = buttons;
        closeButton = DialogKit.Button(dialog, "BtnClose", GameIcon.Close, 380f, 340f, DialogKit.NeutralButton, 110f);
        closeButton.Clicked += OnBtnBack;
    }

    public Label? titleText { get; }
    public Label msgText { get; }
    public Label refMsgText { get; }
    public IReadOnlyList<ExButton> buttons { get; }

    /// <summary>The background of each button, in the same order.</summary>
    public IReadOnlyList<Image> btnsImages { get; }

    public ScreenEvent[]? ClickEvents { get; private set; }
    public ExButton closeButton { get; }
    public Image dialog { get; }

    protected override void Prepare()
    {
        if (titleText != null) titleText.Text = "";
        msgText.Text = "";
        // Created on the first call only and reused afterwards, in the same order as the buttons.
        ClickEvents ??= buttons.Select(_ => new ScreenEvent()).ToArray();
    }

    // The buttons go before the record is even checked, so a wrong record leaves none to press.
    protected override void OnWrongRecord() => HideButtons();

    protected override Action? CloseCallbackOf(ChoiceDialogSmallTwoBtnsData record) => record.onPop;

    protected override void Fill(ChoiceDialogSmallTwoBtnsData record)
    {
        // Buttons shown for an earlier record must go before the checks below, or a rejected
        // record would leave them pressable with old callbacks.
        HideButtons();
        if (titleText != null) titleText.Text = record.title;
        msgText.Text = record.message;
        refMsgText.Text = record.message;

        var texts = record.buttonTexts ?? Array.Empty<string>();
        // Three texts for two buttons end here: title and message are set, but no answer appears
        // and the panel is not rescaled.
        if (texts.Length > buttons.Count)
        {
            GameLog.Log(NotEnoughButtonsError);
            return;
        }
        // A null array also lands here, since its null length never equals a number.
        if (record.buttonColors?.Length != texts.Length || record.buttonCallbacks?.Length != texts.Length)
            GameLog.Log(UnequalLengthsError);
        else
            ShowButtons(texts, record.buttonColors, record.buttonCallbacks);
        DialogFit.setDialogSize(dialog);
    }

    private void HideButtons()
    {
        foreach (var button in buttons) button.Active = false;
    }

    private void ShowButtons(string[] texts, ButtonColor[] colors, Action?[] callbacks)
    {
        // Relies on Prepare having created the events, and on Fill having checked the lengths, so
        // i is valid in every array.
        var events = ClickEvents!;
        for (int i = 0; i < texts.Length; i++)
        {
            buttons[i].Active = true;
            buttons[i].Text.Text = texts[i];
            btnsImages[i].Colour = ButtonColors.Of(colors[i]);
            // Without this, a refilled dialog would also run the previous record's callback.
            events[i].RemoveAllListeners();
            events[i].AddListener(callbacks[i]);
        }
        // One answer stands in the middle of the panel.
        float spread = texts.Length == 1 ? 0f : 200f;
        // Two answers go to x = -200 and 200, a single one to 0. Setting x on each fill also
        // undoes the centring left by a one-answer record; y stays as built.
        for (int i = 0; i < texts.Length; i++)
            buttons[i].Position = new Vector2(texts.Length == 1 ? 0f : (i == 0 ? -spread : spread), buttons[i].Position.Y);
    }

    public void onBtn1Click() => OnChoice(0);
    public void onBtn2Click() => OnChoice(1);

    private void OnChoice(int index)
    {
        SoundController.instance?.playClickEffects();
        // The callback runs before Close, because closing may lead to CleanUp, which empties the
        // events.
        if (ClickEvents is { } events && index < events.Length) events[index].Invoke();
        Close();
    }

    public override void CleanUp()
    {
        // ClickEvents is still null if the screen was never prepared.
        if (ClickEvents != null)
            foreach (var clickEvent in ClickEvents) clickEvent.RemoveAllListeners();
        base.CleanUp();
    }

    protected override void OnDestroyed()
    {
        CleanUp();
        base.OnDestroyed();
    }
}

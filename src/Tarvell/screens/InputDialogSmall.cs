/*
 * Shows a small dialog for typing one line of text, and hands the text to the caller once it
 * passes the checks. Fill loads the caller's record into the field, the limits and the OnSave
 * event, then plays the entry animation. Saving asks InputLimits for a refusal: if there is one,
 * the dialog stays open with the message, otherwise the listeners get the text and the dialog
 * closes. CleanUp empties the field and drops the listeners, so the next push starts fresh.
 */
using System.Numerics;
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;

namespace Tarvell.Screens;

/// <summary>The record of <see cref="InputDialogSmall"/>.</summary>
public sealed class InputDialogData
{
    public string title { get; init; } = "";

    /// <summary>Shown in the empty field.</summary>
    public string placeHolder { get; init; } = "";

    /// <summary>Allowed length, counted without spaces.</summary>
    public int minCharLimit { get; init; }
    /// <summary>
    /// The field itself accepts twice this many characters, as spaces aren't counted: with 10 it
    /// stops at 20.
    /// </summary>
    public int maxCharLimit { get; init; }

    /// <summary>Inputs that are refused, compared exactly as typed.</summary>
    public List<string> invalidVals { get; init; } = new();

    /// <summary>
    /// Receives the accepted text exactly as typed, spaces included, before the dialog closes.
    /// </summary>
    public Action<string>? onSave { get; init; }

    /// <summary>The field's first content; empty leaves the field as it was.</summary>
    public string inputFieldText { get; init; } = "";
}

/// <summary>A one-line text input with length and value checks.</summary>
public sealed class InputDialogSmall : ScreenBase<InputDialogData>
{
    public InputDialogSmall() : base(ScreenType.InputDialogSmall)
    {
        DialogKit.Backdrop(this);
        dialog = DialogKit.Panel(this, 900f, 760f);
        // Two names for one panel: dialogBox is shaken on a refusal, dialog is scaled on entry.
        dialogBox = dialog;
        titleText = DialogKit.Title(dialog, 270f);
        inputField = dialog.Add(new InputField("InputField", 760f, 120f) { Position = new Vector2(0f, 90f) });
        placeHolderText = inputField.PlaceholderLabel;
        errorText = DialogKit.Text(dialog, "ErrorText", -40f, 90f, 38f);
        errorText.Colour = DialogKit.ErrorColour;
        // Both captions are left empty here; Prepare fills them.
        var cancel = DialogKit.Button(dialog, "BtnCancel", "", -200f, -250f, ButtonColors.Of(ButtonColor.Red));
        var save = DialogKit.Button(dialog, "BtnSave", "", 200f, -250f, ButtonColors.Of(ButtonColor.Green));
        btnCancelText = cancel.Text;
        btnSaveText = save.Text;
        cancel.Clicked += onBtnCancelClick;
        save.Clicked += onBtnOkClick;
        inputField.ValueChanged += onInputFieldValueChange;
        inputField.EndEdit += onInputFieldEndEdit;
        targetScale = dialog.Scale;
    }

    public Image dialogBox { get; }
    public Label titleText { get; }
    public InputField inputField { get; }
    public Label placeHolderText { get; }
    public Label errorText { get; }
    public Label btnCancelText { get; }
    public Label btnSaveText { get; }
    /// <summary>
    /// The single store of the limits and their messages; the five properties below only read from
    /// it.
    /// </summary>
    public InputLimits limits { get; } = new();
    public int minChLimit => limits.min;
    public int maxChlimit => limits.max;
    public List<string> invalidValues => limits.invalidValues;
    public string minErrorMsg => limits.minErrorMsg;
    public string maxErrorMsg => limits.maxErrorMsg;
    public ScreenEvent<string>? OnSave { get; private set; }
    public Image dialog { get; }
    public Vector2 targetScale { get; private set; }

    protected override void Prepare()
    {
        btnCancelText.Text = Texts.ButtonsTexts.cancel;
        btnSaveText.Text = Texts.ButtonsTexts.save;
        errorText.Text = "";
        // Prepare and Fill both create the event if it is missing, so neither depends on the other
        // having run first.
        OnSave ??= new ScreenEvent<string>();
    }

    // The dialog has no close callback of its own: cancel and back just close it.
    protected override Action? CloseCallbackOf(InputDialogData record) => null;

    protected override void Fill(InputDialogData record)
    {
        // The field stops taking characters at the raw cap; a longer prefilled text is kept and refused on save.
        inputField.CharacterLimit = InputLimits.FieldCap(record.maxCharLimit);
        // An empty text is skipped, which works as a blank start because CleanUp has emptied the
        // field.
        if (!string.IsNullOrEmpty(record.inputFieldText)) inputField.Text = record.inputFieldText;
        titleText.Text = record.title;
        inputField.Placeholder = record.placeHolder;
        limits.Set(record.minCharLimit, record.maxCharLimit, record.invalidVals);
        OnSave ??= new ScreenEvent<string>();
        // Clears the former listener first, so filling the dialog again calls only the newest
        // record's onSave.
        OnSave.RemoveAllListeners();
        OnSave.AddListener(record.onSave);
        // Must come before PlayEntry, which takes the panel's scale at that moment as its final
        // one.
        DialogFit.setDialogSize(dialog);
        PlayEntry();
    }

    private void PlayEntry()
    {
        // Read before the scale is set to zero; the other way round the panel would grow from zero
        // to zero. Running tweens are stopped next, so an older one can't keep writing the scale.
        targetScale = dialog.Scale;
        dialog.KillTweens();
        dialog.Scale = Vector2.Zero;
        Position = new Vector2(0f, Position.Y);
        // OutBack carries the scale a little past the target before it settles.
        dialog.ScaleTo(targetScale, 0.464f).SetEasePeriod(Ease.OutBack, 0.35f);
    }

    public void onInputFieldValueChange(string text)
    {
        // The message belongs to the text that was refused, so the first edit removes it.
        if (errorText.Text.Length > 0) errorText.Text = "";
    }

    public void onInputFieldEndEdit(string text) { }

    public void onBtnOkClick()
    {
        SoundController.instance?.playClickEffects();
        var input = inputField.Text;
        // With limits 3 to 5, "a b" counts 2 characters and is too short; "abcde" with six spaces
        // counts 5 but is 11 long, over the raw cap of 10, and is too long.
        if (limits.RefusalOf(input) is { } refusal)
        {
            errorText.Text = refusal;
            DialogKit.ShakeRefusal(dialogBox);
            return;
        }
        // Listeners are called before Close, because CleanUp removes them as the dialog leaves.
        OnSave?.Invoke(input);
        Close();
    }

    /// <summary>
    /// Goes through OnBtnBack, which plays the click sound, so it isn't played here as well.
    /// </summary>
    public void onBtnCancelClick() => OnBtnBack();

    public override void OnBtnBack()
    {
        SoundController.instance?.playClickEffects();
        Close();
    }

    public override void CleanUp()
    {
        // Without this, text typed earlier would reappear at the next push that brings no text of
        // its own.
        inputField.Text = "";
        errorText.Text = "";
        OnSave?.RemoveAllListeners();
        base.CleanUp();
    }

    protected override void OnDestroyed()
    {
        // Covers a dialog destroyed without being closed first. The clearing steps in CleanUp give
        // the same result when they run a second time.
        CleanUp();
        base.OnDestroyed();
    }
}

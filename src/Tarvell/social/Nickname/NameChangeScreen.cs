/*
 * Asks for a nickname alone and saves it to the profile. The constructor builds the panel and
 * wires the buttons; Fill loads the record's name, limits and listener and plays the entry. OK
 * either shows the refusal and stays open, or writes the name, saves through NicknameServices and
 * closes. Cancel and back close without touching the profile, and CleanUp empties the field and
 * drops the listener for the next opening.
 */
using System.Numerics;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Screens;

namespace Tarvell.Social.Nickname;

/// <summary>The record of <see cref="NameChangeScreen"/>.</summary>
public sealed class NameChangeScreenData
{
    public string placeHolder { get; init; } = "";
    public int minCharLimit { get; init; }
    public int maxCharLimit { get; init; }
    public List<string> invalidVals { get; init; } = new();
    /// <summary>Kept as the dialog's listener; the dialog never raises it.</summary>
    public Action<string>? onSave { get; init; }
    public string inputFieldText { get; init; } = "";
}

/// <summary>The older nickname-only dialog (no screen opens it): the same checks, the name saved and uploaded.</summary>
public sealed class NameChangeScreen : ScreenBase<NameChangeScreenData>
{
    private readonly NicknameServices _services;

    public NameChangeScreen() : this(new NicknameServices())
    {
    }

    public NameChangeScreen(NicknameServices services) : base(ScreenType.NameChangeScreen)
    {
        _services = services;
        DialogKit.Backdrop(this);
        dialog = DialogKit.Panel(this, 900f, 760f);
        dialogBox = dialog;
        DialogKit.Title(dialog, 270f).Text = "NICKNAME";
        inputField = dialog.Add(new InputField("InputField", 760f, 120f) { Position = new Vector2(0f, 90f) });
        placeHolderText = inputField.PlaceholderLabel;
        errorText = DialogKit.Text(dialog, "ErrorText", -40f, 90f, 38f);
        errorText.Colour = DialogKit.ErrorColour;
        var cancel = DialogKit.Button(dialog, "BtnCancel", Texts.ButtonsTexts.cancel, -200f, -250f, ButtonColors.Of(ButtonColor.Red));
        var ok = DialogKit.Button(dialog, "BtnOk", Texts.ButtonsTexts.save, 200f, -250f, ButtonColors.Of(ButtonColor.Green));
        cancel.Clicked += onBtnCancelClick;
        ok.Clicked += onBtnOkClick;
        inputField.ValueChanged += _ => { if (errorText.Text.Length > 0) errorText.Text = ""; };
        targetScale = dialog.Scale;
    }

    public Image dialog { get; }
    /// <summary>
    /// The same node as dialog; the refusal shake acts on the whole panel.
    /// </summary>
    public Image dialogBox { get; }
    public InputField inputField { get; }
    public Label placeHolderText { get; }
    public Label errorText { get; }
    public InputLimits limits { get; } = new();
    public ScreenEvent<string> OnSave { get; } = new();
    public Vector2 targetScale { get; private set; }

    // Its only listener is the record's onSave; nothing else hears it close.
    protected override Action? CloseCallbackOf(NameChangeScreenData record) => null;

    protected override void Fill(NameChangeScreenData record)
    {
        inputField.CharacterLimit = InputLimits.FieldCap(record.maxCharLimit);
        // With no name in the record the field keeps what it holds, so an empty start depends on
        // CleanUp having run after the previous use.
        if (!string.IsNullOrEmpty(record.inputFieldText)) inputField.Text = record.inputFieldText;
        inputField.Placeholder = record.placeHolder;
        limits.Set(record.minCharLimit, record.maxCharLimit, record.invalidVals);
        // Cleared before adding, so that filling the dialog again does not stack a second
        // listener.
        OnSave.RemoveAllListeners();
        OnSave.AddListener(record.onSave);
        DialogFit.setDialogSize(dialog);
        // Must follow setDialogSize and precede the zero scale below, since the entry tween grows
        // the panel back to this value.
        targetScale = dialog.Scale;
        // The caret stands in the field at once: the name can be typed without a tap first.
        inputField.Focus();
        // A tween still running from before would go on changing the scale that is set next.
        dialog.KillTweens();
        dialog.Scale = Vector2.Zero;
        Position = new Vector2(0f, Position.Y);
        dialog.ScaleTo(targetScale, 0.464f).SetEase(Ease.OutBack);
    }

    public void onBtnOkClick()
    {
        SoundController.instance?.playClickEffects();
        var text = inputField.Text;
        // An empty name has no path of its own here: it goes through the limits like any other
        // text.
        if (limits.RefusalOf(text) is { } refusal)
        {
            errorText.Text = refusal;
            DialogKit.ShakeRefusal(dialogBox);
            return;
        }
        // Without a profile nothing is saved, yet the dialog still closes.
        if (_services.profile() is { } profile)
        {
            // Only the name changes; the avatar in the same profile object is saved as it was.
            profile.firstName = text;
            _services.saveAndUpload(profile);
        }
        Close();
    }

    public void onBtnCancelClick() => OnBtnBack();

    /// <summary>
    /// Cancel comes through here too, so the click sound is played in this one place for both.
    /// </summary>
    public override void OnBtnBack()
    {
        SoundController.instance?.playClickEffects();
        Close();
    }

    /// <summary>
    /// Also called from OnDestroyed, so anything added here must work while the screen is being
    /// destroyed.
    /// </summary>
    public override void CleanUp()
    {
        inputField.Text = "";
        errorText.Text = "";
        OnSave.RemoveAllListeners();
        base.CleanUp();
    }

    protected override void OnDestroyed()
    {
        CleanUp();
        base.OnDestroyed();
    }
}

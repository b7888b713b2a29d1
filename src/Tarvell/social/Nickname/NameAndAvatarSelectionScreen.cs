/*
 * Runs the dialog in which the player types a nickname and picks an avatar, from the opening
 * record to the saved profile. The constructor builds the widgets once and wires their events;
 * Fill then sets them from the record and the stored profile, plays the entry and rings the
 * current avatar. Until OK is pressed the choice lives only in the field and avatarIndex.
 * onBtnOkClick checks the name, writes both values into the profile, hands it to NicknameServices
 * and ends in pop, which calls the caller's callback before closing.
 */
using System.Globalization;
using System.Numerics;
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Screens;

namespace Tarvell.Social.Nickname;

/// <summary>The record of <see cref="NameAndAvatarSelectionScreen"/>.</summary>
public sealed class NameAndAvatarSelectionScreenData
{
    /// <summary>Carried for callers; the field shows no placeholder.</summary>
    public string placeHolder { get; init; } = "";
    public int minCharLimit { get; init; }
    public int maxCharLimit { get; init; }
    /// <summary>Names that are refused, compared exactly as typed.</summary>
    public List<string> invalidVals { get; init; } = new();
    /// <summary>Called whenever the dialog closes.</summary>
    public Action? onPop { get; init; }
    /// <summary>The name the field starts with.</summary>
    public string inputFieldText { get; init; } = "";

    /// <summary>What the leaderboard and the profile ask with: 3 to 25 characters, the placeholder refused.</summary>
    public static NameAndAvatarSelectionScreenData ForProfile(string? firstName, Action? onPop) => new()
    {
        placeHolder = EnterNickname,
        minCharLimit = 3,
        maxCharLimit = 25,
        invalidVals = [EnterNickname],
        inputFieldText = firstName ?? "",
        onPop = onPop,
    };

    public const string EnterNickname = "Enter Nickname";
}

/// <summary>Where the nickname dialogs read and save the profile.</summary>
public sealed class NicknameServices
{
    /// <summary>
    /// A function, so the profile is looked up at each opening and each OK. It may give null: the
    /// dialog then starts on avatar 0 and OK closes without saving.
    /// </summary>
    public Func<UserProfile?> profile { get; init; } = () => Globals.userProfile;

    /// <summary>Saves and uploads (the 30 s rule applies).</summary>
    public Action<UserProfile> saveAndUpload { get; init; } = p => AppManager.instance.updateUserProfile(p, true);
}

/// <summary>
/// The player's nickname and avatar: the name is checked (spaces do not count), the avatar picked
/// from the twelve; OK saves both and uploads, an empty name closes without saving either.
/// </summary>
public sealed class NameAndAvatarSelectionScreen : ScreenBase<NameAndAvatarSelectionScreenData>
{
    private const float AvatarSide = 170f;
    private readonly NicknameServices _services;
    private readonly List<ExButton> _buttons = new();
    private readonly List<Image> _avatars = new();

    public NameAndAvatarSelectionScreen() : this(new NicknameServices())
    {
    }

    public NameAndAvatarSelectionScreen(NicknameServices services) : base(ScreenType.NameAndAvatarSelectionScreen)
    {
        _services = services;
        DialogKit.Backdrop(this);
        dialog = DialogKit.Panel(this, 960f, 1320f);
        dialogBox = dialog;
        DialogKit.Title(dialog, 560f).Text = "NICKNAME & AVATAR";
        inputField = dialog.Add(new InputField("InputField", 800f, 120f) { Position = new Vector2(0f, 400f) });
        placeHolderText = inputField.PlaceholderLabel;
        errorText = DialogKit.Text(dialog, "ErrorText", 290f, 80f, 38f);
        errorText.Colour = DialogKit.ErrorColour;
        var grid = dialog.Add(new Node("Avatars") { Position = new Vector2(0f, -60f) });
        // The ring has no parent until RingOn hangs it on an avatar. Its side of 180 leaves 15
        // around the 150 picture.
        avatarRing = new Image("AvatarRing") { Size = new Vector2(AvatarSide + 10f, AvatarSide + 10f), Shape = ImageShape.Ring, RingThickness = 0.1f, Colour = DialogKit.TitleColour };
        for (var i = 0; i < AvatarPictures.Count; i++)
        {
            // A copy for each pass: the click handler would otherwise capture the loop variable
            // itself, which equals the avatar count once the loop ends.
            var index = i;
            // Four to a row, 205 apart, centred on the grid. Avatar 6 has column 2 and row 1, so
            // it stands at x = (2 - 1.5) * 205 = 102.5 and y = 0.
            var button = grid.Add(new ExButton("BtnAvatar" + i, "", AvatarSide, AvatarSide)
            {
                Position = new Vector2((i % 4 - 1.5f) * 205f, (1 - i / 4) * 205f),
                Colour = Colour.Clear,
            });
            var picture = button.Add(new Image("Avatar" + i)
            {
                Size = new Vector2(AvatarSide - 20f, AvatarSide - 20f),
                Shape = ImageShape.Circle,
                Sprite = AvatarPictures.SpriteOf(i),
                Colour = Colour.White,
            });
            button.Clicked += () => onAvatarClick(index);
            _buttons.Add(button);
            _avatars.Add(picture);
        }
        var cancel = DialogKit.Button(dialog, "BtnCancel", Texts.ButtonsTexts.cancel, -220f, -520f, ButtonColors.Of(ButtonColor.Red));
        var ok = DialogKit.Button(dialog, "BtnOk", Texts.ButtonsTexts.ok, 220f, -520f, ButtonColors.Of(ButtonColor.Green));
        cancel.Clicked += onBtnCancelClick;
        ok.Clicked += onBtnOkClick;
        inputField.ValueChanged += onInputFieldValueChange;
        inputField.EndEdit += onInputFieldEndEdit;
        targetScale = dialog.Scale;
    }

    public Image dialog { get; }
    /// <summary>
    /// The same node as dialog, so the refusal shake moves the panel that the entry tween scales.
    /// </summary>
    public Image dialogBox { get; }
    public Image avatarRing { get; }
    public InputField inputField { get; }
    public Label placeHolderText { get; }
    public Label errorText { get; }
    public InputLimits limits { get; } = new();
    public IReadOnlyList<ExButton> buttonsAvatar => _buttons;
    public IReadOnlyList<Image> avatarObjs => _avatars;
    public int avatarIndex { get; private set; }
    public Vector2 targetScale { get; private set; }

    protected override Action? CloseCallbackOf(NameAndAvatarSelectionScreenData record) => record.onPop;

    protected override void Fill(NameAndAvatarSelectionScreenData record)
    {
        inputField.Text = "";
        inputField.CharacterLimit = InputLimits.FieldCap(record.maxCharLimit);
        if (!string.IsNullOrEmpty(record.inputFieldText)) inputField.Text = record.inputFieldText;
        errorText.Text = "";
        inputField.Placeholder = "";
        limits.Set(record.minCharLimit, record.maxCharLimit, record.invalidVals);
        // The avatar ringed at an earlier opening may still be enlarged, and CleanUp does not
        // shrink it.
        foreach (var avatar in _avatars) avatar.Scale = Vector2.One;
        DialogFit.setDialogSize(dialog);
        // The caret stands in the field at once: the name can be typed without a tap first.
        inputField.Focus();
        PlayEntry();
        var stored = AvatarPictures.IndexOf(_services.profile()?.avatar);
        // RingOn indexes the avatar list with this value, so a stored avatar outside the list
        // falls back to the first.
        avatarIndex = stored is >= 0 and < AvatarPictures.Count ? stored : 0;
        RingOn(avatarIndex, 0.2f);
    }

    private void PlayEntry()
    {
        // Read after Fill has sized the dialog and before the scale goes to zero; read any later,
        // the tween would end at zero and the dialog would stay invisible.
        targetScale = dialog.Scale;
        dialog.KillTweens();
        dialog.Scale = Vector2.Zero;
        Position = new Vector2(0f, Position.Y);
        dialog.ScaleTo(targetScale, 0.464f).SetEase(Ease.OutBack);
    }

    /// <summary>Picks avatar <paramref name="index"/>: the ring moves onto it and it grows.</summary>
    public void onAvatarClick(int index)
    {
        // Shrinks the previous choice without having to know which it was; the profile is not
        // touched until OK.
        foreach (var avatar in _avatars) avatar.Scale = Vector2.One;
        avatarIndex = index;
        RingOn(index, 0.1f);
    }

    private void RingOn(int index, float seconds)
    {
        var avatar = _avatars[index];
        // The picture grows from 150 to 210, wider than the 205 between avatars, so its button
        // goes last among its siblings. Child order in the grid therefore changes with each pick:
        // find avatars through the lists, not by sibling position.
        avatar.Parent?.SetAsLastSibling();
        // As a child of the picture the ring grows with it, and the zero position below centres it
        // there.
        avatarRing.SetParent(avatar, keepWorldPosition: false);
        avatarRing.Position = Vector2.Zero;
        avatar.KillTweens();
        avatar.ScaleTo(1.4f, seconds);
    }

    public void onInputFieldValueChange(string text)
    {
        // The refusal belongs to the text that was checked, so the first edit after it removes it.
        if (errorText.Text.Length > 0) errorText.Text = "";
    }

    /// <summary>
    /// Leaving the field neither checks nor saves anything; that happens on OK.
    /// </summary>
    public void onInputFieldEndEdit(string text) { }

    public void onBtnOkClick()
    {
        SoundController.instance?.playClickEffects();
        var text = inputField.Text;
        // Tested before the limits, so that an empty name closes the dialog instead of being
        // refused as too short.
        if (InputDialogCheck.CountedLength(text) == 0)
        {
            pop();
            return;
        }
        // A refusal leaves the dialog open with the typed text in place and the profile unchanged.
        if (limits.RefusalOf(text) is { } refusal)
        {
            errorText.Text = refusal;
            DialogKit.ShakeRefusal(dialogBox);
            return;
        }
        if (_services.profile() is { } profile)
        {
            // Saved as the index in digits, avatar 7 as "7"; Fill reads it back through
            // AvatarPictures.IndexOf.
            profile.avatar = avatarIndex.ToString(CultureInfo.InvariantCulture);
            // The text goes in as typed, spaces included, although the length check does not count
            // them.
            profile.firstName = text;
            _services.saveAndUpload(profile);
        }
        pop();
    }

    public void onBtnCancelClick() => OnBtnBack();

    /// <summary>Closes the dialog: the caller's close callback, then the stack.</summary>
    public void pop()
    {
        // On the OK path the profile is already saved by now, so the callback can read the new
        // name and avatar.
        OnPop?.Invoke();
        Close();
    }

    public override void CleanUp()
    {
        inputField.Text = "";
        errorText.Text = "";
        base.CleanUp();
    }

    /// <summary>
    /// CleanUp runs first, while the base class has not yet done its own destruction work.
    /// </summary>
    protected override void OnDestroyed()
    {
        CleanUp();
        base.OnDestroyed();
    }
}

using System.Globalization;
using System.Numerics;
using Tarvell.Data;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Screens;

namespace Tarvell.DevTools;

public sealed class DeveloperInputDialogData
{
    public string title { get; init; } = "";

    /// <summary>The lists to edit, one text field each; the dialog writes the edited numbers back into these very lists.</summary>
    public List<List<int>>? inputFieldIntValues { get; init; }

    public Action<List<List<int>>>? onSave { get; init; }
}

/// <summary>
/// Edits lists of whole numbers, one comma-separated field per list. OK writes every field that
/// gives as many numbers as its list holds; a field that does not is reported by its index and
/// nothing is handed to the caller. Lists beyond the dialog's fields are left as they are.
/// </summary>
public sealed class DeveloperInputDialog : ScreenBase<DeveloperInputDialogData>
{
    public const int FieldCount = 6;
    public const string CountError = "Count is not equal";
    public const string ErrorTitle = "ERROR";
    public const string ErrorText = "Error in input values index: ";

    private readonly List<InputField> _fields = new();
    private bool _hasLists;

    public DeveloperInputDialog() : base(ScreenType.DeveloperInputDialog)
    {
        DialogKit.Backdrop(this);
        dialog = DialogKit.Panel(this, 960f, 1360f);
        titleText = DialogKit.Title(dialog, 570f);
        for (var i = 0; i < FieldCount; i++)
        {
            var field = dialog.Add(new InputField("InputField" + i.ToString(CultureInfo.InvariantCulture), 820f, 110f)
            {
                Position = new Vector2(0f, 400f - 140f * i),
            });
            field.ValueChanged += onInputFieldValueChange;
            field.EndEdit += onInputFieldEndEdit;
            _fields.Add(field);
        }
        DialogKit.Button(dialog, "BtnCancel", Texts.ButtonsTexts.cancel, -290f, -540f, ButtonColors.Of(ButtonColor.Red), 260f).Clicked += onBtnCancelClick;
        DialogKit.Button(dialog, "BtnSetDefault", "Default", 0f, -540f, DialogKit.NeutralButton, 260f).Clicked += onBtnSetDefault;
        DialogKit.Button(dialog, "BtnOk", Texts.ButtonsTexts.ok, 290f, -540f, ButtonColors.Of(ButtonColor.Green), 260f).Clicked += onBtnOkClick;
    }

    public Engine.Core.Widgets.Image dialog { get; }
    public Label titleText { get; }

    /// <summary>The text fields, in row order.</summary>
    public IReadOnlyList<InputField> inputFieldList => _fields;

    /// <summary>The rows being edited: a list of its own holding the caller's row lists.</summary>
    public List<List<int>> lastValues { get; private set; } = new();

    public ScreenEvent<List<List<int>>>? OnSave { get; private set; }

    protected override void Prepare() => OnSave ??= new ScreenEvent<List<List<int>>>();

    // Cancel and back only close; the caller hears only a save.
    protected override Action? CloseCallbackOf(DeveloperInputDialogData record) => null;

    protected override void Fill(DeveloperInputDialogData record)
    {
        titleText.Text = record.title;
        _hasLists = record.inputFieldIntValues != null;
        if (record.inputFieldIntValues is { } rows)
        {
            lastValues = new List<List<int>>(rows);
            populateInputFields(rows);
        }
        OnSave ??= new ScreenEvent<List<List<int>>>();
        OnSave.RemoveAllListeners();
        OnSave.AddListener(record.onSave);
        DialogFit.setDialogSize(dialog);
    }

    /// <summary>Row i into field i as its numbers joined by ","; fields without a row are hidden.</summary>
    private void populateInputFields(List<List<int>> rows)
    {
        for (var i = 0; i < _fields.Count; i++)
        {
            _fields[i].Active = i < rows.Count;
            if (i >= rows.Count)
                continue;
            var text = string.Join(",", rows[i].Select(n => n.ToString(CultureInfo.InvariantCulture)));
            GameLog.Log("values [i].Count: " + rows[i].Count.ToString(CultureInfo.InvariantCulture) + ", count" + i.ToString(CultureInfo.InvariantCulture));
            GameLog.Log("s: " + text);
            _fields[i].Text = text;
        }
    }

    /// <summary>The numbers of a field's text cut at every ","; a piece that is not a whole number (an empty one too) is skipped.</summary>
    public static List<int> getNumberList(string text)
    {
        var numbers = new List<int>();
        foreach (var piece in text.Split(','))
            if (int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
                numbers.Add(n);
        return numbers;
    }

    public void onBtnOkClick()
    {
        SoundController.instance?.playClickEffects();
        if (!_hasLists)
        {
            // Opened without lists: nothing to write back.
            Close();
            return;
        }
        int? errorIndex = null;
        for (var i = 0; i < lastValues.Count && i < _fields.Count; i++)
        {
            var numbers = getNumberList(_fields[i].Text);
            if (numbers.Count != lastValues[i].Count)
            {
                GameLog.Log(CountError);
                errorIndex = i;
                continue;
            }
            for (var n = 0; n < numbers.Count; n++)
                lastValues[i][n] = numbers[n];
        }
        if (errorIndex is { } index)
            ScreensManager.instance?.pushScreen(ScreenType.InfoDialog, new InfoData
            {
                title = ErrorTitle,
                infoText = ErrorText + index.ToString(CultureInfo.InvariantCulture),
                showOppsImage = false,
                textAlignment = TextAlignment.Bottom,
            });
        else
            OnSave?.Invoke(lastValues);
        Close();
    }

    public void onBtnCancelClick() => OnBtnBack();

    public override void OnBtnBack()
    {
        SoundController.instance?.playClickEffects();
        Close();
    }

    public void onInputFieldValueChange(string input) { }
    public void onInputFieldEndEdit(string inputString) { }
    public void onBtnSetDefault() { }

    public override void CleanUp()
    {
        _fields[0].Text = "";
        OnSave?.RemoveAllListeners();
        base.CleanUp();
    }

    protected override void OnDestroyed()
    {
        CleanUp();
        base.OnDestroyed();
    }
}

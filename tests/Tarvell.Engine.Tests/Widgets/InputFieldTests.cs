/*
 * Drives a text field through a headless host: a tap gives it the keyboard, typed characters and
 * keys edit it, and the tests read back its text, focus, labels and caret. xUnit builds a new
 * instance of the class for each test, so the field made in the constructor and the two lists that
 * record its change and end-of-edit events start afresh. A test that types has to tap the field
 * first, because characters typed without focus are dropped.
 */
using System.Numerics;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;

namespace Tarvell.Engine.Tests.Widgets;

public class InputFieldTests
{
    private readonly HeadlessHost _host = new();
    private readonly InputField _field;
    private readonly List<string> _changes = new();
    private readonly List<string> _ends = new();

    public InputFieldTests()
    {
        // The field stands at y = 300 and is 100 high, so the tap at y = -600 in
        // TappingElsewhereEndsTheEdit lands well clear of it.
        _field = _host.Stage.Add(new InputField("name", 600, 100) { Position = new Vector2(0, 300) });
        _field.ValueChanged += _changes.Add;
        _field.EndEdit += _ends.Add;
    }

    [Fact]
    public void KeysGoToTheFocusedFieldAndOnlyOtherwiseToTheGame()
    {
        var pressed = new List<Key>();
        _host.Engine.KeyPressed += pressed.Add;

        _host.PressKey(Key.F5);
        _host.Tap(_field);
        _host.Type("ab");
        _host.PressKey(Key.Backspace);
        _host.PressKey(Key.F6);
        _host.PressKey(Key.Back);

        // Only F5, pressed before the tap, reaches the engine's event. Once the field has focus
        // even F6 and Back are kept from the game.
        Assert.Equal([Key.F5], pressed);
        Assert.Equal("a", _field.Text);
    }

    [Fact]
    public void TypingNeedsTheKeyboardWhichATapGives()
    {
        _host.Type("ignored");
        Assert.Equal("", _field.Text);

        _host.Tap(_field);
        Assert.True(_field.IsFocused);
        _host.Type("Ann");
        Assert.Equal("Ann", _field.Text);
        // Every character raises its own change, carrying the whole text so far.
        Assert.Equal(["A", "An", "Ann"], _changes);
        Assert.Empty(_ends);
    }

    [Fact]
    public void TheLengthLimitDropsWhatDoesNotFit()
    {
        _field.CharacterLimit = 5;
        _host.Tap(_field);
        _host.Type("abcdefgh");
        Assert.Equal("abcde", _field.Text);
        // Eight characters are typed but the three that do not fit raise no change.
        Assert.Equal(5, _changes.Count);

        // Lowering the limit cuts text already held, from its end, without waiting for the next
        // key.
        _field.CharacterLimit = 3;
        Assert.Equal("abc", _field.Text);
    }

    [Fact]
    public void EnterEndsTheEditOnceWithTheFinalText()
    {
        _host.Tap(_field);
        _host.Type("Zoë");
        _host.PressKey(Key.Enter);
        Assert.False(_field.IsFocused);
        Assert.Equal(["Zoë"], _ends);

        _host.Type("x");
        Assert.Equal("Zoë", _field.Text);
        Assert.Single(_ends);
    }

    [Fact]
    public void TappingElsewhereEndsTheEdit()
    {
        _host.Tap(_field);
        _host.Type("Bo");
        _host.Tap(0, -600);
        Assert.Equal(["Bo"], _ends);
    }

    [Fact]
    public void EditingKeysWorkAtTheCaret()
    {
        _host.Tap(_field);
        _host.Type("cat");
        _host.PressKey(Key.Left);
        _host.PressKey(Key.Backspace); // removes 'a'
        Assert.Equal("ct", _field.Text);
        // Left put the caret between 'a' and 't', and Backspace then took the 'a', so the 'o' goes
        // in between 'c' and 't'.
        _host.Type("o");
        Assert.Equal("cot", _field.Text);
        _host.PressKey(Key.Home);
        _host.PressKey(Key.Delete);
        Assert.Equal("ot", _field.Text);
        _host.PressKey(Key.Home);
        _host.PressKey(Key.Backspace); // nothing before the caret
        Assert.Equal("ot", _field.Text);
    }

    [Fact]
    public void ThePlaceholderShowsOnlyWhileEmptyAndSettingTextIsSilent()
    {
        _field.Placeholder = "Your name";
        Assert.True(_field.PlaceholderLabel.Active);
        _field.Text = "Kim";
        Assert.False(_field.PlaceholderLabel.Active);
        Assert.Empty(_changes);
        _field.Text = "";
        Assert.True(_field.PlaceholderLabel.Active);
    }

    [Fact]
    public void PlayerTextIsShownAsTypedNotAsRichText()
    {
        _host.Tap(_field);
        _host.Type("<b>x</b>");
        Assert.False(_field.TextLabel.RichText);
        // Read as rich text, the tags would vanish and only "x" would be visible.
        Assert.Equal("<b>x</b>", _field.TextLabel.Layout.VisibleText());
    }

    [Fact]
    public void TheCaretTakesTheTextsColourAndStandsAtTheEndOfTheTextAsDrawn()
    {
        _field.TextLabel.Colour = Colour.White;
        _field.Text = new string('W', 40); // far too wide: the text shrinks to fit the field
        _field.Focus();
        _host.Step();

        Assert.True(_field.Caret.Active);
        Assert.Equal(Colour.White, _field.Caret.Colour);
        Assert.True(_field.TextLabel.ShownFontSize < _field.TextLabel.FontSize);
        // The right end of the drawn text is the label's position plus its left edge plus the
        // text's width. A caret placed by the unshrunk font size would land far to the right of
        // the allowed range.
        var end = _field.TextLabel.Position.X + _field.TextLabel.LocalRect.Left + _field.TextLabel.PreferredWidth;
        Assert.InRange(_field.Caret.Position.X, end - 1f, end + 4f);
    }
}

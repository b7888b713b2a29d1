using System.Numerics;
using System.Text;

namespace Tarvell.Engine.Core.Widgets;

/// <summary>
/// A one-line text box. A tap gives it the keyboard; typed characters go in at the caret up to
/// <see cref="CharacterLimit"/>; Enter or losing the keyboard ends the edit. The text is player
/// text, so it is never parsed as rich text.
/// </summary>
public class InputField : Image
{
    private const float CaretBlinkSeconds = 0.53f;
    private readonly StringBuilder _text = new();
    private string _cachedText = "";
    private int _caret;
    private float _blink;
    private int _limit;

    public InputField(string name = "", float width = 700f, float height = 110f) : base(name)
    {
        RaycastTarget = true;
        ClipsChildren = true;
        Size = new Vector2(width, height);
        Shape = ImageShape.RoundedRect;
        CornerRadius = 20f;
        var padding = 28f;
        TextLabel = Add(new Label("Text") { Size = new Vector2(width - padding * 2f, height), Alignment = TextAlignment.Left, Colour = Colour.Black, FontSize = height * 0.45f });
        PlaceholderLabel = Add(new Label("Placeholder") { Size = TextLabel.Size, Alignment = TextAlignment.Left, Colour = new Colour(0f, 0f, 0f, 0.4f), FontSize = TextLabel.FontSize });
        Caret = Add(new Image("Caret") { Size = new Vector2(4f, height * 0.55f), Colour = Colour.Black });
        Caret.Active = false;
    }

    public Label TextLabel { get; }
    public Label PlaceholderLabel { get; }
    public Image Caret { get; }

    /// <summary>Every change of the text while editing.</summary>
    public event Action<string>? ValueChanged;

    /// <summary>The edit ended (Enter, or the keyboard went elsewhere), with the final text.</summary>
    public event Action<string>? EndEdit;

    public bool Interactable { get; set; } = true;

    /// <summary>Most characters the text may hold; 0 means no limit.</summary>
    public int CharacterLimit
    {
        get => _limit;
        set
        {
            _limit = Math.Max(0, value);
            if (_limit > 0 && _text.Length > _limit) SetTextInternal(_text.ToString(0, _limit), notify: false);
        }
    }

    public string Placeholder
    {
        get => PlaceholderLabel.Text;
        set => PlaceholderLabel.Text = value;
    }

    public string Text
    {
        get => _cachedText;
        set => SetTextInternal(value ?? "", notify: false);
    }

    public bool IsFocused => Engine?.FocusedNode == this;

    /// <summary>Caret index in UTF-16 units, 0..Text.Length.</summary>
    public int CaretPosition
    {
        get => _caret;
        set => _caret = Math.Clamp(value, 0, _text.Length);
    }

    /// <summary>Takes the keyboard, as a tap on the field does.</summary>
    public void Focus()
    {
        if (!Interactable || Engine == null) return;
        Engine.SetFocus(this);
        _caret = _text.Length;
        _blink = 0f;
    }

    protected internal override void OnClick(in PointerEvent e) => Focus();

    protected internal override void OnTextInput(char c)
    {
        if (!Interactable || char.IsControl(c)) return;
        if (_limit > 0 && _text.Length >= _limit) return;
        _text.Insert(_caret, c);
        _caret++;
        Changed();
    }

    protected internal override void OnKeyDown(Key key)
    {
        switch (key)
        {
            case Key.Backspace when _caret > 0:
                var back = _caret >= 2 && char.IsSurrogatePair(_text[_caret - 2], _text[_caret - 1]) ? 2 : 1;
                _text.Remove(_caret - back, back);
                _caret -= back;
                Changed();
                break;
            case Key.Delete when _caret < _text.Length:
                var ahead = _caret + 1 < _text.Length && char.IsSurrogatePair(_text[_caret], _text[_caret + 1]) ? 2 : 1;
                _text.Remove(_caret, ahead);
                Changed();
                break;
            case Key.Left: _caret = Math.Max(0, _caret - 1); break;
            case Key.Right: _caret = Math.Min(_text.Length, _caret + 1); break;
            case Key.Home: _caret = 0; break;
            case Key.End: _caret = _text.Length; break;
            case Key.Enter:
                Engine?.SetFocus(null); // ends the edit through OnFocusLost
                break;
        }
        _blink = 0f;
    }

    protected internal override void OnFocusLost() => EndEdit?.Invoke(_cachedText);

    protected internal override void OnUpdate(float deltaTime)
    {
        var focused = IsFocused;
        var unscaled = Engine?.Time.UnscaledDeltaTime ?? deltaTime;
        _blink = focused ? (_blink + unscaled) % (CaretBlinkSeconds * 2f) : 0f;
        Caret.Active = focused && _blink < CaretBlinkSeconds;
        if (Caret.Active) PlaceCaret();
    }

    private void PlaceCaret()
    {
        var measurer = Engine?.TextMeasurer ?? ApproximateTextMeasurer.Instance;
        // At the size the text is drawn (it may have shrunk to fit), in the text's own colour so it shows on any field.
        var before = measurer.MeasureWidth(_cachedText.AsSpan(0, Math.Min(_caret, _cachedText.Length)), TextLabel.ShownFontSize);
        Caret.Colour = TextLabel.Colour;
        var left = TextLabel.Position.X + TextLabel.LocalRect.Left;
        Caret.Position = new Vector2(left + before + 2f, TextLabel.Position.Y);
    }

    private void SetTextInternal(string value, bool notify)
    {
        if (_limit > 0 && value.Length > _limit) value = value[.._limit];
        _text.Clear().Append(value);
        _caret = Math.Min(_caret, _text.Length);
        Refresh();
        if (notify) ValueChanged?.Invoke(_cachedText);
    }

    private void Changed()
    {
        Refresh();
        ValueChanged?.Invoke(_cachedText);
    }

    private void Refresh()
    {
        _cachedText = _text.ToString();
        TextLabel.Text = _cachedText;
        PlaceholderLabel.Active = _cachedText.Length == 0;
    }
}

namespace Tarvell.Engine.Core.Widgets;

/// <summary>
/// Text in the node's rectangle. Rich text is parsed only when <see cref="RichText"/> is on, so
/// text that came from a player (names, messages) is shown exactly as typed.
/// </summary>
public class Label : Node, IColoured
{
    private readonly TextLayout _layout = new();
    private string _text = "";
    // Text set as characters (counters that change every frame); _text is made from them when read.
    private char[]? _chars;
    private int _charCount;
    private bool _textStale;
    private bool _dirty = true;
    private ITextMeasurer? _builtWith;
    private int _builtVersion;
    private Rect _builtRect;

    public Label(string name = "", string text = "") : base(name)
    {
        _text = text;
    }

    public string Text
    {
        get
        {
            if (_textStale)
            {
                _text = new string(_chars!, 0, _charCount);
                _textStale = false;
            }
            return _text;
        }
        set
        {
            value ??= "";
            if (_textStale)
            {
                var same = value.AsSpan().SequenceEqual(Chars);
                _text = value;
                _textStale = false;
                if (same) return;
            }
            else if (ReferenceEquals(value, _text) || value == _text)
            {
                return;
            }
            _text = value;
            _dirty = true;
        }
    }

    /// <summary>
    /// Sets the text from characters without making a string: a counter that changes every frame
    /// allocates nothing. <see cref="Text"/> makes the string when it is read.
    /// </summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(Chars)) return;
        if (_chars == null || _chars.Length < value.Length)
            _chars = new char[Math.Max(value.Length, Math.Max(16, (_chars?.Length ?? 0) * 2))];
        value.CopyTo(_chars);
        _charCount = value.Length;
        _textStale = true;
        _dirty = true;
    }

    /// <summary>The text as it stands, without making a string of it.</summary>
    public ReadOnlySpan<char> Chars => _textStale ? _chars.AsSpan(0, _charCount) : _text.AsSpan();

    public float FontSize { get => _fontSize; set => Set(ref _fontSize, value); }
    private float _fontSize = 48f;

    /// <summary>Changing it (fades, colour tweens) needs no new layout.</summary>
    public Colour Colour { get; set; } = Colour.White;

    public TextAlignment Alignment { get => _alignment; set => Set(ref _alignment, value); }
    private TextAlignment _alignment = TextAlignment.Center;

    /// <summary>Parse the tags of the rich-text subset. Never turn this on for player text.</summary>
    public bool RichText { get => _richText; set => Set(ref _richText, value); }
    private bool _richText;

    public bool Bold { get => _bold; set => Set(ref _bold, value); }
    private bool _bold;

    /// <summary>Break lines at spaces to fit the rectangle's width.</summary>
    public bool WordWrap { get => _wordWrap; set => Set(ref _wordWrap, value); }
    private bool _wordWrap;

    /// <summary>
    /// A text too big for the rectangle is drawn smaller until it fits (never below half
    /// <see cref="FontSize"/>). On by default, so no caption spills out of its box; a label without
    /// a size never shrinks.
    /// </summary>
    public bool ShrinkToFit { get => _shrinkToFit; set => Set(ref _shrinkToFit, value); }
    private bool _shrinkToFit = true;

    /// <summary>The font size the text is drawn at: <see cref="FontSize"/>, or less when it had to shrink to fit.</summary>
    public float ShownFontSize
    {
        get
        {
            EnsureLayout();
            return _shownSize;
        }
    }
    private float _shownSize;

    /// <summary>The laid-out glyphs, measured again only when the text or its style changed.</summary>
    public TextLayout Layout
    {
        get
        {
            EnsureLayout();
            return _layout;
        }
    }

    /// <summary>Width and height the text needs, for layout by the screens.</summary>
    public float PreferredWidth => Layout.Width;
    public float PreferredHeight => Layout.Height;

    private void EnsureLayout()
    {
        var measurer = Engine?.TextMeasurer ?? ApproximateTextMeasurer.Instance;
        var version = measurer is IVersionedTextMeasurer versioned ? versioned.Version : 0;
        var rect = LocalRect;
        if (!_dirty && ReferenceEquals(measurer, _builtWith) && version == _builtVersion && rect == _builtRect) return;
        _shownSize = _fontSize;
        _layout.Build(Chars, _richText, _shownSize, _bold, _alignment, rect, _wordWrap, measurer);
        var smallest = _fontSize * MinShrink;
        var sized = rect.Width > 0f && rect.Height > 0f;
        while (_shrinkToFit && sized && !Fits(rect) && _shownSize > smallest)
        {
            _shownSize = MathF.Max(_shownSize * ShrinkStep, smallest);
            _layout.Build(Chars, _richText, _shownSize, _bold, _alignment, rect, _wordWrap, measurer);
        }
        _builtWith = measurer;
        _builtVersion = version;
        _builtRect = rect;
        _dirty = false;
    }

    private const float ShrinkStep = 0.92f;
    private const float MinShrink = 0.5f;

    private bool Fits(Rect rect) => _layout.Width <= rect.Width + 0.5f && _layout.Height <= rect.Height + 0.5f;

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        _dirty = true;
    }
}

namespace Tarvell.Engine.Core.Widgets;

/// <summary>
/// Text in the node's rectangle. Rich text is parsed only when <see cref="RichText"/> is on, so
/// text that came from a player (names, messages) is shown exactly as typed.
/// </summary>
public class Label : Node, IColoured
{
    private readonly TextLayout _layout = new();
    private string _text = "";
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
        get => _text;
        set
        {
            value ??= "";
            if (ReferenceEquals(value, _text) || value == _text) return;
            _text = value;
            _dirty = true;
        }
    }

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

    /// <summary>A text too big for the rectangle is drawn smaller until it fits (never below half <see cref="FontSize"/>).</summary>
    public bool ShrinkToFit { get => _shrinkToFit; set => Set(ref _shrinkToFit, value); }
    private bool _shrinkToFit;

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
        _layout.Build(_text, _richText, _shownSize, _bold, _alignment, rect, _wordWrap, measurer);
        var smallest = _fontSize * MinShrink;
        while (_shrinkToFit && !Fits(rect) && _shownSize > smallest)
        {
            _shownSize = MathF.Max(_shownSize * ShrinkStep, smallest);
            _layout.Build(_text, _richText, _shownSize, _bold, _alignment, rect, _wordWrap, measurer);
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

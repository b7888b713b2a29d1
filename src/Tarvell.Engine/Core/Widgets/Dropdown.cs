/*
 * Lets the player pick one string from a list, by adding a caption, an arrow and a pop-up to a
 * button. Its own click toggles between Open and Close. Open puts a blocker button on the stage
 * and builds the list and its rows beneath it, so destroying the blocker is all Close has to do.
 * Value changes go through Set, which keeps the index within the options and the caption in step.
 */
using System.Numerics;

namespace Tarvell.Engine.Core.Widgets;

/// <summary>
/// A button showing the chosen option; a tap opens the list of options over everything else, a tap
/// on an option chooses it, and a tap anywhere else closes the list.
/// </summary>
public class Dropdown : Button
{
    private readonly List<string> _options = new();
    private int _value;
    private Node? _openList;

    public Dropdown(string name = "", float width = 600f, float height = 100f) : base(name)
    {
        Size = new Vector2(width, height);
        Shape = ImageShape.RoundedRect;
        CornerRadius = 20f;
        CaptionLabel = Add(new Label("Caption") { Size = new Vector2(width - 120f, height), Position = new Vector2(-30f, 0f), Alignment = TextAlignment.Left, Colour = Colour.Black, FontSize = height * 0.42f });
        Arrow = Add(new Image("Arrow") { Size = new Vector2(height * 0.4f, height * 0.4f), Position = new Vector2(width / 2f - height * 0.45f, 0f), Shape = ImageShape.Triangle, Rotation = 180f, Colour = new Colour(0.2f, 0.2f, 0.2f) });
        Clicked += () => { if (IsOpen) Close(); else Open(); };
    }

    public Label CaptionLabel { get; }
    public Image Arrow { get; }

    public event Action<int>? ValueChanged;

    public IReadOnlyList<string> Options => _options;

    public Colour ListColour { get; set; } = new(0.95f, 0.95f, 0.97f);
    public Colour HighlightColour { get; set; } = new(0.75f, 0.88f, 1f);

    /// <summary>
    /// Checks IsDestroyed too, since the blocker sits on the stage and may be destroyed without
    /// Close clearing the field.
    /// </summary>
    public bool IsOpen => _openList != null && !_openList.IsDestroyed;

    public int Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(int value) => Set(value, notify: false);

    public void SetOptions(IEnumerable<string> options)
    {
        _options.Clear();
        _options.AddRange(options);
        // Clamps the old index to the new options without raising ValueChanged: index 4 becomes 2
        // when three options remain.
        Set(_value, notify: false);
        RefreshCaption();
    }

    public void Open()
    {
        if (IsOpen || Engine == null || !Interactable || _options.Count == 0) return;
        var stage = Engine.Stage;
        // A full-canvas blocker under the list closes it when the player taps elsewhere.
        var blocker = new Button("DropdownBlocker")
        {
            Size = new Vector2(Engine.DesignWidth * 4f, Engine.DesignHeight * 4f),
            Colour = Colour.Clear,
            PressedTint = 1f,
        };
        blocker.Clicked += Close;
        stage.Add(blocker);

        var rowHeight = Size.Y;
        // The top-centre pivot is placed at the dropdown's bottom centre, converted through world
        // space because the list's parent is the blocker, so the rows hang below. At a row height
        // of 100 their centres lie at -50, -150 and so on.
        var list = blocker.Add(new Image("DropdownList")
        {
            Size = new Vector2(Size.X, rowHeight * _options.Count),
            Pivot = new Vector2(0.5f, 1f),
            Position = blocker.WorldToLocal(LocalToWorld(new Vector2(LocalRect.Center.X, LocalRect.Bottom))),
            Shape = ImageShape.RoundedRect,
            CornerRadius = CornerRadius,
            Colour = ListColour,
            RaycastTarget = true,
        });
        for (var i = 0; i < _options.Count; i++)
        {
            // The handler needs its own copy: the loop's i is shared and would equal the option
            // count by the time of a tap.
            var index = i;
            var item = list.Add(new Button("Item" + i)
            {
                Size = new Vector2(Size.X, rowHeight),
                Position = new Vector2(0f, -rowHeight * (i + 0.5f)),
                Shape = ImageShape.RoundedRect,
                CornerRadius = CornerRadius,
                Colour = i == _value ? HighlightColour : ListColour,
            });
            item.Add(new Label("Text", _options[i]) { Size = CaptionLabel.Size, Position = CaptionLabel.Position, Alignment = TextAlignment.Left, Colour = CaptionLabel.Colour, FontSize = CaptionLabel.FontSize });
            item.Clicked += () =>
            {
                // Closing first means ValueChanged handlers see IsOpen as false.
                Close();
                Value = index;
            };
        }
        _openList = blocker;
    }

    public void Close()
    {
        _openList?.Destroy();
        _openList = null;
    }

    private void Set(int value, bool notify)
    {
        // With three options, 7 becomes 2; if 2 was already chosen, no event follows.
        value = _options.Count == 0 ? 0 : Math.Clamp(value, 0, _options.Count - 1);
        var changed = value != _value;
        _value = value;
        RefreshCaption();
        if (changed && notify) ValueChanged?.Invoke(value);
    }

    private void RefreshCaption() => CaptionLabel.Text = _options.Count == 0 ? "" : _options[_value];

    protected override void OnDestroyed()
    {
        // The list is a child of the stage, not of this node, so it must be removed explicitly.
        Close();
        base.OnDestroyed();
    }
}

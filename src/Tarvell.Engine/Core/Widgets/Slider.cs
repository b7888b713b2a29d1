/*
 * Maps a pointer's horizontal place on the track to a number between two limits, and shows that
 * number as a fill and a handle position. Presses and drags run through MoveTo, NormalizedValue
 * and Value into Set, where assignments from code and changes of limit also end. Set stores the
 * value and refreshes the visuals before it tells listeners, so a handler sees both up to date.
 */
using System.Numerics;

namespace Tarvell.Engine.Core.Widgets;

/// <summary>
/// A horizontal slider: a track, a fill from the left and a round handle. Dragging anywhere on it
/// moves the value; <see cref="SetValueWithoutNotify"/> moves it without telling listeners.
/// </summary>
public class Slider : Node
{
    private float _min;
    private float _max = 1f;
    private float _value;

    public Slider(string name = "", float width = 600f, float height = 40f) : base(name)
    {
        RaycastTarget = true;
        Size = new Vector2(width, height);
        Track = Add(new Image("Track") { Size = Size, Shape = ImageShape.RoundedRect, CornerRadius = height / 2f, Colour = new Colour(0.25f, 0.25f, 0.3f) });
        Fill = Add(new Image("Fill") { Size = Size, Shape = ImageShape.RoundedRect, CornerRadius = height / 2f, Colour = new Colour(0.3f, 0.75f, 1f), FillMethod = FillMethod.Horizontal });
        Handle = Add(new Image("Handle") { Size = new Vector2(height * 1.8f, height * 1.8f), Shape = ImageShape.Circle });
        UpdateVisuals();
    }

    public Image Track { get; }
    public Image Fill { get; }
    public Image Handle { get; }

    public event Action<float>? ValueChanged;

    public bool Interactable { get; set; } = true;
    public bool WholeNumbers { get; set; }

    /// <summary>The handle travels inside the track instead of centring on its ends (a switch's knob).</summary>
    public bool HandleInside
    {
        get => _handleInside;
        set
        {
            _handleInside = value;
            UpdateVisuals();
        }
    }

    private bool _handleInside;

    public float MinValue
    {
        get => _min;
        // Clamps the current value to the new limit without raising ValueChanged, even if the
        // value moves.
        set { _min = value; SetValueWithoutNotify(_value); }
    }

    public float MaxValue
    {
        get => _max;
        set { _max = value; SetValueWithoutNotify(_value); }
    }

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>0..1 between <see cref="MinValue"/> and <see cref="MaxValue"/>.</summary>
    public float NormalizedValue
    {
        // Equal limits would divide zero by zero, so they read as 0. Reversed limits still work:
        // from 10 to 0, a value of 2.5 gives 0.75.
        get => _max == _min ? 0f : (_value - _min) / (_max - _min);
        set => Value = _min + (_max - _min) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    private void Set(float value, bool notify)
    {
        // NaN would pass through the clamp and, being unequal to itself, count as a change every
        // time.
        if (float.IsNaN(value)) return;
        // Math.Clamp throws when its lower bound exceeds the upper, which happens while MinValue
        // is raised past MaxValue.
        var low = MathF.Min(_min, _max);
        var high = MathF.Max(_min, _max);
        value = Math.Clamp(value, low, high);
        if (WholeNumbers) value = MathF.Round(value);
        var changed = value != _value;
        _value = value;
        // Needed even for an unchanged value, since a moved limit shifts its fraction.
        UpdateVisuals();
        if (changed && notify) ValueChanged?.Invoke(value);
    }

    private void UpdateVisuals()
    {
        var t = NormalizedValue;
        Fill.FillAmount = t;
        var rect = LocalRect;
        // A 72-wide handle on a 600-wide track gets an inset of 36, leaving 528 of travel.
        var inset = _handleInside ? MathF.Min(Handle.Size.X / 2f, rect.Width / 2f) : 0f;
        Handle.Position = new Vector2(rect.Left + inset + (rect.Width - 2f * inset) * t, rect.Center.Y);
    }

    protected internal override void OnPointerDown(in PointerEvent e) => MoveTo(e.Position);
    protected internal override void OnPointerDrag(in PointerEvent e) => MoveTo(e.Position);

    private void MoveTo(Vector2 world)
    {
        if (!Interactable) return;
        var local = WorldToLocal(world);
        var rect = LocalRect;
        if (rect.Width <= 0f) return;
        NormalizedValue = (local.X - rect.Left) / rect.Width;
    }
}

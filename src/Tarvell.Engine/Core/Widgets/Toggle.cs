/*
 * A click, the IsOn setter and SetIsOnWithoutNotify all end in Set, which keeps _isOn and the
 * check mark's Active flag equal and raises ValueChanged only for a real change with notify on.
 */
using System.Numerics;

namespace Tarvell.Engine.Core.Widgets;

/// <summary>An on/off switch: a box with a check mark that shows while on. A click flips it.</summary>
public class Toggle : Button
{
    private bool _isOn;

    public Toggle(string name = "", float size = 72f) : base(name)
    {
        Size = new Vector2(size, size);
        Shape = ImageShape.RoundedRect;
        CornerRadius = size * 0.2f;
        Checkmark = Add(new Image("Checkmark") { Size = Size * 0.75f, Shape = ImageShape.Check, Colour = new Colour(0.2f, 0.85f, 0.4f) });
        Checkmark.Active = false;
        Clicked += () => Set(!_isOn, notify: true);
    }

    public Image Checkmark { get; }

    public event Action<bool>? ValueChanged;

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    private void Set(bool value, bool notify)
    {
        var changed = value != _isOn;
        _isOn = value;
        // Updated before the event is raised, so a handler already finds the new state in IsOn and
        // the check mark.
        Checkmark.Active = value;
        if (changed && notify) ValueChanged?.Invoke(value);
    }
}

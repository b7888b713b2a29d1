namespace Tarvell.Engine.Core.Widgets;

/// <summary>
/// A pressable picture. A click is a release over the button that was pressed; while held the
/// button looks pressed, and a button that is not interactable takes the press but does nothing.
/// </summary>
public class Button : Image
{
    private bool _interactable = true;

    public Button(string name = "") : base(name)
    {
        RaycastTarget = true;
    }

    public event Action? Clicked;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            if (!value) IsPressed = false;
        }
    }

    /// <summary>Held down with the pointer still over it.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>Colour multiplier while pressed.</summary>
    public float PressedTint { get; set; } = 0.78f;

    /// <summary>Colour multiplier and alpha while not interactable.</summary>
    public float DisabledTint { get; set; } = 0.78f;
    public float DisabledAlpha { get; set; } = 0.5f;

    public override Colour DrawColour
    {
        get
        {
            var c = Colour;
            if (!_interactable) return new Colour(c.R * DisabledTint, c.G * DisabledTint, c.B * DisabledTint, c.A * DisabledAlpha);
            return IsPressed ? new Colour(c.R * PressedTint, c.G * PressedTint, c.B * PressedTint, c.A) : c;
        }
    }

    /// <summary>Runs the click as if the player had tapped the button (screens use it for defaults).</summary>
    public void Press()
    {
        if (_interactable && ActiveInHierarchy) Clicked?.Invoke();
    }

    protected internal override void OnPointerDown(in PointerEvent e) => IsPressed = _interactable;

    protected internal override void OnPointerDrag(in PointerEvent e) =>
        IsPressed = _interactable && ContainsWorldPoint(e.Position);

    protected internal override void OnPointerUp(in PointerEvent e) => IsPressed = false;

    protected internal override void OnPointerCancel() => IsPressed = false;

    protected internal override void OnClick(in PointerEvent e)
    {
        if (_interactable) Clicked?.Invoke();
    }
}

using System.Numerics;

namespace Tarvell.Engine.Core.Widgets;

/// <summary>What happens when content is pulled past its ends.</summary>
public enum ScrollMovement
{
    /// <summary>Stretches with resistance and springs back on release.</summary>
    Elastic,
    /// <summary>Stops hard at the ends.</summary>
    Clamped,
}

/// <summary>
/// A clipped window onto <see cref="Content"/>, which is taller (or wider) than it. A drag anywhere
/// inside, even one that started on a button, moves the content; on release it glides on and
/// slows down, and an end pulled past springs back.
/// </summary>
public class ScrollView : Node
{
    private Vector2 _offset;          // how far the content is scrolled, +y shows lower rows
    private Vector2 _velocity;        // design units per second
    private Vector2 _lastPointer;
    private bool _dragging;
    private Vector2 _dragMoved;       // pointer movement since the last update

    public ScrollView(string name = "", float width = 800f, float height = 1000f) : base(name)
    {
        RaycastTarget = true;
        ClipsChildren = true;
        Size = new Vector2(width, height);
        Content = Add(new Node("Content") { Pivot = new Vector2(0.5f, 1f), Size = new Vector2(width, height) });
        ApplyOffset();
    }

    /// <summary>Put the rows here; its top edge sits at the view's top edge when scrolled to the top.</summary>
    public Node Content { get; }

    public event Action<Vector2>? ValueChanged;

    public bool Vertical { get; set; } = true;
    public bool Horizontal { get; set; }
    public ScrollMovement Movement { get; set; } = ScrollMovement.Elastic;
    public bool Inertia { get; set; } = true;

    /// <summary>Share of the speed kept after one second of gliding.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Roughly the seconds an overscrolled edge takes to spring back.</summary>
    public float Elasticity { get; set; } = 0.1f;

    public override bool CapturesDrag => true;

    public bool IsDragging => _dragging;
    public Vector2 Velocity => _velocity;

    /// <summary>Largest scroll offset on each axis: how much the content overhangs the view.</summary>
    public Vector2 MaxOffset => new(
        Horizontal ? MathF.Max(0f, Content.Size.X - Size.X) : 0f,
        Vertical ? MathF.Max(0f, Content.Size.Y - Size.Y) : 0f);

    /// <summary>Scroll offset in design units: (0, 0) shows the top-left of the content.</summary>
    public Vector2 ScrollPosition
    {
        get => _offset;
        set
        {
            _offset = Vector2.Clamp(value, Vector2.Zero, MaxOffset);
            _velocity = Vector2.Zero;
            ApplyOffset();
        }
    }

    /// <summary>1 at the top, 0 at the bottom, as list screens expect.</summary>
    public float VerticalNormalizedPosition
    {
        get => MaxOffset.Y <= 0f ? 1f : 1f - _offset.Y / MaxOffset.Y;
        set => ScrollPosition = new Vector2(_offset.X, (1f - Math.Clamp(value, 0f, 1f)) * MaxOffset.Y);
    }

    /// <summary>0 at the left, 1 at the right.</summary>
    public float HorizontalNormalizedPosition
    {
        get => MaxOffset.X <= 0f ? 0f : _offset.X / MaxOffset.X;
        set => ScrollPosition = new Vector2(Math.Clamp(value, 0f, 1f) * MaxOffset.X, _offset.Y);
    }

    public void StopMovement() => _velocity = Vector2.Zero;

    /// <summary>Moves the content by an offset (the mouse wheel), kept within its ends.</summary>
    public void ScrollBy(Vector2 offset)
    {
        _velocity = Vector2.Zero;
        SetOffset(Vector2.Clamp(_offset + offset, Vector2.Zero, MaxOffset));
    }

    protected internal override void OnPointerDown(in PointerEvent e)
    {
        _dragging = true;
        _velocity = Vector2.Zero;
        _lastPointer = e.Position;
        _dragMoved = Vector2.Zero;
    }

    protected internal override void OnPointerDrag(in PointerEvent e)
    {
        if (!_dragging)
        {
            // A child had the press until it became a drag; the drag starts here.
            _dragging = true;
            _velocity = Vector2.Zero;
            _lastPointer = e.PressPosition;
        }
        var moved = ToLocalDirection(e.Position - _lastPointer);
        _lastPointer = e.Position;
        // Content follows the finger: a finger moving up (+y) shows lower rows (+offset).
        var step = new Vector2(Horizontal ? -moved.X : 0f, Vertical ? moved.Y : 0f);
        _dragMoved += step;
        var target = _offset + step;
        if (Movement == ScrollMovement.Elastic) target = ResistOverscroll(_offset, step);
        SetOffset(Movement == ScrollMovement.Clamped ? Vector2.Clamp(target, Vector2.Zero, MaxOffset) : target);
    }

    protected internal override void OnPointerUp(in PointerEvent e) => _dragging = false;

    protected internal override void OnPointerCancel() => _dragging = false;

    protected internal override void OnUpdate(float deltaTime)
    {
        var dt = Engine?.Time.UnscaledDeltaTime ?? deltaTime;
        if (dt <= 0f) return;
        if (_dragging)
        {
            // Speed is the recent drag rate, smoothed, so a flick carries on after release.
            var rate = _dragMoved / dt;
            _velocity = Vector2.Lerp(_velocity, rate, MathF.Min(1f, dt * 10f));
            _dragMoved = Vector2.Zero;
            return;
        }
        Glide(dt);
    }

    /// <summary>One frame of movement after release: spring back past the ends, else coast and slow.</summary>
    private void Glide(float dt)
    {
        var max = MaxOffset;
        var offset = _offset;
        var velocity = _velocity;
        for (var axis = 0; axis < 2; axis++)
        {
            var position = axis == 0 ? offset.X : offset.Y;
            var speed = axis == 0 ? velocity.X : velocity.Y;
            var limit = axis == 0 ? max.X : max.Y;
            var over = position < 0f ? position : position > limit ? position - limit : 0f;
            if (over != 0f && Movement == ScrollMovement.Elastic)
            {
                var end = position - over;
                position = SmoothDamp(position, end, ref speed, Elasticity, dt);
                if (MathF.Abs(position - end) < 0.5f) { position = end; speed = 0f; }
            }
            else if (Inertia)
            {
                speed *= MathF.Pow(DecelerationRate, dt);
                if (MathF.Abs(speed) < 1f) speed = 0f;
                position += speed * dt;
                if (Movement == ScrollMovement.Clamped && (position < 0f || position > limit))
                {
                    position = Math.Clamp(position, 0f, limit);
                    speed = 0f;
                }
            }
            else speed = 0f;

            if (axis == 0) { offset.X = position; velocity.X = speed; }
            else { offset.Y = position; velocity.Y = speed; }
        }
        _velocity = velocity;
        if (offset != _offset) SetOffset(offset);
    }

    /// <summary>
    /// Past an end the content moves less the further it is pulled: the pull p shows as a stretch
    /// of (1 - 1 / (0.55 p / view + 1)) x view, which never reaches a whole view.
    /// </summary>
    private Vector2 ResistOverscroll(Vector2 from, Vector2 step)
    {
        var max = MaxOffset;
        return new Vector2(Resist(from.X, step.X, max.X, Size.X), Resist(from.Y, step.Y, max.Y, Size.Y));
    }

    private static float Resist(float shown, float step, float limit, float view)
    {
        if (step == 0f || view <= 0f) return shown;
        var raw = ToPull(shown, limit, view) + step;
        var clamped = Math.Clamp(raw, 0f, limit);
        var over = raw - clamped;
        return clamped + MathF.Sign(over) * Stretch(MathF.Abs(over), view);
    }

    /// <summary>The pull that shows as <paramref name="shown"/> (the stretch curve run backwards).</summary>
    private static float ToPull(float shown, float limit, float view)
    {
        var clamped = Math.Clamp(shown, 0f, limit);
        var stretch = MathF.Min(MathF.Abs(shown - clamped), view * 0.999f);
        var pull = (1f / (1f - stretch / view) - 1f) * view / 0.55f;
        return clamped + MathF.Sign(shown - clamped) * pull;
    }

    private static float Stretch(float pull, float view) => (1f - 1f / (pull * 0.55f / view + 1f)) * view;

    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var result = target + (change + temp) * exp;
        if ((target - current > 0f) == (result > target))
        {
            result = target;
            velocity = 0f;
        }
        return result;
    }

    private Vector2 ToLocalDirection(Vector2 worldDelta)
    {
        var inverse = WorldToLocalMatrix;
        return Vector2.TransformNormal(worldDelta, inverse);
    }

    private void SetOffset(Vector2 offset)
    {
        if (offset == _offset) return;
        _offset = offset;
        ApplyOffset();
        ValueChanged?.Invoke(_offset);
    }

    private void ApplyOffset()
    {
        var rect = LocalRect;
        Content.Position = new Vector2(rect.Center.X + (Horizontal ? (Content.Size.X - Size.X) / 2f - _offset.X : 0f), rect.Top + _offset.Y);
    }
}

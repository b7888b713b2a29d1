using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;

namespace Tarvell.Monetization;

/// <summary>The older toast: a text that shows for some seconds, fades out and removes itself.</summary>
public sealed class Notification : Label
{
    public const float FadeSeconds = 0.5f;

    private Notification? _instance;
    private bool _fading;

    public Notification(string name = "Notification") : base(name)
    {
        _instance = this;
        Size = new System.Numerics.Vector2(900f, 120f);
        FontSize = 44f;
        WordWrap = true;
        Alpha = 0f;
    }

    public Notification instance => _instance ??= this;
    public float remainingTime { get; private set; } = 3f;

    protected override void OnUpdate(float deltaTime)
    {
        if (_fading) return;
        remainingTime -= deltaTime;
        if (remainingTime > 0f) return;
        // The fade starts once; starting it again every frame would keep the toast for ever.
        _fading = true;
        this.FadeTo(0f, FadeSeconds).OnComplete(Destroy);
    }

    public void show(string notification) => show(notification, 3);

    public void show(string notification, int time)
    {
        if (_fading) return;
        Text = notification;
        remainingTime = time;
        this.FadeTo(1f, FadeSeconds);
    }
}

using System.Numerics;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;

namespace Tarvell.Monetization;

/// <summary>
/// The game's toast: a short text on a panel that fades in, stays and fades out again. Each toast
/// answers for itself; its owner places it and decides how long it lives.
/// </summary>
public sealed class Notification2 : Node
{
    public const float FadeInSeconds = 0.5f;
    public const float FadeOutSeconds = 0.8f;
    public const float ShownPanelAlpha = 0.8f;
    public static readonly Vector2 OffScreen = new(3000f, 0f);

    private Notification2? _instance;

    public Notification2(string name = "Notification2", float width = 900f, float height = 150f) : base(name)
    {
        _instance = this;
        Size = new Vector2(width, height);
        bgImage = Add(new Image("Bg") { Size = Size, Shape = ImageShape.RoundedRect, CornerRadius = 40f, Colour = new Colour(0.05f, 0.06f, 0.1f), Alpha = 0f });
        msgText = Add(new Label("Msg") { Size = new Vector2(width - 60f, height - 20f), FontSize = 44f, WordWrap = true, Colour = Colour.White, Alpha = 0f });
        Position = OffScreen;
    }

    public Image bgImage { get; }
    public Label msgText { get; }
    public float remainingTime { get; private set; } = 3f;

    public Notification2 instance => _instance ??= this;

    /// <summary>Shows the text on a toast its owner has placed and keeps until the owner removes it.</summary>
    public void show(string notification)
    {
        Restart();
        msgText.Text = notification;
        remainingTime = 3f;
        bgImage.FadeTo(1f, FadeInSeconds);
        msgText.FadeTo(1f, FadeInSeconds);
    }

    /// <summary>Shows the text for <paramref name="time"/> seconds and takes the toast away again.</summary>
    public void show(string notification, float time)
    {
        // A second show starts its own sequence; the first one's end must not push it away early.
        Restart();
        msgText.Text = notification;
        remainingTime = time;
        msgText.Colour = Colour.White;
        msgText.Alpha = 0f;
        bgImage.Alpha = 0f;
        Position = Vector2.Zero;
        bgImage.FadeTo(ShownPanelAlpha, FadeInSeconds);
        msgText.FadeTo(1f, FadeInSeconds).OnComplete(() =>
        {
            bgImage.FadeTo(0f, FadeOutSeconds).SetDelay(remainingTime);
            msgText.FadeTo(0f, FadeOutSeconds).SetDelay(remainingTime).OnComplete(() => Position = OffScreen);
        });
    }

    private void Restart()
    {
        bgImage.KillTweens();
        msgText.KillTweens();
    }
}

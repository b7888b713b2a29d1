using System.Numerics;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;

namespace Tarvell.Services;

/// <summary>A short video in a panel: the power-ups' demos. Any of these may throw on a broken player.</summary>
public interface IVideoPlayer
{
    void Play();
    void Stop();

    /// <summary>Back to the first frame.</summary>
    void Rewind();

    bool IsPlaying { get; }
}

/// <summary>Where the demo videos come from: one player per panel, drawing inside <paramref name="screen"/>.</summary>
public interface IVideoPlayers
{
    IVideoPlayer Create(string clip, Node screen);
}

/// <summary>The demo clips the power-up overlays play, by the names their showings are counted under.</summary>
public static class DemoClips
{
    public const string Missile = "MissileDemoVideo";
    public const string Bomb = "BombDemoVideo";
    public const string Doubling = "2xDemoVideo";
}

/// <summary>
/// The desktop's demo videos: we ship no video files, so each clip is a short loop drawn live, the
/// power-up's icon acting on three blocks, under a "DEMO" caption.
/// </summary>
public sealed class DrawnVideoPlayers : IVideoPlayers
{
    public static readonly DrawnVideoPlayers Instance = new();

    public IVideoPlayer Create(string clip, Node screen) => screen.Add(new DrawnDemoLoop(clip, screen.Size));
}

/// <summary>One drawn demo: a two-second loop of three blocks and an icon, still while stopped.</summary>
public sealed class DrawnDemoLoop : Node, IVideoPlayer
{
    public const float LoopSeconds = 2f;
    private static readonly Colour[] BlockColours = [Colour.FromBytes(236, 90, 110), Colour.FromBytes(90, 170, 240), Colour.FromBytes(250, 190, 70)];
    private static readonly string[] ValueTexts = ["2", "4", "8"];
    private readonly string _clip;
    private readonly Image[] _blocks = new Image[3];
    private readonly Label[] _values = new Label[3];
    private readonly Image _icon;
    private float _time;

    public DrawnDemoLoop(string clip, Vector2 size) : base("DemoVideo")
    {
        _clip = clip;
        Size = size;
        Add(new Image("Screen") { Size = size, Shape = ImageShape.RoundedRect, CornerRadius = 30f, Colour = Colour.FromBytes(14, 16, 28) });
        for (var i = 0; i < 3; i++)
        {
            _blocks[i] = Add(new Image("Block" + i)
            {
                Size = new Vector2(110f), Position = new Vector2((i - 1) * 130f, -30f), Shape = ImageShape.RoundedRect, CornerRadius = 20f, Colour = BlockColours[i],
            });
            _values[i] = _blocks[i].Add(new Label("Value", ValueTexts[i]) { Size = new Vector2(110f), FontSize = 52f, Bold = true, Colour = Colour.White });
        }
        _icon = Add(new Image("Icon")
        {
            Size = new Vector2(90f),
            Shape = clip switch { DemoClips.Bomb => ImageShape.Circle, DemoClips.Doubling => ImageShape.Star, _ => ImageShape.Arrow },
            Colour = clip == DemoClips.Bomb ? Colour.FromBytes(40, 40, 48) : Colour.FromBytes(255, 214, 92),
        });
        Add(new Label("Caption", "DEMO") { Size = new Vector2(size.X, 50f), Position = new Vector2(0f, size.Y / 2f - 40f), FontSize = 34f, Colour = Colour.FromBytes(150, 156, 180) });
        Show(0f);
    }

    public bool IsPlaying { get; private set; }

    /// <summary>Where the loop stands, in seconds from its first frame.</summary>
    public float Time => _time;

    public void Play() => IsPlaying = true;

    public void Stop() => IsPlaying = false;

    public void Rewind()
    {
        _time = 0f;
        Show(0f);
    }

    protected override void OnUpdate(float deltaTime)
    {
        if (!IsPlaying)
            return;
        _time = (_time + deltaTime) % LoopSeconds;
        Show(_time / LoopSeconds);
    }

    /// <summary>The picture at a point of the loop (0 to 1): the icon comes down, acts, and the blocks come back.</summary>
    private void Show(float t)
    {
        var fall = Math.Clamp(t / 0.35f, 0f, 1f);
        _icon.Position = new Vector2(0f, 150f - 150f * fall);
        _icon.Alpha = t < 0.75f ? 1f : 0f;
        var act = Math.Clamp((t - 0.35f) / 0.3f, 0f, 1f);
        for (var i = 0; i < 3; i++)
        {
            var mine = _clip switch
            {
                DemoClips.Doubling => i == 1 ? act : 0f,
                DemoClips.Missile => Math.Clamp((t - 0.35f - 0.1f * Math.Abs(i - 1)) / 0.2f, 0f, 1f),
                _ => act,
            };
            if (_clip == DemoClips.Doubling)
            {
                var text = i == 1 && mine >= 1f ? ValueTexts[2] : ValueTexts[i];
                if (!ReferenceEquals(_values[i].Text, text))
                    _values[i].Text = text;
                _blocks[i].Scale = new Vector2(1f + 0.25f * MathF.Sin(MathF.PI * mine));
                _blocks[i].Alpha = 1f;
            }
            else
            {
                _blocks[i].Alpha = t < 0.8f ? 1f - mine : Math.Clamp((t - 0.8f) / 0.2f, 0f, 1f);
                _blocks[i].Scale = Vector2.One;
            }
        }
    }
}

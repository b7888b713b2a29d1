using System.Numerics;
using Tarvell.Board;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Screens;

namespace Tarvell.Game;

/// <summary>Step lengths of the reward and notice screens, which are timed in frames at 60 per second.</summary>
public static class Frames
{
    public const float One = 0.016667f;

    public static float Of(int frames) => frames * One;
}

/// <summary>How a single item of a reward dialog appears: it grows to full size, dips to 0.8 and settles.</summary>
public static class PopIn
{
    public const float time1 = 0.16667f;
    public const float timeShort = 0.083335f;
    public const float scaleDown = 0.8f;

    public static void scaleAnim(Node item, float delay) =>
        item.ScaleTo(1f, time1).SetDelay(delay).OnComplete(() =>
            item.ScaleTo(scaleDown, timeShort).OnComplete(() => item.ScaleTo(1f, timeShort)));

    /// <summary>Stops what the items were doing and puts them at scale 0, ready to pop in.</summary>
    public static void Hide(params Node[] items)
    {
        foreach (var item in items)
        {
            item.KillTweens();
            item.Scale = Vector2.Zero;
        }
    }
}

/// <summary>
/// Golden rays turning behind a block. A screen that opens again keeps the one turn it has, so it
/// never spins faster nor piles up endless tweens.
/// </summary>
public sealed class RaySpinner : Image
{
    public const float DefaultSecondsPerTurn = 10f;
    private static readonly Colour Gold = Colour.FromBytes(255, 214, 92);
    private Tween _turn;

    public RaySpinner(string name, float size) : base(name)
    {
        Size = new Vector2(size, size);
        Shape = ImageShape.Glow;
        Colour = Gold.WithAlpha(0.4f);
        for (int ray = 0; ray < 8; ray++)
        {
            Add(new Image("Ray" + ray)
            {
                Size = new Vector2(size * 1.05f, size * 0.085f), Rotation = ray * 22.5f, Shape = ImageShape.RoundedRect,
                CornerRadius = size * 0.04f, Colour = Gold.WithAlpha(0.16f),
            });
        }
    }

    public bool IsTurning => _turn.IsActive;

    /// <summary>Turns by -360 degrees every <paramref name="secondsPerTurn"/>, for ever, unless it already turns.</summary>
    public void KeepTurning(float secondsPerTurn = DefaultSecondsPerTurn, float delay = 0f)
    {
        if (_turn.IsActive) return;
        _turn = this.SpinForever(-360f, secondsPerTurn).SetDelay(delay);
    }
}

/// <summary>
/// Three block views on a row that slides between three stops (start, middle, end): the block
/// below, the new block and the block above, as the reward and notice screens present them.
/// </summary>
public sealed class BlockRow : Node
{
    public const float Spacing = 240f;
    public const float Dimmed = 0.6f;
    public static readonly Vector2 Enlarged = new(1.5f, 1.5f);

    private readonly BlockDummy[] _blocks = new BlockDummy[3];

    public BlockRow(string name) : base(name)
    {
        Size = new Vector2(3 * Spacing, BlockPicture.DefaultSide * 1.6f);
        for (int i = 0; i < 3; i++)
            _blocks[i] = Add(new BlockDummy("Block" + i) { Position = new Vector2((i - 1) * Spacing, 0f) });
        // From the right it comes to rest on the block below, then moves on to the new block.
        blockPanelXPosList = [2.5f * Spacing, Spacing, 0f];
    }

    public IReadOnlyList<BlockDummy> blocks => _blocks;

    /// <summary>The row's local x at its start, middle and end stops.</summary>
    public IReadOnlyList<float> blockPanelXPosList { get; }

    /// <summary>A dimmed block: its face and value at alpha 0.6 (the infinity sign with them).</summary>
    public static void Dim(BlockDummy view) => view.Alpha = Dimmed;

    /// <summary>The exponents shown from <paramref name="first"/> on: after the infinity block the count starts again at 1.</summary>
    public static int Following(int exp) => exp >= BlockPicture.InfinityExp ? 1 : exp + 1;

    public void SetX(float x) => Position = new Vector2(x, Position.Y);

    /// <summary>Before the slide: the first block whole and enlarged, the other two dimmed, the last not yet grown; the row at its start stop.</summary>
    public void ToStart()
    {
        _blocks[0].Alpha = 1f;
        Dim(_blocks[1]);
        Dim(_blocks[2]);
        _blocks[0].Scale = Enlarged;
        _blocks[1].Scale = Vector2.One;
        _blocks[2].Scale = Vector2.Zero;
        SetX(blockPanelXPosList[0]);
    }

    /// <summary>On from the block below to the new block: that one shrinks and dims, the new one grows and lights, the row moves to its end stop.</summary>
    public Tween SlideToNewBlock(float seconds)
    {
        _blocks[0].ScaleTo(1f, seconds);
        _blocks[0].FadeTo(Dimmed, seconds);
        _blocks[1].ScaleTo(Enlarged, seconds);
        _blocks[1].FadeTo(1f, seconds);
        return this.MoveXTo(blockPanelXPosList[2], seconds);
    }
}

/// <summary>What the reward screens share: the dialog fit and the haptic pulse of a presentation.</summary>
public static class RewardFeedback
{
    public const float HapticDelay = 0.15f;

    /// <summary>One pulse of the game's haptic kind, <see cref="HapticDelay"/> after now, when vibration is on.</summary>
    public static void HapticSoon(Node owner) => owner.DelayedCall(HapticDelay, Haptic);

    public static void Haptic()
    {
        if (Globals.gameSettings.vibrate)
            SoundController.instance?.haptics.Play(UIGlobals.hapticType);
    }

    /// <summary>The value of a block as the shares write it: "infinity" for the infinity block.</summary>
    public static string ShareValue(int exp) =>
        exp >= BlockPicture.InfinityExp ? "infinity" : AbbreviationUtility.AbbreviateNumberForShareText(Math.Pow(2, exp));
}

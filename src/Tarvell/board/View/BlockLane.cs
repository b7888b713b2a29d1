using System.Numerics;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;

namespace Tarvell.Board.View;

/// <summary>
/// One of the five lanes: its background, and a highlight over it that shows where the dragged
/// block would go. The lane itself is the background picture.
/// </summary>
public sealed class BlockLane : Image
{
    public const float DefaultHighlightAnimTime = 0.1f;
    public const float DefaultHighlightAlpha = 0.5f;
    public static readonly Colour DefaultZeroAlphaHighlight = new(0.9764706f, 0.95686275f, 0.6313726f, 0f);

    public BlockLane(int laneId, Vector2 size) : base($"Lane{laneId}")
    {
        this.laneId = laneId;
        Size = size;
        Shape = ImageShape.RoundedRect;
        CornerRadius = 20;
        laneHighlighterImg = Add(new Image("Highlight")
        {
            Size = size, Shape = ImageShape.RoundedRect, CornerRadius = 20, Colour = zeroAlphaHighlight,
        });
    }

    public int laneId { get; private set; }
    public Image bgImage => this;
    public Image laneHighlighterImg { get; }
    public float highlightAnimTime { get; set; } = DefaultHighlightAnimTime;
    public float highlightAlpha { get; private set; } = DefaultHighlightAlpha;
    public Colour zeroAlphaHighlight { get; private set; } = DefaultZeroAlphaHighlight;

    /// <summary>The lane's rectangle, for aiming.</summary>
    public Node rectTransform => this;

    public void init(int id, Vector2 position)
    {
        laneId = id;
        Position = position;
    }

    public void highlight()
    {
        laneHighlighterImg.KillTweens();
        laneHighlighterImg.ColourTo(zeroAlphaHighlight with { A = highlightAlpha }, highlightAnimTime);
    }

    public void clearHighlight()
    {
        if (laneHighlighterImg.Engine != null) laneHighlighterImg.KillTweens();
        laneHighlighterImg.Colour = zeroAlphaHighlight;
    }

    public void setBgColor(Colour colour) => Colour = colour;

    /// <summary>Takes the colour's red, green and blue; the highlight stays invisible until the next <see cref="highlight"/>.</summary>
    public void setHighlightColor(Colour colour)
    {
        zeroAlphaHighlight = colour with { A = 0f };
        laneHighlighterImg.Colour = zeroAlphaHighlight;
    }

    public void setHighlightAlpha(float alpha) => highlightAlpha = alpha;
}

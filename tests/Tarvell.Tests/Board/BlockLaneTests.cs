/*
 * Checks the highlight and background colours of a single BlockLane on a headless stage. OnStage
 * builds and initialises the lane, and the tests set colours, step the host's time and read the
 * colour of the highlight image or of the lane itself.
 */
using System.Numerics;
using Tarvell.Board.View;
using Tarvell.Engine.Core;

namespace Tarvell.Tests.Board;

public class BlockLaneTests
{
    private static (HeadlessHost Host, BlockLane Lane) OnStage()
    {
        var host = new HeadlessHost();
        var lane = host.Stage.Add(new BlockLane(2, new Vector2(168, 1218)));
        lane.init(2, new Vector2(0, 0));
        return (host, lane);
    }

    [Fact]
    public void The_highlight_starts_invisible_in_the_default_colour()
    {
        var (_, lane) = OnStage();

        Assert.Equal(BlockLane.DefaultZeroAlphaHighlight, lane.laneHighlighterImg.Colour);
        Assert.Equal(0f, lane.laneHighlighterImg.Colour.A);
    }

    [Fact]
    public void Highlight_fades_in_to_its_alpha_over_its_time_and_clear_hides_it_at_once()
    {
        var (host, lane) = OnStage();
        lane.setHighlightColor(new Colour(0.2f, 0.4f, 0.6f, 1f));
        lane.setHighlightAlpha(0.8f);

        lane.highlight();
        host.StepSeconds(0.05f);
        // The first reading falls inside the fade, so its range is wide; the second comes after
        // 0.15 s in all, when the alpha must have reached 0.8 exactly.
        var halfway = lane.laneHighlighterImg.Colour.A;
        host.StepSeconds(0.1f);

        Assert.InRange(halfway, 0.05f, 0.75f);
        Assert.Equal(new Colour(0.2f, 0.4f, 0.6f, 0.8f), lane.laneHighlighterImg.Colour);

        // The highlight is started again and cleared before a frame runs. Stepping on afterwards
        // shows that the cancelled fade does not bring the alpha back.
        lane.highlight();
        lane.clearHighlight();
        host.StepSeconds(0.2f);
        Assert.Equal(new Colour(0.2f, 0.4f, 0.6f, 0f), lane.laneHighlighterImg.Colour);
    }

    [Fact]
    public void A_new_highlight_colour_keeps_its_hue_and_stays_hidden_until_the_next_highlight()
    {
        var (_, lane) = OnStage();

        // The alpha of 0.9 passed in is dropped and only red, green and blue are kept.
        lane.setHighlightColor(new Colour(1f, 0f, 0f, 0.9f));

        Assert.Equal(new Colour(1f, 0f, 0f, 0f), lane.zeroAlphaHighlight);
        Assert.Equal(0f, lane.laneHighlighterImg.Colour.A);
    }

    [Fact]
    public void The_background_colour_is_the_lane_picture_itself()
    {
        var (_, lane) = OnStage();

        lane.setBgColor(new Colour(0.1f, 0.2f, 0.3f));

        Assert.Same(lane, lane.bgImage);
        Assert.Equal(new Colour(0.1f, 0.2f, 0.3f), lane.Colour);
    }
}

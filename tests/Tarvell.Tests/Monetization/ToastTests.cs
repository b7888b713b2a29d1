/*
 * Runs the toast widgets and the badge on a headless stage, with no scene or app around them.
 * Toast puts a Notification2 on the stage, and Timeline steps the host in hundredths of a second,
 * recording position and opacity at chosen moments. The timed tests therefore pin down when a
 * toast arrives, holds, fades and leaves.
 */
using System.Numerics;
using Tarvell.Engine.Core;
using Tarvell.Monetization;

namespace Tarvell.Tests.Monetization;

public sealed class ToastTests
{
    private readonly HeadlessHost _host = new();

    private Notification2 Toast() => _host.Stage.Add(new Notification2());

    /// <summary>The toast's state at each moment asked for, in seconds after the first show.</summary>
    private List<(Vector2 Position, float Panel, float Text)> Timeline(Notification2 toast, float[] at, (float At, Action Act)? meanwhile = null)
    {
        var seen = new List<(Vector2, float, float)>();
        float t = 0f;
        bool acted = false;
        // Moments must be in ascending order, since time only runs forward; an earlier one would
        // just record the current state again.
        foreach (var moment in at)
        {
            while (t < moment - 1e-4f)
            {
                // Runs the action once, before the first step at or after its time. It never runs
                // if the last moment is not later than that time.
                if (meanwhile is { } m && !acted && t >= m.At - 1e-4f)
                {
                    m.Act();
                    acted = true;
                }
                _host.Step(1, 0.01f);
                t += 0.01f;
            }
            seen.Add((toast.Position, toast.bgImage.Alpha, toast.msgText.Alpha));
        }
        return seen;
    }

    [Fact]
    public void A_timed_toast_comes_on_at_once_fades_in_stays_fades_out_and_leaves()
    {
        var toast = Toast();
        Assert.Equal(Notification2.OffScreen, toast.Position);
        toast.show("Can't double the highest block!", 1.4f);

        // The moments bracket each phase: full strength by 0.5 s, still held at 1.85, half faded
        // at 2.3, in place at 2.65 and off screen at 2.75. At full strength the panel stops at 0.8
        // while the text reaches 1.
        var seen = Timeline(toast, [0.01f, 0.5f, 1.85f, 2.3f, 2.65f, 2.75f]);

        Assert.Equal(Vector2.Zero, seen[0].Position);
        Assert.InRange(seen[0].Panel, 0f, 0.05f);
        Assert.Equal((0.8f, 1f), (seen[1].Panel, seen[1].Text));
        Assert.Equal((Vector2.Zero, 0.8f, 1f), seen[2]);               // still held
        Assert.InRange(seen[3].Text, 0.05f, 0.95f);                     // fading out
        Assert.Equal(Vector2.Zero, seen[4].Position);
        Assert.Equal(Notification2.OffScreen, seen[5].Position);        // gone about 2.7 s after the show
        Assert.Equal("Can't double the highest block!", toast.msgText.Text);
    }

    [Fact]
    public void A_second_show_runs_its_own_full_time_and_is_not_pushed_away_by_the_first()
    {
        var toast = Toast();
        toast.show("first", 1.4f);

        // The first show would end at about 2.7 s and the second, started at 2.0, at about 4.7.
        // The sample at 2.75 catches a leftover timer of the first show moving the toast away
        // early.
        var seen = Timeline(toast, [2.75f, 3.5f, 4.65f, 4.75f], (2.0f, () => toast.show("second", 1.4f)));

        Assert.Equal((Vector2.Zero, 0.8f, 1f), seen[0]);
        Assert.Equal((Vector2.Zero, 0.8f, 1f), seen[1]);
        Assert.Equal(Vector2.Zero, seen[2].Position);
        Assert.Equal(Notification2.OffScreen, seen[3].Position);
        Assert.Equal("second", toast.msgText.Text);
    }

    [Fact]
    public void An_untimed_toast_fades_in_where_its_owner_put_it_and_stays()
    {
        var toast = Toast();
        // Without a time, show must leave this position alone, where a timed show moves the toast
        // to zero. The panel also fades up to 1 here, not 0.8.
        toast.Position = new Vector2(0f, -775f);
        toast.show("Saved");
        _host.StepSeconds(10f);
        Assert.Equal((new Vector2(0f, -775f), 1f, 1f), (toast.Position, toast.bgImage.Alpha, toast.msgText.Alpha));
    }

    /// <summary>
    /// Both cases expect the same times, so the older toast's life runs from being put on the
    /// stage, even if show is never called. At 3.4 s it is already fading, and by 3.6 s it is
    /// destroyed.
    /// </summary>
    [Theory]
    [InlineData(false, 3.4f, 3.6f)]
    [InlineData(true, 3.4f, 3.6f)]
    public void The_older_toast_removes_itself_after_its_time_and_one_fade(bool shown, float stillThere, float gone)
    {
        var toast = _host.Stage.Add(new Notification());
        if (shown) toast.show("Gift sent");
        _host.StepSeconds(stillThere);
        Assert.False(toast.IsDestroyed);
        Assert.True(toast.Alpha < 1f);
        _host.StepSeconds(gone - stillThere);
        Assert.True(toast.IsDestroyed);
    }

    /// <summary>
    /// The background follows the text length with limits at both ends: zero to two characters
    /// share "2Char", and five characters stay on "4Char".
    /// </summary>
    [Theory]
    [InlineData("", "2Char")]
    [InlineData("9", "2Char")]
    [InlineData("99", "2Char")]
    [InlineData("999", "3Char")]
    [InlineData("1000", "4Char")]
    [InlineData("12345", "4Char")]
    public void A_badge_widens_with_its_text(string text, string background)
    {
        var badge = _host.Stage.Add(new NotiSpriteChanger());
        badge.updateText(text);
        Assert.Equal(background, badge.current.name);
        Assert.Equal(badge.current.size, badge.notiHintsImage.Size);
        Assert.Equal(text, badge.text!.Text);
        Assert.Null(badge.tmText);
    }
}

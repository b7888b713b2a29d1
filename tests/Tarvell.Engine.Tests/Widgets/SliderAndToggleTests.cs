/*
 * Checks the values of sliders and toggles, set from code or by pointer, and the events they
 * raise. Both have a quiet setter that updates the value and its visible part, the fill or the
 * checkmark, without raising ValueChanged. Tests that use the pointer add the widget to the host's
 * stage first so that input can reach it.
 */
using System.Numerics;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;

namespace Tarvell.Engine.Tests.Widgets;

public class SliderAndToggleTests
{
    private readonly HeadlessHost _host = new();

    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(-3f, 0f)]
    [InlineData(7f, 1f)]
    public void ValueIsClampedAndNotifiedOnlyThroughTheNotifyingSetter(float set, float expected)
    {
        var slider = new Slider("s");
        var heard = new List<float>();
        slider.ValueChanged += heard.Add;

        slider.SetValueWithoutNotify(set);
        Assert.Equal(expected, slider.Value);
        Assert.Empty(heard);
        Assert.Equal(expected, slider.Fill.FillAmount, 3);

        // Moves off the expected value quietly. Otherwise the next line would set what is already
        // there and raise no event.
        slider.SetValueWithoutNotify(0.5f);
        slider.Value = set;
        Assert.Equal(expected, slider.Value);
        Assert.Equal([expected], heard);
    }

    [Fact]
    public void SettingTheSameValueAgainIsNoChange()
    {
        var slider = new Slider("s");
        var heard = 0;
        slider.ValueChanged += _ => heard++;
        slider.Value = 1f;
        slider.Value = 1f;
        // NaN is ignored: the value stays 1 and nothing is reported.
        slider.Value = float.NaN;
        Assert.Equal(1, heard);
        Assert.Equal(1f, slider.Value);
    }

    [Fact]
    public void WholeNumbersRoundBetweenTheEnds()
    {
        var slider = new Slider("s") { MinValue = 0, MaxValue = 1, WholeNumbers = true };
        slider.Value = 0.7f;
        Assert.Equal(1f, slider.Value);
        slider.Value = 0.2f;
        Assert.Equal(0f, slider.Value);
    }

    [Fact]
    public void DraggingMovesTheValueWithThePointer()
    {
        var slider = _host.Stage.Add(new Slider("s", 600, 40) { Position = new Vector2(100, 0), MinValue = 0, MaxValue = 10 });
        var heard = new List<float>();
        slider.ValueChanged += heard.Add;

        // The slider is centred on 100 and 600 wide, so it runs from -200 to 400. The end at 250
        // is 450 / 600 = 0.75 of the way, or 7.5, and the press at 100 has already reported 5.
        _host.Drag(new Vector2(100, 0), new Vector2(100 + 150, 0), steps: 3); // from the middle to three quarters
        Assert.Equal(7.5f, slider.Value, 3);
        Assert.Equal(5f, heard[0], 3);

        _host.Drag(new Vector2(100, 0), new Vector2(-900, 0), steps: 2); // far past the left end
        Assert.Equal(0f, slider.Value);
    }

    [Fact]
    public void AToggleFlipsOnClickAndCanBeSetQuietly()
    {
        var toggle = _host.Stage.Add(new Toggle("t"));
        var heard = new List<bool>();
        toggle.ValueChanged += heard.Add;

        // Switched on without an event, so the tap below turns it off and false is the only value
        // heard.
        toggle.SetIsOnWithoutNotify(true);
        Assert.True(toggle.Checkmark.Active);
        Assert.Empty(heard);

        _host.Tap(toggle);
        Assert.False(toggle.IsOn);
        Assert.False(toggle.Checkmark.Active);
        Assert.Equal([false], heard);
    }
}

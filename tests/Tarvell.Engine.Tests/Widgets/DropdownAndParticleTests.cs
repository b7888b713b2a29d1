/*
 * Checks the dropdown through taps, as a player would use it, and the particle burst through its
 * live count. The dropdown tests open the list and then either choose an item or tap elsewhere;
 * the particle tests emit, let time pass and count again.
 */
using System.Numerics;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;

namespace Tarvell.Engine.Tests.Widgets;

public class DropdownAndParticleTests
{
    private readonly HeadlessHost _host = new();

    [Fact]
    public void ChoosingAnOptionSetsTheValueAndCloses()
    {
        var dropdown = _host.Stage.Add(new Dropdown("theme", 400, 100) { Position = new Vector2(0, 500) });
        dropdown.SetOptions(["Classic", "Night", "Candy"]);
        var heard = new List<int>();
        dropdown.ValueChanged += heard.Add;

        _host.Tap(dropdown);
        Assert.True(dropdown.IsOpen);
        // Items are numbered from 0, so Item2 is the third option, "Candy", and the value becomes
        // 2.
        _host.Tap(_host.Require("Item2"));
        Assert.False(dropdown.IsOpen);
        Assert.Equal(2, dropdown.Value);
        Assert.Equal("Candy", dropdown.CaptionLabel.Text);
        Assert.Equal([2], heard);
    }

    [Fact]
    public void TappingOutsideTheOpenListClosesItWithoutAChoice()
    {
        var dropdown = _host.Stage.Add(new Dropdown("theme", 400, 100) { Position = new Vector2(0, 500) });
        dropdown.SetOptions(["Classic", "Night"]);
        var behind = _host.Stage.Add(new Button("behind") { Position = new Vector2(0, -600), Size = new Vector2(300, 100) });
        var behindClicks = 0;
        behind.Clicked += () => behindClicks++;

        _host.Tap(dropdown);
        _host.Tap(behind);
        Assert.False(dropdown.IsOpen);
        Assert.Equal(0, dropdown.Value);
        Assert.Equal(0, behindClicks); // the tap that closes the list goes no further
    }

    [Fact]
    public void ABurstNeverHoldsMoreThanItsCapacityAndEveryParticleDies()
    {
        var burst = _host.Stage.Add(new ParticleBurst("sparks", capacity: 10, seed: 1) { Lifetime = 0.5f });
        // 25 are asked for but only 10 fit, and the surplus is dropped without an error.
        burst.Burst(25);
        Assert.Equal(10, burst.Count);
        _host.StepSeconds(1f);
        Assert.Equal(0, burst.Count);
    }

    [Fact]
    public void APlayingStreamEmitsAtItsRateUntilStopped()
    {
        // The lifetime outlasts the test and the capacity is far above the 60 or so emitted, so
        // neither deaths nor the limit affect the count.
        var burst = _host.Stage.Add(new ParticleBurst("stream", capacity: 500, seed: 2) { Rate = 60f, Lifetime = 10f });
        burst.Play();
        _host.StepSeconds(1f);
        Assert.InRange(burst.Count, 55, 61);
        // A plain Stop ends emission but leaves living particles alone, so the count holds for the
        // next half second. Only clear: true removes them at once.
        burst.Stop();
        _host.StepSeconds(0.5f);
        Assert.InRange(burst.Count, 55, 61);
        burst.Stop(clear: true);
        Assert.Equal(0, burst.Count);
    }
}

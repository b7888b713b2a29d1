/*
 * Stands in for screens, the blocking cover and the stage, so that screen stack logic can be
 * tested without drawing or waiting. Screens and stage write to a log the test passes in; sharing
 * one list puts their calls in a single order to compare. Transitions only queue their completion
 * callbacks, and the test decides when they finish by calling Settle.
 */
using Tarvell.Tests.Fakes;
using Tarvell.Engine.Core;
using Tarvell.Screens;

namespace Tarvell.Tests.Screens;

/// <summary>A screen object that is its own screen and writes what happens to it in a shared log.</summary>
internal class FakeScreen : IScreenObject, IScreen
{
    private readonly List<string> _log;
    public FakeScreen(string label, List<string> log) { Label = label; _log = log; }

    public string Label { get; }
    public string Name { get; set; } = "";
    public bool IsAlive { get; private set; } = true;
    public virtual IScreen? Screen => this;
    /// <summary>
    /// NaN until PlaceAt is called, so a screen that was never placed can't be mistaken for one at
    /// 0.
    /// </summary>
    public float X { get; private set; } = float.NaN;
    public float Y { get; private set; }
    public float TopInset { get; private set; }
    public Action? OnBack { get; set; }

    public void PlaceAt(float x, float y) { X = x; Y = y; }
    public void BringToFront() => _log.Add($"front {Label}");
    public void SetTopInset(float inset) => TopInset = inset;
    public void Destroy() { IsAlive = false; _log.Add($"destroy {Label}"); }

    public void Init(object? data) => _log.Add($"init {Label} {data}");
    public void CleanUp() => _log.Add($"cleanup {Label}");
    /// <summary>
    /// Logs before invoking the callback, so whatever OnBack causes comes later in the log.
    /// </summary>
    public void OnBtnBack() { _log.Add($"back {Label}"); OnBack?.Invoke(); }
}

/// <summary>
/// Still implements IScreen by inheritance, but reports null through Screen, which is the case a
/// caller has to handle.
/// </summary>
internal sealed class ScreenWithoutInterface : FakeScreen
{
    public ScreenWithoutInterface(string label, List<string> log) : base(label, log) { }
    public override IScreen? Screen => null;
}

internal sealed class FakeCover : IBlockingCover
{
    public int Shown, KeptInFront;
    public void showBlockScreen() => Shown++;
    public void StayInFront() => KeptInFront++;
}

/// <summary>Transitions and delayed calls wait until the test lets them finish.</summary>
internal sealed class FakeStage : IScreenStage
{
    public readonly List<(IScreenObject Obj, string ClassName)> StandingScreens = new();
    public readonly List<Action> Pending = new();
    public readonly List<string> Log;
    public int Reloads;
    /// <summary>
    /// Set to null to make CreateBlockingCover return none; otherwise each call returns this same
    /// cover, so its counts add up.
    /// </summary>
    public FakeCover? Cover = new();

    public FakeStage(List<string> log) => Log = log;

    public float ScreenWidth { get; set; } = 1080f;
    public object? Runner => this;
    public IEnumerable<(IScreenObject Obj, string ClassName)> SceneScreens() => StandingScreens;
    public void Adopt(IScreenObject obj) { }
    public IBlockingCover? CreateBlockingCover() => Cover;
    /// <summary>
    /// Ignores the seconds: delays and transitions finish in the order they were queued, not by
    /// length.
    /// </summary>
    public void After(float seconds, Action action) => Pending.Add(action);
    public void PushIn(IScreenObject obj, Action onComplete) { Log.Add($"slide in {obj.Name}"); Pending.Add(onComplete); }
    public void PushInDialog(IScreenObject obj, Action onComplete) { Log.Add($"pop up {obj.Name}"); Pending.Add(onComplete); }
    /// <summary>
    /// Has no completion callback, so it is only logged and leaves nothing for Settle.
    /// </summary>
    public void PopOut(IScreenObject obj) => Log.Add($"slide out {obj.Name}");
    public void SetPositions(float onScreenY, float offScreenX) { }
    public void ReloadScene() => Reloads++;

    /// <summary>Ends every transition and delay in flight.</summary>
    public void Settle()
    {
        while (Pending.Count > 0)
        {
            // Works on a copy because a callback may queue more, and changing a list during
            // foreach throws. If A queues B, the first pass runs A and the second runs B; a
            // callback that always queues another would keep this loop from ending.
            var now = Pending.ToList();
            Pending.Clear();
            foreach (var action in now) action();
        }
    }
}

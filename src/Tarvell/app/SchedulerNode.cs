using Tarvell.Engine.Core;

namespace Tarvell.App;

/// <summary>
/// Puts the scheduler on the frame loop: a persistent node that hands each frame's game time to it,
/// so the scheduler survives scene loads and stands still while the time scale is 0.
/// </summary>
public sealed class SchedulerNode : Node
{
    private readonly SchedulerManager _scheduler;

    public SchedulerNode(SchedulerManager scheduler) : base("SchedulerManager") => _scheduler = scheduler;

    protected override void OnStart() => _scheduler.Tick(0);

    protected override void OnUpdate(float deltaTime) => _scheduler.Tick(deltaTime);
}

using Tarvell.Engine.Core;

namespace Tarvell.App;

/// <summary>
/// Start-up reads, parses and paints far more than the game keeps (the theme text, configuration
/// rows, glyph and picture pixels), and the collector holds on to what it freed for the next
/// allocations. Once Home has been on screen for a second, one compacting collection hands that
/// memory back to the system: a few milliseconds, at Home, once a run.
/// </summary>
public sealed class StartUpGarbage : Node
{
    public const float SecondsAfterHome = 1f;

    private readonly FirstHomeFrame _home;
    private readonly Action _collect;
    private float _homeSeconds;

    public StartUpGarbage(FirstHomeFrame home, Action collect) : base(nameof(StartUpGarbage))
    {
        _home = home;
        _collect = collect;
    }

    public bool Collected { get; private set; }

    protected override void OnUpdate(float deltaTime)
    {
        if (Collected || _home.Elapsed is null) return;
        _homeSeconds += deltaTime;
        if (_homeSeconds < SecondsAfterHome) return;
        Collected = true;
        _collect();
    }

    /// <summary>Every generation compacted, large objects too, and the freed memory handed back to the system.</summary>
    public static void CollectAndGiveBack() =>
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
}

using Tarvell.Engine.Core;

namespace Tarvell.App;

/// <summary>Placed in a scene: when that scene starts, analytics and crash reporting start.</summary>
public sealed class CrashlyticsInit : Node
{
    private readonly AppManager _app;

    public CrashlyticsInit(AppManager app) : base(nameof(CrashlyticsInit)) => _app = app;

    protected override void OnStart() => _app.StartAnalytics();
}

using Tarvell.Engine.Core;

namespace Tarvell.App;

/// <summary>
/// Notes how long the game took from the start of the process to its first frame of the home
/// scene (that frame's update, just before it is drawn); start-up's timeline ends there.
/// </summary>
public sealed class FirstHomeFrame : Node
{
    private readonly string _sceneName;
    private readonly Func<TimeSpan> _sinceStart;

    public FirstHomeFrame(string sceneName, Func<TimeSpan>? sinceStart = null) : base(nameof(FirstHomeFrame))
    {
        _sceneName = sceneName;
        _sinceStart = sinceStart ?? SinceProcessStart;
    }

    /// <summary>Null until the home scene has had a frame.</summary>
    public TimeSpan? Elapsed { get; private set; }

    public event Action<TimeSpan>? Reached;

    protected override void OnUpdate(float deltaTime)
    {
        if (Elapsed is not null || Engine?.Scenes.CurrentName != _sceneName)
            return;
        Elapsed = _sinceStart();
        Engine.StartUp.Finish();
        Reached?.Invoke(Elapsed.Value);
    }

    private static TimeSpan SinceProcessStart() => ProcessAge.Now();
}

using Tarvell.Engine.Core;
using Tarvell.Screens;

namespace Tarvell.DevTools;

/// <summary>
/// Opens one screen as soon as the home screen stands, for pictures of that screen from an
/// unattended run (the "--open-settings" launch option).
/// </summary>
public sealed class ScreenOnLaunch : Node
{
    private readonly string _scene;
    private readonly ScreenType _screen;
    private readonly Func<object> _record;
    private bool _done;

    public ScreenOnLaunch(string scene, ScreenType screen, Func<object> record) : base("ScreenOnLaunch")
    {
        _scene = scene;
        _screen = screen;
        _record = record;
    }

    protected override void OnUpdate(float deltaTime)
    {
        if (_done || Engine?.Scenes.CurrentName != _scene || ScreensManager.instance is not { } stack) return;
        _done = true;
        stack.pushScreen(_screen, _record());
    }
}

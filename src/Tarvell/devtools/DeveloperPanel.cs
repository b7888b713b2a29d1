using System.Numerics;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Screens;

namespace Tarvell.DevTools;

/// <summary>One button of the developer panel: its node name, its caption, and the screen it opens with its record.</summary>
public sealed record DeveloperPanelButton(string Name, string Caption, ScreenType Opens, Func<object> Record);

/// <summary>
/// The entries of the profile screen's developer panel that open the developer screens. They work
/// only for a developer (a listed id launched in developer mode); for anybody else the panel is
/// not shown and its buttons do nothing.
/// </summary>
public static class DeveloperPanel
{
    public static readonly DeveloperPanelButton Options =
        new("BtnDevOptions", "Developer Options", ScreenType.DeveloperOptionScreen, () => new DeveloperOptionScreenData());

    public static readonly DeveloperPanelButton TestScreens =
        new("BtnTestScreens", "Test Screens", ScreenType.DevDialogsTestScreen, () => new DevDialogsTestScreenData());

    public static IReadOnlyList<DeveloperPanelButton> Buttons { get; } = [Options, TestScreens];

    /// <summary>Whether the panel may show: the player was recognised as a developer.</summary>
    public static bool IsShown => UIGlobals.isDeveloperUser;

    /// <summary>Click, then the button's screen through the scene's stack; false, and nothing at all, for a non-developer.</summary>
    public static bool Open(DeveloperPanelButton button, ScreensManager? stack = null)
    {
        if (!IsShown || (stack ?? ScreensManager.instance) is not { } screens)
            return false;
        SoundController.instance?.playClickEffects();
        screens.pushScreen(button.Opens, button.Record());
        return true;
    }

    /// <summary>A column of the panel's buttons, each named as its entry; inactive unless the player is a developer.</summary>
    public static Node Build(string name = "DevPanel", float width = 600f, float buttonHeight = 120f, float gap = 20f)
    {
        var panel = new Node(name) { Size = new Vector2(width, Buttons.Count * (buttonHeight + gap)), Active = IsShown };
        for (var i = 0; i < Buttons.Count; i++)
        {
            var entry = Buttons[i];
            var y = panel.Size.Y / 2f - (buttonHeight + gap) * (i + 0.5f);
            DevKit.Button(panel, entry.Name, entry.Caption, new Vector2(0f, y), width, buttonHeight).Clicked += () => Open(entry);
        }
        return panel;
    }
}

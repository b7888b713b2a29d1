/*
 * Builds the node tree of the splash scene and connects it to the script that runs start-up.
 * Register hands the engine a factory, and Build then makes the backdrop, labels, update panel and
 * screen stack before the SplashScript that is given the last two. From there the script drives
 * the scene: it slides the panel in for a forced update, or pushes the privacy screen or loads
 * Home.
 */
using System.Numerics;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Screens;

namespace Tarvell.App;

using Engine = Tarvell.Engine.Core.Engine;

/// <summary>The first scene: the game's name while start-up runs, the parked update panel, and a screen stack for the privacy screen.</summary>
public static class SplashScene
{
    /// <summary>
    /// Must stay equal to NativeEventManager.SplashSceneName, which is compared with the current
    /// scene's name to ignore pause and resume here.
    /// </summary>
    public const string Name = "Splash";
    public const string UpdatePanelName = "ForcedUpdatePanel";
    public const string UpdateButtonName = "UpdateButton";
    /// <summary>
    /// The panel waits at this x until SplashScript.ShowForcedUpdate moves it to 0 over one second.
    /// </summary>
    public const float UpdatePanelParkedX = 1600f;

    /// <summary>
    /// The setup function runs when the scene is built, not at registration.
    /// </summary>
    public static void Register(Engine engine, Func<SplashSetup> setup) =>
        engine.Scenes.Register(Name, _ => Build(setup()));

    public static Node Build(SplashSetup setup)
    {
        var root = new Node(Name) { Size = ScreenCanvas.Size };
        root.Add(new Image("Backdrop")
        {
            Size = root.Size, Gradient = GradientDirection.Vertical,
            Colour = new Colour(0.16f, 0.2f, 0.36f), SecondColour = new Colour(0.07f, 0.07f, 0.12f),
        });
        root.Add(new Label("Title", "Tarvell") { Position = new Vector2(0, 200), Size = new Vector2(1000, 200), FontSize = 160 });
        root.Add(new Label("Loading", "Loading...") { Position = new Vector2(0, -300), Size = new Vector2(800, 80), FontSize = 48 });

        var (panel, message, button) = BuildUpdatePanel();
        root.Add(panel);

        var canvas = root.Add(new Node("Canvas") { Size = root.Size });
        // The banner rule gets a function because the profile may still be missing now; until one
        // exists the player counts as not ad-free. The privacy screen is the one template, so
        // pushing another screen type from the splash needs its template added here.
        var stack = root.Add(new ScreensManagerNode(new ScreenSceneSetup
        {
            canvas = canvas,
            prefs = setup.Prefs,
            banner = new BannerRule(setup.Banner, () => Data.Globals.userProfile?.isAddFree ?? BannerRule.NotAdFree),
            templates = [ScreenTemplates.Of(ScreenType.GDPRScreen, setup.PrivacyScreenTemplate)],
            settings = new ScreenStackSettings { isFirstScene = true },
        }));

        var script = root.Add(new SplashScript(setup, stack.Manager, panel, message));
        // Wired here because the handler belongs to the script, which itself needs the finished
        // panel.
        button.Clicked += script.onBtnUpdateClick;
        return root;
    }

    private static (Node Panel, Label Message, Button Button) BuildUpdatePanel()
    {
        var panel = new Image(UpdatePanelName)
        {
            Position = new Vector2(UpdatePanelParkedX, 0), Size = new Vector2(900, 800), Shape = ImageShape.RoundedRect,
            CornerRadius = 48, Colour = new Colour(0.2f, 0.22f, 0.32f), RaycastTarget = true,
        };
        panel.Add(new Label("UpdateTitle", "Update needed") { Position = new Vector2(0, 280), Size = new Vector2(800, 100), FontSize = 64 });
        // Stays empty until the script writes the new version's msgText, whose length varies,
        // hence the wrapping.
        var message = panel.Add(new Label("UpdateMessage", "") { Position = new Vector2(0, 60), Size = new Vector2(800, 260), FontSize = 44, WordWrap = true });
        var button = panel.Add(new Button(UpdateButtonName)
        {
            Position = new Vector2(0, -250), Size = new Vector2(480, 140), Shape = ImageShape.RoundedRect, CornerRadius = 40,
            Colour = new Colour(0.3f, 0.85f, 0.45f),
        });
        button.Add(new Label("Caption", "UPDATE") { Size = button.Size, FontSize = 60 });
        return (panel, message, button);
    }
}

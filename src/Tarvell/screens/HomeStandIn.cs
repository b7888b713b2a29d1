/*
 * Builds and registers a small "Home" scene: a gradient backdrop, a title and one play button.
 * Register gives Build to the engine's scene table under Name, and Build returns the finished node
 * tree. The button's click handler keeps the engine passed to Build and uses it to move on to the
 * "Game" scene.
 */
using System.Numerics;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;

namespace Tarvell.Screens;

/// <summary>A plain "Home" until the real home screen arrives: the game's name and a Play button that starts a game.</summary>
public static class HomeStandIn
{
    public const string Name = "Home";
    public const string GameScene = "Game";
    public const string PlayButtonName = "PlayButton";

    public static void Register(Tarvell.Engine.Core.Engine engine) => engine.Scenes.Register(Name, Build);

    public static Node Build(Tarvell.Engine.Core.Engine engine)
    {
        var root = new Node(Name) { Size = ScreenCanvas.Size };
        root.Add(new Image("Backdrop")
        {
            Size = root.Size, Gradient = GradientDirection.Vertical,
            Colour = new Colour(0.16f, 0.2f, 0.36f), SecondColour = new Colour(0.07f, 0.07f, 0.12f),
        });
        root.Add(new Label("Title", "Tarvell") { Position = new Vector2(0, 500), Size = new Vector2(1000, 200), FontSize = 160 });
        var play = root.Add(new Button(PlayButtonName)
        {
            Position = new Vector2(0, -200), Size = new Vector2(520, 170), Shape = ImageShape.RoundedRect, CornerRadius = 50,
            Colour = new Colour(0.3f, 0.85f, 0.45f), SecondColour = new Colour(0.12f, 0.6f, 0.3f), Gradient = GradientDirection.Vertical,
        });
        // The caption takes the button's whole size, so the button needs its Size before this
        // line.
        play.Add(new Label("Caption", "PLAY") { Size = play.Size, FontSize = 80 });
        play.Clicked += () =>
        {
            SoundController.instance?.playClickEffects();
            // The check is made at the click, not while building, so the game scene may be
            // registered after this one. Without it the click only leaves a log line.
            if (engine.Scenes.IsRegistered(GameScene))
                engine.Scenes.Load(GameScene);
            else
                GameLog.Log("No game scene to start");
        };
        return root;
    }
}

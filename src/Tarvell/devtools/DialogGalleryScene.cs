/*
 * Builds a scene with a column of buttons, each of which pushes one screen with a sample record
 * onto the scene's own ScreensManager stack. Register hands the scene table a builder, and
 * AddEntryButton puts a button that loads the gallery into another developer scene. Build wires
 * the screen templates first and then the buttons. The records' callbacks write to one status
 * label, which therefore tells which callback ran last.
 */
using System.Numerics;
using Tarvell.App;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Screens;
using Tarvell.Services;
using GameEngine = Tarvell.Engine.Core.Engine;

namespace Tarvell.DevTools;

/// <summary>The record of the gallery's sample full screens.</summary>
public sealed record GallerySampleData(string caption, Action? onPop);

/// <summary>A plain full screen to watch the slide-in and the stacking.</summary>
public sealed class GallerySampleScreen : ScreenBase<GallerySampleData>
{
    private readonly Label _caption;

    /// <summary>
    /// The type is a parameter because one class serves two screen types here, LeaderBoard and
    /// Profile; the colour tells the two apart once both are stacked.
    /// </summary>
    public GallerySampleScreen(ScreenType type, Colour colour) : base(type)
    {
        // Set first: in the next initializer the Size on the right is this screen's, so the image
        // would otherwise copy the value from before this assignment.
        Size = ScreenCanvas.Size;
        Add(new Image("Background") { Size = Size, Colour = colour, RaycastTarget = true });
        _caption = Add(new Label("Caption") { Size = new Vector2(900f, 200f), Position = new Vector2(0f, 500f), FontSize = 72f, Bold = true });
        var back = Add(new ExButton("BtnBack", "Back") { Position = new Vector2(0f, -600f), Colour = Colour.FromBytes(86, 104, 160) });
        back.Clicked += OnBtnBack;
        var info = Add(new ExButton("BtnInfo", "Dialog on top", 480f) { Position = new Vector2(0f, -400f), Colour = Colour.FromBytes(44, 202, 144) });
        // The stack is looked up at the tap, and a null instance makes the tap do nothing. The
        // record has no onPop, so closing this dialog leaves the gallery's status line as it was.
        info.Clicked += () => ScreensManager.instance?.pushScreen(ScreenType.InfoDialog, new InfoData
        {
            title = "ON TOP", infoText = "The screen below stays visible under a dialog.",
        });
    }

    protected override Action? CloseCallbackOf(GallerySampleData record) => record.onPop;
    protected override void Fill(GallerySampleData record) => _caption.Text = record.caption;
}

/// <summary>
/// A developer scene that opens each generic dialog, the loader and two full screens, so their
/// looks, transitions and callbacks can be checked by eye.
/// </summary>
public static class DialogGalleryScene
{
    public const string Name = "DialogGallery";

    /// <summary>
    /// The builder captures prefs and backScene and passes them to Build on load. A null backScene
    /// yields a gallery without a Back button. Call this before anything loads Name.
    /// </summary>
    public static void Register(GameEngine engine, IPreferences prefs, string? backScene)
    {
        engine.Scenes.Register(Name, e => Build(e, prefs, backScene));
    }

    /// <summary>The way in from another developer scene: a small button in its top corner.</summary>
    public static void AddEntryButton(Node root, GameEngine engine)
    {
        var open = root.Add(new ExButton("BtnDialogGallery", "Dialogs", 190f, 80f) { Position = new Vector2(430f, 860f), Colour = Colour.FromBytes(44, 202, 144) });
        open.Text.FontSize = 38f;
        open.Clicked += () => engine.Scenes.Load(Name);
    }

    public static Node Build(GameEngine engine, IPreferences prefs, string? backScene)
    {
        var root = new Node(Name);
        root.Add(new Image("Background") { Size = ScreenCanvas.Size, Colour = Colour.FromBytes(22, 26, 44) });
        var canvas = root.Add(new Node("Canvas"));
        var status = canvas.Add(new Label("Status", "Pick a dialog") { Size = new Vector2(1000f, 100f), Position = new Vector2(0f, 700f), FontSize = 44f });
        // Shared by the callbacks below. Each call replaces the text, so "choice: YES" stays only
        // until a later callback, such as an onPop, writes again.
        void Say(string what) => status.Text = what;

        var banner = new AdsBannerStrip(() => root);
        // A type pushed by the buttons below needs its template here. LeaderBoard and Profile are
        // mapped to the sample screen, so in this scene they take GallerySampleData. The last
        // three help screens have templates but no button. Settings works on the given prefs,
        // while deleting the saved game only writes to the status line and reloading loads this
        // scene again.
        root.Add(new ScreensManagerNode(new ScreenSceneSetup
        {
            canvas = canvas,
            prefs = prefs,
            banner = new BannerRule(banner, () => BannerRule.NotAdFree),
            templates = new[]
            {
                ScreenTemplates.Of(ScreenType.InfoDialog, () => new InfoDialog(), isSmallScreen: true),
                ScreenTemplates.Of(ScreenType.ChoiceDialogSmallTwoBtns, () => new ChoiceDialogSmallTwoBtns(), isSmallScreen: true, destroyIt: true),
                ScreenTemplates.Of(ScreenType.InputDialogSmall, () => new InputDialogSmall(), isSmallScreen: true),
                ScreenTemplates.Of(ScreenType.HelpScreen, () => new HelpScreen(), isSmallScreen: true),
                ScreenTemplates.Of(ScreenType.Loader, () => new Loader(), animationOff: true),
                ScreenTemplates.Of(ScreenType.LeaderBoard, () => new GallerySampleScreen(ScreenType.LeaderBoard, Colour.FromBytes(52, 84, 140))),
                ScreenTemplates.Of(ScreenType.Profile, () => new GallerySampleScreen(ScreenType.Profile, Colour.FromBytes(120, 60, 110))),
                ScreenTemplates.Of(ScreenType.Settings, () => new Settings(new SettingsServices
                {
                    prefs = prefs, urls = new LinkOpener(new XdgLinkLauncher(), AppContext.BaseDirectory, Tarvell.Data.GameLog.Log), privacy = new OfflinePrivacy(), isPrivacyApplied = () => true,
                    setAdsMuted = _ => { }, deleteSavedGame = () => Say("settings: saved game deleted"),
                    gameOver = (_, _) => { }, reloadScene = () => engine.Scenes.Load(Name),
                })),
                ScreenTemplates.Of(ScreenType.PlayHelpScreen, () => new PlayHelpScreen(), isSmallScreen: true),
                ScreenTemplates.Of(ScreenType.PowerupsHelpScreen, () => new PowerupsHelpScreen(), isSmallScreen: true),
                ScreenTemplates.Of(ScreenType.ScoringHelpScreen, () => new ScoringHelpScreen(), isSmallScreen: true),
            },
            blockingScreenTemplate = () => new BlockingScreen(),
        }));

        // The record is typed as object, so the compiler does not check that it fits the screen
        // type; a new entry must pair the two by hand.
        static void Push(ScreenType type, object data) => ScreensManager.instance?.pushScreen(type, data);
        // Each opener builds its record inside the lambda, so every tap pushes a new one. In the
        // choice records the texts, colours and callbacks are matched by index: NO, red and
        // "choice: NO" all sit at 1. The array's order is the order of the buttons on the page.
        var entries = new (string Caption, Action Open)[]
        {
            ("Info", () => Push(ScreenType.InfoDialog, new InfoData { title = "INFO", infoText = "No Data available.", onPop = () => Say("info: onPop") })),
            ("Info, left text", () => Push(ScreenType.InfoDialog, new InfoData
            {
                title = "RULES", infoText = "Blocks of equal value merge.\nChains give more.", textAlignment = TextAlignment.TopLeft, onPop = () => Say("info: onPop"),
            })),
            ("Choice, two buttons", () => Push(ScreenType.ChoiceDialogSmallTwoBtns, new ChoiceDialogSmallTwoBtnsData
            {
                title = "ARE YOU SURE?", message = "Your progress will be lost.",
                buttonTexts = new[] { "YES", "NO" }, buttonColors = new[] { ButtonColor.Green, ButtonColor.Red },
                buttonCallbacks = new Action?[] { () => Say("choice: YES"), () => Say("choice: NO") }, onPop = () => Say("choice: onPop"),
            })),
            ("Choice, one button", () => Push(ScreenType.ChoiceDialogSmallTwoBtns, new ChoiceDialogSmallTwoBtnsData
            {
                title = "FACEBOOK LOGIN", message = "Login to see your friends.",
                buttonTexts = new[] { "Facebook Login" }, buttonColors = new[] { ButtonColor.Facebook },
                buttonCallbacks = new Action?[] { () => Say("choice: login") }, onPop = () => Say("choice: onPop"),
            })),
            ("Input", () => Push(ScreenType.InputDialogSmall, new InputDialogData
            {
                title = "NICKNAME", placeHolder = "Enter a name", minCharLimit = 3, maxCharLimit = 12,
                invalidVals = new List<string> { "Guest" }, onSave = text => Say($"input: saved '{text}'"),
            })),
            ("Help", () => Push(ScreenType.HelpScreen, new HelpScreenData { title = "HOW TO PLAY", infoText = "Tap a lane to shoot the block into it. Equal neighbours merge.", onPop = () => Say("help: onPop") })),
            ("Loader (back ends it)", () => Push(ScreenType.Loader, new LoaderData { onPop = () => Say("loader: cancelled") })),
            ("Full screen A", () => Push(ScreenType.LeaderBoard, new GallerySampleData("Screen A", () => Say("A: onPop")))),
            ("Full screen B", () => Push(ScreenType.Profile, new GallerySampleData("Screen B", () => Say("B: onPop")))),
            ("Settings", () => Push(ScreenType.Settings, new SettingsData { onPop = () => Say("settings: onPop") })),
        };

        // Ten entries run from 600 down to -660 in steps of 140, which leaves 20 between buttons
        // 120 high; an eleventh would sit at -800.
        float y = 600f;
        foreach (var (caption, open) in entries)
        {
            var button = canvas.Add(new ExButton("Open " + caption, caption, 640f, 120f) { Position = new Vector2(0f, y), Colour = Colour.FromBytes(86, 104, 160) });
            button.Text.FontSize = 44f;
            button.Clicked += open;
            y -= 140f;
        }
        if (backScene != null)
        {
            var back = canvas.Add(new ExButton("BtnGalleryBack", "Back", 300f, 110f) { Position = new Vector2(-360f, 820f), Colour = Colour.FromBytes(240, 107, 114) });
            back.Clicked += () => engine.Scenes.Load(backScene);
        }
        return root;
    }
}

/// <summary>The gallery has no server: every privacy request goes unanswered.</summary>
internal sealed class OfflinePrivacy : IPrivacyRequests
{
    /// <summary>
    /// Calls back with Failure and a null payload before returning, so the caller must be ready for
    /// its callback to run inside its own call.
    /// </summary>
    public void removeMyData(Tarvell.Data.CallBackDelegate callback) => callback(Tarvell.Data.Constants.Failure, null);
    /// <summary>
    /// The status is ignored; false tells the caller, again synchronously, that the server did not
    /// take the change.
    /// </summary>
    public void updateHideMeStatus(int status, Action<bool> serverReported) => serverReported(false);
    public void updateConsentStatus(int status, Action<bool> serverReported) => serverReported(false);
}

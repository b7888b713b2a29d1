using System.Numerics;
using Tarvell.App;
using Tarvell.Board;
using Tarvell.Data;
using Tarvell.Data.Backend;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Screens;

namespace Tarvell.Social.Sharing;

/// <summary>
/// The new-block share: the new block with a caption on a panel that is drawn alone off screen
/// into a JPG, then shared through the share sheet, or, for a player signed in with the social
/// network, uploaded to the content server and shared as a link to the uploaded picture. A screen
/// adds one of these; its panel never shows.
/// </summary>
public sealed class ScreenshotShareManager : Node
{
    public const float ParkedX = 3500f;
    public const float PanelSide = 1000f;

    private readonly SocialServices _services;
    private readonly PictureSlot _profileSlot;
    private bool _started;

    public ScreenshotShareManager(SocialServices? services = null) : base("ScreenshotShareManager")
    {
        _services = services ?? SocialServices.Current;
        sharePanel = Add(new Node("SharePanel") { Size = new Vector2(PanelSide, PanelSide), Position = new Vector2(ParkedX, 0f) });
        sharePanel.Add(new Image("Card") { Size = sharePanel.Size, Colour = Colour.FromBytes(36, 44, 78) });
        targetArea = sharePanel.Add(new Node("TargetArea") { Size = sharePanel.Size });
        profileImage = sharePanel.Add(new Image("ProfileImage") { Size = new Vector2(170f, 170f), Position = new Vector2(0f, 340f), Shape = ImageShape.Circle, Colour = Colour.White, PreserveAspect = true, Active = false });
        nextBlock = sharePanel.Add(new BlockDummy("NextBlock", 360f) { Position = new Vector2(0f, 40f) });
        msgText = sharePanel.Add(new Label("MsgText") { Size = new Vector2(880f, 220f), Position = new Vector2(0f, -320f), FontSize = 54f, Bold = true, WordWrap = true, Colour = Colour.FromBytes(236, 240, 250) });
        _profileSlot = new PictureSlot(profileImage);
    }

    public Node sharePanel { get; }
    public Node targetArea { get; }
    public Label msgText { get; }
    public BlockDummy nextBlock { get; }
    public Image profileImage { get; }

    /// <summary>Name of the picture file in the data folder; "test.jpg" until the first share.</summary>
    public string fileName { get; private set; } = "test.jpg";

    /// <summary>The file of the last capture that was written, or null.</summary>
    public string? screenshotTex { get; private set; }

    /// <summary>Base address of the uploaded pictures.</summary>
    public string url => AppSettings.Current.shareWebHost.Length == 0 ? "" : AppSettings.Current.shareWebHost + "/images/";

    /// <summary>Address of the profile picture last asked for; "" when none.</summary>
    public string currentUrl => _profileSlot.WantedUrl;

    protected override void OnStart()
    {
        if (_started) return;
        _started = true;
        if (_services.Social.IsLoggedIn) getFbImage(Globals.userProfile?.facebookId);
    }

    /// <summary>Shares the new-block picture through the share sheet once it is taken.</summary>
    public void shareImage(int newBlockExp)
    {
        var path = Compose(newBlockExp, out _);
        captureScreenShot(path, taken =>
        {
            // An empty or failed capture shares nothing, not even an older file of that name.
            if (taken) new NativeShareOlder(_services.Sheet).imageShare(Texts.shareTextGame, path);
        });
    }

    /// <summary>Uploads the new-block picture and shares the link to it, only when the server took it.</summary>
    public void shareImageToFB(int newBlockExp)
    {
        var path = Compose(newBlockExp, out var stem);
        ScreensManager.instance?.pushScreen(ScreenType.Loader, new LoaderData());
        captureScreenShot(path, taken =>
        {
            if (!taken)
            {
                ScreensManager.instance?.popScreen(ScreenType.Loader);
                return;
            }
            _services.Upload(path, stem, reply => uploadImageCallback(reply, stem));
        });
    }

    private void uploadImageCallback(KorvoReply reply, string stem)
    {
        ScreensManager.instance?.popScreen(ScreenType.Loader);
        if (!reply.ServerReportedSuccess || url.Length == 0) return;
        var link = new Uri(url + Uri.EscapeDataString(stem) + ".png");
        _services.Social.ShareLink(link, result => GameLog.Log("Share link result: " + result));
    }

    /// <summary>Block, caption and file name for <paramref name="newBlockExp"/>; returns the picture's path.</summary>
    private string Compose(int newBlockExp, out string stem)
    {
        nextBlock.Set(newBlockExp);
        var value = nextBlock.getValueString();
        msgText.Text = "I just created " + value + " in Tarvell, Can you unlock this Block ? ";
        stem = SafeFileNames.Part(Globals.userProfile?.userId) + "_" + value;
        fileName = stem + ".jpg";
        return System.IO.Path.Combine(DataFolder.Path, fileName);
    }

    /// <summary>The part of the panel that becomes the picture, in design units as the panel stands drawn alone.</summary>
    public Rect CaptureRect()
    {
        var size = targetArea.Size * targetArea.Scale;
        var centre = targetArea.Position;
        return CanvasRect.Clamp(new Rect(centre.X - size.X / 2f, centre.Y - size.Y / 2f, size.X, size.Y));
    }

    /// <summary>Takes the picture into <paramref name="path"/>; <paramref name="done"/> tells whether a file was written.</summary>
    public void captureScreenShot(string path, Action<bool> done)
    {
        var rect = CaptureRect();
        if (_services.NodeCapture is not { } capture || rect.Width < 1f || rect.Height < 1f)
        {
            done(false);
            return;
        }
        capture.Capture(sharePanel, rect, path, taken =>
        {
            screenshotTex = taken ? path : screenshotTex;
            if (!taken) GameLog.Log("Share picture could not be taken: " + DataFolder.Path);
            done(taken);
        });
    }

    /// <summary>The panel's profile picture of <paramref name="fbId"/> at 128 x 128.</summary>
    public void getFbImage(string? fbId)
    {
        if (string.IsNullOrEmpty(fbId))
        {
            _profileSlot.WantedUrl = "";
            return;
        }
        profileImage.Active = true;
        var address = AppSettings.Current.graphBaseUrl + Uri.EscapeDataString(fbId) + "/picture?height=128&width=128";
        PictureService.instance?.Load(_profileSlot, address, PictureCacheForm.ReencodedJpeg);
    }
}

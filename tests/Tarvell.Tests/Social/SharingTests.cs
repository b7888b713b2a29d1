/*
 * Covers what leaves the game when a player shares: outbox entries, the reused game picture,
 * pictures of a new block, and links to uploaded pictures. The constructor points the static
 * services at a recording share sheet, a fake capture and an upload that answers at once with
 * _uploadReply. A block share goes from ScreenshotShareManager through the capture to the sheet,
 * or through the upload to the social network, whose work runs when _main is pumped. Dispose puts
 * the static services and settings back.
 */
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Data.Backend;
using Tarvell.Engine.Core;
using Tarvell.Services;
using Tarvell.Social;
using Tarvell.Social.Sharing;
using Tarvell.Tests.Backend;
using Tarvell.Tests.Data;
using Tarvell.Tests.Fakes;

namespace Tarvell.Tests.Social;

/// <summary>Writes a small picture where the panel would be pictured, or fails, as told.</summary>
public sealed class FakeNodeCapture : INodeCapture
{
    public bool Succeeds { get; set; } = true;
    public List<(Node Node, Rect Area, string Path)> Taken { get; } = new();

    /// <summary>
    /// The request is recorded even when it is going to fail. With Succeeds false the &amp;&amp;
    /// stops before writing, so no file appears; otherwise a 1000 by 1000 area gives a 100 by 100
    /// picture. The done callback runs before this method returns.
    /// </summary>
    public void Capture(Node node, Rect designRect, string path, Action<bool> done)
    {
        Taken.Add((node, designRect, path));
        var ok = Succeeds && Utillites.PictureCodec.WriteJpeg(RgbaPicture.Solid((int)designRect.Width / 10, (int)designRect.Height / 10, Colour.White), path);
        done(ok);
    }
}

[Collection(GlobalState.Name)]
public sealed class SharingTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("tarvell-share-").FullName;
    /// <summary>
    /// The fixed time makes outbox file names predictable, such as 20260501-100000-000-1.jpg.
    /// </summary>
    private readonly ManualClock _clock = new(new DateTime(2026, 5, 1, 10, 0, 0));
    private readonly RecordingShareSheet _sheet = new();
    private readonly FakeNodeCapture _capture = new();
    private readonly PumpedMainThread _main = new();
    private readonly List<string> _uploads = new();
    /// <summary>
    /// The upload reads this field when it is called, so a test can replace the reply after the
    /// constructor has run.
    /// </summary>
    private KorvoReply _uploadReply = new(100, "ok", true);
    private readonly LocalSocialNetwork _social;

    public SharingTests()
    {
        // The data folder, settings and player are static and are read by the sharing code, so
        // they are set before any test shares something.
        DataFolder.Path = _folder;
        AppSettings.Current = new AppSettings { shareWebHost = "https://share.example", storeRedirectUrl = "https://share.example/pell/index.html" };
        Globals.userProfile = new UserProfile { userId = "u-1" };
        _social = new LocalSocialNetwork(_folder, () => new LocalSocialAccount { id = "fb1", token = "t" }, _main, _sheet);
        // Signing in here lets the link tests start with a player the social network already
        // knows.
        _social.LogInWithReadPermissions(["public_profile"], _ => { });
        SocialServices.Current = new SocialServices
        {
            Social = _social,
            Sheet = _sheet,
            NodeCapture = _capture,
            Upload = (path, name, reply) => { _uploads.Add(name); reply(_uploadReply); },
        };
    }

    public void Dispose()
    {
        SocialServices.Current = new SocialServices();
        AppSettings.Current = new AppSettings();
        Directory.Delete(_folder, recursive: true);
    }

    [Theory]
    [InlineData(null, null)]
    [InlineData("https://elsewhere.example/", "My New Best Score")]
    [InlineData("", "")]
    public void A_picture_share_is_the_same_whatever_link_and_subject_the_caller_passes(string? url, string? subject)
    {
        // The three cases pass no link, a foreign link and an empty one; the entry must hold the
        // link from the settings in all of them.
        var outbox = new ShareOutbox(_folder, _clock);
        var picture = Path.Combine(_folder, "p.jpg");
        File.WriteAllBytes(picture, [1, 2, 3]);

        new NativeShareOlder(outbox).imageShare("Hello", picture, url, subject);

        var entry = File.ReadAllText(Assert.Single(Directory.GetFiles(outbox.Folder, "*.txt")));
        Assert.Equal("Title: Tarvell\nPicture: 20260501-100000-000-1.jpg\n\nHello\nhttps://share.example/pell/index.html", entry.ReplaceLineEndings("\n"));
    }

    [Fact]
    public void The_game_picture_is_made_once_and_reused_unchanged()
    {
        var first = GameSharePicture.Ensure(_folder, Utillites.PictureCodec)!;
        var made = File.ReadAllBytes(first);
        Assert.Equal((GameSharePicture.Side, GameSharePicture.Side), (Utillites.PictureCodec.Decode(made)!.Width, Utillites.PictureCodec.Decode(made)!.Height));
        // The 1200-pixel picture differs from what Ensure makes, so finding the same bytes after
        // Share proves the existing file was not painted again.
        File.WriteAllBytes(first, PictureFixtures.PngOfSize(1200)); // as if an older version had painted another

        GameSharePicture.Share("text", _folder);

        Assert.Equal(PictureFixtures.PngOfSize(1200), File.ReadAllBytes(first));
        Assert.Equal(first, Assert.Single(_sheet.Shared).PicturePath);
    }

    [Fact]
    public void A_new_block_is_pictured_off_screen_and_shared_with_the_game_text()
    {
        var share = new ScreenshotShareManager();

        share.shareImage(11);

        // The panel is pictured at its parked position, in a square reaching 500 units to each
        // side of its centre. Block 11 is shown as 2 to the power 11, which is 2048, in both the
        // text and the file name.
        var (node, area, path) = Assert.Single(_capture.Taken);
        Assert.Same(share.sharePanel, node);
        Assert.Equal(ScreenshotShareManager.ParkedX, share.sharePanel.Position.X);
        Assert.Equal(new Rect(-500, -500, 1000, 1000), area);
        Assert.Equal(Path.Combine(_folder, "u-1_2048.jpg"), path);
        Assert.Equal("I just created 2048 in Tarvell, Can you unlock this Block ? ", share.msgText.Text);
        var shared = Assert.Single(_sheet.Shared);
        Assert.Equal((Texts.shareTextGame + "\nhttps://share.example/pell/index.html", path), (shared.Text, shared.PicturePath));
    }

    [Fact]
    public void A_capture_that_fails_shares_nothing_not_even_an_older_file_of_that_name()
    {
        // A file left from an earlier share has the very name the new picture would get, so
        // checking only that the file exists would send out the old picture.
        File.WriteAllBytes(Path.Combine(_folder, "u-1_2048.jpg"), [9, 9, 9]);
        _capture.Succeeds = false;

        new ScreenshotShareManager().shareImage(11);
        new ScreenshotShareManager().shareImageToFB(11);

        Assert.Empty(_sheet.Shared);
        Assert.Empty(_uploads);
    }

    [Fact]
    public void A_player_id_from_outside_cannot_move_the_picture_out_of_the_data_folder()
    {
        // Used unchanged in a file name, this id would climb two folders up; the picture must
        // still land directly in the data folder.
        Globals.userProfile = new UserProfile { userId = "../../etc/x" };

        new ScreenshotShareManager().shareImage(11);

        var path = Assert.Single(_capture.Taken).Path;
        Assert.Equal(_folder, Path.GetDirectoryName(path));
        Assert.EndsWith("_2048.jpg", path);
    }

    /// <summary>
    /// The second row has a success status but was refused by the server, so the status alone must
    /// not lead to a share. Block 608 is named with the infinity sign, which becomes %E2%88%9E in
    /// the link, its three UTF-8 bytes escaped.
    /// </summary>
    public static TheoryData<int, KorvoReply, string?> Uploads() => new()
    {
        { 11, new KorvoReply(-100, null, false), null },
        { 11, new KorvoReply(100, null, false), null },
        { 11, new KorvoReply(100, "stored", true), "https://share.example/images/u-1_2048.png" },
        { 608, new KorvoReply(100, "stored", true), "https://share.example/images/u-1_%E2%88%9E.png" },
    };

    [Theory]
    [MemberData(nameof(Uploads))]
    public void A_signed_in_player_shares_the_uploaded_pictures_link_only_when_the_server_took_it(int exp, KorvoReply reply, string? link)
    {
        _uploadReply = reply;

        new ScreenshotShareManager().shareImageToFB(exp);
        // The network hands its work to the main thread queue, so nothing reaches the sheet until
        // it is pumped.
        _main.Pump();

        // The upload gets the plain name with neither escaping nor extension; those appear only in
        // the link.
        Assert.Equal(exp == 608 ? "u-1_∞" : "u-1_2048", Assert.Single(_uploads));
        // SingleOrDefault gives null when nothing was shared, matching the refused rows, and
        // throws if a link was shared twice.
        Assert.Equal(link, _sheet.Shared.SingleOrDefault()?.Link);
    }
}

/*
 * Runs the wired game headless against the local backend and follows one picture from upload to
 * shared link. InitializeAsync starts the backend, clears the static state, wires the game to the
 * backend's folder and steps until the home scene is reached. The test then uploads through
 * AppManager, steps the host until the reply arrives, and fetches the link over HTTP to compare
 * the bytes.
 */
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Data.Backend;
using Tarvell.Engine.Core;
using Tarvell.Engine.Rendering;
using Tarvell.Screens;
using Tarvell.Social;
using Tarvell.Social.Sharing;
using Tarvell.Tests.Data;

namespace Tarvell.Tests.Social;

/// <summary>A picture the game uploads reaches the local backend tool, and the link the game shares for it serves the same bytes.</summary>
[Collection(GlobalState.Name)]
public sealed class PictureUploadWalkTests : IAsyncLifetime
{
    private LocalBackendWalk _backend = null!;
    private HeadlessHost _host = null!;

    public Task InitializeAsync()
    {
        _backend = new LocalBackendWalk("upload");
        // The statics are cleared before Wire so that nothing left by an earlier test reaches this
        // start-up.
        DatabaseManager.UseInstance(null);
        Globals.ResetToDefaults(SystemClock.Instance);
        UIGlobals.ResetToDefaults();
        GameLog.Sink = _ => { };
        _host = new HeadlessHost();
        GameStartUp.Wire(_host.Engine, new GameStartUpOptions { DataFolder = _backend.Folder, IsOnline = () => true });
        _host.LoadScene(SplashScene.Name);
        // The test reads the player's id from Globals.userProfile, so start-up has to be finished
        // first.
        _backend.StepUntil(_host, () => _host.Engine.Scenes.CurrentName == SplashScript.HomeScene);
        return Task.CompletedTask;
    }

    public async Task DisposeAsync() => await _backend.DisposeAsync();

    [Fact]
    public async Task The_games_upload_is_kept_and_its_shared_link_serves_the_same_bytes()
    {
        var picture = Path.Combine(_backend.Folder, "upload-source.png");
        File.WriteAllBytes(picture, RaylibPictureCodec.Instance.EncodePng(RgbaPicture.Solid(64, 48, Colour.FromBytes(20, 120, 220)))!);
        // The infinity sign makes the name non-ASCII, so it must survive the upload and the
        // escaping in the link, where it becomes %E2%88%9E.
        var stem = Globals.userProfile!.userId + "_∞";
        KorvoReply? reply = null;

        AppManager.instance.uploadImageToCloud(picture, stem, r => reply = r);
        _backend.StepUntil(_host, () => reply is not null);

        Assert.True(reply!.Value.ServerReportedSuccess);
        // Only the picture's part of the form carries a file name, and Last picks the most recent
        // upload.
        var sent = _backend.Server.Received.Last(r => r.Path == Tarvell.LocalBackend.Server.LocalBackendServer.UploadPath).Parts.Single(p => p.FileName is not null);
        var link = new ScreenshotShareManager().url + Uri.EscapeDataString(stem) + ".png";
        Assert.StartsWith(_backend.Server.RootUrl + "images/", link);
        using var http = new HttpClient();
        var served = await http.GetAsync(link);
        Assert.Equal("image/png", served.Content.Headers.ContentType?.MediaType);
        // The served bytes are compared with what the server received, not with the source file;
        // decoding them then confirms the 64 x 48 size.
        Assert.Equal(sent.Content, await served.Content.ReadAsByteArrayAsync());
        var decoded = RaylibPictureCodec.Instance.Decode(sent.Content)!;
        Assert.Equal((64, 48), (decoded.Width, decoded.Height));
    }
}

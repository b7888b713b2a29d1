/*
 * Follows a picture upload from a local file to the multipart form that reaches the fake server.
 * An upload is an ordinary backend call whose second argument is KorvoHttpRequest.UploadFile; the
 * third is then the file's path and the fourth the name given to the sent picture. The tests write
 * their input into a temporary folder, make the call and inspect the parts received, or check that
 * nothing was sent.
 */
using Tarvell.Data;
using Tarvell.Data.Backend;
using Tarvell.Engine.Core;
using Tarvell.Tests.Fakes;

namespace Tarvell.Tests.Backend;

public sealed class PictureUploadTests : IDisposable
{
    // A 1 x 1 picture.
    private static readonly byte[] Png = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mNkYPhfDwAChwGA60e6kgAAAABJRU5ErkJggg==");
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each has its own folder and
    /// Dispose removes it afterwards.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("tarvell-upload-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string Write(string name, byte[] bytes)
    {
        var path = Path.Combine(_folder, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    [Fact]
    public async Task The_picture_goes_to_the_content_server_as_a_multipart_form()
    {
        await using var backend = BackendHarness.Start();
        // The userId part comes from this profile, while the file name comes from the last
        // argument of the call.
        backend.Identity = backend.Identity with { Profile = new UserProfile { userId = "u-5" } };
        backend.Server.Enqueue(FakeReply.Envelope(100, "\"https://cdn.example/u-5.png\""));

        var seen = await backend.CallAsync(Constants.UploadImageToCloud, KorvoHttpRequest.UploadFile, Write("shot.png", Png), "u-5");

        var callback = Assert.Single(seen);
        Assert.Equal((100, "https://cdn.example/u-5.png", true), (callback.Status, callback.Result, callback.ServerReportedSuccess));
        var request = Assert.Single(backend.Server.Received);
        Assert.Equal("/uploadImage.php", request.Path);
        Assert.StartsWith("multipart/form-data", request.ContentType);
        var parts = request.Parts;
        // Two parts share the name "file": the first is a plain text field, the second holds the
        // picture. They are therefore told apart by position.
        Assert.Equal(["action", "file", "file", "userId"], parts.Select(p => p.Name));
        Assert.Equal("upload", parts[0].Text);
        Assert.Equal("file", parts[1].Text);
        Assert.Null(parts[1].FileName);
        Assert.Equal("u-5.png", parts[2].FileName);
        Assert.Equal("image/png", parts[2].ContentType);
        // Pixels are compared rather than bytes, so the picture may be encoded anew on its way as
        // long as it looks the same.
        var sent = Utillites.PictureCodec.Decode(parts[2].Content)!;
        Assert.Equal(Utillites.PictureCodec.Decode(Png)!.Pixels, sent.Pixels);
        Assert.Equal("u-5", parts[3].Text);
    }

    [Fact]
    public async Task A_jpeg_capture_is_sent_as_a_png_of_the_same_picture()
    {
        await using var backend = BackendHarness.Start();
        var jpeg = Path.Combine(_folder, "capture.jpg");
        Assert.True(Utillites.PictureCodec.WriteJpeg(RgbaPicture.Solid(16, 8, Colour.FromBytes(10, 200, 30)), jpeg));

        var seen = await backend.CallAsync(Constants.UploadImageToCloud, KorvoHttpRequest.UploadFile, jpeg, "u_8");

        Assert.Equal(100, Assert.Single(seen).Status);
        // No profile is set, so there are three parts and the picture is the last.
        var part = Assert.Single(backend.Server.Received).Parts[2];
        Assert.Equal(("u_8.png", "image/png"), (part.FileName, part.ContentType));
        var sent = Utillites.PictureCodec.Decode(part.Content)!;
        Assert.Equal(PictureHeader.Kind.Png, PictureHeader.KindOf(part.Content));
        // JPEG is lossy, so only the size is compared and not the exact colours.
        Assert.Equal((16, 8), (sent.Width, sent.Height));
    }

    [Fact]
    public async Task Without_a_profile_the_form_has_no_user_id()
    {
        await using var backend = BackendHarness.Start();

        await backend.CallAsync(Constants.UploadImageToCloud, KorvoHttpRequest.UploadFile, Write("a.png", Png), "a");

        Assert.Equal(["action", "file", "file"], Assert.Single(backend.Server.Received).Parts.Select(p => p.Name));
    }

    [Theory]
    [InlineData("missing file")]
    [InlineData("not a picture")]
    [InlineData("a PNG cut short")]
    [InlineData("empty path")]
    public async Task An_upload_without_a_png_to_send_fails_at_once_and_sends_nothing(string because)
    {
        await using var backend = BackendHarness.Start();
        // The text both names the case and selects its path; the last case falls through to the
        // empty path.
        var path = because switch
        {
            "missing file" => Path.Combine(_folder, "gone.png"),
            "not a picture" => Write("fake.png", "GIF89a......"u8.ToArray()),
            "a PNG cut short" => Write("short.png", Png[..40]),
            _ => "",
        };

        // Nothing is awaited before the callback is checked, so the failure has to be reported
        // within Send itself.
        var (_, seen) = backend.Send(Constants.UploadImageToCloud, KorvoHttpRequest.UploadFile, path, "x");

        Assert.Equal(-100, Assert.Single(seen).Status);
        // Gives a request sent by mistake time to arrive before the server's list is checked.
        await Task.Delay(50);
        Assert.Empty(backend.Server.Received);
    }
}

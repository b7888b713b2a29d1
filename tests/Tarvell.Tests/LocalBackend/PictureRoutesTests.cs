/*
 * Uploads pictures to an in-process server over HTTP and fetches them back, so each test sees both
 * the status and what was really kept. Upload builds the multipart form and Served reads the
 * stored bytes by name. Every test case gets its own RoutedBackendRig, so no picture carries over.
 */
using System.Net;
using System.Net.Http.Headers;
using Tarvell.LocalBackend.Routed;
using Tarvell.Tests.Social;

namespace Tarvell.Tests.LocalBackend;

/// <summary>The local backend's picture upload: what it keeps and what it refuses.</summary>
public sealed class PictureRoutesTests : IAsyncLifetime
{
    private RoutedBackendRig _rig = null!;

    public Task InitializeAsync()
    {
        _rig = new RoutedBackendRig();
        return Task.CompletedTask;
    }

    public async Task DisposeAsync() => await _rig.DisposeAsync();

    /// <summary>
    /// The part is declared image/png whatever the content, so a refusal of other bytes has to come
    /// from looking at them.
    /// </summary>
    private async Task<HttpStatusCode> Upload(string fileName, byte[] content, string userId = "u-1")
    {
        using var form = new MultipartFormDataContent();
        form.Add(new StringContent("upload"), "action");
        var file = new ByteArrayContent(content);
        file.Headers.ContentType = new MediaTypeHeaderValue("image/png");
        form.Add(file, "file", fileName);
        form.Add(new StringContent(userId), "userId");
        return (await _rig.Http.PostAsync(_rig.Server.UploadUrl, form)).StatusCode;
    }

    /// <summary>
    /// Escaping turns "../u-1_a.png" into "..%2Fu-1_a.png", which keeps the client from resolving
    /// the dots itself. Null stands for any unsuccessful status.
    /// </summary>
    private async Task<byte[]?> Served(string fileName)
    {
        var reply = await _rig.Http.GetAsync(_rig.Server.RootUrl + "images/" + Uri.EscapeDataString(fileName));
        return reply.IsSuccessStatusCode ? await reply.Content.ReadAsByteArrayAsync() : null;
    }

    /// <summary>
    /// A size of 0 selects the GIF text instead of a generated PNG; other sizes are the PNG's
    /// length in bytes.
    /// </summary>
    public static TheoryData<string, string, int, HttpStatusCode> Refused => new()
    {
        { "not a PNG", "u-1_a.png", 0, HttpStatusCode.BadRequest },
        { "a name that climbs out", "../u-1_a.png", 2000, HttpStatusCode.BadRequest },
        { "a picture over the picture cap", "u-1_a.png", PictureRoutes.MaxPictureBytes + 1000, HttpStatusCode.BadRequest },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task An_upload_that_is_no_plain_png_within_the_cap_is_refused_and_nothing_is_kept(string why, string name, int size, HttpStatusCode expected)
    {
        var content = size == 0 ? "GIF89a not a png"u8.ToArray() : PictureFixtures.PngOfSize(size);

        var status = await Upload(name, content);

        Assert.True(expected == status, $"{why}: {status}");
        Assert.Null(await Served(name));
        // The climbing name might have been cut down to its bare file name and kept, so that name
        // is asked for as well.
        Assert.Null(await Served("u-1_a.png"));
    }

    [Fact]
    public async Task A_name_stays_with_its_uploader_who_may_replace_it()
    {
        var first = PictureFixtures.PngOfSize(2000);
        var second = PictureFixtures.PngOfSize(3000);

        Assert.Equal(HttpStatusCode.OK, await Upload("u-1_2048.png", first));
        Assert.Equal(HttpStatusCode.Forbidden, await Upload("u-1_2048.png", second, userId: "someone-else"));
        // Shows that the forbidden upload did not overwrite the first picture before it was turned
        // down.
        Assert.Equal(first, await Served("u-1_2048.png"));
        Assert.Equal(HttpStatusCode.OK, await Upload("u-1_2048.png", second));
        Assert.Equal(second, await Served("u-1_2048.png"));
    }
}

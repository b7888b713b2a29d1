/*
 * Exercises PictureService on a temporary folder, with a downloader answered by hand and a sink
 * that records the registered pictures. Load looks for a cached file first and otherwise leaves a
 * request in _net; Answer then runs the reply at once, so the slot's sprite and the cache can be
 * checked on the next line. Cache files are named after the id in the address, with a .jpg ending
 * whatever format the bytes have.
 */
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Engine.Rendering;
using Tarvell.Social;

namespace Tarvell.Tests.Social;

public sealed class PictureServiceTests : IDisposable
{
    private const string Graph = "https://graph.example/";
    /// <summary>
    /// The picture folder sits one level below this root, so a file written beside it would still
    /// be found by FilesEverywhere.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("tarvell-pictures-").FullName;
    private readonly ManualDownloader _net = new();
    private readonly RecordingPictureSink _sink = new();
    private readonly List<string> _log = new();
    private readonly PictureService _pictures;

    public PictureServiceTests()
    {
        _pictures = new PictureService(Path.Combine(_root, "Images"), _net, RaylibPictureCodec.Instance, _sink, () => Graph, _log.Add);
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// The id goes in unescaped, which lets the tests with odd ids pass separators and percent
    /// codes straight through.
    /// </summary>
    private static string PictureOf(string id) => Graph + id + "/picture?type=large";

    private string Images => Path.Combine(_root, "Images");

    private string[] FilesEverywhere() =>
        Directory.GetFiles(_root, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(_root, f)).ToArray();

    /// <summary>
    /// The limit is strict: 1000 bytes are dropped and 1001 accepted. Both bodies are valid PNGs,
    /// so size is the only difference between the rows.
    /// </summary>
    [Theory]
    [InlineData(1000, false)]
    [InlineData(1001, true)]
    public void Replies_of_1000_bytes_or_less_are_ignored(int size, bool shown)
    {
        var slot = new PictureSlot(new Image());
        _pictures.Load(slot, PictureOf("42"), PictureCacheForm.ReceivedBytes);

        var body = PictureFixtures.PngOfSize(size);
        _net.Answer(PictureOf("42"), body);

        Assert.Equal(shown, slot.Image!.Sprite != null);
        Assert.Equal(shown, File.Exists(Path.Combine(Images, "42.jpg")));
        // ReceivedBytes keeps the body byte for byte, here PNG data under a .jpg name.
        if (shown) Assert.Equal(body, File.ReadAllBytes(Path.Combine(Images, "42.jpg")));
    }

    [Fact]
    public void A_late_reply_for_an_address_the_slot_no_longer_wants_only_fills_the_cache()
    {
        var slot = new PictureSlot(new Image());
        _pictures.Load(slot, PictureOf("old"), PictureCacheForm.ReceivedBytes);
        _pictures.Load(slot, PictureOf("new"), PictureCacheForm.ReceivedBytes);

        // The replies come in reverse order, so the stale one arrives when the slot already shows
        // the new picture.
        _net.Answer(PictureOf("new"), PictureFixtures.PngOfSize(1500, Colour.FromBytes(0, 0, 255)));
        var shownForNew = slot.Image!.Sprite;
        _net.Answer(PictureOf("old"), PictureFixtures.PngOfSize(1500, Colour.FromBytes(255, 0, 0)));

        // An equal sprite name could still hide a picture registered again under it, so the pixels
        // are checked too: index 2 is the blue byte of the first RGBA pixel.
        Assert.Equal(shownForNew, slot.Image.Sprite);
        Assert.Equal(255, _sink.Registered[shownForNew!].Pixels[2]); // still blue
        Assert.True(File.Exists(Path.Combine(Images, "old.jpg")));
    }

    [Fact]
    public void A_cached_picture_is_shown_without_asking_the_network_whatever_size_is_asked()
    {
        Directory.CreateDirectory(Images);
        // Only the id names the file, so the request below finds 7.jpg although its query asks for
        // 128 x 128. The picture shown keeps its own width of 4.
        File.WriteAllBytes(Path.Combine(Images, "7.jpg"), PictureFixtures.PngOfSize(1200));
        var slot = new PictureSlot(new Image());

        _pictures.Load(slot, Graph + "7/picture?height=128&width=128", PictureCacheForm.ReceivedBytes);

        Assert.Empty(_net.Requests);
        Assert.NotNull(slot.Image!.Sprite);
        Assert.Equal(4, _sink.Registered[slot.Image.Sprite!].Width);
    }

    [Fact]
    public void A_body_that_is_not_a_picture_is_neither_shown_nor_cached()
    {
        var slot = new PictureSlot(new Image { Sprite = "placeholder" });
        _pictures.Load(slot, PictureOf("9"), PictureCacheForm.ReceivedBytes);

        // The body is 2013 bytes long, well over the 1000-byte limit, so it is turned down for
        // failing to decode and not for its size.
        _net.Answer(PictureOf("9"), System.Text.Encoding.UTF8.GetBytes("<html>" + new string('x', 2000) + "</html>"));

        Assert.Equal("placeholder", slot.Image!.Sprite);
        Assert.False(File.Exists(Path.Combine(Images, "9.jpg")));
        _pictures.Load(slot, PictureOf("9"), PictureCacheForm.ReceivedBytes);
        // Answer removed the first request from the list, so the one left belongs to the second
        // Load.
        Assert.Single(_net.Requests); // asked again next time
    }

    [Fact]
    public void The_gift_and_share_form_caches_the_picture_written_again_as_jpeg()
    {
        var slot = new PictureSlot(new Image());
        _pictures.Load(slot, PictureOf("g1"), PictureCacheForm.ReencodedJpeg);

        _net.Answer(PictureOf("g1"), PictureFixtures.PngOfSize(1500));

        // The reply was a PNG, so a JPEG header on disk shows that the picture was encoded again
        // and not copied.
        var stored = File.ReadAllBytes(Path.Combine(Images, "g1.jpg"));
        Assert.Equal(PictureHeader.Kind.Jpeg, PictureHeader.KindOf(stored));
        Assert.Equal((4, 4), (RaylibPictureCodec.Instance.Decode(stored)!.Width, RaylibPictureCodec.Instance.Decode(stored)!.Height));
    }

    [Theory]
    [InlineData("../x")]
    [InlineData("a/b")]
    [InlineData("%2e%2e")]
    [InlineData("..%2F..%2Fescape")]
    [InlineData("x\\..\\..\\y")]
    public void Ids_from_outside_never_write_outside_the_picture_folder(string id)
    {
        var slot = new PictureSlot(new Image());
        _pictures.Load(slot, PictureOf(id), PictureCacheForm.ReceivedBytes);
        // The list is copied because Answer removes entries from Requests during the loop. An id
        // that leads to no request skips the loop and leaves no file to check.
        foreach (var url in _net.Urls.ToList())
            _net.Answer(url, PictureFixtures.PngOfSize(1500));

        Assert.All(FilesEverywhere(), file => Assert.Equal("Images", Path.GetDirectoryName(file)));
    }

    /// <summary>
    /// An id is returned only for the same scheme and host as Graph, followed by exactly one id
    /// segment and "picture". "a/b" fails for having two segments, and a query is allowed but not
    /// needed.
    /// </summary>
    [Theory]
    [InlineData("https://graph.example/123/picture?type=large", "123")]
    [InlineData("https://graph.example/ab_C-9/picture", "ab_C-9")]
    [InlineData("https://other.example/123/picture", null)]
    [InlineData("http://graph.example/123/picture", null)]
    [InlineData("https://graph.example/123/avatar", null)]
    [InlineData("https://graph.example/a/b/picture", null)]
    [InlineData("file:///etc/123/picture", null)]
    public void Only_the_picture_host_with_an_id_path_counts_as_a_social_picture(string url, string? id)
    {
        Assert.Equal(id, _pictures.SocialIdOf(url));
    }

    [Fact]
    public void Other_addresses_load_as_they_are_and_are_not_cached()
    {
        var slot = new PictureSlot(new Image());
        _pictures.Load(slot, "https://cdn.example/flag.png", PictureCacheForm.ReceivedBytes);

        _net.Answer("https://cdn.example/flag.png", PictureFixtures.PngOfSize(1500));

        Assert.NotNull(slot.Image!.Sprite);
        // The folder may be missing or empty; either one means that nothing was cached.
        Assert.False(Directory.Exists(Images) && Directory.GetFiles(Images).Length > 0);
    }
}

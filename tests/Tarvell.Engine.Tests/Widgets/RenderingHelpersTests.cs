/*
 * Checks window, font, sound and mask code against numbers that can be worked out by hand. Tests
 * build their own input and share no state; two private helpers write big-endian numbers into font
 * bytes and estimate the pitch of a clip. Masks are square arrays of four-byte pixels, row by row,
 * so the alpha of pixel (x, y) is at (y * size + x) * 4 + 3. Design coordinates have their origin
 * at the canvas centre with y pointing up, while window pixels count down from the top left.
 */
using System.Numerics;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Engine.Rendering;

namespace Tarvell.Engine.Tests.Widgets;

/// <summary>The parts of the window that are plain arithmetic and need no display.</summary>
public class RenderingHelpersTests
{
    [Theory]
    [InlineData(540, 960, 0.5f, 0f, 0f)]      // the default window: no bars
    [InlineData(1000, 960, 0.5f, 230f, 0f)]   // wide: bars left and right
    [InlineData(540, 1200, 0.5f, 0f, 120f)]   // tall: bars above and below
    public void TheCanvasKeepsItsShapeCentredInAnyWindow(int width, int height, float scale, float offsetX, float offsetY)
    {
        // The scale is the smaller of width / 1080 and height / 1920, and the space left over is
        // split evenly. For 1000 x 960 that is 0.5, so the canvas is 540 wide and each side bar is
        // (1000 - 540) / 2 = 230.
        var box = new Letterbox(width, height);
        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal(offsetX, box.OffsetX, 3);
        Assert.Equal(offsetY, box.OffsetY, 3);
        // The canvas centre is the window centre; design y points up.
        Assert.Equal(new Vector2(width / 2f, height / 2f), box.ToScreen(Vector2.Zero));
        Assert.True(box.ToScreen(new Vector2(0, 100)).Y < height / 2f);
        // The top left corner of the canvas must survive the trip to the window and back, within
        // rounding.
        var corner = new Vector2(-540, 960);
        Assert.Equal(corner.X, box.ToDesign(box.ToScreen(corner)).X, 2);
        Assert.Equal(corner.Y, box.ToDesign(box.ToScreen(corner)).Y, 2);
    }

    [Fact]
    public void ADesignRectangleIsCutFromTheWindowPictureAtItsPixels()
    {
        var box = new Letterbox(540, 960);
        // The rectangle is the upper left quarter of the canvas. At scale 0.5 its 540 x 960 units
        // become 270 x 480 pixels from the window's top left.
        var rect = ScreenCapture.ToScreenRect(new Rect(-540, 0, 540, 960), box, 540, 960, 540);
        Assert.Equal((0f, 0f, 270f, 480f), (rect.X, rect.Y, rect.Width, rect.Height));
        // The picture is 1080 pixels wide for a window of 540, so pixel sizes double.
        var hiDpi = ScreenCapture.ToScreenRect(new Rect(-540, 0, 540, 960), box, 1080, 1920, 540);
        Assert.Equal((270f * 2, 480f * 2), (hiDpi.Width, hiDpi.Height));
    }

    [Fact]
    public void LaunchOptionsAreReadAndBadValuesIgnored()
    {
        // A width of -3 is refused and the default of 540 stays, while the valid options around it
        // still count.
        var options = WindowOptions.Parse(["--quit-after", "10", "--screenshot", "artifacts/s.png", "--perf", "--width", "-3"]);
        Assert.Equal(10f, options.QuitAfterSeconds);
        Assert.Equal("artifacts/s.png", options.ScreenshotPath);
        Assert.True(options.MeasurePerformance);
        Assert.Equal(540, options.Width);
        Assert.Equal(960, WindowOptions.Parse([]).Height);
    }

    [Fact]
    public void FontDiscoveryHonoursTheOverrideAndFallsBackToTheFolders()
    {
        var folder = Directory.CreateTempSubdirectory("tarvell-fonts");
        try
        {
            var file = Path.Combine(folder.FullName, "DejaVuSans-Bold.ttf");
            // A single byte is no real font, yet the file is found, so the search does not depend
            // on its contents.
            File.WriteAllBytes(file, [0]);
            // The arguments replace the environment lookup, the system's font match and the
            // folders to search, which keeps the result independent of the machine.
            var noFontConfig = new FontLocator(_ => null, _ => null, [folder.FullName]);
            Assert.Equal(file, noFontConfig.FindBold());

            // The value "none" turns off both faces, although the match and the folder could each
            // supply a file.
            var forcedNone = new FontLocator(v => v == FontLocator.OverrideVariable ? "none" : null, _ => file, [folder.FullName]);
            Assert.Null(forcedNone.FindBold());
            Assert.Null(forcedNone.FindCjk());

            // An override naming a missing file gives null and does not fall through to the match,
            // which here would return a file that exists.
            var missingForced = new FontLocator(v => v == FontLocator.OverrideVariable ? "/no/such.ttf" : null, _ => file, []);
            Assert.Null(missingForced.FindBold());

            // A match whose file is gone is passed over, and the folder search goes on to find the
            // real one.
            var staleMatch = new FontLocator(_ => null, _ => "/gone/DejaVuSans-Bold.ttf", [folder.FullName]);
            Assert.Equal(file, staleMatch.FindBold());

            // This subfolder was never created, so a missing search folder must give null and not
            // throw.
            var nothing = new FontLocator(_ => null, _ => null, [Path.Combine(folder.FullName, "empty")]);
            Assert.Null(nothing.FindBold());
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void AFontCollectionBecomesItsFirstFaceWithTheTablesUntouched()
    {
        // "ttcf", version, 1 face at offset 16; the face: sfnt header with 1 table at offset 64.
        var file = new byte[80];
        "ttcf"u8.CopyTo(file);
        BigEndian(file, 8, 1);
        BigEndian(file, 12, 16);
        file[16] = 0; file[17] = 1; // sfnt version 1.0
        file[20] = 0; file[21] = 1; // one table
        "cmap"u8.CopyTo(file.AsSpan(28));
        // The table record starts at 28, after the 12-byte face header: tag, checksum (left zero),
        // offset and length, four bytes each.
        BigEndian(file, 36, 64);   // table offset
        BigEndian(file, 40, 16);   // table length
        for (var i = 64; i < 80; i++) file[i] = (byte)i;

        var face = FontCollection.FirstFace(file)!;
        // The header and one record take 12 + 16 = 28 bytes, which move from offset 16 to the
        // start. Table offsets count from the start of the file, so the table stays at 64 and its
        // record remains true.
        Assert.Equal(file.AsSpan(16, 28).ToArray(), face.AsSpan(0, 28).ToArray());
        Assert.Equal(file.AsSpan(64).ToArray(), face.AsSpan(64).ToArray());
        // Made in the caller's own bytes, the directory moves over the overlapping header all the same.
        var owned = (byte[])file.Clone();
        Assert.Same(owned, FontCollection.FirstFace(owned, inPlace: true));
        Assert.Equal(face, owned);

        var plain = new byte[] { 0, 1, 0, 0, 1, 2, 3 };
        // Bytes that do not begin with "ttcf" come back as the same array, uncopied.
        Assert.Same(plain, FontCollection.FirstFace(plain));
        var pointsNowhere = (byte[])file.Clone();
        BigEndian(pointsNowhere, 12, 1000);
        Assert.Null(FontCollection.FirstFace(pointsNowhere));
        var tableOverDirectory = (byte[])file.Clone();
        BigEndian(tableOverDirectory, 36, 8); // a table inside the bytes the copy would overwrite
        Assert.Null(FontCollection.FirstFace(tableOverDirectory));
    }

    /// <summary>
    /// Font files store numbers with the high byte first, whatever the machine. It writes four
    /// bytes, so it throws if fewer remain after the given position.
    /// </summary>
    private static void BigEndian(byte[] into, int at, uint value) =>
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(into.AsSpan(at), value);

    [Fact]
    public void MergeNotesRiseInPitchStepByStep()
    {
        // Starting from zero makes the first note count too: a silent one has no crossings and
        // fails.
        var previous = 0.0;
        for (var step = 0; step < ClipSynth.MergeNoteCount; step++)
        {
            var samples = ClipSynth.MergeNote(step);
            var pitch = CountRisingZeroCrossings(samples);
            Assert.True(pitch > previous, $"step {step}: {pitch} not above {previous}");
            previous = pitch;
        }
    }

    [Fact]
    public void EveryClipStaysInRangeAndEndsSilently()
    {
        float[][] clips = [ClipSynth.Click(), ClipSynth.Bomb(), ClipSynth.Coins(), ClipSynth.Placed(), ClipSynth.Confetti(), ClipSynth.MusicLoop()];
        foreach (var clip in clips)
        {
            Assert.NotEmpty(clip);
            Assert.All(clip, s => Assert.InRange(s, -1f, 1f));
            // A clip that broke off at a higher level would end in an audible click.
            Assert.Equal(0f, clip[^1], 3);
        }
    }

    [Fact]
    public void TheMusicIsAWavFileWhoseSizesAddUp()
    {
        var samples = ClipSynth.MusicLoop();
        var wav = ClipSynth.ToWav(samples);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        // The size at byte 4 leaves out the first 8 bytes of the file. The size at byte 40 covers
        // the samples alone, at two bytes each.
        Assert.Equal(wav.Length - 8, BitConverter.ToInt32(wav, 4));
        Assert.Equal(samples.Length * 2, BitConverter.ToInt32(wav, 40));
        Assert.Equal(ClipSynth.SampleRate, BitConverter.ToInt32(wav, 24));
    }

    [Theory]
    [InlineData(ImageShape.Circle, true, false)]
    [InlineData(ImageShape.Ring, false, false)]
    [InlineData(ImageShape.Star, true, false)]
    [InlineData(ImageShape.Rect, true, true)]
    public void ShapeMasksCoverTheirInsideAndLeaveTheirOutsideClear(ImageShape shape, bool centreCovered, bool cornerCovered)
    {
        const int size = 64;
        var pixels = ShapeRaster.Shape(shape, size);
        byte AlphaAt(int x, int y) => pixels[(y * size + x) * 4 + 3];
        Assert.Equal(centreCovered, AlphaAt(size / 2, size / 2) > 200);
        Assert.Equal(cornerCovered, AlphaAt(0, 0) > 200);
    }

    [Fact]
    public void RoundedCornerMasksAreOpaqueInTheMiddleAndClearAtTheCorner()
    {
        var pixels = ShapeRaster.RoundedCorners(16, out var size);
        // Two corners of 16 and two middle pixels make 34, so 17 is one of the middle rows and
        // columns.
        Assert.Equal(34, size);
        Assert.Equal(255, pixels[(17 * size + 17) * 4 + 3]);
        Assert.Equal(0, pixels[3]);
        Assert.Equal(255, pixels[(17 * size + 0) * 4 + 3]); // the straight edge reaches the border
    }

    [Fact]
    public void AnOutlineMaskKeepsOnlyItsBandAlongTheEdge()
    {
        // With a stroke of 4 the band along the top edge ends well before row 8, while row 1 lies
        // inside it.
        var pixels = ShapeRaster.RoundedCorners(16, out var size, stroke: 4);
        byte AlphaAt(int x, int y) => pixels[(y * size + x) * 4 + 3];
        Assert.Equal(0, AlphaAt(17, 17));        // the middle is see-through
        Assert.Equal(255, AlphaAt(17, 1));       // the straight edge carries the stroke
        Assert.Equal(0, AlphaAt(17, 8));         // inside the stroke
        Assert.Equal(0, AlphaAt(0, 0));          // outside the rounded corner
    }

    [Fact]
    public void TheLifecycleReportsOnlyRealChangesAndQuitsOnce()
    {
        var lifecycle = new AppLifecycle();
        var pauses = new List<bool>();
        var quits = 0;
        lifecycle.PauseChanged += pauses.Add;
        lifecycle.Quitting += () => quits++;
        // The app starts unpaused, so this first call is no change. The repeated true is dropped
        // as well, and the pause after quitting is not reported, which leaves true and false.
        lifecycle.NotifyPause(false);
        lifecycle.NotifyPause(true);
        lifecycle.NotifyPause(true);
        lifecycle.NotifyPause(false);
        lifecycle.NotifyQuit();
        lifecycle.NotifyQuit();
        lifecycle.NotifyPause(true);
        Assert.Equal([true, false], pauses);
        Assert.Equal(1, quits);
    }

    /// <summary>
    /// Counts the places where the signal rises through zero and divides by the clip's length in
    /// seconds, which roughly gives its frequency: 50 crossings in 0.1 s give 500. Dividing by the
    /// length lets clips of different lengths be compared.
    /// </summary>
    private static double CountRisingZeroCrossings(float[] samples)
    {
        var crossings = 0;
        for (var i = 1; i < samples.Length; i++)
            if (samples[i - 1] < 0f && samples[i] >= 0f) crossings++;
        return crossings / (samples.Length / (double)ClipSynth.SampleRate);
    }
}

using Tarvell.Data;
using Tarvell.Engine.Core;

namespace Tarvell.Social.Sharing;

/// <summary>
/// The game picture every "share the game" caller sends: a title card painted once into the data
/// folder's "shareImage.jpg" and reused unchanged from then on.
/// </summary>
public static class GameSharePicture
{
    public const string FileName = "shareImage.jpg";
    public const int Side = 720;

    /// <summary>Shares the game picture with <paramref name="shareText"/>; nothing is shared when no picture can be made.</summary>
    public static void Share(string shareText, string? dataFolder = null, IPictureCodec? codec = null)
    {
        var path = Ensure(dataFolder ?? DataFolder.Path, codec ?? Utillites.PictureCodec);
        if (path != null) new NativeShareOlder().imageShare(shareText, path);
    }

    /// <summary>The picture's path, painting it first when it is missing; null when it could not be written.</summary>
    public static string? Ensure(string dataFolder, IPictureCodec codec)
    {
        var path = Path.Combine(dataFolder, FileName);
        if (File.Exists(path)) return path;
        if (codec.WriteJpeg(PaintTitleCard(), path)) return path;
        GameLog.Log("The game picture could not be written");
        return null;
    }

    /// <summary>The title card: the game's name over a wall of blocks.</summary>
    public static RgbaPicture PaintTitleCard()
    {
        var card = new Canvas(Side, Side);
        card.VerticalGradient(Colour.FromBytes(24, 30, 66), Colour.FromBytes(78, 40, 110));
        Colour[] blocks =
        [
            Colour.FromBytes(240, 84, 84), Colour.FromBytes(255, 170, 60), Colour.FromBytes(250, 214, 70),
            Colour.FromBytes(90, 200, 120), Colour.FromBytes(70, 170, 240), Colour.FromBytes(150, 110, 230),
        ];
        const int tile = 112, gap = 16, left = (Side - (5 * tile + 4 * gap)) / 2;
        for (var row = 0; row < 3; row++)
            for (var lane = 0; lane < 5; lane++)
                card.RoundedBox(left + lane * (tile + gap), 330 + row * (tile + gap), tile, tile, 18, blocks[(row * 2 + lane) % blocks.Length]);
        card.Text("TARVELL", 14, 120, Colour.FromBytes(255, 240, 200));
        return card.Picture;
    }

    /// <summary>A few drawing steps on raw pixels.</summary>
    private sealed class Canvas(int width, int height)
    {
        public RgbaPicture Picture { get; } = new(width, height, new byte[width * height * 4]);

        private void Put(int x, int y, Colour c)
        {
            if (x < 0 || y < 0 || x >= width || y >= height) return;
            var (r, g, b, a) = c.ToBytes();
            var i = (y * width + x) * 4;
            Picture.Pixels[i] = r; Picture.Pixels[i + 1] = g; Picture.Pixels[i + 2] = b; Picture.Pixels[i + 3] = a;
        }

        public void VerticalGradient(Colour top, Colour bottom)
        {
            for (var y = 0; y < height; y++)
            {
                var c = Colour.Lerp(top, bottom, y / (float)(height - 1));
                for (var x = 0; x < width; x++) Put(x, y, c);
            }
        }

        public void RoundedBox(int x0, int y0, int w, int h, int radius, Colour c)
        {
            for (var y = 0; y < h; y++)
                for (var x = 0; x < w; x++)
                {
                    var dx = Math.Max(Math.Max(radius - x, x - (w - 1 - radius)), 0);
                    var dy = Math.Max(Math.Max(radius - y, y - (h - 1 - radius)), 0);
                    if (dx * dx + dy * dy <= radius * radius) Put(x0 + x, y0 + y, c);
                }
        }

        /// <summary>Capital letters of a 5 x 7 pixel font, each pixel a square of <paramref name="scale"/>.</summary>
        public void Text(string text, int scale, int top, Colour c)
        {
            var advance = 6 * scale;
            var left = (width - (text.Length * advance - scale)) / 2;
            for (var k = 0; k < text.Length; k++)
            {
                if (!Glyphs.TryGetValue(text[k], out var rows)) continue;
                for (var row = 0; row < 7; row++)
                    for (var col = 0; col < 5; col++)
                        if (rows[row][col] == '#')
                            for (var sy = 0; sy < scale; sy++)
                                for (var sx = 0; sx < scale; sx++)
                                    Put(left + k * advance + col * scale + sx, top + row * scale + sy, c);
            }
        }

        private static readonly Dictionary<char, string[]> Glyphs = new()
        {
            ['T'] = ["#####", "..#..", "..#..", "..#..", "..#..", "..#..", "..#.."],
            ['A'] = [".###.", "#...#", "#...#", "#####", "#...#", "#...#", "#...#"],
            ['R'] = ["####.", "#...#", "#...#", "####.", "#.#..", "#..#.", "#...#"],
            ['V'] = ["#...#", "#...#", "#...#", "#...#", "#...#", ".#.#.", "..#.."],
            ['E'] = ["#####", "#....", "#....", "####.", "#....", "#....", "#####"],
            ['L'] = ["#....", "#....", "#....", "#....", "#....", "#....", "#####"],
        };
    }
}

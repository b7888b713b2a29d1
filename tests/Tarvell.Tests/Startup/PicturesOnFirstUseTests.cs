/*
 * Checks that the pictures the game draws for itself reach a sprite library as functions to call
 * later, and that those functions yield sound pixels. RegisterAsTheGameDoes runs three
 * registrations against a PictureSink backed by two local collections, one for painters and one
 * for pictures that arrive already painted. The tests then look painters up by sprite key and call
 * them, registering afresh each time so that no collection is shared. The last test builds its own
 * sinks to cover those without a deferred route.
 */
using Tarvell.Engine.Core;
using Tarvell.Monetization;
using Tarvell.Screens.Themes;
using Tarvell.Social;
using Tarvell.Social.LeaderBoards;

namespace Tarvell.Tests.Startup;

/// <summary>
/// The pictures the game paints for itself (shop, avatars, flags, leaderboard rows, wallpapers)
/// are handed over at start-up as painters, and painted only when a frame first draws them.
/// </summary>
public sealed class PicturesOnFirstUseTests
{
    /// <summary>What the window's sprite library is given, as the game registers it.</summary>
    private static (Dictionary<string, Func<RgbaPicture>> Painters, List<string> PaintedAtOnce) RegisterAsTheGameDoes()
    {
        var painters = new Dictionary<string, Func<RgbaPicture>>(StringComparer.Ordinal);
        var atOnce = new List<string>();
        // Dictionary.Add throws on a key it already holds, so two painters registered under one
        // key fail every test that uses this helper.
        var sink = new PictureSink
        {
            Target = (key, _, _, _) => atOnce.Add(key),
            PaintedTarget = (key, paint) => painters.Add(key, paint),
        };
        ShopPictures.RegisterAll(sink);
        SocialScreens.RegisterPictures(sink);
        Wallpapers.RegisterPainted(sink);
        return (painters, atOnce);
    }

    [Fact]
    public void Start_up_paints_none_of_them_and_every_key_a_screen_names_has_a_painter()
    {
        var (painters, atOnce) = RegisterAsTheGameDoes();

        Assert.Empty(atOnce);
        // Avatars are named at both ends of their range, 0 and Count - 1, so a registration loop
        // that stops one short is caught.
        string[] named =
        [
            ShopPictures.diamondSprite, ShopPictures.freeBannerSprite, ShopPictures.adfreeSprite, ShopPictures.adfreeRightSprite,
            ShopPictures.VideoAdSprite, ShopPictures.videoBtnSprite, ShopPictures.buyBtnSprite, .. ShopPictures.leftImageSprites,
            AvatarPictures.Placeholder, AvatarPictures.SpriteOf(0), AvatarPictures.SpriteOf(AvatarPictures.Count - 1),
            FlagPictures.Unknown, .. new CountryTable().Codes.Select(FlagPictures.SpriteOf),
            LeaderBoardRows.RowBackground, LeaderBoardRows.OwnRowBackground,
            .. Wallpapers.All.Select(w => w.SpriteKey),
        ];
        Assert.All(named, key => Assert.Contains(key, painters.Keys));
    }

    [Theory]
    [InlineData(ShopPictures.diamondSprite, 96, 96)]
    [InlineData(ShopPictures.videoBtnSprite, 200, 96)]
    [InlineData(ShopPictures.adfreeSprite, 160, 160)]
    [InlineData(AvatarPictures.Placeholder, 160, 160)]
    [InlineData(FlagPictures.Unknown, 96, 64)]
    [InlineData("wallpaper_3", Wallpapers.PictureWidth, Wallpapers.PictureHeight)]
    public void A_painter_paints_the_picture_it_stands_for(string key, int width, int height)
    {
        var picture = RegisterAsTheGameDoes().Painters[key]();

        Assert.Equal((width, height), (picture.Width, picture.Height));
        // Four bytes a pixel: the 96 by 64 flag must hold 24,576 bytes.
        Assert.Equal(width * height * 4, picture.Pixels.Length);
        // Alpha is the fourth byte of each pixel (index 3, 7, 11 and so on); one non-zero value
        // rules out a wholly transparent picture.
        Assert.Contains(picture.Pixels.Where((_, i) => i % 4 == 3), alpha => alpha > 0);
    }

    [Fact]
    public void Each_avatar_and_each_wallpaper_paints_its_own_picture_not_the_last_one_of_its_loop()
    {
        var painters = RegisterAsTheGameDoes().Painters;

        var avatars = Enumerable.Range(0, AvatarPictures.Count).Select(i => painters[AvatarPictures.SpriteOf(i)]().Pixels).ToList();
        var wallpapers = Wallpapers.All.Select(w => painters[w.SpriteKey]().Pixels).ToList();

        // If the painters shared one captured loop variable, they would all paint its final value
        // and the distinct count would drop to 1.
        Assert.Equal(avatars.Count, avatars.Distinct(new BytesComparer()).Count());
        Assert.Equal(wallpapers.Count, wallpapers.Distinct(new BytesComparer()).Count());
        // Distinct pictures could still sit under swapped keys, so one is compared with a direct
        // paint.
        Assert.Equal(Wallpapers.Paint(Wallpapers.All[5], Wallpapers.PictureWidth, Wallpapers.PictureHeight), wallpapers[5]);
    }

    [Fact]
    public void Without_a_window_that_paints_on_first_use_a_picture_is_painted_at_once_or_dropped()
    {
        var atOnce = new List<(string Key, int Width)>();
        var painted = 0;
        RgbaPicture Paint() { painted++; return RgbaPicture.Solid(4, 2, Colour.White); }

        new PictureSink { Target = (key, _, width, _) => atOnce.Add((key, width)) }.RegisterPainted("a", Paint);
        new PictureSink().RegisterPainted("b", Paint);
        var recording = new RecordingPictureSink();
        ((IPictureSink)recording).RegisterPainted("c", Paint);

        Assert.Equal([("a", 4)], atOnce);
        Assert.Equal(["c"], recording.Registered.Keys);
        // "a" accounts for one paint, since its width of 4 comes from the painted picture; the
        // other two sinks add just one more between them.
        Assert.Equal(2, painted);
    }

    private sealed class BytesComparer : IEqualityComparer<byte[]>
    {
        public bool Equals(byte[]? x, byte[]? y) => x.AsSpan().SequenceEqual(y);
        /// <summary>
        /// Pictures of one size share a hash, which makes Distinct fall back on Equals and compare
        /// the bytes.
        /// </summary>
        public int GetHashCode(byte[] bytes) => bytes.Length;
    }
}

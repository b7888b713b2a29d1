/*
 * Pairs each shop picture key with a function that paints it. RegisterAll walks the pairs from
 * Painters and hands them to the sink; the functions draw with a PicturePainter and return its
 * finished picture. ShopManager puts the same keys into its rows, so a key and its painter have to
 * stay in step.
 */
using System.Numerics;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Engine.Rendering;
using Tarvell.Screens;

namespace Tarvell.Monetization;

/// <summary>
/// The shop's pictures, painted when first shown (the game ships no image files) and handed to the
/// window as sprites under these keys. Without a window the rows draw their template shapes.
/// </summary>
public static class ShopPictures
{
    public const string diamondSprite = "shop/diamond";
    public const string freeBannerSprite = "shop/freeBanner";
    public const string adfreeSprite = "shop/adfree";
    public const string adfreeRightSprite = "shop/adfreeRight";
    public const string VideoAdSprite = "shop/videoAd";
    public const string videoBtnSprite = "shop/videoBtn";
    public const string buyBtnSprite = "shop/buyBtn";

    /// <summary>The diamond packs take these in turn.</summary>
    public static readonly IReadOnlyList<string> leftImageSprites = ["shop/pack1", "shop/pack2", "shop/pack3"];

    private static readonly Colour Gem = Colour.FromBytes(90, 200, 255);
    private static readonly Colour GemLight = Colour.FromBytes(200, 240, 255);
    private static readonly Colour Green = Colour.FromBytes(44, 202, 144);
    private static readonly Colour Red = Colour.FromBytes(235, 72, 82);

    /// <summary>
    /// Passes on the functions, not finished pictures, so no painting happens during registration.
    /// </summary>
    public static void RegisterAll(IPictureSink sink)
    {
        foreach (var (key, paint) in Painters()) sink.RegisterPainted(key, paint);
    }

    private static IEnumerable<(string Key, Func<RgbaPicture> Paint)> Painters()
    {
        yield return (diamondSprite, () => Gems(96, [(0f, 0f, 1f)]));
        // The three pack pictures are taken by index: a shorter key list would fail here, and an
        // added key needs a painter of its own.
        yield return (leftImageSprites[0], () => Gems(160, [(0f, 0f, 0.8f)]));
        yield return (leftImageSprites[1], () => Gems(160, [(-0.42f, -0.25f, 0.5f), (0.42f, -0.25f, 0.5f), (0f, 0.3f, 0.6f)]));
        // In each gem list, a centre's distance from the middle plus the gem's size is at most 1,
        // as in 0.6 + 0.4 for the last gem here, which keeps gems inside the picture.
        yield return (leftImageSprites[2], () => Gems(160, [(-0.55f, -0.45f, 0.4f), (0f, -0.45f, 0.4f), (0.55f, -0.45f, 0.4f), (-0.28f, 0.1f, 0.45f), (0.28f, 0.1f, 0.45f), (0f, 0.6f, 0.4f)]));
        // White, so that each row can give the banner its own colour.
        yield return (freeBannerSprite, () => Button(130, 40, 14, Colour.White));
        yield return (buyBtnSprite, () => Button(200, 96, 30, Green));
        yield return (adfreeSprite, NoAds);
        yield return (adfreeRightSprite, Check);
        yield return (VideoAdSprite, Video);
        yield return (videoBtnSprite, WatchButton);
    }

    private static RgbaPicture NoAds()
    {
        var noAds = new PicturePainter(160, 160);
        // Later shapes cover earlier ones: red disc, white screen, red play sign, then the stroke
        // across them all.
        noAds.Shape(ImageShape.Circle, Vector2.Zero, 0.95f, Red);
        noAds.Shape(ImageShape.RoundedRect, new Vector2(0f, 0.04f), 0.5f, Colour.White, 0.7f);
        noAds.Shape(ImageShape.Play, new Vector2(0.03f, 0.04f), 0.2f, Red);
        // The wider red bar goes under the white one and leaves a red edge on both sides, without
        // which the white stroke would merge into the white screen.
        noAds.Bar(new Vector2(-0.6f, 0.6f), new Vector2(0.6f, -0.6f), 0.2f, Red);
        noAds.Bar(new Vector2(-0.6f, 0.6f), new Vector2(0.6f, -0.6f), 0.09f, Colour.White);
        return noAds.Picture;
    }

    private static RgbaPicture Check()
    {
        var check = new PicturePainter(96, 96);
        check.Shape(ImageShape.Circle, Vector2.Zero, 0.95f, Green);
        check.Shape(ImageShape.Check, Vector2.Zero, 0.6f, Colour.White);
        return check.Picture;
    }

    private static RgbaPicture Video()
    {
        var video = new PicturePainter(160, 160);
        video.Shape(ImageShape.RoundedRect, Vector2.Zero, 0.9f, Red, 0.75f);
        video.Shape(ImageShape.Play, new Vector2(0.06f, 0f), 0.42f, Colour.White);
        return video.Picture;
    }

    private static RgbaPicture WatchButton()
    {
        var watch = Button(200, 96, 30, Colour.FromBytes(240, 107, 114));
        // Continues on the finished button picture, so the play sign lands on top of it.
        var watchPainter = new PicturePainter(watch);
        // The last factor is the button's height over its width, 0.48, which offsets the stretch
        // of a wide picture; it has to follow any change to the 200 by 96 size.
        watchPainter.Shape(ImageShape.Play, new Vector2(0.03f, 0f), 0.5f, Colour.White, 1f, 96f / 200f);
        return watchPainter.Picture;
    }

    /// <summary>Gems at (x, y, size) in the unit square, each with a lighter top facet.</summary>
    private static RgbaPicture Gems(int side, (float X, float Y, float Size)[] gems)
    {
        var painter = new PicturePainter(side, side);
        foreach (var (x, y, size) in gems)
        {
            painter.Shape(ImageShape.Diamond, new Vector2(x, y), size, Gem);
            // Drawn after its diamond, or it would be hidden. A gem of size 0.8 at the centre gets
            // a facet of size 0.36 at height 0.32.
            painter.Shape(ImageShape.Triangle, new Vector2(x, y + size * 0.4f), size * 0.45f, GemLight, 0.6f);
        }
        return painter.Picture;
    }

    private static RgbaPicture Button(int width, int height, int radius, Colour colour)
    {
        var painter = new PicturePainter(width, height);
        painter.RoundedBox(radius, colour);
        return painter.Picture;
    }
}

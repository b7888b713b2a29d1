/*
 * Registers three flows on the home scene: two that share the game picture and one that shows a
 * leaderboard list. The list flow builds its own backdrop and forty made-up rows, lets them
 * settle, then pins the player's row and scrolls.
 */
using System.Numerics;
using Tarvell.Data;
using Tarvell.DevTools.Tour;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Social.Lists;
using Tarvell.Social.Sharing;

namespace Tarvell.Social;

/// <summary>
/// Pictures of the social parts: a share of the game picture with its note, and a leaderboard
/// list of sample rows with the player's own row pinned (the list screens that own lists register
/// their screens themselves).
/// </summary>
public sealed class SocialTour : IScreenTourSamples
{
    public void Register(ScreenTourTable tour)
    {
        tour.Flow("share", TourScene.Home, _ => GameSharePicture.Share("Checkout my New High Score.\n" + Texts.shareTextGame), 0.6f);
        tour.Flow("list-view", TourScene.Home, SampleList);
        tour.Flow("share-new-block", TourScene.Home, ctx =>
        {
            // The manager must hang in the scene before it is asked to share.
            var share = ctx.Engine.Scenes.CurrentRoot!.Add(new ScreenshotShareManager());
            share.shareImage(11);
        }, 0.6f);
    }

    private static IEnumerable<Wait> SampleList(TourContext ctx)
    {
        var root = ctx.Engine.Scenes.CurrentRoot!;
        root.Add(new Image("ListBackdrop") { Size = new Vector2(Engine.Core.Engine.DesignWidth, Engine.Core.Engine.DesignHeight), Colour = Colour.FromBytes(20, 24, 48), RaycastTarget = true });
        var list = root.Add(ListViewManager.Leaderboard("SampleLeaderboard", new Vector2(1000f, 1500f)));
        var countries = new CountryTable();
        string[] names = ["Ada", "Bo", "Cyra", "Dev", "Emi", "Finn", "Guest 1767000000", "Hana", "Ivo", "Jun"];
        list.initListviewManager(40, true);
        for (var i = 0; i < 40; i++)
        {
            // Steps of 37 spread neighbouring rows over the table, and the remainder keeps the
            // index inside it.
            var code = countries.Codes[(i * 37) % countries.Codes.Count];
            // Row 12 is the player's: it shows rank 13, the score 900000 - 12 * 17000 = 696,000,
            // and alone gets the mask and a banner.
            list.addItem(new ListViewItemDesc
            {
                rowIndex = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
                leftText1 = names[i % names.Length],
                leftText2 = code,
                rightText1 = (900000 - i * 17000).ToString("N0", System.Globalization.CultureInfo.InvariantCulture),
                rightBtnText = "GIFT",
                leftImageMaskStatus = i == 12,
                leftBannerSprite = i == 12 ? "" : null,
                leftBannerText = "YOU",
                hiddenField1 = "u" + i,
            });
        }
        // Called once the forty rows announced to initListviewManager have been added.
        list.itemsCompleted();
        yield return Wait.ForUnscaledSeconds(1.2f);
        // Takes the zero-based index, so 12 is the row marked "YOU" above.
        list.SetUpLBForUserStickyScore(12, true);
        list.scrollRect.ScrollBy(new Vector2(0f, 2600f));
        yield return Wait.ForFrames(3);
    }
}

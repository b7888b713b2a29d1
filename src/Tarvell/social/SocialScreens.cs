using Tarvell.Engine.Core;
using Tarvell.Screens;
using Tarvell.Social.Gifts;
using Tarvell.Social.LeaderBoards;
using Tarvell.Social.Nickname;
using Tarvell.Social.SignIn;

namespace Tarvell.Social;

/// <summary>The social screens, as rows of a scene's screen table, and the pictures they share.</summary>
public static class SocialScreens
{
    /// <summary>The leaderboard and the friends' gifts (fresh objects each opening), the sign-in dialog and the nickname dialog.</summary>
    public static IEnumerable<PrefabClass> Templates(IPreferences prefs)
    {
        yield return LeaderBoard(new LeaderBoardServices { prefs = prefs });
        yield return Gifts();
        yield return ScreenTemplates.Of(ScreenType.FBScreen, () => new FBScreen(), isSmallScreen: true);
        yield return ScreenTemplates.Of(ScreenType.NameAndAvatarSelectionScreen, () => new NameAndAvatarSelectionScreen(), isSmallScreen: true);
    }

    public static PrefabClass LeaderBoard(LeaderBoardServices services) =>
        ScreenTemplates.Of(ScreenType.LeaderBoard, () => new LeaderBoardScreen(services), destroyIt: true);

    /// <summary>The friends' gifts; no button of the game opens it, but a push of its type finds its row.</summary>
    public static PrefabClass Gifts(GiftsServices? services = null) =>
        ScreenTemplates.Of(ScreenType.GiftsManager, () => new GiftsManager(services ?? new GiftsServices()), destroyIt: true);

    public static PrefabClass NameChange() =>
        ScreenTemplates.Of(ScreenType.NameChangeScreen, () => new NameChangeScreen(), isSmallScreen: true);

    /// <summary>The avatars, flag tiles and leaderboard row backgrounds, painted once at start-up.</summary>
    public static void RegisterPictures(IPictureSink sink)
    {
        AvatarPictures.RegisterAll(sink);
        FlagPictures.RegisterAll(sink);
        LeaderBoardRows.RegisterAll(sink);
    }
}

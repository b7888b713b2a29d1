/*
 * Holds the profile's click handlers that open sign-in, name and developer screens, and reloads
 * the profile when the sign-in or name screen reports back.
 */
using Tarvell.Data;
using Tarvell.DevTools;
using Tarvell.Screens;

namespace Tarvell.Social;

// The screens of other parts the profile opens.
public sealed partial class Profile
{
    public const string PlaceholderSprite = AvatarPictures.Placeholder;

    public void onBtnFbLoginClick()
    {
        Click();
        ScreensManager.instance?.pushScreen(ScreenType.FBScreen, new SignIn.FBScreenData { fbAction = SignIn.FBAction.Login, onPop = _ => onFbScreenPop() });
    }

    public void onBtnFbLogoutClick()
    {
        Click();
        // The own profile is handed over before the log-out screen opens, while Own still refers
        // to the account being left; without a profile this step is skipped.
        if (Own is { } profile)
            _services.updateUserProfile(profile, false);
        ScreensManager.instance?.pushScreen(ScreenType.FBScreen, new SignIn.FBScreenData { fbAction = SignIn.FBAction.Logout, onPop = _ => onFbScreenPop() });
    }

    public void onBtnNameChangeClick()
    {
        Click();
        // The callback reads Own again when it runs, so the reload uses the id current at that
        // moment.
        ScreensManager.instance?.pushScreen(ScreenType.NameAndAvatarSelectionScreen,
            Nickname.NameAndAvatarSelectionScreenData.ForProfile(Own?.firstName, () => LoadProfile(Own?.userId ?? "")));
    }

    public void onBtnDevOptions() => DeveloperPanel.Open(DeveloperPanel.Options);

    public void onBtnTestScreens() => DeveloperPanel.Open(DeveloperPanel.TestScreens);
}

using Tarvell.Data;

namespace Tarvell.App;

// The maker's page on the social network; a player not signed in signs in first.
public sealed partial class AppManager
{
    public void likeOnFacebook()
    {
        var page = AppSettings.Current.url_facebook;
        if (_social.IsLoggedIn)
        {
            OpenSocialPage(page);
            return;
        }
        linkFacebookUser(status =>
        {
            if (status == Constants.Success)
                OpenSocialPage(page);
        });
    }

    private void OpenSocialPage(string page)
    {
        if (!_urls.Open(page))
            GameLog.Log("The social page could not be opened");
    }
}

using Tarvell.Data;
using Tarvell.Services;

namespace Tarvell.Social.Sharing;

/// <summary>
/// The two plain shares: a picture with a text through the share sheet, and a text on its own.
/// Callers make a new one for every share; nothing is reported back.
/// </summary>
public sealed class NativeShareOlder
{
    public const string ShareTitle = "Tarvell";

    private readonly IShareSheet? _sheet;

    /// <summary>Shares through the run's share sheet (<see cref="SocialServices"/>); without one, shares go nowhere.</summary>
    public NativeShareOlder() : this(SocialServices.Current.Sheet) { }

    public NativeShareOlder(IShareSheet? sheet) => _sheet = sheet;

    /// <summary>
    /// The text, a line break and the game's web page, with the one picture file. The link is
    /// always the game's page: <paramref name="url"/> and <paramref name="subject"/> are not used.
    /// Without a page the text loses its line about the link.
    /// </summary>
    public void imageShare(string shareText, string imagePath, string? url = null, string? subject = null) =>
        _sheet?.Share(new ShareRequest(ShareTitle, ShareTexts.WithGamePage(shareText, Constants.storeRedirectUrl), PicturePath: imagePath));

    /// <summary>A plain text with its subject.</summary>
    public void textShare(string shareText, string subject) =>
        _sheet?.Share(new ShareRequest("", shareText, Subject: subject));
}

using Tarvell.App;
using Tarvell.Data.Backend;
using Tarvell.Engine.Core;
using Tarvell.Services;

namespace Tarvell.Social;

/// <summary>Uploads a picture file as "<c>fileName</c>.png"; the reply tells whether the server took it.</summary>
public delegate void PictureUploadCall(string imgPath, string fileName, KorvoReplyDelegate onReply);

/// <summary>
/// The outside services the social features reach: the social network, the share sheet, the
/// off-screen picture taker and the picture upload. Start-up installs the run's; tests bring fakes.
/// </summary>
public sealed class SocialServices
{
    public static SocialServices Current { get; set; } = new();

    public ISocialSdk Social { get; init; } = new OfflineSocialSdk();
    public IShareSheet? Sheet { get; init; }

    /// <summary>Draws share panels off screen; none headless, where no picture can be taken.</summary>
    public INodeCapture? NodeCapture { get; init; }

    public PictureUploadCall Upload { get; init; } = (path, name, onReply) => AppManager.instance.uploadImageToCloud(path, name, onReply);
}

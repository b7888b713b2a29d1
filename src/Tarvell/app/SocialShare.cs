namespace Tarvell.App;

/// <summary>The social network's share dialogs.</summary>
public enum SocialShareMode
{
    Automatic,
    Feed,
    Native,
    Web,
}

/// <summary>
/// One share on the social network: a link share with a title and a description, or a feed post
/// (<see cref="IsFeed"/>) that also names its link and carries a caption. Without a link (no page
/// is configured) only the title and the description are shared.
/// </summary>
public sealed record SocialShare(SocialShareMode Mode, Uri? Link, string Title, string Description)
{
    public bool IsFeed { get; init; }
    public string LinkName { get; init; } = "";
    public string Caption { get; init; } = "";
}

using Tarvell.Data;

namespace Tarvell.Social.Sharing;

/// <summary>Share texts with the game's page, or without the words about a link when there is no page to give.</summary>
public static class ShareTexts
{
    public const string GameTextWithoutLink = "My New Best Game. Lets Play Free NOW!\n";

    /// <summary>The text, a line break and the page; without a page, the text minus its line about the link.</summary>
    public static string WithGamePage(string text, string page) =>
        string.IsNullOrWhiteSpace(page)
            ? text.Replace(Texts.shareTextGame, GameTextWithoutLink, StringComparison.Ordinal).TrimEnd('\n')
            : text + "\n" + page;
}

using System.Net;

namespace Tarvell.Screens;

/// <summary>A "mailto:" address with its subject and body escaped so that spaces arrive as spaces.</summary>
public static class MailtoLink
{
    public static string Build(string address, string subject, string body)
    {
        if (!IsPlainAddress(address)) throw new ArgumentException("Not a plain mail address.", nameof(address));
        return "mailto:" + address + "?subject=" + Escape(subject) + "&body=" + Escape(body);
    }

    /// <summary>Form escaping, then "+" as "%20": mail programs show a "+" literally.</summary>
    public static string Escape(string text) => WebUtility.UrlEncode(text).Replace("+", "%20");

    /// <summary>One "@" and none of the characters that would start another part of the link.</summary>
    public static bool IsPlainAddress(string address) =>
        !string.IsNullOrEmpty(address)
        && address.Count(c => c == '@') == 1
        && !address.Any(c => char.IsWhiteSpace(c) || char.IsControl(c) || c is '?' or '&' or '#' or '%' or '/' or ':');
}

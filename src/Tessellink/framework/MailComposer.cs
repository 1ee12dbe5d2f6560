using System.Net;
using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using Tessellink.Engine;

namespace Tessellink.Framework;

/// <summary>
/// The device's mail composer. A phone opens its own composer with the HTML body; the desktop has none,
/// so the mail is logged and handed to the system's mail program as a "mailto:" address, its body turned
/// into plain text (a mailto body cannot carry HTML). Subject and body are escaped into the address, so
/// no text in them can add a recipient or a header.
/// </summary>
public static partial class MailComposer
{
    /// <summary>Opens a new mail to no one yet; <paramref name="anchor"/> is where a tablet's composer would
    /// point from (the last touch). False when the system refused the address.</summary>
    public static bool Compose(string subject, string htmlBody, Vector2 anchor)
    {
        string text = PlainText(htmlBody);
        Log.Info($"[mail] at {anchor.X:0},{anchor.Y:0}: {subject}\n{text}");
        return EngineContext.Current.Services.UrlOpener.Open(MailtoAddress(subject, text));
    }

    /// <summary>"mailto:" with the subject and body as escaped query values.</summary>
    public static string MailtoAddress(string subject, string body) =>
        "mailto:?subject=" + Uri.EscapeDataString(subject) + "&body=" + Uri.EscapeDataString(body);

    /// <summary>The readable text of an HTML body: line breaks at the ends of lines, paragraphs and rows,
    /// tags dropped, entities decoded, at most one empty line in a row.</summary>
    public static string PlainText(string html)
    {
        var s = LineEnd().Replace(html ?? "", "\n");
        s = Tag().Replace(s, "");
        s = WebUtility.HtmlDecode(s);
        var lines = s.Replace("\r", "").Split('\n').Select(l => Spaces().Replace(l, " ").Trim());
        var sb = new StringBuilder();
        bool lastEmpty = true;
        foreach (var line in lines)
        {
            if (line.Length == 0 && lastEmpty) continue;
            sb.Append(line).Append('\n');
            lastEmpty = line.Length == 0;
        }
        return sb.ToString().TrimEnd('\n');
    }

    [GeneratedRegex(@"<br\s*/?>|</p>|</div>|</tr>|</h[1-6]>", RegexOptions.IgnoreCase)]
    private static partial Regex LineEnd();

    [GeneratedRegex(@"<[^>]*>")]
    private static partial Regex Tag();

    [GeneratedRegex(@"[ \t]+")]
    private static partial Regex Spaces();
}

using Tessellink.Engine;

namespace Tessellink.Net;

/// <summary>
/// Ids the server lists (mails, packages) go back to it joined into requests with '|'. An id that is
/// not plain text (a quoted field holding '|' or a backtick, or a control character) would split or
/// bend such a request, so a list reader leaves its row out.
/// </summary>
public static class ServerIds
{
    /// <summary>True when <paramref name="id"/> can go back in a request; otherwise logs the row being left out.</summary>
    public static bool Usable(string id, string list)
    {
        if (WireProtocol.IsPlainFreeText(id)) return true;
        Log.Error("The " + list + " lists an id that cannot go back in a request; the row is left out: " + Printable(id));
        return false;
    }

    private static string Printable(string id) =>
        string.Concat(id.Select(c => char.IsControl(c) ? "\\u" + ((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture) : c.ToString()));
}

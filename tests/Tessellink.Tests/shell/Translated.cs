using Tessellink.Shell;
using Tessellink.Social;

namespace Tessellink.Tests.Shell;

/// <summary>A screen's text as the player's language shows it: each of the given Korean keys in the text
/// replaced by its translation, the longest first.</summary>
internal static class Translated
{
    public static string Of(string text, params string[] keys)
    {
        foreach (var key in keys.OrderByDescending(k => k.Length))
            text = text.Replace(key, STM.I.Trans(key), StringComparison.Ordinal);
        return text;
    }

    /// <summary>The item names of the item table and the chat's age words, as most lists show them.</summary>
    public static readonly string[] ListWords = ["골드", "별", "하트", "힌트", ScriptPopupChat.DaysAgoText, ScriptPopupChat.HoursAgoText, ScriptPopupChat.MinutesAgoText];

    public static string Words(string text) => Of(text, ListWords);

    public static string[] Words(IEnumerable<string> texts) => texts.Select(Words).ToArray();
}

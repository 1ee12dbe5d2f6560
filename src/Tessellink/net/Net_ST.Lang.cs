using System.Globalization;
using Tessellink.Framework;

namespace Tessellink.Net;

// The player's language and country flag. The language code goes into requests and picks the column
// of the language table; it is the stored choice, or else the device's language.
public partial class Net_ST
{
    public const string SelectLangKey = "SELECT_LANG";
    public const string SelectFlagKey = "SELECT_FLAG";
    public const string DefaultLanguage = "en";
    public const string DefaultFlag = "none";

    // The device's language (by its English name) to the code the game uses.
    private static readonly (string Language, string Code)[] LanguageCodes =
    {
        ("Korean", "ko"), ("Portuguese", "pt"), ("Spanish", "es"), ("German", "de"), ("Russian", "ru"),
        ("Arabic", "ar"), ("French", "fr"), ("Indonesian", "id"), ("Italian", "it"), ("Chinese", "zh_cn"),
        ("Chinese Simplified", "zh_cn"), ("Chinese Traditional", "zh_tw"), ("Japanese", "ja"),
        ("Vietnamese", "vi"), ("Thai", "th"), ("Afrikaans", "af"), ("Basque", "eu"), ("Belarusian", "be"),
        ("Bulgarian", "bg"), ("Catalan", "ca"), ("Czech", "cs"), ("Danish", "da"), ("Dutch", "nl"),
        ("Estonian", "et"), ("Faroese", "fo"), ("Finnish", "fi"), ("Greek", "el"), ("Hebrew", "he"),
        ("Icelandic", "is"), ("Latvian", "lv"), ("Lithuanian", "lt"), ("Norwegian", "no"), ("Polish", "pl"),
        ("Romanian", "ro"), ("Serbo-Croatian", "hr"), ("Slovak", "sk"), ("Slovenian", "sl"), ("Swedish", "sv"),
        ("Turkish", "tr"), ("Ukrainian", "uk"), ("Hungarian", "hu"), ("Unknown", "en"), ("English", "en"),
    };

    // The operating system names languages by ISO 639 code; this gives the names the table above uses.
    private static readonly Dictionary<string, string> IsoLanguageNames = new(StringComparer.OrdinalIgnoreCase)
    {
        ["ko"] = "Korean", ["pt"] = "Portuguese", ["es"] = "Spanish", ["de"] = "German", ["ru"] = "Russian",
        ["ar"] = "Arabic", ["fr"] = "French", ["id"] = "Indonesian", ["in"] = "Indonesian", ["it"] = "Italian",
        ["ja"] = "Japanese", ["vi"] = "Vietnamese", ["th"] = "Thai", ["af"] = "Afrikaans", ["eu"] = "Basque",
        ["be"] = "Belarusian", ["bg"] = "Bulgarian", ["ca"] = "Catalan", ["cs"] = "Czech", ["da"] = "Danish",
        ["nl"] = "Dutch", ["et"] = "Estonian", ["fo"] = "Faroese", ["fi"] = "Finnish", ["el"] = "Greek",
        ["he"] = "Hebrew", ["iw"] = "Hebrew", ["is"] = "Icelandic", ["lv"] = "Latvian", ["lt"] = "Lithuanian",
        ["no"] = "Norwegian", ["nb"] = "Norwegian", ["nn"] = "Norwegian", ["pl"] = "Polish", ["ro"] = "Romanian",
        ["hr"] = "Serbo-Croatian", ["sr"] = "Serbo-Croatian", ["bs"] = "Serbo-Croatian", ["sh"] = "Serbo-Croatian",
        ["sk"] = "Slovak", ["sl"] = "Slovenian", ["sv"] = "Swedish", ["tr"] = "Turkish", ["uk"] = "Ukrainian",
        ["hu"] = "Hungarian", ["en"] = "English",
    };

    private readonly Dictionary<string, string> _langTable = new(StringComparer.Ordinal);
    private string _lang = DefaultLanguage;
    private string _flag = DefaultFlag;

    /// <summary>The language code of requests and of the localisation ("ko", "en", "zh_cn", ...).</summary>
    public static string m_LANG
    {
        get => I._lang;
        set => I._lang = value ?? "";
    }

    /// <summary>The country flag the player chose, "none" by default.</summary>
    public static string m_FLAG
    {
        get => I._flag;
        set => I._flag = value ?? "";
    }

    /// <summary>The device's language (by name) to the game's language code.</summary>
    public static IReadOnlyDictionary<string, string> LANG_TABLE => I._langTable;

    private void InitLanguage()
    {
        _lang = LOADTEXT(SelectLangKey, "").ToLowerInvariant();
        _flag = LOADTEXT(SelectFlagKey, DefaultFlag).ToLowerInvariant();
        foreach (var (language, code) in LanguageCodes) _langTable[language] = code;
        if (_lang.Length == 0)
            _lang = _langTable.TryGetValue(SystemLanguageName(CultureInfo.CurrentUICulture), out var code) ? code : DefaultLanguage;
        // --lang overrides the language for this run without changing the player's stored choice.
        if (!string.IsNullOrWhiteSpace(LaunchOptions.Current.Language))
            _lang = LaunchOptions.Current.Language.Trim().ToLowerInvariant();
    }

    /// <summary>The name under which <see cref="LANG_TABLE"/> knows the language of <paramref name="culture"/>.</summary>
    internal static string SystemLanguageName(CultureInfo culture)
    {
        string iso = culture.TwoLetterISOLanguageName;
        if (iso.Equals("zh", StringComparison.OrdinalIgnoreCase))
            return IsTraditionalChinese(culture) ? "Chinese Traditional" : "Chinese Simplified";
        return IsoLanguageNames.TryGetValue(iso, out var name) ? name : "Unknown";
    }

    private static bool IsTraditionalChinese(CultureInfo culture)
    {
        for (var c = culture; !string.IsNullOrEmpty(c.Name); c = c.Parent)
        {
            string name = c.Name;
            if (name.Contains("Hant", StringComparison.OrdinalIgnoreCase)) return true;
            if (name.Contains("Hans", StringComparison.OrdinalIgnoreCase)) return false;
            if (name.EndsWith("-TW", StringComparison.OrdinalIgnoreCase) || name.EndsWith("-HK", StringComparison.OrdinalIgnoreCase)
                || name.EndsWith("-MO", StringComparison.OrdinalIgnoreCase)) return true;
        }
        return false;
    }
}

using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;
using Tessellink.Engine;
using Tessellink.Framework;

namespace Tessellink.Net;

// The local key-value store. Every value lives in the engine's preference store under a scrambled key,
// as Base64 of the scrambled text "tag,value", where the tag is the decimal GetHash of the device id
// followed by the value. A value copied from another device, edited by hand or moved to another key
// therefore reads as the caller's default. A registry of every stored key lets ACCOUNT_Init wipe it all.
public partial class Net_ST
{
    /// <summary>The registry of stored keys: the comma-joined stored (scrambled) keys.</summary>
    public const string SaveKeyRegistry = "__QUORVANE_SAVE_KEY";
    public const string BigBannerOffListKey = "BIG_BANNER_OFFLIST";
    public const string BigBannerOffTimeKey = "BIG_BANNER_OFFTIME";

    private static PreferenceStore Prefs => EngineContext.Current.Prefs;

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/>, bound to this device.</summary>
    public static void SAVETEXT(string key, string value)
    {
        value ??= "";
        string storedKey = Invers_233(key);
        string plain = Invers_233(Tag(value) + "," + value);
        Prefs.SetString(storedKey, Convert.ToBase64String(Encoding.UTF8.GetBytes(plain)));
        SAVETEXT_keys(storedKey);
        if (IsDevelopmentBuild) Log.Warning("[[SAVETEXT]] - " + key + ":" + Loggable(key, value));
    }

    /// <summary>
    /// The value stored under <paramref name="key"/>; <paramref name="_default"/> when there is none, or
    /// when it is damaged or was not written by this device under this key.
    /// </summary>
    [return: NotNullIfNotNull(nameof(_default))]
    public static string? LOADTEXT(string key, string? _default)
    {
        string storedKey = Invers_233(key);
        if (!Prefs.HasKey(storedKey)) return _default;
        string? result;
        try
        {
            string plain = Invers_233(Encoding.UTF8.GetString(Convert.FromBase64String(Prefs.GetString(storedKey))));
            int comma = plain.IndexOf(',');
            if (comma < 0) throw new FormatException("the stored text has no tag");
            string value = plain[(comma + 1)..];
            result = string.Equals(plain[..comma], Tag(value), StringComparison.Ordinal) ? value : _default;
        }
        catch (FormatException e)
        {
            if (IsDevelopmentBuild) Log.Error("Error LOADTEXT [" + key + "] " + e.Message);
            return _default;
        }
        if (IsDevelopmentBuild) Log.Warning("[[LOADTEXT]] - " + key + ":" + Loggable(key, result));
        return result;
    }

    /// <summary>Adds a stored (scrambled) key to the registry, once.</summary>
    public static void SAVETEXT_keys(string storedKey)
    {
        if (string.IsNullOrEmpty(storedKey)) return;
        var keys = LOADTEXT(SaveKeyRegistry, "").Split(',').ToList();
        if (keys.Contains(storedKey)) return;
        keys.Add(storedKey);
        keys.Remove("");
        // Writing the registry registers its own stored key on the first write.
        SAVETEXT(SaveKeyRegistry, string.Join(",", keys));
    }

    /// <summary>
    /// Wipes every value written through <see cref="SAVETEXT"/> (the account is left or reset), keeping
    /// the acceptance of the terms and the big banner's settings. Values cached in memory stay as they are.
    /// </summary>
    public static void ACCOUNT_Init()
    {
        bool policy = Profile.PolicyAccepted;
        string bannerOffList = LOADTEXT(BigBannerOffListKey, "");
        string bannerOffTime = LOADTEXT(BigBannerOffTimeKey, "0");

        var prefs = Prefs;
        int wiped = 0;
        foreach (string storedKey in LOADTEXT(SaveKeyRegistry, "").Split(','))
        {
            if (storedKey.Length == 0) continue;
            try
            {
                prefs.DeleteKey(storedKey);
                wiped++;
            }
            catch (Exception e)
            {
                Log.Error("ACCOUNT_Init [" + storedKey + "]변수 삭제불가 에러:" + e.Message);
            }
        }
        Log.Info($"ACCOUNT_Init: the local store was wiped ({wiped} keys).");

        Profile.PolicyAccepted = policy;
        SAVETEXT(BigBannerOffListKey, bannerOffList);
        SAVETEXT(BigBannerOffTimeKey, bannerOffTime);
    }

    /// <summary>A stored decimal integer; a text that is not one reads as the default and is logged.</summary>
    internal static int LoadInt(string key, int defaultValue)
    {
        string text = LOADTEXT(key, defaultValue.ToString(CultureInfo.InvariantCulture));
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value)) return value;
        Log.Error($"Stored value {key} '{text}' is not a whole number; {defaultValue} is used.");
        return defaultValue;
    }

    internal static void SaveInt(string key, int value) => SAVETEXT(key, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>A stored "true"/"false" flag: true only for exactly "true".</summary>
    internal static bool LoadFlag(string key, bool defaultValue) => LOADTEXT(key, defaultValue ? "true" : "false") == "true";

    internal static void SaveFlag(string key, bool value) => SAVETEXT(key, value ? "true" : "false");

    private static string Tag(string value) =>
        GetHash(EngineContext.Current.Data.DeviceId + value).ToString(CultureInfo.InvariantCulture);

    private static string? Loggable(string key, string? value) => SecretValues.Loggable(key, value);
}

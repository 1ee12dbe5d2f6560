using System.Security.Cryptography;
using System.Text;
using Tessellink.Engine;
using Tessellink.Framework;

namespace Tessellink.Ads;

/// <summary>
/// The AdMob test-device gate. Test builds may ask AdMob for ads only on registered test devices (the
/// packaged list "ClientSettings/AdmobTestDeviceIds"), and every AdMob request names the registered
/// devices as test devices. Public builds always pass; so does the desktop build, which is a development
/// machine rather than a phone (<see cref="GatePassesOnThisPlatform"/>).
/// </summary>
public static class AdmobHelper
{
    public const string TestDeviceListPath = "ClientSettings/AdmobTestDeviceIds";
    public const string TestDeviceListExtension = ".txt";
    private const string LineSeparator = "\r\n";
    private const char FieldSeparator = ',';
    private const int DeviceIdField = 2;
    private const int DeviceIdLength = 32;

    // The current session's gate: the registered devices read at start-up and the seams tests set.
    private sealed class State
    {
        public bool IgnoreCheckAdmobTestDevice;
        public string[]? TestDeviceIds;
        public bool GatePassesOnThisPlatform = true;
        public Func<string> AndroidIdSource = DefaultAndroidId;
    }

    private static State S => GameSession.Current.Of<State>();

    /// <summary>Once set (by the boot scene's dialog), the gate is open in test builds and this device is
    /// named in every request.</summary>
    public static bool IgnoreCheckAdmobTestDevice { get => S.IgnoreCheckAdmobTestDevice; set => S.IgnoreCheckAdmobTestDevice = value; }

    /// <summary>The registered ids in file order; null when the list is missing or empty.</summary>
    public static string[]? TestDeviceIds { get => S.TestDeviceIds; set => S.TestDeviceIds = value; }

    /// <summary>True on the desktop build; tests turn it off to run a phone's gate.</summary>
    public static bool GatePassesOnThisPlatform { get => S.GatePassesOnThisPlatform; set => S.GatePassesOnThisPlatform = value; }

    /// <summary>The device's "android_id"; off Android the data folder's device id stands in for it.</summary>
    public static Func<string> AndroidIdSource { get => S.AndroidIdSource; set => S.AndroidIdSource = value; }

    private static string DefaultAndroidId() => EngineContext.Current.Data.DeviceId;

    public static void LoadTestDeviceIds()
    {
        var text = EngineContext.Current.Assets.ReadText(TestDeviceListPath + TestDeviceListExtension);
        TestDeviceIds = ParseTestDeviceIds(text);
    }

    /// <summary>The third field of every line after the header, unchanged; lines of fewer fields are
    /// skipped. Null when nothing is listed.</summary>
    public static string[]? ParseTestDeviceIds(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        var ids = new List<string>();
        var lines = text.Split(LineSeparator);
        for (int i = 1; i < lines.Length; i++)
        {
            var fields = lines[i].Split(FieldSeparator);
            if (fields.Length > DeviceIdField) ids.Add(fields[DeviceIdField]);
        }
        return ids.Count == 0 ? null : ids.ToArray();
    }

    public static bool CheckAdmobTestDevice()
    {
        if (GatePassesOnThisPlatform) return true;
        if (BuildSettings.Build == BuildType.Public) return true;
        if (IgnoreCheckAdmobTestDevice) return true;
        if (TestDeviceIds == null) return false;
        var id = GetAdmobDeviceId();
        return TestDeviceIds.Any(t => string.Equals(t, id, StringComparison.Ordinal));
    }

    public static string GetAdmobDeviceId() => GetAndroidAdMobId();

    public static string GetAndroidAdMobId() => Md5Sum(AndroidIdSource()).ToUpperInvariant();

    /// <summary>The MD5 digest of the text's UTF-8 bytes in lower-case hex, 32 characters.</summary>
    public static string Md5Sum(string text)
    {
        var hash = MD5.HashData(Encoding.UTF8.GetBytes(text));
        var sb = new StringBuilder(DeviceIdLength);
        foreach (var b in hash) sb.Append(b.ToString("x2", System.Globalization.CultureInfo.InvariantCulture));
        return sb.ToString().PadLeft(DeviceIdLength, '0');
    }

    public const string GateClosedLog = "AdmobTestDeviceId not registered: ";

    /// <summary>Whether an AdMob unit may ask for an ad: it needs an ad-unit id and an open gate; a closed
    /// gate is logged with this device's id.</summary>
    public static bool MayRequest(string? adUnitId, string gateClosedLog = GateClosedLog)
    {
        if (string.IsNullOrEmpty(adUnitId)) return false;
        if (CheckAdmobTestDevice()) return true;
        Log.Info(gateClosedLog + GetAdmobDeviceId());
        return false;
    }

    public static AdRequest.Builder CheckRequest(AdRequest.Builder builder)
    {
        if (BuildSettings.Build != BuildType.Public && IgnoreCheckAdmobTestDevice) builder.AddTestDevice(GetAdmobDeviceId());
        if (TestDeviceIds != null)
            foreach (var id in TestDeviceIds) builder.AddTestDevice(id);
        return builder;
    }
}

namespace Tessellink.Tests.Framework;

internal static class SettingsBytes
{
    /// <summary>Bytes from hex digits; spaces and '|' only separate the parts of a fixture.</summary>
    public static byte[] Hex(string digits) =>
        Convert.FromHexString(digits.Replace(" ", "").Replace("|", ""));

    // LocalizeAppName: length 34, last index 2, offsets 20, 26, 30;
    // AndroidKey "ko", IosKey null text, AppName empty text.
    public const string LocalizeAppNameKo =
        "22000000 02000000 14000000 1A000000 1E000000 | 02000000 6B6F | FFFFFFFF | 00000000";
}

using System.Security.Cryptography;
using System.Text;
using Tessellink.Engine;

namespace Tessellink.Framework;

/// <summary>
/// The save-file cipher: AES-256-CBC with PKCS#7 padding, key and IV drawn from one PBKDF2-HMAC-SHA1
/// stream (1000 rounds; bytes 0-31 the key, 32-47 the IV) over a password made from the device id. A
/// file enciphered on one device therefore reads on no other. This keeps casual eyes off a file; it is
/// not protection against someone who holds the device, since the device id sits beside the file.
/// </summary>
public static class EncryptionHelper
{
    private const int Iterations = 1000;
    private const int KeyBytes = 32;
    private const int IvBytes = 16;

    // The fixed parts of the password and the salt. They never change between versions: a changed
    // value makes every earlier save file unreadable.
    private const string PasswordSuffix = "#tessellink.contents";
    private static ReadOnlySpan<byte> Salt =>
        [0x54, 0x4C, 0x9A, 0x3E, 0x71, 0xC2, 0x0D, 0xB8, 0x45, 0xE6, 0x1F, 0x87, 0x2A, 0xD3, 0x68, 0x9C];

    // The current session's key and IV, for the device id they were derived from.
    private sealed class State
    {
        public (string DeviceId, byte[] Key, byte[] Iv)? Cache;
    }

    private static State S => GameSession.Current.Of<State>();

    public static byte[] Encrypt(byte[] bytes)
    {
        using var aes = CreateAes();
        return aes.EncryptCbc(bytes, aes.IV, PaddingMode.PKCS7);
    }

    /// <summary>Deciphers what <see cref="Encrypt"/> wrote on this device; a wrong key or damaged bytes
    /// fail with a <see cref="CryptographicException"/>.</summary>
    public static byte[] Decrypt(byte[] bytes)
    {
        using var aes = CreateAes();
        return aes.DecryptCbc(bytes, aes.IV, PaddingMode.PKCS7);
    }

    /// <summary>Key and IV for a password, as the cipher derives them.</summary>
    internal static (byte[] Key, byte[] Iv) Derive(string password)
    {
        var stream = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), Salt, Iterations,
            HashAlgorithmName.SHA1, KeyBytes + IvBytes);
        return (stream[..KeyBytes], stream[KeyBytes..]);
    }

    /// <summary>The password of a device: its id with every hex digit swapped for its mirror
    /// (0 for f, 1 for e, ...) and the fixed suffix.</summary>
    internal static string PasswordFor(string deviceId)
    {
        var chars = deviceId.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
        {
            char c = chars[i];
            if (c is >= '0' and <= '9') chars[i] = "fedcba9876"[c - '0'];
            else if (c is >= 'a' and <= 'f') chars[i] = "543210"[c - 'a'];
        }
        return new string(chars) + PasswordSuffix;
    }

    private static Aes CreateAes()
    {
        var deviceId = EngineContext.Current.Data.DeviceId;
        var s = S;
        if (s.Cache is not { } cached || cached.DeviceId != deviceId)
        {
            var (key, iv) = Derive(PasswordFor(deviceId));
            cached = (deviceId, key, iv);
            s.Cache = cached;
        }
        var aes = Aes.Create();
        aes.Key = cached.Key;
        aes.IV = cached.Iv;
        return aes;
    }
}

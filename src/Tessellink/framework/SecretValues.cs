namespace Tessellink.Framework;

/// <summary>
/// The stored values that no log line shows, whatever the build: passwords, tokens, and the stored login
/// request (which carries the password). A key is secret by name, so a value added later under such a
/// name is covered without a list to keep up.
/// </summary>
public static class SecretValues
{
    private static readonly HashSet<string> Keys = new(StringComparer.Ordinal) { "LOGIN_PASS", "Q_LOGIN_MSG" };
    private static readonly string[] SecretWords = ["PASS", "TOKEN", "PUSH_ID"];

    public static bool IsSecret(string key) =>
        Keys.Contains(key) || SecretWords.Any(w => key.Contains(w, StringComparison.OrdinalIgnoreCase));

    /// <summary>The value as a log line shows it: left out for a secret key.</summary>
    public static string? Loggable(string key, string? value) => IsSecret(key) ? "" : value;
}

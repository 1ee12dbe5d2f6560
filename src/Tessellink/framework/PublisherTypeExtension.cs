using System.Globalization;

namespace Tessellink.Framework;

/// <summary>Text forms of an edition, as build scripts and defines spell it.</summary>
public static class PublisherTypeExtension
{
    /// <summary>The member name in upper case, the form of a compile-time define.</summary>
    public static string GetDefineString(this PublisherType type) =>
        type.ToString().ToUpperInvariant();

    /// <summary>The member name in lower case.</summary>
    public static string GetTypeString(this PublisherType type) =>
        type.ToString().ToLowerInvariant();

    /// <summary>The text in lower case.</summary>
    public static string GetTypeString(string text) => text.ToLowerInvariant();

    /// <summary>The member name as declared.</summary>
    public static string GetNameString(this PublisherType type) => type.ToString();

    /// <summary>The text with its first character in upper case.</summary>
    public static string GetNameString(string text) =>
        text.Length == 0
            ? text
            : char.ToUpperInvariant(text[0]) + text[1..];

    /// <summary>The edition named by <paramref name="text"/> once its first character is upper-cased.
    /// Only member names count (case-sensitive after that first character); a number or any other text
    /// is an error.</summary>
    public static PublisherType GetType(string text)
    {
        string name = GetNameString(text);
        // Enum.Parse would also take "3" or "Corvalen, Emberlyn"; only a declared name is an edition.
        if (Array.IndexOf(Enum.GetNames<PublisherType>(), name) < 0)
            throw new ArgumentException(
                string.Format(CultureInfo.InvariantCulture, "\"{0}\" is not a publisher edition", text),
                nameof(text));
        return Enum.Parse<PublisherType>(name);
    }
}

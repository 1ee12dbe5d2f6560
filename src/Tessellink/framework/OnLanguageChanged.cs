namespace Tessellink.Framework;

/// <summary>The player chose another language.</summary>
public class OnLanguageChanged
{
}

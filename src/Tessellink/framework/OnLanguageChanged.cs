namespace Tessellink;

/// <summary>The player chose another language.</summary>
public class OnLanguageChanged
{
}

namespace Tessellink.Engine.Desktop;

/// <summary>The writing systems the game's sixteen languages use, as far as the choice of font goes.
/// <see cref="Common"/> covers spaces, digits and punctuation, which any font of the line may draw.</summary>
public enum TextScript { Common, Latin, Hangul, Kana, Han, Thai, Arabic, Hebrew, Devanagari, Other }

public static class TextScripts
{
    public static TextScript Of(int cp) => cp switch
    {
        < 0x41 or >= 0x5B and < 0x61 or >= 0x7B and < 0xC0 => TextScript.Common,
        < 0x250 => TextScript.Latin,
        >= 0x0300 and < 0x0370 => TextScript.Common,
        >= 0x0590 and < 0x0600 or >= 0xFB1D and < 0xFB50 => TextScript.Hebrew,
        >= 0x0600 and < 0x0700 or >= 0x0750 and < 0x0780 or >= 0x08A0 and < 0x0900 or >= 0xFB50 and < 0xFE00 or >= 0xFE70 and < 0xFF00 => TextScript.Arabic,
        >= 0x0900 and < 0x0980 or >= 0xA8E0 and < 0xA900 => TextScript.Devanagari,
        >= 0x0E00 and < 0x0E80 => TextScript.Thai,
        >= 0x1100 and < 0x1200 or >= 0x3130 and < 0x3190 or >= 0xA960 and < 0xA980 or >= 0xAC00 and < 0xD7B0 or >= 0xD7B0 and < 0xD800 => TextScript.Hangul,
        >= 0x3040 and < 0x3100 or >= 0x31F0 and < 0x3200 or >= 0xFF66 and < 0xFFA0 => TextScript.Kana,
        >= 0x2E80 and < 0x2FE0 or >= 0x3400 and < 0xA000 or >= 0xF900 and < 0xFB00 or >= 0x20000 and < 0x3FFFF => TextScript.Han,
        >= 0x1E00 and < 0x1F00 => TextScript.Latin,
        >= 0x2000 and < 0x2C00 or >= 0x3000 and < 0x3040 or >= 0xFE00 and < 0xFE70 or >= 0xFF00 and < 0xFF66 => TextScript.Common,
        _ => TextScript.Other,
    };
}

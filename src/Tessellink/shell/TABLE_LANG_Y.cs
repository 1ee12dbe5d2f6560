namespace Tessellink.Shell;

/// <summary>Rows of the language table "lang": row 0 names each language in itself; the texts follow.</summary>
public enum TABLE_LANG_Y
{
    NAME = 0,
    /// <summary>The first text row.</summary>
    S = 1,
    /// <summary>The last text row of the packaged table; rows appended to the table move it.</summary>
    E = 344,
}

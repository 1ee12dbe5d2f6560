namespace Tessellink.Shell;

/// <summary>The size of the packaged language table "lang": one column a language, one row a text plus
/// the row of language names.</summary>
public enum TABLE_LANG_INFO
{
    X_MAX_LENGTH = 16,
    Y_MAX_LENGTH = TABLE_LANG_Y.E + 1,
}

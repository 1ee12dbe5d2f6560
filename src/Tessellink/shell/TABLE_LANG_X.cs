namespace Tessellink.Shell;

/// <summary>Columns of the language table "lang": one per language; column KO holds the Korean source
/// text that is the lookup key of every localised text. Row 0 names each language in itself.</summary>
public enum TABLE_LANG_X
{
    KO = 0,
    EN = 1,
    JA = 2,
    ZH_CN = 3,
    ZH_TW = 4,
    PT = 5,
    ES = 6,
    DE = 7,
    RU = 8,
    AR = 9,
    FR = 10,
    ID = 11,
    IT = 12,
    VI = 13,
    HI = 14,
    TH = 15,
}

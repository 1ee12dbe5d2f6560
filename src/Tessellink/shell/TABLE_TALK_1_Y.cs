namespace Tessellink.Shell;

/// <summary>Rows of the guide's talk table "talk_1": its scene starts at <see cref="GUIDE_HANDLE"/> and
/// ends at the "#END" row <see cref="END_TEXT"/>.</summary>
public enum TABLE_TALK_1_Y
{
    GUIDE_HANDLE = 0,
    END_TEXT = 5,
}

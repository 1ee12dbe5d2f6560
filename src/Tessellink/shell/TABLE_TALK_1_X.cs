namespace Tessellink.Shell;

/// <summary>Columns of a talk table. The talking popup reads the line from the column named "MESSAGES_"
/// and the upper-case language code, and from <see cref="MESSAGES_DEFAULT"/> for every other language.</summary>
public enum TABLE_TALK_1_X
{
    ID = 0,
    /// <summary>The speaker's name as shown, or the marker "#SOUND" or "#END".</summary>
    ACTOR_NAME = 1,
    /// <summary>The portrait's sprite-animation file.</summary>
    SPB_NAME = 2,
    /// <summary>The animation played once when the portrait appears; may be empty.</summary>
    EMOTION = 3,
    /// <summary>The animation looped after it.</summary>
    EMOTION_END = 4,
    /// <summary>The portrait's place across the text panel, -100 (left) to 100 (right).</summary>
    X_POS = 5,
    /// <summary>How many following rows the portrait stays.</summary>
    VIEW = 6,
    FX = 7,
    MESSAGES_DEFAULT = 8,
    MESSAGES_KO = 9,
    MESSAGES_JA = 10,
}

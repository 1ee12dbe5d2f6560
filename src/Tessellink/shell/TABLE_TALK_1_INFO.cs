namespace Tessellink.Shell;

/// <summary>The size the talk table "talk_1" is made for.</summary>
public enum TABLE_TALK_1_INFO
{
    X_MAX_LENGTH = 11,
    Y_MAX_LENGTH = 6,
}

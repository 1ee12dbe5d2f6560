/*
 * Holds the names that InGameServices.PlayEffectSound takes; its default parses them as SoundList
 * members, so a name that does not parse plays nothing, without an error.
 */
namespace Tessellink.Puzzle;

/// <summary>Names of the in-game effect sounds.</summary>
public static class InGameSounds
{
    public const string Sound_Effect_BlockOn = "Sound_Effect_BlockOn";
    public const string Sound_Effect_BlockOff = "Sound_Effect_BlockOff";
    public const string Sound_Effect_Clear = "Sound_Effect_Clear";
    public const string Sound_Effect_Bonus = "Sound_Effect_Bonus";
    public const string Sound_Effect_Item = "Sound_Effect_Item";
    public const string Sound_Effect_Finish = "Sound_Effect_Finish";
}

namespace Tessellink.Shell.Sound;

/// <summary>The sounds the game plays, by the "Id" of the game-data file "SoundList".</summary>
public enum SoundList
{
    Sound_None = 0,
    Sound_BGM_MainScene_01 = 1,
    Sound_BGM_MainScene_02 = 2,
    Sound_Effect_BlockOn = 3,
    Sound_Effect_BlockOff = 4,
    Sound_Effect_Button = 5,
    Sound_Effect_Coin = 6,
    Sound_Effect_Finish = 7,
    Sound_Effect_Clear = 8,
    Sound_Effect_Bonus = 9,
    Sound_Effect_Item = 10,
}

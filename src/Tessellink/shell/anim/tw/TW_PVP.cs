/*
 * Gives names to the integer ids of modules (from 10001) and animations (from 40001), which must
 * match those stored in the file.
 */
namespace Tessellink.Shell.Anim.Tw;

/// <summary>The module and animation ids of the animation file "pvp".</summary>
public enum TW_PVP
{
    PVP__MODULE_FIND = 10001,
    PVP__MODULE_HAT_T = 10002,
    PVP__MODULE_HAT_B = 10003,
    PVP__MODULE_FACE_ANGRY = 10004,
    PVP__MODULE_FACE_HI = 10005,
    PVP__MODULE_FACE_RELIEF = 10006,
    PVP__MODULE_FACE_SCARY = 10007,
    PVP__MODULE_FACE_SAD = 10008,
    PVP__MODULE_FACE_BOO = 10009,
    PVP__ANI_FINDING = 40001,
    PVP__ANI_ICON_P = 40002,
    /// <summary>
    /// The emoticon ids run without gaps, so emoticon n is 40003 + n.
    /// </summary>
    PVP__ANI_EMOTICON_0 = 40003,
    PVP__ANI_EMOTICON_1 = 40004,
    PVP__ANI_EMOTICON_2 = 40005,
    PVP__ANI_EMOTICON_3 = 40006,
    PVP__ANI_EMOTICON_4 = 40007,
    PVP__ANI_EMOTICON_5 = 40008,
}

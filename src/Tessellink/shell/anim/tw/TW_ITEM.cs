/*
 * Names the integer ids that serve as keys once the file is parsed, modules from 10299 and
 * animations from 40001, so each value must equal the id stored there.
 */
namespace Tessellink.Shell.Anim.Tw;

/// <summary>The module and animation ids of the animation file "item".</summary>
public enum TW_ITEM
{
    ITEM__MODULE_TEXT_2S = 10299,
    ITEM__MODULE_TEXT_4S = 10300,
    ITEM__MODULE_TEXT_RS = 10301,
    ITEM__MODULE_TEXT_FI = 10302,
    ITEM__MODULE_TEXT_FO = 10303,
    ITEM__MODULE_TEXT_RF = 10304,
    ITEM__MODULE_TEXT_FN = 10305,
    ITEM__ANI_ITEM_FULL = 40001,
    ITEM__ANI_ITEM_S2 = 40002,
    ITEM__ANI_ITEM_S4 = 40003,
    ITEM__ANI_ITEM_SR = 40004,
    ITEM__ANI_ITEM_FR = 40005,
    ITEM__ANI_ITEM_FI = 40006,
    ITEM__ANI_ITEM_FO = 40007,
}

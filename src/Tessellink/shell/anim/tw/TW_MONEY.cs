namespace Tessellink.Shell.Anim.Tw;

/// <summary>The module and animation ids of the animation file "money".</summary>
public enum TW_MONEY
{
    MONEY__MODULE_RUBY = 10010,
    MONEY__MODULE_COIN = 10011,
    MONEY__MODULE_FAME = 10012,
    MONEY__ANI_RUBY = 40001,
    MONEY__ANI_GOLD = 40002,
    MONEY__ANI_HEART = 40003,
    MONEY__ANI_HEART_TIME = 40004,
    MONEY__ANI_RUBY_STOP = 40005,
}

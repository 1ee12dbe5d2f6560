namespace Tessellink.Shell.Anim.Tw;

/// <summary>The module and animation ids of the animation file "attendance".</summary>
public enum TW_ATTENDANCE
{
    ATTENDANCE__ANI_COMEON = 40001,
    ATTENDANCE__ANI_CHECKING = 40002,
    ATTENDANCE__ANI_CHECKED = 40003,
}

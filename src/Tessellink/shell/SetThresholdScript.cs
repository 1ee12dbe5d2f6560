using Tessellink.Engine;
using Tessellink.Engine.UI;

namespace Tessellink.Shell;

/// <summary>Sets the page-snap drag threshold of a paged list to half a centimetre of the screen.</summary>
public sealed class SetThresholdScript : Component
{
    /// <summary>Dots per inch of the screen; desktop screens are taken at the common 96.</summary>
    public static float ScreenDpi { get; set; } = 96f;

    public static int ThresholdPixels(float dpi) => (int)(GlobalDefine.DragThresholdCM * dpi / GlobalDefine.InchToCm);

    protected override void Start()
    {
        if (Owner.GetComponent<CenterOnChild>() is { } center) center.NextPageThreshold = ThresholdPixels(ScreenDpi);
    }
}

using Tessellink.Engine.UI;
using Tessellink.Engine;
using Tessellink.Framework;

namespace Tessellink.Shell;

/// <summary>Sets the page-snap drag threshold of a paged list to half a centimetre of the screen.</summary>
public sealed class SetThresholdScript : Component
{
    // The current session's screen density.
    private sealed class State
    {
        public float ScreenDpi = 96f;
    }

    private static State S => GameSession.Current.Of<State>();

    /// <summary>Dots per inch of the screen; desktop screens are taken at the common 96.</summary>
    public static float ScreenDpi { get => S.ScreenDpi; set => S.ScreenDpi = value; }

    public static int ThresholdPixels(float dpi) => (int)(GlobalDefine.DragThresholdCM * dpi / GlobalDefine.InchToCm);

    protected override void Start()
    {
        if (Owner.GetComponent<CenterOnChild>() is { } center) center.NextPageThreshold = ThresholdPixels(ScreenDpi);
    }
}

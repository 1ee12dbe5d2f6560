using Tessellink.Engine;
using Tessellink.Shell;

namespace Tessellink.Framework;

/// <summary>The relay of <see cref="GlobalInputManager"/>: the back key each frame, the resume after a pause.</summary>
public sealed class IOSlave : Component
{
    protected override void Update()
    {
        if (STM.I.Is_PRESS_BACK(this)) GlobalInputManager.BackKeyEvent?.Invoke();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (GlobalInputManager.AppPauseCheck && GlobalInputManager.IsAppPaused && !paused)
            GlobalInputManager.AppResumeEvent?.Invoke();
        GlobalInputManager.IsAppPaused = paused;
    }
}

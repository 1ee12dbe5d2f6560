using Tessellink.Engine;

namespace Tessellink.Framework;

/// <summary>The relay of <see cref="GlobalInputManager"/>: the back key each frame, the resume after a pause.</summary>
public sealed class IOSlave : Component
{
    protected override void Update()
    {
        if (GameParts.Current.IsBackPressed(this)) GlobalInputManager.BackKeyEvent?.Invoke();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (GlobalInputManager.AppPauseCheck && GlobalInputManager.IsAppPaused && !paused)
            GlobalInputManager.AppResumeEvent?.Invoke();
        GlobalInputManager.IsAppPaused = paused;
    }
}

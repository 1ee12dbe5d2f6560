using Tessellink.Engine;
using Tessellink.Framework;
using Tessellink.Lobby;
using Tessellink.Progression;

namespace Tessellink.Shell;

/// <summary>
/// The shell's hub, one plain object reached through <see cref="I"/>: data tables and localised texts,
/// toasts, local reminders and the back-key latch. Main thread only.
/// </summary>
public partial class STM
{

    public static STM I => GameSession.Current.Of(static () => new STM());

    private STM()
    {
        // The player watches the board without touching it for long stretches; the screen must not dim.
        if (EngineContext.IsRunning) EngineContext.Current.Services.Display.KeepScreenAwake = true;
    }
}

using Tessellink.Engine;

namespace Tessellink.Puzzle;

/// <summary>Base of the two popups the in-game screen opens itself: one entry point and a close callback set by the opener.</summary>
public abstract class PopupBase : Component
{
    public delegate void Callback_NoParam();

    private static readonly Callback_NoParam NoOp = () => { };

    /// <summary>Never null: a shared no-op until the opener sets its own.</summary>
    public Callback_NoParam Callback_OnClose = NoOp;

    public abstract bool PopupInitialize(object? data);
}

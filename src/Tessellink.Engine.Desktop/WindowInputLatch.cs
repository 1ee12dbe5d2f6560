using System.Numerics;

namespace Tessellink.Engine.Desktop;

/// <summary>
/// Holds the window's button and Escape presses and releases between two frames, in the order they came,
/// so that a tap whose press and release fall inside one frame, or an Escape let go before the frame
/// samples the keyboard, still reaches the game. The window's event pump records them (from any thread);
/// once a frame <see cref="Flush"/> turns them into engine input: a press counts only when it starts
/// inside the focused window, a drag then goes on outside it, and losing the focus lets go of both the
/// pointer and Escape.
/// </summary>
public sealed class WindowInputLatch
{
    private enum Kind { PointerDown, PointerUp, BackDown, BackUp }

    private readonly record struct Latched(Kind Kind, Vector2 Position);

    private readonly object _gate = new();
    private readonly List<Latched> _pending = new();
    private readonly List<Latched> _frame = new();
    private Vector2 _lastPointer = new(float.NaN, float.NaN);

    public bool PointerDown { get; private set; }
    public bool BackDown { get; private set; }

    public void ButtonPressed(Vector2 position) => Add(Kind.PointerDown, position);
    public void ButtonReleased(Vector2 position) => Add(Kind.PointerUp, position);
    public void BackPressed() => Add(Kind.BackDown, default);
    public void BackReleased() => Add(Kind.BackUp, default);

    private void Add(Kind kind, Vector2 position)
    {
        lock (_gate) _pending.Add(new Latched(kind, position));
    }

    /// <summary>
    /// Posts the presses and releases latched since the last frame to <paramref name="input"/>, each once and in
    /// order, then the pointer's current place when it moved. <paramref name="clientSize"/> is the window's
    /// client area in pixels; <paramref name="focused"/> whether the window has the focus now.
    /// </summary>
    public void Flush(InputState input, Vector2 pointer, Vector2 clientSize, bool focused)
    {
        lock (_gate)
        {
            _frame.Clear();
            _frame.AddRange(_pending);
            _pending.Clear();
        }
        foreach (var e in _frame)
        {
            switch (e.Kind)
            {
                case Kind.PointerDown when focused && !PointerDown && Inside(e.Position, clientSize):
                    MoveTo(input, e.Position);
                    PointerDown = true;
                    input.PostPointer(PointerPhase.Down, e.Position);
                    break;
                case Kind.PointerUp when PointerDown:
                    MoveTo(input, e.Position);
                    PointerDown = false;
                    input.PostPointer(PointerPhase.Up, e.Position);
                    break;
                case Kind.BackDown when focused && !BackDown:
                    BackDown = true;
                    input.PostBackKey(true);
                    break;
                case Kind.BackUp when BackDown:
                    BackDown = false;
                    input.PostBackKey(false);
                    break;
            }
        }
        if (Inside(pointer, clientSize) || PointerDown) MoveTo(input, pointer);
        if (!focused)
        {
            if (PointerDown)
            {
                PointerDown = false;
                input.PostPointer(PointerPhase.Up, _lastPointer);
            }
            if (BackDown)
            {
                BackDown = false;
                input.PostBackKey(false);
            }
        }
    }

    private void MoveTo(InputState input, Vector2 position)
    {
        if (position == _lastPointer) return;
        _lastPointer = position;
        input.PostPointer(PointerPhase.Move, position);
    }

    private static bool Inside(Vector2 p, Vector2 size) => p.X >= 0 && p.Y >= 0 && p.X < size.X && p.Y < size.Y;
}

using System.Numerics;

namespace Tessellink.Engine;

public enum PointerPhase { Down, Move, Up }

/// <summary>A pointer event in window pixels (origin top left).</summary>
public readonly record struct PointerEvent(PointerPhase Phase, Vector2 Position);

/// <summary>
/// One pointer (mouse, or touch), the back key (Escape), the console key of test builds (F12) and typed text. Hosts post events at any time;
/// they become the input of the next frame when it begins, so a frame sees a stable state.
/// </summary>
public sealed class InputState
{
    private readonly object _gate = new();
    private readonly List<PointerEvent> _queuedPointer = new();
    private readonly List<bool> _queuedBack = new();
    private readonly System.Text.StringBuilder _queuedText = new();
    private readonly List<PointerEvent> _framePointer = new();

    /// <summary>Window size in pixels; the UI maps it to the reference screen.</summary>
    public Vector2 ScreenSize { get; set; } = new(720, 1280);

    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerPressedThisFrame { get; private set; }
    public bool PointerReleasedThisFrame { get; private set; }
    /// <summary>This frame's pointer events in the order they happened.</summary>
    public IReadOnlyList<PointerEvent> PointerEvents => _framePointer;

    public bool BackHeld { get; private set; }
    public bool BackPressedThisFrame { get; private set; }
    public bool BackReleasedThisFrame { get; private set; }

    /// <summary>The console key went down during the last frame.</summary>
    public bool ConsoleKeyPressedThisFrame { get; private set; }

    /// <summary>Text typed during the last frame (committed IME text included).</summary>
    public string TypedText { get; private set; } = "";
    public int BackspacesThisFrame { get; private set; }

    public void PostPointer(PointerPhase phase, Vector2 position)
    {
        lock (_gate) _queuedPointer.Add(new PointerEvent(phase, position));
    }

    public void PostBackKey(bool down)
    {
        lock (_gate) _queuedBack.Add(down);
    }

    public void PostText(string text)
    {
        lock (_gate) _queuedText.Append(text);
    }

    private int _queuedConsoleKeys;

    /// <summary>A press of the console key.</summary>
    public void PostConsoleKey()
    {
        lock (_gate) _queuedConsoleKeys++;
    }

    private int _queuedBackspaces;
    public void PostBackspace()
    {
        lock (_gate) _queuedBackspaces++;
    }

    internal void BeginFrame()
    {
        lock (_gate)
        {
            _framePointer.Clear();
            _framePointer.AddRange(_queuedPointer);
            _queuedPointer.Clear();
            PointerPressedThisFrame = PointerReleasedThisFrame = false;
            foreach (var e in _framePointer)
            {
                PointerPosition = e.Position;
                if (e.Phase == PointerPhase.Down) { PointerHeld = true; PointerPressedThisFrame = true; }
                else if (e.Phase == PointerPhase.Up) { PointerHeld = false; PointerReleasedThisFrame = true; }
            }
            BackPressedThisFrame = BackReleasedThisFrame = false;
            foreach (var down in _queuedBack)
            {
                if (down && !BackHeld) BackPressedThisFrame = true;
                if (!down && BackHeld) BackReleasedThisFrame = true;
                BackHeld = down;
            }
            _queuedBack.Clear();
            TypedText = _queuedText.ToString();
            _queuedText.Clear();
            BackspacesThisFrame = _queuedBackspaces;
            _queuedBackspaces = 0;
            ConsoleKeyPressedThisFrame = _queuedConsoleKeys > 0;
            _queuedConsoleKeys = 0;
        }
    }
}
